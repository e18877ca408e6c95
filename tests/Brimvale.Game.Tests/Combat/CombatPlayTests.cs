/*
 * Plays combat in the real gameplay scene, first through recorded play scripts whose log and exit
 * code are checked, then by killing the enemies of levels 0 to 4 in turn. The second test steps
 * the game itself and compares score, log and end panel after each kill.
 */
using System.Numerics;
using Brimvale.Desktop;
using Brimvale.Engine.Content;
using Brimvale.Engine.Hosting;

namespace Brimvale.Game.Tests.Combat;

/// <summary>Combat in the shipped gameplay scene: the real levels, templates and level controller.</summary>
public class CombatPlayTests : DataFolderTest
{
    [Theory]
    [InlineData("combat-slash-goblin.txt", 9, 0)]
    [InlineData("combat-camera.txt", 8, 0)]
    [InlineData("combat-status-attacks.txt", 10, 0)]
    [InlineData("combat-level1-goal.txt", 12, 1)]
    public void The_combat_play_test_scripts_pass(string name, int expectations, int goalMessages)
    {
        var (code, log) = PlayScript.Run(DataDir, name, "GamePlay");
        PlayScript.Passes(log, expectations);
        // Trimming the line end keeps a carriage return from hiding a match.
        Assert.Equal(goalMessages, log.Split('\n').Count(l => l.TrimEnd().EndsWith(" LevelComplete", StringComparison.Ordinal)));
        Assert.Equal(ExitCodes.Ok, code);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Killing_a_levels_enemies_one_by_one_opens_the_goal_panel_once_at_its_score(int level)
    {
        using var run = new GameRun(DataDir, "GamePlay", w => w.Prefs.SetInt("level", level));
        run.UntilScene("GamePlay");
        var handler = run.World.FindObjectOfType<GamePlayHandler>()!;
        var root = handler.AllLevel[level]!;
        // Listed before the first kill, because dead enemies leave the scene.
        var enemies = root.GetComponentsInChildren<StatusC>().Where(s => s.CompareTag("Enemy")).ToList();
        int target = handler.CurrentLevelCompletionScore;
        Assert.True(target >= 1 && target <= enemies.Count, $"level {level}: score {target} for {enemies.Count} enemies");
        var endPanel = run.Object("Canvas/EndMessagePanel");
        var slash = run.World.Content()!.GetTemplate("Slash")!;

        for (int i = 0; i < enemies.Count; i++)
        {
            var enemy = enemies[i];
            var cut = run.World.Spawn(slash, enemy.Transform.Position + Vector3.UnitY, Quaternion.Identity).GetComponent<BulletStatusC>()!;
            // An attack of 10,000 is meant to kill in one hit, so that one pass of the loop equals
            // one point.
            cut.Setting(10_000, 0, "Player", handler.PlayerObj);
            cut.criticalChance = 0;
            run.Frames(3);
            Assert.False(enemy.GameObject.Exists(), $"enemy {i} survived");
            Assert.Equal(i + 1, handler.CurrentGameScore);
            // With a target of 3, the count after successive kills reads 0, 0, 1, 1: kills past
            // the target must not announce completion again.
            Assert.Equal(i + 1 >= target ? 1 : 0, run.Log.Count("LevelComplete"));
            Assert.Equal(i + 1 >= target, endPanel.ActiveSelf);
        }
    }
}
