using System.Numerics;
using Lightkeep.Engine.Input;
using Lightkeep.Engine.Rendering;
using Raylib_cs;
using EngineColor = Lightkeep.Engine.Color;

namespace Lightkeep.Desktop;

/// <summary>How to open the window: a size and a top-left corner when known (null: fit the monitor, centre it).</summary>
/// <param name="Remembered">The size is the one settings.json kept, which a smaller monitor may no longer hold.</param>
public sealed record WindowRequest(int? Width, int? Height, int? X, int? Y, bool Fullscreen, bool Remembered = false);

/// <summary>
/// The game's one window. Each frame the portrait 1080 × 1920 virtual screen is scaled to fit the window and
/// centred; the bars around it are a dark blue, and drawing is clipped to the virtual screen.
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    public const int MinWidth = WindowPlacement.MinWidth;
    public const int MinHeight = WindowPlacement.MinHeight;
    public const int DefaultTargetFps = 60;
    public static readonly EngineColor LetterboxColor = EngineColor.FromHex("#0F1629");

    private readonly RaylibRenderer _renderer;
    private readonly RaylibInputSource _input;
    private int _windowedWidth;
    private int _windowedHeight;
    private (int X, int Y) _windowedPosition;
    private int _targetFps;
    private bool _inFrame;
    private bool _shown;
    private bool _disposed;

    /// <summary>Opens the window and shows it at once (see <see cref="OpenHidden"/> and <see cref="Show"/>).</summary>
    /// <param name="request">The size and place to open at; what is not given is fitted to the monitor.</param>
    /// <param name="diagnostic">Receives one line for each problem that the window works around (e.g. a missing font).</param>
    /// <exception cref="WindowUnavailableException">There is no display to open a window on, or it refused one.</exception>
    public DesktopWindow(WindowRequest request, string title, Action<string>? diagnostic = null)
        : this(request.Width is int w && request.Height is int h ? (w, h) : null, title, diagnostic)
    {
        Show(request);
    }

    private DesktopWindow((int Width, int Height)? size, string title, Action<string>? diagnostic)
    {
        if (!DisplayProbe.IsDisplayAvailable(out var reason))
            throw new WindowUnavailableException(reason);

        // before the GL driver's first large block, so none of them is ever served from the heap
        _ = NativeHeap.FixLargeBlockThreshold();
        RaylibLog.Apply();
        // the typefaces are rasterised on worker threads while the window and its GL context open
        var faces = FontLibrary.PackInBackground();
        // Hidden until it has its size and place, which need the monitor, which raylib can only name once a
        // window exists. On macOS the system scales a window for a Retina display if raylib asks for the full
        // framebuffer; elsewhere the window is simply given more pixels on a scaled display (see Place).
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.HiddenWindow;
        if (OperatingSystem.IsMacOS()) flags |= ConfigFlags.HighDpiWindow;
        Raylib.SetConfigFlags(flags);
        // a failure here is reported below in one line, so raylib's own warnings about it would be noise
        RaylibLog.Quietly(() => Raylib.InitWindow(
            Math.Max(MinWidth, size?.Width ?? WindowPlacement.PreferredWidth),
            Math.Max(MinHeight, size?.Height ?? WindowPlacement.PreferredHeight), title));
        // raylib returns from a failed InitWindow without a GL context; drawing anything would then crash
        if (!Raylib.IsWindowReady())
            throw new WindowUnavailableException("the display refused to open a window with an OpenGL context");
        // Escape belongs to the game (back / pause), not to raylib's quit shortcut.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        // without it a click that begins and ends inside one frame is lost; the button is then read once a frame
        ButtonEvents.Install();
        GameIcon.SetOnWindow();
        _renderer = new RaylibRenderer(faces.GetAwaiter().GetResult(), diagnostic);
        _input = new RaylibInputSource(() => Letterbox);
    }

    /// <summary>
    /// Opens the window without showing it, at <paramref name="size"/> or the preferred size: the GL context,
    /// the fonts and the icon are ready, but nobody sees it until <see cref="Show"/>. A launch that turns out
    /// to be refused meanwhile closes it unseen.
    /// </summary>
    /// <exception cref="WindowUnavailableException">There is no display to open a window on, or it refused one.</exception>
    public static DesktopWindow OpenHidden((int Width, int Height)? size, string title, Action<string>? diagnostic = null) =>
        new(size, title, diagnostic);

    /// <summary>Gives the hidden window its size and place and shows it, fullscreen when asked; only once.</summary>
    public void Show(WindowRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (_shown) throw new InvalidOperationException("the window is shown already");
        _shown = true;
        int openedWidth = Raylib.GetScreenWidth(), openedHeight = Raylib.GetScreenHeight();
        Place(request);
        if ((Raylib.GetScreenWidth(), Raylib.GetScreenHeight()) != (openedWidth, openedHeight)) AwaitResize();
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        TargetFps = DefaultTargetFps;
        _windowedWidth = Raylib.GetScreenWidth();
        _windowedHeight = Raylib.GetScreenHeight();
        OpenedSize = (_windowedWidth, _windowedHeight);
        OpenedPosition = WindowedPosition;
        if (request.Fullscreen) ToggleFullscreen();
    }

    /// <summary>
    /// raylib takes a new size at once but moves its drawing area only when the display confirms the resize (an
    /// event read while polling), and the GL driver sizes its back buffer anew only at the next buffer swap; a
    /// first frame drawn before both would fill the old area. So: wait for the event, then show one blank frame
    /// (the window is still hidden, so nobody sees it).
    /// </summary>
    private static void AwaitResize()
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (waited.ElapsedMilliseconds < ResizeWaitMs)
        {
            Raylib.PollInputEvents();
            if (Raylib.IsWindowResized()) break;
            Thread.Sleep(1);
        }
        Raylib.BeginDrawing();
        Raylib.ClearBackground(LetterboxColor.ToRaylib());
        Raylib.EndDrawing();
    }

    private const int ResizeWaitMs = 250;

    /// <summary>Gives the hidden window its size and its place on the monitor it opened on.</summary>
    private static void Place(WindowRequest request)
    {
        int current = Raylib.GetCurrentMonitor();
        var monitors = Enumerable.Range(0, Raylib.GetMonitorCount()).Select(Monitor).ToList();
        var screen = current >= 0 && current < monitors.Count ? monitors[current] : new DesktopRect(0, 0, 1920, 1080);
        // a "200 %" desktop (Xft.dpi 192, or the Windows display scale) gets twice the pixels, so text stays
        // as large as the player's other windows and as sharp as the display allows; macOS scales by itself
        float scale = OperatingSystem.IsMacOS() ? 1f : Raylib.GetWindowScaleDPI().Y;
        var (width, height) = request.Width is int w && request.Height is int h
            ? request.Remembered ? WindowPlacement.FitOnMonitor(w, h, screen) : (w, h)
            : WindowPlacement.FirstSize(screen.Width, screen.Height, scale);
        Raylib.SetWindowSize(Math.Max(MinWidth, width), Math.Max(MinHeight, height));
        var (x, y) = request.X is int px && request.Y is int py
            && WindowPlacement.IsReachable(new DesktopRect(px, py, width, height), monitors)
            ? (px, py)
            : WindowPlacement.Centred(width, height, screen with { Height = screen.Height - (int)(WindowPlacement.TaskBarRoom * scale) });
        Raylib.SetWindowPosition(x, y);
    }

    private static DesktopRect Monitor(int index)
    {
        var at = Raylib.GetMonitorPosition(index);
        return new DesktopRect((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(index), Raylib.GetMonitorHeight(index));
    }

    /// <summary>True in the frame the player asked the window to close (raylib clears the request each frame,
    /// so a request the game declines is simply dropped).</summary>
    public bool CloseRequested => Raylib.WindowShouldClose();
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
    /// <summary>The top-left corner of the window on the desktop while it was last not fullscreen.</summary>
    public (int X, int Y) WindowedPosition => IsFullscreen ? _windowedPosition : CurrentPosition;
    /// <summary>The size and place the window opened with: what the player has not changed is not remembered.</summary>
    public (int Width, int Height) OpenedSize { get; private set; }
    public (int X, int Y) OpenedPosition { get; private set; }

    private static (int X, int Y) CurrentPosition
    {
        get
        {
            var at = Raylib.GetWindowPosition();
            return ((int)at.X, (int)at.Y);
        }
    }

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
            _windowedPosition = CurrentPosition;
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
        _renderer.BeginFrame(letterbox, background);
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
        // the frame buffer's own pixels: raylib's LoadImageFromScreen multiplies the size by the display's scale
        // even for a window that is not scaled, and would read past the frame on a "200 %" desktop
        int width = Width, height = Height;
        var image = new Image
        {
            Data = Rlgl.ReadScreenPixels(width, height),
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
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
