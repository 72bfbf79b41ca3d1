/*
 * Exercises UiText against TextRecorder, a renderer that logs what is drawn and measures text by
 * plain arithmetic, so widths can be worked out by hand. The drawing tests send a label through
 * Draw and compare the logged lines, the count of measurements and the bytes allocated. The
 * fitting tests call Measure directly and check the size, width, height and line count it settles
 * on. Each test builds its own label and recorder, so nothing carries over between them.
 */
using System.Numerics;
using Lightkeep.Engine;
using Lightkeep.Engine.Rendering;
using Lightkeep.Engine.UI;

namespace Lightkeep.Tests.Engine;

/// <summary>A label keeps its layout between draws and lays out again whenever what it depends on changes.</summary>
public sealed class TextLayoutTests
{
    /// <summary>Records the text drawn (string, position, font) and counts the measurements asked for.</summary>
    private sealed class TextRecorder : StubRenderer
    {
        /// <summary>
        /// One entry per DrawText call, in call order, so comparing two lists also compares the
        /// drawing order.
        /// </summary>
        public readonly List<string> Drawn = [];
        public int Measures;
        /// <summary>Counts the calls without describing them, so that a draw can be checked for allocations.</summary>
        public bool CountOnly;
        private int _drawCalls;
        public override int DrawCalls => _drawCalls;

        public override void DrawText(FontKind font, string text, Vector2 position, float size, Color color)
        {
            // Counted even when CountOnly is set, so a silent draw can still be shown to have
            // drawn something.
            _drawCalls++;
            if (!CountOnly) Drawn.Add($"{font} '{text}' {position.X:F1},{position.Y:F1} {size:F1}");
        }

        // a bold glyph is wider, so a change of weight moves the text
        public override Vector2 MeasureText(FontKind font, string text, float size)
        {
            // Width grows with the character count: "Short" at size 30 is 5 * 30 * 0.5 = 75 wide
            // in the body font and 90 in another.
            Measures++;
            return new(text.Length * size * (font == FontKind.Body ? 0.5f : 0.6f), size);
        }

    }

    /// <summary>
    /// Mixes a bold run, a forced line break and a coloured run, so the text is drawn in several
    /// pieces even where no line has to wrap.
    /// </summary>
    private const string Text = "A <b>longer</b> line\nthat wraps <color=#FF0000>twice</color> over";
    private static readonly RectF Rect = new(0, 0, 400, 300);

    private static UiText Label() => new() { Text = Text, FontSize = 30, WordWrap = true, Bold = false, Align = TextAlign.Left };

    private static List<string> Draw(UiText label, TextRecorder r, RectF rect, float scale = 1f)
    {
        // Cleared first so that the result holds this draw alone, and returned as a copy so that a
        // later draw cannot change a list already taken.
        r.Drawn.Clear();
        label.DrawUi(new UiDrawContext(r, rect, 1f, false, false, 0, scale));
        return [.. r.Drawn];
    }

    [Fact]
    public void Redrawing_unchanged_text_measures_nothing_and_allocates_nothing()
    {
        var label = Label();
        var r = new TextRecorder();
        var first = Draw(label, r, Rect);
        Assert.True(first.Count > 3, "the text should wrap onto several lines");
        int measures = r.Measures;
        // Built before the byte count is read, so that only DrawUi itself falls inside the
        // measured stretch.
        var ctx = new UiDrawContext(r, Rect, 1f, false, false, 0, 1f);

        // Describing a draw builds strings and may grow the list, which would be counted against
        // the label.
        r.CountOnly = true;
        int calls = r.DrawCalls;
        // The counter belongs to this thread, so tests running on other threads do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        label.DrawUi(ctx);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        r.CountOnly = false;

        Assert.Equal(0, allocated);
        Assert.Equal(measures, r.Measures);
        // Guards against passing by drawing nothing: the silent draw must make as many calls as
        // the first one.
        Assert.Equal(first.Count, r.DrawCalls - calls);
        Assert.Equal(first, Draw(label, r, Rect));
    }

    [Theory]
    [InlineData("text")]
    [InlineData("width")]
    [InlineData("scale")]
    [InlineData("font size")]
    [InlineData("bold")]
    [InlineData("wrap")]
    [InlineData("renderer")]
    public void Changes_lay_the_text_out_again(string change)
    {
        var label = Label();
        var r = new TextRecorder();
        var rect = Rect;
        float scale = 1f;
        var before = Draw(label, r, rect, scale);

        // Changes the label's own properties. "width", "scale" and "renderer" match no case and
        // are applied outside, because they belong to the draw and not to the label.
        void Apply(UiText l)
        {
            switch (change)
            {
                case "text": l.Text = "Short <b>one</b>"; break;
                case "font size": l.FontSize = 44; break;
                case "bold": l.Bold = true; break;
                case "wrap": l.WordWrap = false; break;
            }
        }
        Apply(label);
        // "that wraps twice over" is 21 characters, 315 wide at size 30 in the body font: it fits
        // in 400 but not in 260, so the line breaks move.
        if (change == "width") rect = rect with { Width = 260 };
        if (change == "scale") scale = 1.4f;
        if (change == "renderer") r = new TextRecorder();
        var after = Draw(label, r, rect, scale);

        // A label that has never been drawn has no earlier layout to reuse, so its output is the
        // reference.
        var fresh = Label();
        Apply(fresh);
        var expected = Draw(fresh, new TextRecorder(), rect, scale);
        Assert.Equal(expected, after);
        // Shows that the change really moved something. Both recorders measure alike, so a new
        // renderer rightly gives the same lines.
        if (change != "renderer") Assert.NotEqual(before, after);
    }

    [Theory]
    // text, wrap, width, height, floor: the drawn size and what it must stay inside
    [InlineData("No more videos today", false, 300, 60, 10)]
    [InlineData("Critical Damage", false, 180, 50, 10)]
    [InlineData("Frozen enemies stay frozen for longer than before", true, 300, 78, 10)]
    [InlineData("9999999", false, 150, 70, 10)]
    public void A_text_too_big_for_its_rectangle_shrinks_until_it_fits(string text, bool wrap, float width, float height, float floor)
    {
        var label = new UiText { Text = text, FontSize = 44, WordWrap = wrap, MinFontSize = floor, LineSpacing = 0.92f };
        var rect = new RectF(0, 0, width, height);

        var fit = label.Measure(new TextRecorder(), rect);

        // Size 44 is too big in each row: "9999999" would be 7 * 44 * 0.6 = 184.8 wide in 150, and
        // fits only up to about 35.7.
        Assert.True(fit.Size < 44, $"kept size {fit.Size}");
        Assert.True(fit.Size >= floor);
        Assert.True(fit.Width <= width + 0.5f, $"{fit.Width} wide in {width}");
        Assert.True(fit.Height <= height + 0.5f, $"{fit.Height} tall in {height}");
        // as big as fits: the recorder's bold glyphs are 0.6 of the size wide, so one line fits up to this size
        if (!wrap) Assert.True(fit.Size >= 0.97f * width / (text.Length * 0.6f), $"shrank to {fit.Size}, further than needed");
    }

    [Fact]
    public void A_text_shrinks_no_further_than_its_floor_and_then_wraps_where_there_is_room()
    {
        // At the floor of 30 a bold character is 18 wide, so the whole text needs 360 of the 260
        // there is. Broken after "videos" the longer line is 14 * 18 = 252, which fits.
        var label = new UiText { Text = "No more videos today", FontSize = 44, MinFontSize = 30 };

        var fit = label.Measure(new TextRecorder(), new RectF(0, 0, 260, 90));

        Assert.Equal(30, fit.Size, 3);
        Assert.Equal(2, fit.Lines);
        Assert.True(fit.Width <= 260.5f);
    }
}
