/*
 * Writes small content folders to a temporary directory and runs ContentCheck on them, to prove
 * that mistakes in names held as plain text are caught before the game runs. These are the methods
 * called by buttons, the scenes in the build list and the messages sent to objects. Each test
 * writes build.json and a Start scene, then calls Check and compares the exit code or the output.
 * Menu and Herald exist only as component types for those scenes.
 */
using Brimvale.Engine.Content;

namespace Brimvale.Engine.Tests.Content;

/// <summary>Content that used to pass the check and fail at run time: now refused by the check.</summary>
public sealed class ContentSafetyTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test case its own folder, so cases cannot see each other's files.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "brimvale-content-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that is locked or was never created must not turn a passed test into a failure.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Offers one method without an argument and one that takes an int, which the button cases need
    /// to tell a missing, wrong or surplus argument apart.
    /// </summary>
    public sealed class Menu : Component
    {
        public int opened;
        public void Open() => opened++;
        public void OpenAt(int page) => opened = page;
    }

    public sealed class Herald : Component
    {
        /// <summary>
        /// The attribute marks the text as a method name to be looked for on the object itself and
        /// on its children.
        /// </summary>
        [SentMessage(toChildren: true)] public string announce = "";
    }

    private void Write(string rel, string text)
    {
        var path = Path.Combine(dir, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    private (int Code, string Output) Check()
    {
        var output = new StringWriter();
        int code = ContentCheck.Run(dir, [typeof(ContentSafetyTests).Assembly], output);
        return (code, output.ToString());
    }

    /// <summary>
    /// With two dollar signs only doubled braces are filled in, so the single braces of the JSON
    /// stay literal.
    /// </summary>
    private void Scene(string calls) => Write("scenes/Start.json", $$"""
        {"objects": [
          {"name": "Menu", "components": [{"type": "Menu"}]},
          {"name": "Play", "components": [{"type": "Button", "onClickCalls": [{{calls}}]}]}
        ]}
        """);

    [Theory]
    [InlineData("""{"target": {"ref": "Menu", "component": "Menu"}, "method": "Open"}""", null)]
    [InlineData("""{"target": {"ref": "Menu", "component": "Menu"}, "method": "OpenAt", "argKind": "Int", "intArg": 2}""", null)]
    [InlineData("""{"target": {"ref": "Menu", "component": "Menu"}, "method": "Opne"}""", "Play: Button.onClickCalls[0]: Menu has no method named Opne")]
    [InlineData("""{"target": {"ref": "Menu", "component": "Menu"}, "method": "OpenAt"}""", "Button.onClickCalls[0]: Menu.OpenAt needs an argument of type Int32")]
    [InlineData("""{"target": {"ref": "Menu", "component": "Menu"}, "method": "OpenAt", "argKind": "String", "stringArg": "two"}""", "Button.onClickCalls[0]: Menu.OpenAt takes a Int32, not the String two")]
    [InlineData("""{"target": {"ref": "Menu", "component": "Menu"}, "method": "Open", "argKind": "Int", "intArg": 1}""", "Button.onClickCalls[0]: Menu.Open takes no argument, but argKind is Int")]
    public void Button_calls_are_checked_against_the_target_at_load(string call, string? error)
    {
        Write("build.json", """{"scenes": ["Start"]}""");
        Scene(call);
        var (code, output) = Check();
        if (error is null) Assert.True(code == 0, output);
        else
        {
            Assert.Equal(1, code);
            // Rows may leave out the object name; "Play: " is then put in front, so the full
            // location is checked either way.
            Assert.Contains("scenes/Start.json: " + (error.StartsWith("Play", StringComparison.Ordinal) ? error : "Play: " + error), output);
        }
    }

    /// <summary>
    /// Scene names become scenes/name.json, so "../build" would lead to build.json itself, a file
    /// that does exist. Such entries must be refused by their form and not for a missing file.
    /// </summary>
    [Theory]
    [InlineData("../build")]
    [InlineData("scenes/Start")]
    [InlineData("..")]
    public void Build_list_entries_are_names_not_paths(string entry)
    {
        Write("build.json", $$"""{"scenes": ["Start", "{{entry}}"]}""");
        // An empty call list keeps the scene itself free of errors.
        Scene("");
        var (code, output) = Check();
        Assert.Equal(1, code);
        Assert.Contains($"build.json: scenes[1]: '{entry}' is not a scene name", output);
    }

    /// <summary>
    /// Open is found on Keeper, a child of Gate, which shows that children are searched. An empty
    /// name means that no message is sent and is accepted.
    /// </summary>
    [Theory]
    [InlineData("Open", null)]
    [InlineData("", null)]
    [InlineData("Opne", "scenes/Start.json: Gate: Herald.announce: no component on 'Gate' or under it has a method named Opne")]
    public void Messages_sent_to_a_known_reach_need_a_receiver_there(string message, string? error)
    {
        Write("build.json", """{"scenes": ["Start"]}""");
        Write("scenes/Start.json", $$"""
            {"objects": [{"name": "Gate", "components": [{"type": "Herald", "announce": "{{message}}"}],
                          "children": [{"name": "Keeper", "components": [{"type": "Menu"}]}]}]}
            """);
        var (code, output) = Check();
        if (error is null) Assert.True(code == 0, output);
        else Assert.Contains(error, output);
    }
}
