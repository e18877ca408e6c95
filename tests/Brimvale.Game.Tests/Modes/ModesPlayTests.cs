namespace Brimvale.Game.Tests.Modes;

/// <summary>The extra modes and level pieces played through keys and clicks on the shipped content.</summary>
public class ModesPlayTests : DataFolderTest
{
    [Theory]
    [InlineData("modes-horse-course.txt", "HorseMode", 7)]
    [InlineData("modes-horse-from-menu.txt", "MainMenu", 5)]
    [InlineData("modes-lamb-goal.txt", "GamePlay", 9)]
    [InlineData("modes-skip-button.txt", "GamePlay", 3)]
    public void The_mode_play_tests_pass(string script, string scene, int expectations) =>
        PlayScript.Passes(DataDir, script, scene, expectations);
}
