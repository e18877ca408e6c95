namespace Brimvale.Game.Tests.Modes;

/// <summary>The extra modes and level pieces played through keys and clicks on the shipped content.</summary>
public class ModesPlayTests : DataFolderTest
{
    [Theory]
    [InlineData("modes-horse-course.txt", "HorseMode", 7)]
    [InlineData("modes-horse-from-menu.txt", "MainMenu", 5)]
    [InlineData("modes-lamb-goal.txt", "GamePlay", 9)]
    [InlineData("modes-skip-button.txt", "GamePlay", 3)]
    [InlineData("modes-tutorial-practice.txt", "Tutorial", 12)]
    [InlineData("modes-tutorial-ways-out.txt", "Tutorial", 3)]
    public void The_mode_play_tests_pass(string script, string scene, int expectations) =>
        PlayScript.Passes(DataDir, script, scene, expectations);

    /// <summary>The sign-in stand-in reads its settings from the data folder's platform.json.</summary>
    [Theory]
    [InlineData("modes-sign-in.txt", """{"signInUserName": "Tester", "signInSeconds": 1}""", 13)]
    [InlineData("modes-sign-in-fails.txt", """{"signInFails": true}""", 3)]
    [InlineData("modes-sign-in-keys.txt", """{"signInUserName": "Tester", "signInSeconds": 1}""", 5)]
    public void The_sign_in_panel_play_tests_pass(string script, string platform, int expectations)
    {
        File.WriteAllText(Path.Combine(DataDir, "platform.json"), platform);
        PlayScript.Passes(DataDir, script, "MainMenu", expectations);
    }
}
