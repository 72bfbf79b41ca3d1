using System.Globalization;
using System.Numerics;
using System.Text;
using Lightkeep.Engine;
using Lightkeep.Engine.Input;
using Lightkeep.Engine.Rendering;
using Lightkeep.Engine.Storage;

namespace Lightkeep.Player;

/// <summary>
/// Scripted input, one action per line: <c>FRAME click X Y</c>, <c>FRAME drag X1 Y1 X2 Y2 FRAMES</c>,
/// <c>FRAME key NAME</c>, <c>FRAME screenshot PATH</c>; X and Y in virtual-screen units; <c>#</c> starts a comment.
/// Every line is checked as it is read: positions on the 1080 × 1920 screen, finite numbers, frames and drag lengths
/// within reach, and (when the caller knows them) key names that exist; a bad line is refused with its number.
/// It drives the same pointer path as the mouse. A click holds the button for two frames; a drag presses at its
/// start, moves over FRAMES frames and rests on its end point for a few frames before releasing, as a hand would.
/// </summary>
public sealed class InputScript : IInputSource
{
    public const int ClickHoldFrames = 2;
    public const int DragRestFrames = 6;
    /// <summary>A drag of a minute is already slower than any hand; longer ones only fill memory.</summary>
    public const int MaxDragFrames = 3600;
    /// <summary>The last frame a line may name: more than a year at 60 frames a second.</summary>
    public const long MaxFrame = int.MaxValue;
    /// <summary>Far more than any hand-written or recorded script; a bigger file (or a device) is refused.</summary>
    public const int MaxFileBytes = 1 << 20;

    private readonly SortedDictionary<long, List<Step>> _steps = new();
    private readonly List<(long Frame, string Path, int Line)> _screenshots = new();
    private Vector2 _pointer = new(-1, -1);

    private readonly record struct Step(Vector2? Pointer, bool? Down, string? Key);

    public IReadOnlyList<(long Frame, string Path, int Line)> Screenshots => _screenshots;
    public long LastFrame => Math.Max(_steps.Count == 0 ? 0 : _steps.Keys.Max(), _screenshots.Count == 0 ? 0 : _screenshots.Max(s => s.Frame));

    /// <summary>Reads the script's lines; with <paramref name="keyNames"/> a key line must name one of them.</summary>
    /// <exception cref="FormatException">A line is malformed; the message starts with its number.</exception>
    public static InputScript Parse(IEnumerable<string> lines, IReadOnlySet<string>? keyNames = null)
    {
        var script = new InputScript();
        int number = 0;
        foreach (var raw in lines)
        {
            number++;
            var line = raw;
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            // number parsing lets a trailing NUL through ("20\0" reads as 20): no script line holds one
            int control = line.AsSpan().IndexOfAnyInRange('\0', '\u001f');
            if (control >= 0 && !char.IsWhiteSpace(line[control]))
                throw new FormatException($"line {number}: holds the control character U+{(int)line[control]:X4}, which no script line has");
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) continue;
            if (!long.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var frame) || frame < 1 || frame > MaxFrame)
                throw new FormatException($"line {number}: expected a frame number from 1 to {MaxFrame} first, got {Echo.Quote(parts[0])}");
            string verb = parts.Length > 1 ? parts[1] : "";
            float F(int i)
            {
                if (i >= parts.Length || !float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var v))
                    throw new FormatException($"line {number}: {Echo.Quote(verb)} expects a number at position {i + 1}");
                if (!float.IsFinite(v))
                    throw new FormatException($"line {number}: {Echo.Quote(verb)} expects a finite number at position {i + 1}, got {Echo.Quote(parts[i])}");
                return v;
            }
            float X(int i)
            {
                float x = F(i);
                if (x < 0 || x > Camera.VirtualWidth)
                    throw new FormatException($"line {number}: x at position {i + 1} must be from 0 to {Camera.VirtualWidth}, got {Echo.Quote(parts[i])}");
                return x;
            }
            float Y(int i)
            {
                float y = F(i);
                if (y < 0 || y > Camera.VirtualHeight)
                    throw new FormatException($"line {number}: y at position {i + 1} must be from 0 to {Camera.VirtualHeight}, got {Echo.Quote(parts[i])}");
                return y;
            }
            void Arity(int n)
            {
                if (parts.Length != n) throw new FormatException($"line {number}: {Echo.Quote(verb)} takes {n - 2} argument(s), got {parts.Length - 2}");
            }
            switch (verb)
            {
                case "click":
                    Arity(4);
                    script.Click(frame, X(2), Y(3));
                    break;
                case "drag":
                {
                    Arity(7);
                    float n = F(6);
                    if (n < 1 || n > MaxDragFrames || n != MathF.Floor(n))
                        throw new FormatException($"line {number}: drag FRAMES must be a whole number from 1 to {MaxDragFrames}, got {Echo.Quote(parts[6])}");
                    script.Drag(frame, X(2), Y(3), X(4), Y(5), (int)n);
                    break;
                }
                case "key":
                    Arity(3);
                    if (keyNames != null && !keyNames.Contains(parts[2]))
                        throw new FormatException($"line {number}: no key is called {Echo.Quote(parts[2])} (names as on the keyboard: Escape, Space, Enter, F11, A to Z, 0 to 9, …)");
                    script.Key(frame, parts[2]);
                    break;
                case "screenshot":
                    Arity(3);
                    script._screenshots.Add((frame, parts[2], number));
                    break;
                default:
                    throw new FormatException($"line {number}: unknown action {Echo.Quote(verb)} (click, drag, key or screenshot)");
            }
        }
        return script;
    }

    /// <summary>Reads the script file at <paramref name="path"/>, at most <see cref="MaxFileBytes"/> of it.</summary>
    /// <exception cref="FormatException">A line is malformed, or the file is too big to be a script.</exception>
    /// <exception cref="IOException">The file cannot be read (it is missing, say).</exception>
    public static InputScript Load(string path, IReadOnlySet<string>? keyNames = null)
    {
        // a pipe would wait for a writer for ever and a device would never end: a script is a regular file
        using var file = RegularFile.OpenRead(path, out var kind, out var problem);
        if (file == null)
        {
            if (kind is EntryKind.Special or EntryKind.Folder) throw new FormatException($"cannot be a script: {problem}");
            throw new IOException(problem);
        }
        var bytes = new byte[MaxFileBytes + 1];
        int read = 0, n;
        // stop reading past the limit: the file may grow while it is read
        while (read < bytes.Length && (n = file.Read(bytes, read, bytes.Length - read)) > 0) read += n;
        if (read > MaxFileBytes) throw new FormatException($"is larger than {MaxFileBytes / (1 << 20)} MB, too big for a script");
        var text = new UTF8Encoding(false).GetString(bytes, 0, read);
        // an editor's byte order mark is not part of the first line
        if (text.StartsWith('\uFEFF')) text = text[1..];
        return Parse(text.Split('\n').Select(l => l.TrimEnd('\r')), keyNames);
    }

    /// <summary>The first screenshot line that names a frame after <paramref name="lastFrame"/>, which would never be taken.</summary>
    public (long Frame, string Path, int Line)? ScreenshotAfter(long lastFrame)
    {
        foreach (var s in _screenshots)
            if (s.Frame > lastFrame) return s;
        return null;
    }

    private void Add(long frame, Step step)
    {
        if (!_steps.TryGetValue(frame, out var list)) _steps[frame] = list = new List<Step>();
        list.Add(step);
    }

    public void Click(long frame, float x, float y)
    {
        var p = new Vector2(x, y);
        Add(frame, new Step(p, true, null));
        Add(frame + ClickHoldFrames, new Step(p, false, null));
    }

    public void Drag(long frame, float x1, float y1, float x2, float y2, int frames)
    {
        var a = new Vector2(x1, y1);
        var b = new Vector2(x2, y2);
        Add(frame, new Step(a, true, null));
        for (int i = 1; i <= frames; i++) Add(frame + i, new Step(Vector2.Lerp(a, b, i / (float)frames), null, null));
        Add(frame + frames + DragRestFrames, new Step(b, false, null));
    }

    public void Key(long frame, string name) => Add(frame, new Step(null, null, name));

    public void Move(long frame, float x, float y) => Add(frame, new Step(new Vector2(x, y), null, null));

    private bool _down;

    public InputSample Poll(long frame)
    {
        List<string>? keys = null;
        if (_steps.TryGetValue(frame, out var list))
        {
            foreach (var s in list)
            {
                if (s.Pointer is { } p) _pointer = p;
                if (s.Down is { } d) _down = d;
                if (s.Key != null) (keys ??= new List<string>()).Add(s.Key);
            }
            _steps.Remove(frame);
        }
        return new InputSample(_pointer, _down, (IReadOnlyList<string>?)keys ?? Array.Empty<string>(), Focused: true);
    }
}
