using System.Numerics;
using Lightkeep.Engine.Input;
using Lightkeep.Engine.Rendering;
using Raylib_cs;
using EngineColor = Lightkeep.Engine.Color;

namespace Lightkeep.Desktop;

/// <summary>
/// The game's one window. Each frame the portrait 1080 × 1920 virtual screen is scaled to fit the window and
/// centred; the bars around it are a dark blue, and drawing is clipped to the virtual screen.
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    public const int MinWidth = 270;
    public const int MinHeight = 480;
    public const int DefaultTargetFps = 60;
    public static readonly EngineColor LetterboxColor = EngineColor.FromHex("#0F1629");

    private readonly RaylibRenderer _renderer;
    private readonly RaylibInputSource _input;
    private int _windowedWidth;
    private int _windowedHeight;
    private int _targetFps;
    private bool _inFrame;
    private bool _disposed;

    /// <param name="fullscreen">Starts borderless at the monitor's size (the windowed size is kept for later).</param>
    /// <param name="diagnostic">Receives one line for each problem that the window works around (e.g. a missing font).</param>
    /// <exception cref="WindowUnavailableException">There is no display to open a window on, or it refused one.</exception>
    public DesktopWindow(int width, int height, bool fullscreen, string title, Action<string>? diagnostic = null)
    {
        if (!DisplayProbe.IsDisplayAvailable(out var reason))
            throw new WindowUnavailableException(reason);

        // before the GL driver's first large block, so none of them is ever served from the heap
        _ = NativeHeap.FixLargeBlockThreshold();
        RaylibLog.Apply();
        // the typefaces are rasterised on worker threads while the window and its GL context open
        var faces = FontLibrary.PackInBackground();
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        // a failure here is reported below in one line, so raylib's own warnings about it would be noise
        RaylibLog.Quietly(() => Raylib.InitWindow(Math.Max(MinWidth, width), Math.Max(MinHeight, height), title));
        // raylib returns from a failed InitWindow without a GL context; drawing anything would then crash
        if (!Raylib.IsWindowReady())
            throw new WindowUnavailableException("the display refused to open a window with an OpenGL context");
        // Escape belongs to the game (back / pause), not to raylib's quit shortcut.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        TargetFps = DefaultTargetFps;
        _windowedWidth = Raylib.GetScreenWidth();
        _windowedHeight = Raylib.GetScreenHeight();

        _renderer = new RaylibRenderer(faces.GetAwaiter().GetResult(), diagnostic);
        _input = new RaylibInputSource(() => Letterbox);
        if (fullscreen) ToggleFullscreen();
    }

    public bool ShouldClose => Raylib.WindowShouldClose();
    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();
    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
    public bool IsFocused => Raylib.IsWindowFocused();
    /// <summary>Seconds the last frame took.</summary>
    public float FrameTime => Raylib.GetFrameTime();
    public Letterbox Letterbox => Letterbox.Fit(Width, Height);
    public IRenderer Renderer => _renderer;
    public IInputSource Input => _input;
    public int DrawCallsLastFrame { get; private set; }

    /// <summary>The last size the window had while not fullscreen: the size to remember between runs.</summary>
    public int WindowedWidth => IsFullscreen ? _windowedWidth : Width;
    public int WindowedHeight => IsFullscreen ? _windowedHeight : Height;

    /// <summary>Frame-rate cap; 0 leaves it uncapped.</summary>
    public int TargetFps
    {
        get => _targetFps;
        set
        {
            _targetFps = Math.Max(0, value);
            Raylib.SetTargetFPS(_targetFps);
        }
    }

    /// <summary>Switches between the window and borderless fullscreen at the monitor's size.</summary>
    public void ToggleFullscreen()
    {
        if (!IsFullscreen)
        {
            _windowedWidth = Width;
            _windowedHeight = Height;
        }
        Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>Starts a frame: clears the window, fills the virtual screen with the background, and maps all
    /// drawing into virtual units, clipped to the virtual screen.</summary>
    public void BeginFrame(EngineColor background)
    {
        // A frame abandoned by an exception is closed rather than left to break every frame after it.
        if (_inFrame) EndFrame();
        _inFrame = true;
        if (!IsFullscreen)
        {
            _windowedWidth = Width;
            _windowedHeight = Height;
        }

        var letterbox = Letterbox;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(LetterboxColor.ToRaylib());
        Raylib.BeginMode2D(new Camera2D(new Vector2(letterbox.OffsetX, letterbox.OffsetY), Vector2.Zero, 0, letterbox.Scale));
        _renderer.BeginFrame(letterbox);
        Raylib.DrawRectangleRec(new Rectangle(0, 0, Camera.VirtualWidth, Camera.VirtualHeight), background.ToRaylib());
    }

    /// <summary>Ends the frame and shows it (waiting for the frame-rate cap).</summary>
    public void EndFrame()
    {
        if (!_inFrame) throw new InvalidOperationException("EndFrame called without BeginFrame");
        _inFrame = false;
        DrawCallsLastFrame = _renderer.DrawCalls;
        _renderer.EndFrame();
        Raylib.EndMode2D();
        Raylib.EndDrawing();
    }

    /// <summary>
    /// Saves the whole window, bars included, as an image (the format follows the extension, e.g. .png);
    /// the folder is created if needed. Best called after drawing and before <see cref="EndFrame"/>: after a
    /// frame has been shown, what is left to read back is up to the graphics driver (Mesa keeps the frame).
    /// </summary>
    public unsafe bool SaveScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        string full;
        try
        {
            full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return false;
        }

        // Everything drawn so far may still be waiting in raylib's batch.
        if (_inFrame) Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            return image.Data != null && Raylib.ExportImage(image, full);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _renderer.Dispose();
        Raylib.CloseWindow();
    }
}
