using System.Runtime.CompilerServices;
using Raylib_cs;
using EngineColor = Lightkeep.Engine.Color;
using EngineTexture = Lightkeep.Engine.Rendering.Texture;

namespace Lightkeep.Desktop;

/// <summary>
/// GPU copies of the pictures the game makes in code. A picture is uploaded the first time it is drawn and
/// again whenever its version changes; copies whose picture has been garbage-collected are released now and then.
/// </summary>
internal sealed unsafe class GpuTextureCache : IDisposable
{
    private sealed class Entry(EngineTexture source, Texture2D gpu)
    {
        public WeakReference<EngineTexture> Source { get; } = new(source);
        public Texture2D Gpu { get; set; } = gpu;
        public int Version { get; set; } = source.Version;
    }

    private readonly Dictionary<int, Entry> _entries = new();
    private readonly List<int> _dead = new();

    static GpuTextureCache()
    {
        // The pixel array is handed to the GPU as-is, which needs exactly R, G, B, A bytes per pixel.
        if (Unsafe.SizeOf<EngineColor>() != 4) throw new InvalidOperationException("Color must be 4 bytes (RGBA)");
    }

    public int Count => _entries.Count;

    public Texture2D Get(EngineTexture texture)
    {
        if (!_entries.TryGetValue(texture.Id, out var entry))
        {
            entry = new Entry(texture, Upload(texture));
            _entries.Add(texture.Id, entry);
        }
        else if (entry.Version != texture.Version)
        {
            fixed (EngineColor* pixels = texture.Pixels) Raylib.UpdateTexture(entry.Gpu, pixels);
            entry.Version = texture.Version;
        }
        return entry.Gpu;
    }

    /// <summary>Releases the GPU copies of pictures nobody holds any more.</summary>
    public void ReleaseCollected()
    {
        _dead.Clear();
        foreach (var (id, entry) in _entries)
            if (!entry.Source.TryGetTarget(out _)) _dead.Add(id);
        foreach (int id in _dead)
        {
            Raylib.UnloadTexture(_entries[id].Gpu);
            _entries.Remove(id);
        }
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values) Raylib.UnloadTexture(entry.Gpu);
        _entries.Clear();
    }

    private static Texture2D Upload(EngineTexture texture)
    {
        Texture2D gpu;
        fixed (EngineColor* pixels = texture.Pixels)
        {
            var image = new Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
        // Clamped edges keep bilinear filtering from bleeding the opposite border into a sprite's outline.
        Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
        return gpu;
    }
}
