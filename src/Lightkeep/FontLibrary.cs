using Lightkeep.Engine.Rendering;
using Raylib_cs;

namespace Lightkeep.Desktop;

/// <summary>
/// The game's three typefaces, rasterised once into GPU atlases. Symbols a typeface lacks (★ in all of them,
/// → in CherryBomb) are taken from a plain fallback face and packed into the same atlas, so a label never
/// needs to know which font can draw which character.
/// </summary>
internal sealed unsafe class FontLibrary : IDisposable
{
    /// <summary>Rasterised at the largest size text is drawn at, so large titles stay crisp.</summary>
    public const int AtlasPixelSize = 96;
    private const int GlyphPadding = 4;
    private const string FolderName = "assets/fonts";
    private const string TitleFile = "CherryBomb-Regular.otf";
    private const string BoldFile = "Comfortaa-Bold.ttf";
    private const string BodyFile = "Comfortaa-Regular.ttf";
    private const string SymbolFallbackFile = "DejaVuSans-Bold.ttf";

    /// <summary>Typographic symbols the interface uses beyond Latin-1.</summary>
    private static readonly int[] ExtraSymbols =
    {
        0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, // – — ‘ ’ “ ”
        0x2022, 0x2026, 0x2122, 0x20AC, 0x2212, 0x221E, // • … ™ € − ∞
        0x2190, 0x2191, 0x2192, 0x2193,                 // ← ↑ → ↓
        0x2605, 0x2606, 0x2665, 0x266A, 0x2713, 0x2717, // ★ ☆ ♥ ♪ ✓ ✗
    };

    private readonly Font[] _fonts = new Font[3];
    private readonly bool[] _owned = new bool[3];

    public FontLibrary(Action<string>? diagnostic)
    {
        string folder = Path.Combine(AppContext.BaseDirectory, FolderName);
        string fallback = Path.Combine(folder, SymbolFallbackFile);
        int[] codepoints = BuildCodepoints();
        Load(FontKind.Title, Path.Combine(folder, TitleFile), fallback, codepoints, diagnostic);
        Load(FontKind.Bold, Path.Combine(folder, BoldFile), fallback, codepoints, diagnostic);
        Load(FontKind.Body, Path.Combine(folder, BodyFile), fallback, codepoints, diagnostic);
    }

    public Font this[FontKind kind] => _fonts[(int)kind];

    public void Dispose()
    {
        for (int i = 0; i < _fonts.Length; i++)
        {
            if (_owned[i]) Raylib.UnloadFont(_fonts[i]);
            _owned[i] = false;
        }
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 0x20; c <= 0x7E; c++) list.Add(c);
        for (int c = 0xA0; c <= 0xFF; c++) list.Add(c);
        list.AddRange(ExtraSymbols);
        return list.ToArray();
    }

    private void Load(FontKind kind, string path, string fallbackPath, int[] codepoints, Action<string>? diagnostic)
    {
        Font? font = File.Exists(path) ? TryBuild(path, fallbackPath, codepoints) : null;
        if (font is { } loaded)
        {
            _fonts[(int)kind] = loaded;
            _owned[(int)kind] = true;
        }
        else
        {
            diagnostic?.Invoke($"lightkeep: cannot load font {path}; using the built-in font");
            _fonts[(int)kind] = Raylib.GetFontDefault();
        }
    }

    private static Font? TryBuild(string path, string fallbackPath, int[] codepoints)
    {
        GlyphInfo* glyphs = Rasterise(path, codepoints);
        if (glyphs == null) return null;

        var missing = new List<int>();
        for (int i = 0; i < codepoints.Length; i++)
            if (IsEmpty(glyphs[i])) missing.Add(i);
        if (missing.Count > 0 && File.Exists(fallbackPath)) FillFromFallback(glyphs, missing, fallbackPath, codepoints);

        // Characters no face can draw are dropped, so raylib shows its '?' instead of an invisible gap.
        int count = 0;
        for (int i = 0; i < codepoints.Length; i++)
        {
            if (IsEmpty(glyphs[i])) { Raylib.UnloadImage(glyphs[i].Image); continue; }
            glyphs[count++] = glyphs[i];
        }

        Rectangle* recs = null;
        Image atlas = Raylib.GenImageFontAtlas(glyphs, &recs, count, AtlasPixelSize, GlyphPadding, 0);
        var texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        // Small print is drawn at a sixth of the atlas size or less; without mipmaps it sparkles and breaks up.
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return new Font
        {
            BaseSize = AtlasPixelSize,
            GlyphCount = count,
            GlyphPadding = GlyphPadding,
            Texture = texture,
            Recs = recs,
            Glyphs = glyphs,
        };
    }

    private static void FillFromFallback(GlyphInfo* glyphs, List<int> missing, string fallbackPath, int[] codepoints)
    {
        var wanted = new int[missing.Count];
        for (int i = 0; i < wanted.Length; i++) wanted[i] = codepoints[missing[i]];
        GlyphInfo* extra = Rasterise(fallbackPath, wanted);
        if (extra == null) return;
        for (int i = 0; i < wanted.Length; i++)
        {
            if (IsEmpty(extra[i])) { Raylib.UnloadImage(extra[i].Image); continue; }
            Raylib.UnloadImage(glyphs[missing[i]].Image);
            glyphs[missing[i]] = extra[i];
        }
        // The images now belong to the primary array; only the fallback's array itself is freed.
        Raylib.MemFree(extra);
    }

    /// <summary>raylib leaves a glyph empty (no advance, no image) when the face has no such character.</summary>
    private static bool IsEmpty(in GlyphInfo g) => g.AdvanceX == 0 && g.Image.Width == 0;

    private static GlyphInfo* Rasterise(string path, int[] codepoints)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
        fixed (byte* bytes = data)
        fixed (int* cps = codepoints)
            return Raylib.LoadFontData(bytes, data.Length, AtlasPixelSize, cps, codepoints.Length, FontType.Default);
    }
}
