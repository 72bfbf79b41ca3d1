/*
 * Checks how marked-up text is split into runs with colour and weight, and that unknown, malformed
 * or unmatched tags stay visible as plain text. Each case parses a string and compares a compact
 * description of the runs.
 */
using Lightkeep.Engine.UI;

namespace Lightkeep.Tests.Engine;

public sealed class RichTextParserTests
{
    /// <summary>
    /// Writes a run as its text, then the colour if it has one, then b if bold, so "[c:#FF0000:b]"
    /// is a bold red c. No runs give an empty string.
    /// </summary>
    private static string Describe(IEnumerable<TextRun> runs) =>
        string.Join(" ", runs.Select(r => $"[{r.Text}{(r.Color is { } c ? ":" + c.ToHex() : "")}{(r.Bold ? ":b" : "")}]"));

    [Theory]
    [InlineData("plain", "[plain]")]
    [InlineData("a<b>bold</b>c", "[a] [bold:b] [c]")]
    [InlineData("<color=#00FF90>go</color>!", "[go:#00FF90] [!]")]
    [InlineData("<color=#00ff90>lower</color>", "[lower:#00FF90]")]
    [InlineData("<color=#00FF90>a<b>b<color=#FF0000>c</color>d</b></color>e",
        "[a:#00FF90] [b:#00FF90:b] [c:#FF0000:b] [d:#00FF90:b] [e]")]
    [InlineData("<b><b>x</b>y</b>z", "[x:b] [y:b] [z]")]
    [InlineData("<b>never closed", "[never closed:b]")]
    [InlineData("stray</b> and </color>", "[stray</b> and </color>]")]
    [InlineData("<color=#GGGGGG>x</color>", "[<color=#GGGGGG>x</color>]")]
    [InlineData("<color=#00FF9>x</color>", "[<color=#00FF9>x</color>]")]
    [InlineData("<i>x</i>", "[<i>x</i>]")]
    [InlineData("1 < 2 and <b", "[1 < 2 and <b]")]
    [InlineData("x<>y", "[x<>y]")]
    [InlineData("", "")]
    public void Markup_is_parsed_and_broken_tags_show_as_text(string text, string expected)
    {
        Assert.Equal(expected, Describe(RichTextParser.Parse(text)));
    }

    [Fact]
    public void Text_label_reads_without_its_markup()
    {
        // The i tag is not part of the markup, so it must survive in the plain text while the b
        // and color tags vanish.
        var label = new UiText { Text = "<b>Wave</b> <color=#00FF90>3</color> of <i>9</i>" };
        Assert.Equal("Wave 3 of <i>9</i>", label.PlainText);
    }
}
