using System.Numerics;

namespace Lightkeep.Engine.Rendering;

/// <summary>
/// The orthographic portrait camera. It shows <see cref="OrthographicSize"/> world units above and below its
/// position across the 1920-unit height of the virtual screen; world y points up, screen y down.
/// </summary>
public sealed class Camera : Component
{
    public const float VirtualWidth = 1080f;
    public const float VirtualHeight = 1920f;

    public float OrthographicSize { get; set; } = 8f;
    public Color Background { get; set; } = new(30, 42, 74);

    public float PixelsPerUnit => VirtualHeight / (2f * OrthographicSize);
    public float WorldWidth => VirtualWidth / PixelsPerUnit;
    public float WorldHeight => 2f * OrthographicSize;

    protected internal override void OnAttached() => Engine.Cameras.Add(this);
    protected internal override void OnDetached() => Engine.Cameras.RemoveSame(this);

    /// <summary>A virtual-screen point to the world plane (z = 0).</summary>
    public Vector3 ScreenToWorld(Vector2 screen)
    {
        var c = Transform.Position;
        float ppu = PixelsPerUnit;
        return new Vector3(c.X + (screen.X - VirtualWidth / 2) / ppu, c.Y - (screen.Y - VirtualHeight / 2) / ppu, 0);
    }

    public Vector2 WorldToScreen(Vector3 world)
    {
        var c = Transform.Position;
        float ppu = PixelsPerUnit;
        return new Vector2(VirtualWidth / 2 + (world.X - c.X) * ppu, VirtualHeight / 2 - (world.Y - c.Y) * ppu);
    }
}

/// <summary>How the portrait virtual screen sits in a window of any size: uniformly scaled and centred.</summary>
public readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY)
{
    public static Letterbox Fit(int windowWidth, int windowHeight)
    {
        float scale = MathF.Min(windowWidth / Camera.VirtualWidth, windowHeight / Camera.VirtualHeight);
        if (scale <= 0) scale = 1e-3f;
        return new Letterbox(scale, (windowWidth - Camera.VirtualWidth * scale) / 2f, (windowHeight - Camera.VirtualHeight * scale) / 2f);
    }

    public Vector2 WindowToVirtual(Vector2 window) => new((window.X - OffsetX) / Scale, (window.Y - OffsetY) / Scale);
    public Vector2 VirtualToWindow(Vector2 v) => new(v.X * Scale + OffsetX, v.Y * Scale + OffsetY);
}
