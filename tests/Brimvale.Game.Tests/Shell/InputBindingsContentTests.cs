/*
 * Compares three descriptions of the controls by way of DescribeTable, whose text serves as the
 * common form. Shipped parses the content file and insists on no errors, and FindReadme locates
 * the document that holds the table. The last test breaks a copy of the content and expects the
 * content check to name the faulty entry.
 */
using Brimvale.Engine.Input;
using Brimvale.Game;

namespace Brimvale.Game.Tests.Shell;

/// <summary>The shipped input.json, the built-in map and the README's table say the same.</summary>
public class InputBindingsContentTests
{
    private static string ContentDir => GameBootstrap.FindContentDir(null) ?? throw new InvalidOperationException("no content folder");

    /// <summary>
    /// Parse reports problems through the list; the null-forgiving return relies on that list
    /// having been proved empty.
    /// </summary>
    private static InputBindings Shipped()
    {
        var errors = new List<string>();
        var map = InputBindings.Parse(File.ReadAllText(Path.Combine(ContentDir, InputBindings.FileName)), "input.json", errors);
        Assert.Empty(errors);
        return map!;
    }

    /// <summary>
    /// Climbs from the test output folder towards the root. Requiring a content folder beside
    /// README.md keeps a README in some inner folder from being taken.
    /// </summary>
    private static string FindReadme()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "README.md")) && Directory.Exists(Path.Combine(dir.FullName, "content")))
                return Path.Combine(dir.FullName, "README.md");
        throw new InvalidOperationException("no README.md above the tests");
    }

    [Fact]
    public void The_shipped_file_is_the_built_in_map()
        => Assert.Equal(InputBindings.Defaults.DescribeTable(), Shipped().DescribeTable());

    [Fact]
    public void The_readme_bindings_table_says_what_the_file_says()
    {
        // Line endings are normalised so that a checkout with CRLF still finds the blank line and
        // compares equal.
        var readme = File.ReadAllText(FindReadme()).ReplaceLineEndings("\n");
        int section = readme.IndexOf("### Input bindings", StringComparison.Ordinal);
        Assert.True(section >= 0, "README has no \"### Input bindings\" section");
        int start = readme.IndexOf("| game name |", section, StringComparison.Ordinal);
        int end = readme.IndexOf("\n\n", start, StringComparison.Ordinal);
        // end is the first of two newlines, so end + 1 keeps exactly one and the slice finishes
        // with the last row's line break.
        string table = readme[start..(end + 1)];
        // On a mismatch the expected text is the table to paste into the README.
        string expected = Shipped().DescribeTable();
        // Written before the assertion, which throws on a mismatch.
        if (expected != table) File.WriteAllText(Path.Combine(Path.GetTempPath(), "brimvale-bindings-table.md"), expected);
        Assert.Equal(expected, table);
    }

    [Fact]
    public void The_content_check_refuses_a_broken_map()
    {
        var dir = Path.Combine(Path.GetTempPath(), "brimvale-input-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Works on a full copy in a fresh folder, so the shipped content is never altered and
            // the changed name is the one difference.
            foreach (var file in Directory.GetFiles(ContentDir, "*", SearchOption.AllDirectories))
            {
                var target = Path.Combine(dir, Path.GetRelativePath(ContentDir, file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }
            var path = Path.Combine(dir, InputBindings.FileName);
            File.WriteAllText(path, File.ReadAllText(path).Replace("\"JoystickButton7\"", "\"JoystickButton77\""));
            var output = new StringWriter();
            Assert.Equal(1, Engine.Content.ContentCheck.Run(dir, GameBootstrap.ComponentAssemblies, output));
            Assert.Contains("input.json: buttons.Escape.gamepad: 'JoystickButton77' is not a pad button", output.ToString());
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
