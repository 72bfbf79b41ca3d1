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
        if (OutlineWidth > 0 && OutlineColor.A > 0)
        {
            var oc = ctx.Apply(OutlineColor);
            if (Shape == ImageShape.Circle) r.FillCircle(rect.Center, rect.Width / 2 + OutlineWidth, oc);
            else r.FillRoundedRect(rect.Inflate(OutlineWidth), radius + OutlineWidth, oc);
        }
        if (Texture != null)
        {
            r.DrawTexture(Texture, rect, 0, ctx.Apply(Color));
            return;
        }
        var top = ctx.Apply(Color);
        switch (Shape)
        {
            case ImageShape.Circle:
                if (GradientBottom is { } gb) r.FillCircleGradient(rect.Center, rect.Width / 2, top, ctx.Apply(gb));
                else r.FillCircle(rect.Center, rect.Width / 2, top);
                break;
            default:
                if (GradientBottom is { } bottom)
                {
                    if (radius <= 0) r.FillRectGradientV(rect, top, ctx.Apply(bottom));
                    else
                    {
                        // rounded gradient: solid rounded caps, the gradient across the straight middle
                        var b = ctx.Apply(bottom);
                        r.FillRoundedRect(rect with { Height = radius * 2 }, radius, top);
                        r.FillRoundedRect(rect with { Y = rect.Bottom - radius * 2, Height = radius * 2 }, radius, b);
                        r.FillRectGradientV(new RectF(rect.X, rect.Y + radius, rect.Width, rect.Height - radius * 2), top, b);
                    }
                }
                else r.FillRoundedRect(rect, radius, top);
                break;
        }
    }
}

public enum TextAlign { Left, Center, Right }
public enum TextVAlign { Top, Middle, Bottom }

/// <summary>
/// A text label: text, colour, size, bold, alignment and word wrap, with the markup <c>&lt;b&gt;…&lt;/b&gt;</c> and
/// <c>&lt;color=#RRGGBB&gt;…&lt;/color&gt;</c>. Unknown or broken tags are shown as plain text.
/// </summary>
public sealed class UiText : UiGraphic
{
    private string _text = "";
    private List<TextRun>? _runs;

    public string Text
    {
        get => _text;
        set
        {
            if (_text == value) return;
            _text = value ?? "";
            _runs = null;
        }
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

    /// <summary>The text with markup removed, as it reads on screen.</summary>
    public string PlainText => string.Concat(Runs.Select(r => r.Text));

    public IReadOnlyList<TextRun> Runs => _runs ??= RichText ? RichTextParser.Parse(_text) : new List<TextRun> { new(_text, null, false) };

    public override void DrawUi(in UiDrawContext ctx)
    {
        if (_text.Length == 0) return;
        var r = ctx.Renderer;
        float size = FontSize * ctx.Scale;
        if (size < 2) return;
        var lines = Layout(r, ctx.Rect.Width, size);
        float lineHeight = size * LineSpacing;
        float total = lines.Count * lineHeight - (lineHeight - size);
        float y = VAlign switch
        {
            TextVAlign.Top => ctx.Rect.Y,
            TextVAlign.Bottom => ctx.Rect.Bottom - total,
            _ => ctx.Rect.Y + (ctx.Rect.Height - total) / 2,
        };
        foreach (var line in lines)
        {
            float x = Align switch
            {
                TextAlign.Left => ctx.Rect.X,
                TextAlign.Right => ctx.Rect.Right - line.Width,
                _ => ctx.Rect.X + (ctx.Rect.Width - line.Width) / 2,
            };
            foreach (var seg in line.Segments)
            {
                var font = FontFor(seg.Bold);
                var color = ctx.ApplyText(seg.Color ?? Color);
                if (ShadowColor.A > 0)
                    r.DrawText(font, seg.Text, new Vector2(x + seg.X, y + size * 0.06f), size, ctx.ApplyText(ShadowColor).MultiplyAlpha(color.Alpha));
                if (OutlineWidth > 0 && OutlineColor.A > 0)
                {
                    float o = OutlineWidth * ctx.Scale;
                    var oc = ctx.ApplyText(OutlineColor).MultiplyAlpha(color.Alpha);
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
    }

    private List<Line> Layout(IRenderer r, float maxWidth, float size)
    {
        var lines = new List<Line> { new() };
        foreach (var run in Runs)
        {
            var font = FontFor(run.Bold);
            var parts = run.Text.Split('\n');
            for (int p = 0; p < parts.Length; p++)
            {
                if (p > 0) lines.Add(new Line());
                if (!WordWrap)
                {
                    AddSegment(lines[^1], r, font, parts[p], run, size);
                    continue;
                }
                var words = parts[p].Split(' ');
                for (int w = 0; w < words.Length; w++)
                {
                    string word = (w < words.Length - 1) ? words[w] + " " : words[w];
                    if (word.Length == 0) continue;
                    float ww = r.MeasureText(font, word.TrimEnd(), size).X;
                    if (lines[^1].Width > 0 && lines[^1].Width + ww > maxWidth) lines.Add(new Line());
                    AddSegment(lines[^1], r, font, word, run, size);
                }
            }
        }
        foreach (var line in lines)
            if (line.Segments.Count > 0)
            {
                var last = line.Segments[^1];
                if (last.Text.EndsWith(' '))
                    line.Width = last.X + r.MeasureText(FontFor(last.Bold), last.Text.TrimEnd(), size).X;
            }
        return lines;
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
