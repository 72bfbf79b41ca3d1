/*
 * Holds a colour as four bytes and derives new ones from it; the struct is immutable, so each
 * operation returns a fresh value. Hex text is read by TryParseHex, which FromHex wraps to throw
 * where the other returns false. Float results are rounded and clamped by ToByte, while Multiply
 * stays in integer arithmetic.
 */
using System.Globalization;

namespace Lightkeep.Engine;

/// <summary>An 8-bit RGBA colour. Fades work on <see cref="A"/>; tints multiply.</summary>
public readonly record struct Color(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color White = new(255, 255, 255);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Transparent = new(0, 0, 0, 0);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" (the hash is optional).</summary>
    public static Color FromHex(string hex)
    {
        if (!TryParseHex(hex, out var c)) throw new FormatException($"not a colour: '{hex}'");
        return c;
    }

    public static bool TryParseHex(string? hex, out Color color)
    {
        color = default;
        if (string.IsNullOrEmpty(hex)) return false;
        // a span rather than a substring: colours are also parsed while drawing, and that must not allocate
        var s = hex.StartsWith('#') ? hex.AsSpan(1) : hex.AsSpan();
        if (s.Length != 6 && s.Length != 8) return false;
        if (!uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        // Six digits carry no alpha, so an opaque one is appended: 102030 becomes 102030FF and
        // both lengths unpack alike below.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        color = new Color((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    public float Alpha => A / 255f;

    public Color WithAlpha(float alpha) => this with { A = ToByte(alpha * 255f) };

    public Color MultiplyAlpha(float factor) => this with { A = ToByte(A * factor) };

    public Color Darken(float amount) => new(ToByte(R * (1 - amount)), ToByte(G * (1 - amount)), ToByte(B * (1 - amount)), A);

    public Color Lighten(float amount) =>
        new(ToByte(R + (255 - R) * amount), ToByte(G + (255 - G) * amount), ToByte(B + (255 - B) * amount), A);

    /// <summary>
    /// Dividing by 255 makes a white tint leave the colour unchanged; other products round down, so
    /// 128 by 128 gives 64.
    /// </summary>
    public Color Multiply(Color tint) =>
        new((byte)(R * tint.R / 255), (byte)(G * tint.G / 255), (byte)(B * tint.B / 255), (byte)(A * tint.A / 255));

    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color(ToByte(a.R + (b.R - a.R) * t), ToByte(a.G + (b.G - a.G) * t),
            ToByte(a.B + (b.B - a.B) * t), ToByte(a.A + (b.A - a.A) * t));
    }

    /// <summary>Hue in degrees, saturation and value 0..1.</summary>
    public static Color FromHsv(float hue, float saturation, float value, byte alpha = 255)
    {
        // The remainder keeps the sign of a negative hue, so a turn is added and wrapped again:
        // -30 becomes 330.
        hue = ((hue % 360) + 360) % 360;
        float c = value * saturation;
        // The second strongest channel rises and falls across each pair of 60-degree sectors: at
        // hue 90 it is half of c.
        float x = c * (1 - Math.Abs(hue / 60f % 2 - 1));
        float m = value - c;
        (float r, float g, float b) = hue switch
        {
            < 60 => (c, x, 0f),
            < 120 => (x, c, 0f),
            < 180 => (0f, c, x),
            < 240 => (0f, x, c),
            < 300 => (x, 0f, c),
            _ => (c, 0f, x),
        };
        return new Color(ToByte((r + m) * 255), ToByte((g + m) * 255), ToByte((b + m) * 255), alpha);
    }

    /// <summary>
    /// Alpha is left out, so a translucent colour parsed back from this text is opaque.
    /// </summary>
    public string ToHex() => $"#{R:X2}{G:X2}{B:X2}";

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v), 0, 255);
}
