/*
 * Loads the GamePlay scene at one level and checks it in two ways: by counting monster components
 * in the loaded world, and by running a play script. The level is chosen through stored
 * preferences, which the first test sets as the run is created and the second writes to prefs.json
 * beforehand.
 */
using Brimvale.Game;

namespace Brimvale.Game.Tests.Monsters;

/// <summary>Level 6, the Old Watchtower, on the shipped content.</summary>
public class WatchtowerTests : DataFolderTest
{
    /// <summary>
    /// Zero-based: 5 goes with the object Level6 and the sixth entry of MsgToshow.
    /// </summary>
    private const int Watchtower = 5;

    [Fact]
    public void Its_garrison_is_the_kill_target_and_holds_each_kind_of_monster()
    {
        using var run = new GameRun(DataDir, "GamePlay", w => { w.Prefs.SetInt("level", Watchtower); w.Prefs.SetInt("ClearLevels", 6); });
        run.UntilScene("GamePlay");
        var handler = run.World.FindObjectOfType<GamePlayHandler>()!;
        var level = run.Object("Level6");
        Assert.True(level.ActiveSelf);
        var enemies = run.World.FindObjectsOfType<EnemyAi>();
        // The completion score must equal the number of EnemyAi found, so adding or removing a
        // monster means changing the score as well.
        Assert.Equal(handler.CurrentLevelCompletionScore, enemies.Count);
        Assert.All(enemies, e => Assert.True(e.Transform.IsChildOf(level.Transform)));
        Assert.Equal(2, run.World.FindObjectsOfType<PatrollingAiWaypointC>().Count);
        Assert.Equal(2, run.World.FindObjectsOfType<NPCPatrollingC>().Count);
        Assert.Single(run.World.FindObjectsOfType<FlyingEnemyC>());
        Assert.Single(run.World.FindObjectsOfType<BounceOnFlinchC>());
        Assert.Equal(4, run.World.FindObjectsOfType<MonsterSkillC>().Count);
        Assert.Contains("watchtower", handler.MsgToshow[Watchtower], StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void The_play_test_sees_patrols_a_turret_a_bounce_and_a_landing()
    {
        File.WriteAllText(Path.Combine(DataDir, "prefs.json"), """{"level": {"int": 5}, "ClearLevels": {"int": 6}}""");
        PlayScript.Passes(DataDir, "monsters-watchtower.txt", "GamePlay", 31);
    }
}
