using System.Globalization;
using System.Numerics;
using System.Text;
using Lightkeep.Engine.Rendering;

namespace Lightkeep.Engine.UI;

public enum ImageShape { Rect, RoundedRect, Circle }

/// <summary>
/// A filled interface shape: flat or a vertical gradient, with rounded corners, an outline rim and a soft drop
/// shadow, or a texture.
/// </summary>
public sealed class UiImage : UiGraphic
{
    public ImageShape Shape { get; set; } = ImageShape.RoundedRect;
    public Color Color { get; set; } = Color.White;
    public Color? GradientBottom { get; set; }
    public float CornerRadius { get; set; } = 24f;
    public Color OutlineColor { get; set; } = Color.Transparent;
    public float OutlineWidth { get; set; }
    public bool Shadow { get; set; }
    public Vector2 ShadowOffset { get; set; } = new(0, 10);
    public Texture? Texture { get; set; }
    /// <summary>Fill fraction 0..1 from the left, for bars.</summary>
    public float FillAmount { get; set; } = 1f;

    public override void DrawUi(in UiDrawContext ctx)
    {
        var r = ctx.Renderer;
        var rect = ctx.Rect;
        if (FillAmount < 1f) rect = rect with { Width = rect.Width * Math.Clamp(FillAmount, 0f, 1f) };
        if (rect.Width <= 0.5f || rect.Height <= 0.5f) return;
        float radius = Shape == ImageShape.Rect ? 0 : MathF.Min(CornerRadius, MathF.Min(rect.Width, rect.Height) / 2);
        if (Shadow)
        {
            var sc = ctx.Apply(new Color(0, 0, 0, 90));
            if (Shape == ImageShape.Circle) r.FillCircle(rect.Center + ShadowOffset, rect.Width / 2, sc);
            else r.FillRoundedRect(rect.Offset(ShadowOffset.X, ShadowOffset.Y), radius, sc);
        }
        var top = ctx.Apply(Color);
        var bottomColor = GradientBottom is { } gradient ? ctx.Apply(gradient) : top;
        // A see-through face (a greyed button, a fading popup) must be laid down once: parts drawn over each other
        // would add up to a paler, nearly solid face.
        bool seeThrough = Texture == null && Shape != ImageShape.Circle && (top.A < 255 || bottomColor.A < 255);
        if (OutlineWidth > 0 && OutlineColor.A > 0)
        {
            var oc = ctx.Apply(OutlineColor);
            if (Shape == ImageShape.Circle) r.FillCircle(rect.Center, rect.Width / 2 + OutlineWidth, oc);
            else if (seeThrough) r.StrokeRoundedRect(rect.Inflate(OutlineWidth / 2), radius + OutlineWidth / 2, OutlineWidth, oc);
            else r.FillRoundedRect(rect.Inflate(OutlineWidth), radius + OutlineWidth, oc);
        }
        if (Texture != null)
        {
            r.DrawTexture(Texture, rect, 0, ctx.Apply(Color));
            return;
        }
        switch (Shape)
        {
            case ImageShape.Circle:
                if (GradientBottom is { } gb) r.FillCircleGradient(rect.Center, rect.Width / 2, top, ctx.Apply(gb));
                else r.FillCircle(rect.Center, rect.Width / 2, top);
                break;
            default:
                if (GradientBottom is not null)
                {
                    var b = bottomColor;
                    if (radius <= 0) r.FillRectGradientV(rect, top, b);
                    else if (seeThrough) FillRoundedGradientOnce(r, rect, radius, top, b);
                    else
                    {
                        // rounded gradient: solid rounded caps, the gradient across the straight middle
                        r.FillRoundedRect(rect with { Height = radius * 2 }, radius, top);
                        r.FillRoundedRect(rect with { Y = rect.Bottom - radius * 2, Height = radius * 2 }, radius, b);
                        r.FillRectGradientV(new RectF(rect.X, rect.Y + radius, rect.Width, rect.Height - radius * 2), top, b);
                    }
                }
                else r.FillRoundedRect(rect, radius, top);
                break;
        }
    }

    /// <summary>
    /// The rounded gradient in pieces that do not overlap: the gradient across the straight middle, a solid band
    /// between the corners above and below it, and each corner a quarter disc in its cap's colour.
    /// </summary>
    private static void FillRoundedGradientOnce(IRenderer r, RectF rect, float radius, Color top, Color bottom)
    {
        r.FillRectGradientV(new RectF(rect.X, rect.Y + radius, rect.Width, rect.Height - radius * 2), top, bottom);
        r.FillRect(new RectF(rect.X + radius, rect.Y, rect.Width - radius * 2, radius), top);
        r.FillRect(new RectF(rect.X + radius, rect.Bottom - radius, rect.Width - radius * 2, radius), bottom);
        Span<Vector2> fan = stackalloc Vector2[CornerSteps + 2];
        QuarterDisc(r, fan, new Vector2(rect.X + radius, rect.Y + radius), MathF.PI, radius, top);
        QuarterDisc(r, fan, new Vector2(rect.Right - radius, rect.Y + radius), MathF.PI * 1.5f, radius, top);
        QuarterDisc(r, fan, new Vector2(rect.Right - radius, rect.Bottom - radius), 0, radius, bottom);
        QuarterDisc(r, fan, new Vector2(rect.X + radius, rect.Bottom - radius), MathF.PI * 0.5f, radius, bottom);
    }

    private const int CornerSteps = 8;

    private static void QuarterDisc(IRenderer r, Span<Vector2> fan, Vector2 center, float from, float radius, Color color)
    {
        fan[0] = center;
        for (int i = 0; i <= CornerSteps; i++)
        {
            float a = from + MathF.PI / 2 * i / CornerSteps;
            fan[i + 1] = center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
        r.FillPolygon(fan, color);
    }
}

public enum TextAlign { Left, Center, Right }
public enum TextVAlign { Top, Middle, Bottom }

/// <summary>
/// What a text is for, so the smallest sizes can be held per kind: body text (sentences, hints, status lines and
/// numbers inside bars) may be smaller than a label (a title or caption naming a thing, or the value beside it),
/// and a heading (a screen's or a section's title) is the largest.
/// </summary>
public enum TextRole { Body, Label, Heading }

/// <summary>
/// A text label: text, colour, size, bold, alignment and word wrap, with the markup <c>&lt;b&gt;…&lt;/b&gt;</c> and
/// <c>&lt;color=#RRGGBB&gt;…&lt;/color&gt;</c>. Unknown or broken tags are shown as plain text.
/// </summary>
public sealed class UiText : UiGraphic
{
    private string _text = "";
    private List<TextRun>? _runs;
    // The laid-out lines of the last draw and what they were laid out for. Most labels read the same from
    // frame to frame, so they are laid out again only when the text, its size, width, font or wrapping change.
    private readonly List<Line> _lines = new();
    private int _lineCount;
    private IReadOnlyList<TextRun>? _laidOutRuns;
    private IRenderer? _laidOutWith;
    private float _laidOutWidth = float.NaN;
    private float _laidOutHeight = float.NaN;
    private float _laidOutSize = float.NaN;
    // the size the text was drawn at: its own size, or smaller where that would not fit its rectangle
    private float _fittedSize;
    private FontKind _laidOutFont;
    private bool _laidOutBold;
    private bool _laidOutWrap;

    // A counter shown with ShowNumber keeps its number and makes its text only when the text is read or drawn,
    // so a counter that changes while nothing draws it (headless runs, thousands of simulated worlds) makes
    // no strings.
    private int _number;
    private bool _numberPending;

    public string Text
    {
        get
        {
            if (_numberPending) MakeNumberText();
            return _text;
        }
        set
        {
            _numberPending = false;
            if (_text == value) return;
            _text = value ?? "";
            _runs = null;
        }
    }

    /// <summary>Shows a whole number, written with invariant digits the first time it is read or drawn.</summary>
    public void ShowNumber(int value)
    {
        _number = value;
        _numberPending = true;
    }

    private void MakeNumberText()
    {
        _numberPending = false;
        string text = _number.ToString(CultureInfo.InvariantCulture);
        if (_text == text) return;
        _text = text;
        _runs = null;
    }

    public float FontSize { get; set; } = 40f;
    public Color Color { get; set; } = Color.White;
    public bool Bold { get; set; } = true;
    public FontKind Font { get; set; } = FontKind.Body;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public TextVAlign VAlign { get; set; } = TextVAlign.Middle;
    public bool WordWrap { get; set; }
    public bool RichText { get; set; } = true;
    public Color OutlineColor { get; set; } = Color.Transparent;
    public float OutlineWidth { get; set; }
    public Color ShadowColor { get; set; } = Color.Transparent;
    public float LineSpacing { get; set; } = 1.15f;
    public TextRole Role { get; set; }
    /// <summary>
    /// The smallest size (virtual units, before the transform's scale) the text may shrink to when it does not fit
    /// its rectangle; 0 takes the least size that still reads for its <see cref="Role"/> (<see cref="LeastSize"/>).
    /// </summary>
    public float MinFontSize { get; set; }

    /// <summary>
    /// The least size, in virtual units of the 1080 × 1920 screen, at which a text of the role still reads on the
    /// smallest window the game is played in (540 × 960): 14 px of small print, 20 px of a label, 28 px of a heading.
    /// </summary>
    public static float LeastSize(TextRole role) => role switch
    {
        TextRole.Heading => 56f,
        TextRole.Label => 40f,
        _ => 28f,
    };

    /// <summary>The text with markup removed, as it reads on screen.</summary>
    public string PlainText => string.Concat(Runs.Select(r => r.Text));

    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            if (_numberPending) MakeNumberText();
            return _runs ??= RichText ? RichTextParser.Parse(_text) : new List<TextRun> { new(_text, null, false) };
        }
    }

    public override void DrawUi(in UiDrawContext ctx)
    {
        if (Text.Length == 0) return;
        var r = ctx.Renderer;
        if (FontSize * ctx.Scale < 2) return;
        int lineCount = Fit(r, ctx.Rect.Width, ctx.Rect.Height, ctx.Scale);
        float size = _fittedSize;
        float lineHeight = size * LineSpacing;
        float total = BlockHeight(lineCount, size);
        float y = VAlign switch
        {
            TextVAlign.Top => ctx.Rect.Y,
            TextVAlign.Bottom => ctx.Rect.Bottom - total,
            _ => ctx.Rect.Y + (ctx.Rect.Height - total) / 2,
        };
        for (int l = 0; l < lineCount; l++)
        {
            var line = _lines[l];
            float x = Align switch
            {
                TextAlign.Left => ctx.Rect.X,
                TextAlign.Right => ctx.Rect.Right - line.Width,
                _ => ctx.Rect.X + (ctx.Rect.Width - line.Width) / 2,
            };
            for (int sIndex = 0; sIndex < line.Segments.Count; sIndex++)
            {
                var seg = line.Segments[sIndex];
                var font = FontFor(seg.Bold);
                var color = ctx.ApplyText(seg.Color ?? Color);
                if (ShadowColor.A > 0)
                    r.DrawText(font, seg.Text, new Vector2(x + seg.X, y + size * 0.06f), size, ctx.ApplyTextEdge(ShadowColor).MultiplyAlpha(color.Alpha));
                if (OutlineWidth > 0 && OutlineColor.A > 0)
                {
                    float o = OutlineWidth * ctx.Scale;
                    var oc = ctx.ApplyTextEdge(OutlineColor).MultiplyAlpha(color.Alpha);
                    r.DrawText(font, seg.Text, new Vector2(x + seg.X - o, y - o), size, oc);
                    r.DrawText(font, seg.Text, new Vector2(x + seg.X + o, y - o), size, oc);
                    r.DrawText(font, seg.Text, new Vector2(x + seg.X - o, y + o), size, oc);
                    r.DrawText(font, seg.Text, new Vector2(x + seg.X + o, y + o), size, oc);
                }
                r.DrawText(font, seg.Text, new Vector2(x + seg.X, y), size, color);
            }
            y += lineHeight;
        }
    }

    private FontKind FontFor(bool boldRun) => Font == FontKind.Title ? FontKind.Title : (Bold || boldRun ? FontKind.Bold : FontKind.Body);

    private readonly record struct Segment(string Text, float X, Color? Color, bool Bold);
    private sealed class Line
    {
        public readonly List<Segment> Segments = new();
        public float Width;

        public void Reset()
        {
            Segments.Clear();
            Width = 0;
        }
    }

    /// <summary>How the text lies in a rectangle: the size it is drawn at, its lines, the widest of them and their height.</summary>
    public readonly record struct Fitting(float Size, int Lines, float Width, float Height);

    /// <summary>Lays the text out in <paramref name="rect"/> as a draw at <paramref name="scale"/> would, and says how it lies.</summary>
    public Fitting Measure(IRenderer renderer, RectF rect, float scale = 1f)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        if (Text.Length == 0) return default;
        int lines = Fit(renderer, rect.Width, rect.Height, scale);
        return new Fitting(_fittedSize, lines, Widest(lines), BlockHeight(lines, _fittedSize));
    }

    /// <summary>
    /// Lays the text out at its own size or, where a line would run past the rectangle's sides (or wrapped lines
    /// past its bottom), at the largest smaller size that fits, never below <see cref="MinFontSize"/>. A line
    /// that still does not fit at that size is wrapped onto the next when the rectangle is tall enough.
    /// </summary>
    private int Fit(IRenderer r, float maxWidth, float maxHeight, float scale)
    {
        float size = FontSize * scale;
        if (ReferenceEquals(Runs, _laidOutRuns) && ReferenceEquals(r, _laidOutWith) && maxWidth == _laidOutWidth
            && maxHeight == _laidOutHeight && size == _laidOutSize && Font == _laidOutFont && Bold == _laidOutBold
            && WordWrap == _laidOutWrap)
            return _lineCount;
        float least = MathF.Min(size, (MinFontSize > 0 ? MinFontSize : LeastSize(Role)) * scale);
        float fitted = size;
        int lines = Layout(r, maxWidth, fitted, WordWrap);
        if (!Fits(lines, maxWidth, maxHeight, fitted))
        {
            // text widths grow with the size: one step to the width that fits, then small steps for wrapped lines
            float widest = Widest(lines);
            if (widest > maxWidth) fitted = MathF.Max(least, fitted * maxWidth / widest * 0.995f);
            lines = Layout(r, maxWidth, fitted, WordWrap);
            while (!Fits(lines, maxWidth, maxHeight, fitted) && fitted > least)
            {
                fitted = MathF.Max(least, fitted * 0.95f);
                lines = Layout(r, maxWidth, fitted, WordWrap);
            }
            if (!WordWrap && !Fits(lines, maxWidth, maxHeight, fitted))
            {
                int wrapped = Layout(r, maxWidth, fitted, wrap: true);
                if (Fits(wrapped, maxWidth, maxHeight, fitted)) lines = wrapped;
                else lines = Layout(r, maxWidth, fitted, wrap: false);
            }
        }
        _fittedSize = fitted;
        _laidOutRuns = Runs;
        _laidOutWith = r;
        _laidOutWidth = maxWidth;
        _laidOutHeight = maxHeight;
        _laidOutSize = size;
        _laidOutFont = Font;
        _laidOutBold = Bold;
        _laidOutWrap = WordWrap;
        return lines;
    }

    private float Widest(int lines)
    {
        float widest = 0;
        for (int l = 0; l < lines; l++) widest = MathF.Max(widest, _lines[l].Width);
        return widest;
    }

    // a line may come out a hair wider than the width it was fitted to from rounding in the measure
    private const float FitSlack = 0.5f;

    private bool Fits(int lines, float maxWidth, float maxHeight, float size)
    {
        if (Widest(lines) > maxWidth + FitSlack) return false;
        return lines <= 1 || BlockHeight(lines, size) <= maxHeight + FitSlack;
    }

    // from the top of the first line to the foot of the last: the spacing falls between lines, not after them
    private float BlockHeight(int lines, float size)
    {
        float lineHeight = size * LineSpacing;
        return lines * lineHeight - (lineHeight - size);
    }

    /// <summary>Lays the text out into the first lines of <see cref="_lines"/> and returns how many.</summary>
    private int Layout(IRenderer r, float maxWidth, float size, bool wrap)
    {
        var runs = Runs;
        _lineCount = 0;
        var line = NextLine();
        foreach (var run in runs)
        {
            var font = FontFor(run.Bold);
            // line by line; a run without a line break is used as it is, not copied
            string text = run.Text;
            for (int start = 0, p = 0; ; p++)
            {
                int end = text.IndexOf('\n', start);
                string part = start == 0 && end < 0 ? text : text.Substring(start, (end < 0 ? text.Length : end) - start);
                if (p > 0) line = NextLine();
                if (!wrap) AddSegment(line, r, font, part, run, size);
                else
                {
                    var words = part.Split(' ');
                    for (int w = 0; w < words.Length; w++)
                    {
                        string word = (w < words.Length - 1) ? words[w] + " " : words[w];
                        if (word.Length == 0) continue;
                        float ww = r.MeasureText(font, word.TrimEnd(), size).X;
                        if (line.Width > 0 && line.Width + ww > maxWidth) line = NextLine();
                        AddSegment(line, r, font, word, run, size);
                    }
                }
                if (end < 0) break;
                start = end + 1;
            }
        }
        for (int l = 0; l < _lineCount; l++)
        {
            var laid = _lines[l];
            if (laid.Segments.Count == 0) continue;
            var last = laid.Segments[^1];
            if (last.Text.EndsWith(' '))
                laid.Width = last.X + r.MeasureText(FontFor(last.Bold), last.Text.TrimEnd(), size).X;
        }
        return _lineCount;
    }

    /// <summary>The next line of the layout, emptied (lines are kept between layouts and reused).</summary>
    private Line NextLine()
    {
        if (_lineCount == _lines.Count) _lines.Add(new Line());
        var line = _lines[_lineCount++];
        line.Reset();
        return line;
    }

    private static void AddSegment(Line line, IRenderer r, FontKind font, string text, TextRun run, float size)
    {
        if (text.Length == 0) return;
        line.Segments.Add(new Segment(text, line.Width, run.Color, run.Bold));
        line.Width += r.MeasureText(font, text, size).X;
    }
}

public readonly record struct TextRun(string Text, Color? Color, bool Bold);

/// <summary>Splits marked-up text into runs of plain text with their colour and weight.</summary>
public static class RichTextParser
{
    public static List<TextRun> Parse(string text)
    {
        // no tag can start without '<': the whole text is one plain run (most labels are numbers)
        if (!text.Contains('<')) return text.Length == 0 ? new List<TextRun>() : new List<TextRun>(1) { new(text, null, false) };
        var runs = new List<TextRun>();
        var colors = new Stack<Color>();
        int bold = 0;
        var sb = new StringBuilder();
        int i = 0;
        void Flush()
        {
            if (sb.Length == 0) return;
            runs.Add(new TextRun(sb.ToString(), colors.Count > 0 ? colors.Peek() : null, bold > 0));
            sb.Clear();
        }
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                int end = text.IndexOf('>', i);
                if (end > i)
                {
                    string tag = text.Substring(i + 1, end - i - 1);
                    if (tag == "b") { Flush(); bold++; i = end + 1; continue; }
                    if (tag == "/b" && bold > 0) { Flush(); bold--; i = end + 1; continue; }
                    if (tag.StartsWith("color=", StringComparison.Ordinal) && Color.TryParseHex(tag[6..].Trim('"'), out var c))
                    { Flush(); colors.Push(c); i = end + 1; continue; }
                    if (tag == "/color" && colors.Count > 0) { Flush(); colors.Pop(); i = end + 1; continue; }
                }
            }
            sb.Append(text[i]);
            i++;
        }
        Flush();
        return runs;
    }
}
