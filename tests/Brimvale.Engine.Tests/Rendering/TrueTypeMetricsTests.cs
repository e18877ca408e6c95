/*
 * Checks that font parsing and loading fail softly, and that measured sizes are consistent with
 * each other. Refusals come back as a null result plus a reason, not as an exception. The
 * real-font test compares measurements with one another instead of fixed widths.
 */
using Brimvale.Engine;

namespace Brimvale.Engine.Tests.Rendering;

public class TrueTypeMetricsTests
{
    private const string DejaVu = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 })]
    [InlineData(new byte[] { 0, 1, 0, 0, 0, 9, 0, 0 })]
    public void Files_that_are_not_fonts_are_refused_with_a_reason(byte[] data)
    {
        Assert.Null(TrueTypeMetrics.TryParse(data, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void A_missing_file_is_refused_with_a_reason()
    {
        Assert.Null(TrueTypeMetrics.TryLoad("/no/such/font.ttf", out var error));
        Assert.NotNull(error);
    }

    [Fact]
    public void A_real_font_measures_wide_letters_wider_and_lines_add_up()
    {
        if (!File.Exists(DejaVu)) return; // needs fonts-dejavu-core; CI installs it
        var m = TrueTypeMetrics.TryLoad(DejaVu, out var error);
        Assert.NotNull(m);
        Assert.Null(error);
        Assert.True(m!.Advance('W', 20f) > m.Advance('i', 20f));
        Assert.True(m.HasGlyph('A') && m.HasGlyph('é'));
        float hello = m.Measure("Hello", 24f).X;
        // The line's width is the plain sum of its letters' advances, so any spacing adjustment
        // between pairs of letters would break this.
        Assert.Equal("Hello".Sum(c => m.Advance(c, 24f)), hello, 3);
        Assert.Equal(2 * hello, m.Measure("Hello", 48f).X, 3);
        var two = m.Measure("Hello\nHi", 24f);
        Assert.Equal(hello, two.X, 3);
        // Height is one font size plus one line advance per further line, while the width is that
        // of the longest line.
        Assert.Equal(24f + TrueTypeMetrics.LineAdvance(24f), two.Y, 3);
        Assert.InRange(m.Ascent, 0.6f, 0.9f);
    }
}
