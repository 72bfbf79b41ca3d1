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
    internal const int GlyphPadding = 4;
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

    /// <summary>
    /// A typeface rasterised and packed into an atlas image, not yet on the GPU. Making one needs no GL context,
    /// so it can run on a worker thread while the window opens. A class: tasks of a class share code compiled
    /// ahead of time, where a task of a struct would be compiled at start-up.
    /// </summary>
    internal sealed class PackedFace
    {
        public PackedFace(string path, Image atlas, GlyphInfo* glyphs, Rectangle* recs, int count)
        {
            Path = path;
            Atlas = atlas;
            Glyphs = glyphs;
            Recs = recs;
            Count = count;
        }

        public string Path { get; }
        public Image Atlas { get; }
        public GlyphInfo* Glyphs { get; }
        public Rectangle* Recs { get; }
        public int Count { get; }
        public bool IsPacked => Glyphs != null;
    }

    /// <summary>Rasterises and packs the three typefaces, one worker thread each; the GL part waits for the window.</summary>
    public static Task<PackedFace[]> PackInBackground()
    {
        string folder = Path.Combine(AppContext.BaseDirectory, FolderName);
        string fallback = Path.Combine(folder, SymbolFallbackFile);
        int[] codepoints = BuildCodepoints();
        var files = new string[3];
        files[(int)FontKind.Title] = TitleFile;
        files[(int)FontKind.Bold] = BoldFile;
        files[(int)FontKind.Body] = BodyFile;
        var faces = files.Select(f => Task.Run(() => Pack(Path.Combine(folder, f), fallback, codepoints))).ToArray();
        return Task.WhenAll(faces);
    }

    /// <summary>Needs the window's GL context: uploads the packed atlases (faces that failed fall back to raylib's font).</summary>
    public FontLibrary(PackedFace[] faces, Action<string>? diagnostic)
    {
        ArgumentNullException.ThrowIfNull(faces);
        for (int i = 0; i < _fonts.Length; i++)
        {
            if (faces[i].IsPacked)
            {
                _fonts[i] = Upload(faces[i]);
                _owned[i] = true;
            }
            else
            {
                diagnostic?.Invoke($"lightkeep: cannot load font {faces[i].Path}; using the built-in font");
                _fonts[i] = Raylib.GetFontDefault();
            }
        }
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

    private static PackedFace Pack(string path, string fallbackPath, int[] codepoints)
    {
        GlyphInfo* glyphs = File.Exists(path) ? Rasterise(path, codepoints) : null;
        if (glyphs == null) return new PackedFace(path, default, null, null, 0);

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
        Image atlas = WithMipmaps(Raylib.GenImageFontAtlas(glyphs, &recs, count, AtlasPixelSize, GlyphPadding, 0));
        return new PackedFace(path, atlas, glyphs, recs, count);
    }

    private static Font Upload(PackedFace face)
    {
        // the atlas carries its mipmaps already; the GPU gets every level in one upload
        var atlas = face.Atlas;
        var texture = Raylib.LoadTextureFromImage(atlas);
        if (atlas.Format == PixelFormat.UncompressedGrayscale && !CoverageTexture.ReadAsAlpha(texture.Id))
        {
            // no way to tell the GPU that the one channel is alpha: upload the usual white + alpha instead
            Raylib.UnloadTexture(texture);
            var expanded = WhiteWithAlpha(atlas);
            Raylib.UnloadImage(atlas);
            atlas = expanded;
            texture = Raylib.LoadTextureFromImage(atlas);
        }
        Raylib.UnloadImage(atlas);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return new Font
        {
            BaseSize = AtlasPixelSize,
            GlyphCount = face.Count,
            GlyphPadding = GlyphPadding,
            Texture = texture,
            Recs = face.Recs,
            Glyphs = face.Glyphs,
        };
    }

    /// <summary>
    /// Small print is drawn at a sixth of the atlas size or less; without mipmaps it sparkles and breaks up. The
    /// levels are 2 × 2 averages (what the GPU's own mipmap pass makes of a power-of-two atlas), made here on the
    /// worker thread because the GPU's first mipmap pass costs about 100 ms of software GL at start-up.
    /// raylib's atlas is gray + alpha with the gray always white: only the alpha (each glyph's coverage) says
    /// anything, so on Linux, where the GL library can be asked to read one channel as alpha, the atlas keeps
    /// that channel alone — half the bytes to make, hold and upload (the upload is 30–40 ms of a launch).
    /// </summary>
    private static Image WithMipmaps(Image atlas)
    {
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha || atlas.Mipmaps != 1) return atlas;
        bool coverageOnly = OperatingSystem.IsLinux();
        int bytesPerPixel = coverageOnly ? 1 : 2;
        int levels = 1, total = 0;
        for (int w = atlas.Width, h = atlas.Height; ; w = Math.Max(1, w / 2), h = Math.Max(1, h / 2), levels++)
        {
            total += w * h * bytesPerPixel;
            if (w == 1 && h == 1) break;
        }
        byte* data = (byte*)Raylib.MemAlloc((uint)total);
        int basePixels = atlas.Width * atlas.Height;
        byte* source = (byte*)atlas.Data;
        if (coverageOnly)
            for (int i = 0; i < basePixels; i++) data[i] = source[2 * i + 1];
        else
            Buffer.MemoryCopy(source, data, basePixels * 2L, basePixels * 2L);
        byte* src = data;
        int sw = atlas.Width, sh = atlas.Height;
        while (sw > 1 || sh > 1)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            byte* dst = src + sw * sh * bytesPerPixel;
            for (int y = 0; y < dh; y++)
            {
                int y0 = Math.Min(2 * y, sh - 1), y1 = Math.Min(2 * y + 1, sh - 1);
                for (int x = 0; x < dw; x++)
                {
                    int x0 = Math.Min(2 * x, sw - 1), x1 = Math.Min(2 * x + 1, sw - 1);
                    for (int c = 0; c < bytesPerPixel; c++)
                    {
                        int sum = src[(y0 * sw + x0) * bytesPerPixel + c] + src[(y0 * sw + x1) * bytesPerPixel + c]
                                + src[(y1 * sw + x0) * bytesPerPixel + c] + src[(y1 * sw + x1) * bytesPerPixel + c];
                        dst[(y * dw + x) * bytesPerPixel + c] = (byte)((sum + 2) / 4);
                    }
                }
            }
            src = dst;
            sw = dw;
            sh = dh;
        }
        Raylib.UnloadImage(atlas);
        var format = coverageOnly ? PixelFormat.UncompressedGrayscale : PixelFormat.UncompressedGrayAlpha;
        return new Image { Data = data, Width = atlas.Width, Height = atlas.Height, Mipmaps = levels, Format = format };
    }

    /// <summary>A coverage-only atlas (every level) as raylib's own white + alpha.</summary>
    private static Image WhiteWithAlpha(Image coverage)
    {
        int pixels = 0;
        for (int w = coverage.Width, h = coverage.Height, level = 0; level < coverage.Mipmaps;
             w = Math.Max(1, w / 2), h = Math.Max(1, h / 2), level++)
            pixels += w * h;
        byte* data = (byte*)Raylib.MemAlloc((uint)(pixels * 2));
        byte* source = (byte*)coverage.Data;
        for (int i = 0; i < pixels; i++)
        {
            data[2 * i] = 255;
            data[2 * i + 1] = source[i];
        }
        return coverage with { Data = data, Format = PixelFormat.UncompressedGrayAlpha };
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
