// Draws the game's icon (a glowing lantern on the navy, gold-rimmed panel of the game's popups) and writes the
// files each desktop wants: PNGs for the window and the Linux menu, an .ico for the Windows executable and an
// .icns for the macOS bundle. Run from the repository root: dotnet run tools/icon/make-icon.cs
// The results are kept in src/Lightkeep/icon/, so a build never needs to run this.
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;

var folder = Path.Combine("src", "Lightkeep", "icon");
Directory.CreateDirectory(folder);
var png = new Dictionary<int, byte[]>();
int[] sizes = [16, 32, 48, 64, 128, 256, 512, 1024];
int[] windowsSizes = [16, 32, 48, 64, 128, 256];
foreach (int size in sizes) png[size] = IconArt.Png(size);
File.WriteAllBytes(Path.Combine(folder, "lightkeep.png"), png[256]);
File.WriteAllBytes(Path.Combine(folder, "lightkeep-512.png"), png[512]);
File.WriteAllBytes(Path.Combine(folder, "lightkeep.ico"), IconFiles.Ico([.. windowsSizes.Select(s => (s, png[s]))]));
File.WriteAllBytes(Path.Combine(folder, "lightkeep.icns"), IconFiles.Icns([("ic07", png[128]), ("ic08", png[256]), ("ic09", png[512]), ("ic10", png[1024])]));
Console.WriteLine($"icon files written to {folder}");

static class IconArt
{
    private static readonly Vector4 Navy = Hex(0x1E2A4A), NavyLight = Hex(0x2E3F6E), Rim = Hex(0xF2C14E);
    private static readonly Vector4 Amber = Hex(0xFF9F1C), AmberLight = Hex(0xFFBF47), Outline = Hex(0x7A3E00);
    private static readonly Vector4 Gold = Hex(0xFFD23F), Cream = Hex(0xFFF6D0);

    public static byte[] Png(int size)
    {
        const int Samples = 4;
        var rgba = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var sum = Vector4.Zero;
                for (int sy = 0; sy < Samples; sy++)
                    for (int sx = 0; sx < Samples; sx++)
                        sum += Shade(new Vector2((x + (sx + 0.5f) / Samples) / size, (y + (sy + 0.5f) / Samples) / size));
                var c = sum / (Samples * Samples);
                // stored straight (not premultiplied): undo the coverage-weighted average of colour
                var rgb = c.W > 0 ? new Vector3(c.X, c.Y, c.Z) / c.W : Vector3.Zero;
                int i = (y * size + x) * 4;
                rgba[i] = Byte(rgb.X); rgba[i + 1] = Byte(rgb.Y); rgba[i + 2] = Byte(rgb.Z); rgba[i + 3] = Byte(c.W);
            }
        return PngFile.Encode(size, size, rgba);
    }

    // premultiplied colour of one point, painted back to front
    private static Vector4 Shade(Vector2 p)
    {
        var c = Vector4.Zero;
        if (!Inside(RoundBox(p, new(0.5f, 0.5f), new(0.47f, 0.47f), 0.2f))) return c;
        c = Over(c, Mix(NavyLight, Navy, p.Y));
        // the lantern's light spreading over the panel
        float d = Vector2.Distance(p, new(0.5f, 0.5f));
        float glow = MathF.Max(0, 1 - d / 0.46f);
        c = Over(c, AmberLight with { W = 0.85f * glow * glow });
        // hook and cap
        float hook = MathF.Abs(Vector2.Distance(p, new(0.5f, 0.2f)) - 0.045f) - 0.018f;
        if (Inside(hook)) c = Over(c, Outline);
        if (Inside(RoundBox(p, new(0.5f, 0.285f), new(0.13f, 0.04f), 0.03f))) c = Over(c, Outline);
        // body with a dark outline, and the bright window with its flame
        float body = RoundBox(p, new(0.5f, 0.5f), new(0.155f, 0.2f), 0.07f);
        if (Inside(body)) c = Over(c, Outline);
        if (Inside(body + 0.025f)) c = Over(c, Mix(AmberLight, Amber, (p.Y - 0.3f) / 0.4f));
        float pane = RoundBox(p, new(0.5f, 0.51f), new(0.09f, 0.135f), 0.045f);
        if (Inside(pane)) c = Over(c, Cream);
        // a teardrop flame: pointed at the top, round at the bottom
        float t = (p.Y - 0.41f) / 0.2f;
        if (t is > 0 and < 1 && MathF.Abs(p.X - 0.5f) < 0.058f * MathF.Sin(MathF.PI * MathF.Pow(t, 1.7f))) c = Over(c, Amber);
        float inner = (p.Y - 0.47f) / 0.12f;
        if (inner is > 0 and < 1 && MathF.Abs(p.X - 0.5f) < 0.03f * MathF.Sin(MathF.PI * MathF.Pow(inner, 1.7f))) c = Over(c, Gold);
        // base
        if (Inside(RoundBox(p, new(0.5f, 0.725f), new(0.19f, 0.035f), 0.03f))) c = Over(c, Outline);
        // the rim drawn last, over the glow
        float rim = RoundBox(p, new(0.5f, 0.5f), new(0.47f, 0.47f), 0.2f);
        if (rim > -0.035f) c = Over(c, Rim);
        return c;
    }

    private static bool Inside(float distance) => distance <= 0;

    // signed distance to a rounded box (negative inside)
    private static float RoundBox(Vector2 p, Vector2 centre, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
    }

    private static Vector4 Over(Vector4 under, Vector4 colour)
    {
        var top = new Vector4(colour.X * colour.W, colour.Y * colour.W, colour.Z * colour.W, colour.W);
        return top + under * (1 - colour.W);
    }

    private static Vector4 Mix(Vector4 a, Vector4 b, float t) => Vector4.Lerp(a, b, Math.Clamp(t, 0, 1));

    private static Vector4 Hex(int rgb) => new(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f, 1);

    private static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v * 255), 0, 255);
}

static class PngFile
{
    private static readonly uint[] Crc = Enumerable.Range(0, 256).Select(n =>
    {
        uint c = (uint)n;
        for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            raw.WriteByte(0); // no filter
            raw.Write(rgba, y * width * 4, width * 4);
        }
        var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true)) raw.WriteTo(z);

        var file = new MemoryStream();
        file.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; header[9] = 6; // 8 bits a channel, RGBA
        Chunk(file, "IHDR", header);
        Chunk(file, "IDAT", packed.ToArray());
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        s.Write(number);
        s.Write(typeBytes);
        s.Write(data);
        uint c = 0xFFFFFFFF;
        foreach (var b in typeBytes.Concat(data)) c = Crc[(c ^ b) & 0xFF] ^ (c >> 8);
        BinaryPrimitives.WriteUInt32BigEndian(number, c ^ 0xFFFFFFFF);
        s.Write(number);
    }
}

static class IconFiles
{
    /// <summary>A Windows icon holding PNG images (read by Windows Vista and later).</summary>
    public static byte[] Ico((int Size, byte[] Png)[] images)
    {
        var s = new MemoryStream();
        var w = new BinaryWriter(s);
        w.Write((short)0); w.Write((short)1); w.Write((short)images.Length);
        int offset = 6 + 16 * images.Length;
        foreach (var (size, data) in images)
        {
            w.Write((byte)(size >= 256 ? 0 : size)); w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0); w.Write((byte)0); w.Write((short)1); w.Write((short)32);
            w.Write(data.Length); w.Write(offset);
            offset += data.Length;
        }
        foreach (var (_, data) in images) w.Write(data);
        return s.ToArray();
    }

    /// <summary>A macOS icon file of PNG images, each under its four-letter size code.</summary>
    public static byte[] Icns((string Type, byte[] Png)[] images)
    {
        var body = new MemoryStream();
        Span<byte> number = stackalloc byte[4];
        foreach (var (type, data) in images)
        {
            body.Write(System.Text.Encoding.ASCII.GetBytes(type));
            BinaryPrimitives.WriteInt32BigEndian(number, data.Length + 8);
            body.Write(number);
            body.Write(data);
        }
        var file = new MemoryStream();
        file.Write("icns"u8);
        BinaryPrimitives.WriteInt32BigEndian(number, (int)body.Length + 8);
        file.Write(number);
        body.WriteTo(file);
        return file.ToArray();
    }
}
