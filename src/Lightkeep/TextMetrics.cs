using System.Numerics;
using Lightkeep.Engine.Rendering;
using Raylib_cs;

namespace Lightkeep.Desktop;

/// <summary>
/// Measures text exactly as the window draws it — the same packed glyphs, the same letter spacing — without a
/// window or a GPU, so that layouts can be checked headless against the real typefaces.
/// </summary>
internal sealed unsafe class TextMetrics
{
    private readonly Font[] _fonts = new Font[3];

    private TextMetrics(FontLibrary.PackedFace[] faces)
    {
        for (int i = 0; i < _fonts.Length; i++)
        {
            var face = faces[i];
            if (!face.IsPacked) throw new FileNotFoundException("cannot pack the typeface", face.Path);
            // the atlas image stays in memory unused: measuring reads only the glyph advances and boxes
            _fonts[i] = new Font
            {
                BaseSize = FontLibrary.AtlasPixelSize,
                GlyphCount = face.Count,
                GlyphPadding = FontLibrary.GlyphPadding,
                Recs = face.Recs,
                Glyphs = face.Glyphs,
            };
        }
    }

    private static TextMetrics? _shared;
    private static readonly Lock SharedLock = new();

    /// <summary>The game's three typefaces, packed once per process.</summary>
    public static TextMetrics Shared
    {
        get
        {
            lock (SharedLock) return _shared ??= new TextMetrics(FontLibrary.PackInBackground().GetAwaiter().GetResult());
        }
    }

    public Vector2 Measure(FontKind font, string text, float size)
    {
        if (size <= 0) return Vector2.Zero;
        if (string.IsNullOrEmpty(text)) return new Vector2(0, size);
        return Raylib.MeasureTextEx(_fonts[(int)font], text, size, size * RaylibRenderer.LetterSpacing);
    }
}
