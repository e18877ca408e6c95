/*
 * Runs ContentCheck over fixture folders and compares the exit code and printed text, where 0
 * means clean content and 1 means errors.
 */
using Brimvale.Engine.Content;

namespace Brimvale.Engine.Tests.Content;

public sealed class ContentCheckTests
{
    /// <summary>
    /// The 31 must equal the number of rows in ContentErrorTests.Cases, which describes the same
    /// Broken folder.
    /// </summary>
    [Theory]
    [InlineData("Good", 0, "content ok: 2 scenes, 5 templates, 4 assets")]
    [InlineData("Broken", 1, "content has 31 errors")]
    [InlineData("Throws", 1, "scenes/Strict.json: Gate: Picky.Positive: could not be set")]
    [InlineData("NoSuchFolder", 1, "content folder not found")]
    public void The_check_prints_every_error_and_exits_1_or_a_summary_and_exits_0(string folder, int code, string line)
    {
        var output = new StringWriter();
        Assert.Equal(code, ContentCheck.Run(Fixtures.Dir(folder), Fixtures.Assemblies, output));
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Contains(lines, l => l.Contains(line, StringComparison.Ordinal));
        // Clean content prints its summary and nothing else.
        if (code == 0) Assert.Single(lines);
    }
}
