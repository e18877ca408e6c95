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
    public void The_script_passes_every_expectation(string script, string? scene, int expectations) =>
        PlayScript.Passes(DataDir, script, scene, expectations);
}
