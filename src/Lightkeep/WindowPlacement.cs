namespace Lightkeep.Desktop;

/// <summary>A rectangle on the desktop, in pixels (a window or a monitor).</summary>
public readonly record struct DesktopRect(int X, int Y, int Width, int Height)
{
    /// <summary>The width and height of the part this rectangle shares with <paramref name="other"/> (0 when apart).</summary>
    public (int Width, int Height) Overlap(DesktopRect other) =>
        (Math.Max(0, Math.Min(X + Width, other.X + other.Width) - Math.Max(X, other.X)),
         Math.Max(0, Math.Min(Y + Height, other.Y + other.Height) - Math.Max(Y, other.Y)));
}

/// <summary>The window's size and top-left corner as settings.json keeps them; null where nothing was chosen.</summary>
public readonly record struct RememberedWindow(int? Width, int? Height, int? X, int? Y);

/// <summary>
/// Where the window opens and how large: the player's own choice when there is one, otherwise a portrait
/// 9:16 window that fits the monitor with room left for a task bar.
/// </summary>
public static class WindowPlacement
{
    public const int PreferredWidth = 540;
    public const int PreferredHeight = 960;
    /// <summary>Height kept free below and above the window for a task bar or a panel, in unscaled pixels.</summary>
    public const int TaskBarRoom = 64;
    public const int MinWidth = 180;
    public const int MinHeight = 320;
    public const int MaxWidth = 4320;
    public const int MaxHeight = 7680;
    /// <summary>How much of a remembered window must still lie on a monitor for its position to be kept.</summary>
    public const int GrabMargin = 64;

    /// <summary>
    /// The first window on a monitor of <paramref name="monitorWidth"/> × <paramref name="monitorHeight"/>
    /// pixels whose desktop is scaled by <paramref name="scale"/> (2 on a "200 %" display): 540 × 960 when that
    /// fits the height less the task bar's room, else the largest exact 9:16 size that does; in pixels.
    /// </summary>
    public static (int Width, int Height) FirstSize(int monitorWidth, int monitorHeight, float scale = 1f)
    {
        if (!(scale >= 1f)) scale = 1f;
        // the rule reads in the desktop's own (scaled) units, then the window gets that many units' worth of pixels
        float roomHeight = monitorHeight / scale - TaskBarRoom;
        float roomWidth = monitorWidth / scale;
        int width = PreferredWidth, height = PreferredHeight;
        if (height > roomHeight || width > roomWidth)
        {
            // exact 9:16 sizes are whole multiples of 9 × 16
            int steps = (int)Math.Min(Math.Floor(roomHeight / 16), Math.Floor(roomWidth / 9));
            width = Math.Max(MinWidth, steps * 9);
            height = Math.Max(MinHeight, steps * 16);
        }
        return ((int)MathF.Round(width * scale), (int)MathF.Round(height * scale));
    }

    /// <summary>
    /// Whether a window remembered at <paramref name="window"/> can still be seen and grabbed: a square of
    /// <see cref="GrabMargin"/> pixels of its top edge lies on one of the monitors. A position left from a
    /// monitor that has since gone is dropped, so the window does not open where nobody can reach it.
    /// </summary>
    public static bool IsReachable(DesktopRect window, IEnumerable<DesktopRect> monitors)
    {
        var top = window with { Height = Math.Min(window.Height, GrabMargin) };
        int wanted = Math.Min(GrabMargin, window.Width);
        return monitors.Any(m => top.Overlap(m) is var (w, h) && w >= wanted && h >= top.Height);
    }

    /// <summary>
    /// What to keep when the game ends: a size or place already remembered follows the window; one the window
    /// chose by itself (fitted to the monitor, placed by the system) is kept only once the player changed it,
    /// so a later, larger monitor still gets a fitted window. A size given with --window is not the player's
    /// choice: nothing changes unless they resized that window too.
    /// </summary>
    public static RememberedWindow Remember(RememberedWindow stored, (int Width, int Height) openedSize,
        (int Width, int Height) size, (int X, int Y) openedAt, (int X, int Y) at, bool sizeFromCommandLine)
    {
        bool resized = size != openedSize;
        if (sizeFromCommandLine && !resized) return stored;
        var kept = stored;
        if (resized || stored.Width != null) kept = kept with { Width = size.Width, Height = size.Height };
        if (at != openedAt || stored.X != null) kept = kept with { X = at.X, Y = at.Y };
        return kept;
    }

    /// <summary>
    /// A remembered size no larger than the monitor it opens on: settings.json may hold a size from a larger
    /// monitor, or a hand-edited one, and a window far beyond the screen costs memory and cannot be grabbed.
    /// </summary>
    public static (int Width, int Height) FitOnMonitor(int width, int height, DesktopRect monitor) =>
        (Math.Max(MinWidth, Math.Min(width, monitor.Width)), Math.Max(MinHeight, Math.Min(height, monitor.Height)));

    /// <summary>The top-left corner that centres a window of this size on the monitor.</summary>
    public static (int X, int Y) Centred(int width, int height, DesktopRect monitor) =>
        (monitor.X + Math.Max(0, (monitor.Width - width) / 2), monitor.Y + Math.Max(0, (monitor.Height - height) / 2));

    /// <summary>Reads "WxH" as a window size within 180 × 320 … 4320 × 7680; null with the reason otherwise.</summary>
    public static (int Width, int Height)? ParseSize(string? text, out string? error)
    {
        error = null;
        var parts = (text ?? "").Split('x', 'X');
        if (parts.Length == 2 && int.TryParse(parts[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int h))
        {
            if (w is >= MinWidth and <= MaxWidth && h is >= MinHeight and <= MaxHeight) return (w, h);
            error = $"--window {w}x{h} is outside {MinWidth}x{MinHeight} to {MaxWidth}x{MaxHeight}";
            return null;
        }
        error = $"--window needs a size WxH such as 540x960, got {Engine.Echo.Quote(text)}";
        return null;
    }
}

/// <summary>
/// Tells when something that changes in bursts (the window being dragged or resized) has come to rest: a value
/// that changed and then stayed the same for <see cref="SettleSeconds"/> is reported once. The window's size and
/// place are then stored at once, so a crash or a kill later on does not lose them, without a write for every
/// step of a drag.
/// </summary>
public sealed class SettleWatch<T> where T : IEquatable<T>
{
    public const double SettleSeconds = 1.0;

    private T? _last;
    private bool _seen;
    private bool _pending;
    private double _changedAt;

    /// <summary>Looks at the value at <paramref name="seconds"/>; true once it has settled after a change.</summary>
    public bool Settled(T value, double seconds)
    {
        if (!_seen || !value.Equals(_last))
        {
            // the first look is where the window opened, not a change
            _pending = _seen;
            _seen = true;
            _last = value;
            _changedAt = seconds;
            return false;
        }
        if (!_pending || seconds - _changedAt < SettleSeconds) return false;
        _pending = false;
        return true;
    }
}
