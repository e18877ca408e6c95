using Brimvale.Desktop;
using Brimvale.Engine.Hosting;

namespace Brimvale.Game.Tests.Menus;

/// <summary>The menu play tests in Scripts/, each from a fresh data folder through the executable's headless road.</summary>
public class MenuScriptTests : DataFolderTest
{
    [Theory]
    [InlineData("menus-keyboard-tour.txt", null, 19)]
    [InlineData("menus-pad-tour.txt", null, 14)]
    [InlineData("menus-offers.txt", "MainMenu", 15)]
    public void The_script_passes_every_expectation(string script, string? scene, int expectations)
    {
        var args = new List<string> { "--headless", "--data-dir", DataDir, "--seed", "1", "--input", Path.Combine(AppContext.BaseDirectory, "Scripts", script) };
        if (scene is not null) args.AddRange(["--scene", scene]);
        var options = LaunchOptions.Parse(args, out var err)!;
        Assert.Null(err);
        int code = Launcher.Run(options);
        var log = File.ReadAllText(Path.Combine(DataDir, "log.txt"));
        Assert.DoesNotContain("expect failed", log);
        Assert.Contains($"expect: all {expectations} passed", log);
        Assert.Equal(ExitCodes.Ok, code);
    }
}
