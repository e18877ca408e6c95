namespace Brimvale.Game.Tests.Quests;

/// <summary>The village's quests and scenes played through keys and clicks on the shipped content.</summary>
public class QuestPlayTests : DataFolderTest
{
    [Theory]
    [InlineData("quest-elder-goblins.txt", "Level1", 16)]
    [InlineData("quest-gate-watch.txt", "Level1", 12)]
    [InlineData("quest-road-to-village.txt", "GamePlay", 4)]
    public void The_village_play_tests_pass(string script, string scene, int expectations) =>
        PlayScript.Passes(DataDir, script, scene, expectations);
}
