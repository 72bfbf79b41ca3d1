using System.Globalization;
using System.Numerics;
using Lightkeep.Engine.Input;

namespace Lightkeep.Player;

/// <summary>
/// Scripted input, one action per line: <c>FRAME click X Y</c>, <c>FRAME drag X1 Y1 X2 Y2 FRAMES</c>,
/// <c>FRAME key NAME</c>, <c>FRAME screenshot PATH</c>; X and Y in virtual-screen units; <c>#</c> starts a comment.
/// It drives the same pointer path as the mouse. A click holds the button for two frames; a drag presses at its
/// start, moves over FRAMES frames and rests on its end point for a few frames before releasing, as a hand would.
/// </summary>
public sealed class InputScript : IInputSource
{
    public const int ClickHoldFrames = 2;
    public const int DragRestFrames = 6;

    private readonly SortedDictionary<long, List<Step>> _steps = new();
    private readonly List<(long Frame, string Path)> _screenshots = new();
    private Vector2 _pointer = new(-1, -1);

    private readonly record struct Step(Vector2? Pointer, bool? Down, string? Key);

    public IReadOnlyList<(long Frame, string Path)> Screenshots => _screenshots;
    public long LastFrame => Math.Max(_steps.Count == 0 ? 0 : _steps.Keys.Max(), _screenshots.Count == 0 ? 0 : _screenshots.Max(s => s.Frame));

    public static InputScript Parse(IEnumerable<string> lines)
    {
        var script = new InputScript();
        int number = 0;
        foreach (var raw in lines)
        {
            number++;
            var line = raw;
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) continue;
            if (!long.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var frame) || frame < 1)
                throw new FormatException($"line {number}: expected a frame number (1 or more) first, got '{parts[0]}'");
            string verb = parts.Length > 1 ? parts[1] : "";
            float F(int i)
            {
                if (i >= parts.Length || !float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var v))
                    throw new FormatException($"line {number}: '{verb}' expects a number at position {i + 1}");
                return v;
            }
            void Arity(int n)
            {
                if (parts.Length != n) throw new FormatException($"line {number}: '{verb}' takes {n - 2} argument(s), got {parts.Length - 2}");
            }
            switch (verb)
            {
                case "click":
                    Arity(4);
                    script.Click(frame, F(2), F(3));
                    break;
                case "drag":
                {
                    Arity(7);
                    float n = F(6);
                    if (n < 1 || n != MathF.Floor(n)) throw new FormatException($"line {number}: drag FRAMES must be a whole number of 1 or more");
                    script.Drag(frame, F(2), F(3), F(4), F(5), (int)n);
                    break;
                }
                case "key":
                    Arity(3);
                    script.Key(frame, parts[2]);
                    break;
                case "screenshot":
                    Arity(3);
                    script._screenshots.Add((frame, parts[2]));
                    break;
                default:
                    throw new FormatException($"line {number}: unknown action '{verb}' (click, drag, key or screenshot)");
            }
        }
        return script;
    }

    public static InputScript Load(string path) => Parse(File.ReadAllLines(path));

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
