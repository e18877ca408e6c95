/*
 * Checks rich text parsing and line breaking without a screen. The parsing tests flatten the spans
 * into one short string, so text and style are compared together. The wrapping test lays text out
 * with an approximate measurer and rebuilds each line from its runs.
 */
using Brimvale.Engine.UI;

namespace Brimvale.Engine.Tests.UI;

public class TextLayoutTests
{
    private static readonly TextStyle Base = new(10, false, false, null);

    /// <summary>
    /// Joins the spans with "|" and marks what differs from Base. The scale of 2 turns a size tag
    /// of 30 into 60 but leaves Base's own 10 alone, so untagged text gets no size mark.
    /// </summary>
    private static string Describe(string text, bool rich = true)
    {
        var spans = new List<TextSpan>();
        RichText.Parse(text, Base, rich, 2f, spans);
        return string.Join("|", spans.Select(s =>
            s.Text + (s.Style.Bold ? "+b" : "") + (s.Style.Italic ? "+i" : "") + (s.Style.Color is { } c ? "+" + c.ToHex() : "")
            + (s.Style.SizePx != 10 ? $"+{s.Style.SizePx}" : "")));
    }

    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("<b>5</b> coins", "5+b| coins")]
    [InlineData("<i>a<b>b</b></i>c", "a+i|b+b+i|c")]
    [InlineData("<color=#ff0000>red</color>", "red+#FF0000")]
    [InlineData("<color=yellow>sun</color>", "sun+#FFFF00")]
    [InlineData("<color=\"#00F\">x</color>", "x+#0000FF")]
    [InlineData("<size=30>big</size> small", "big+60| small")]          // tag sizes scale with the canvas
    [InlineData("<b>open to the end", "open to the end+b")]
    [InlineData("a < b and <u>c</u>", "a < b and <u>c</u>")]           // not tags: shown as written
    [InlineData("</b>x<color=nope>y", "</b>x<color=nope>y")]
    public void Rich_text_tags_style_their_spans(string text, string expected) => Assert.Equal(expected, Describe(text));

    [Fact]
    public void Tags_are_shown_as_written_when_rich_text_is_off() => Assert.Equal("<b>5</b>", Describe("<b>5</b>", rich: false));

    // The headless measurer gives 5.5 px per character at size 10.
    [Theory]
    [InlineData("one two three", 0f, new[] { "one two three" })]
    [InlineData("one two three", 45f, new[] { "one two", "three" })]
    [InlineData("one two three", 10f, new[] { "one", "two", "three" })]   // a word wider than the line stays whole
    [InlineData("first\nsecond", 0f, new[] { "first", "second" })]
    [InlineData("tail\n", 0f, new[] { "tail", "" })]
    public void Words_wrap_at_spaces_and_lines_break_at_newlines(string text, float width, string[] lines)
    {
        // At width 45, "one two" takes 7 x 5.5 = 38.5 and fits, while adding " three" would make
        // 71.5. A width of 0 means no wrapping.
        var layout = new TextLayout();
        layout.Ensure(new ApproxTextMeasurer(), text, Base, width, true, 1f, 1f);
        // Runs is one flat list for the whole layout; each line owns the slice given by FirstRun
        // and RunCount.
        var got = layout.Lines.Select(l => string.Concat(layout.Runs.Skip(l.FirstRun).Take(l.RunCount).Select(r => r.Text)));
        Assert.Equal(lines, got);
        // An empty last line counts too: "tail\n" is two lines high.
        Assert.Equal(lines.Length * 10 * TextLayout.LineFactor, layout.Height, 3);
    }
}
