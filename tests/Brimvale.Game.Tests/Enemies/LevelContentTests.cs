/*
 * Loads the shipped levels through the real game and checks that their enemies suit the rules:
 * their number matches the kill target, they can reach the start, and those on high ground chase
 * or hold as intended. Level starts a run with the chosen level in the preferences, and the tests
 * then query the live world and its navigation mesh. Level numbers count from 0 in the preferences
 * but from 1 in object names, so level 3 is found under Level4.
 */
using Brimvale.Engine.Navigation;
using Brimvale.Game;

namespace Brimvale.Game.Tests.Enemies;

/// <summary>The five shipped levels as places to fight in.</summary>
public class LevelContentTests : DataFolderTest
{
    private GameRun Level(int level)
    {
        // The preferences are set before the first frame, so the scene starts with them in place.
        // The caller owns the run and must dispose it.
        var run = new GameRun(DataDir, "GamePlay", w => { w.Prefs.SetInt("level", level); w.Prefs.SetInt("ClearLevels", 5); });
        run.UntilScene("GamePlay");
        return run;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Every_enemy_counts_towards_the_kill_target_and_can_walk_to_the_start(int level)
    {
        using var run = Level(level);
        var handler = run.World.FindObjectOfType<GamePlayHandler>()!;
        var enemies = run.World.FindObjectsOfType<EnemyAi>();
        Assert.Equal(handler.CurrentLevelCompletionScore, enemies.Count);
        // Ties the count to this level: an enemy under another level's root would fail here.
        Assert.All(enemies, e => Assert.True(e.Transform.IsChildOf(run.Object($"Level{level + 1}").Transform)));

        var mesh = run.World.GetSystem<NavigationSystem>().Mesh!;
        var start = run.Object($"Level{level + 1}/start point").Transform.Position;
        var path = new NavPath();
        foreach (var enemy in enemies)
        {
            // An enemy may stand up to 0.6 from the mesh; the path is then measured from the mesh
            // point found, not from the enemy itself.
            Assert.True(mesh.SamplePosition(enemy.Transform.Position, 0.6f, out var at), $"{enemy.Name} stands off the navigation mesh");
            mesh.CalculatePath(at.Position, start, path);
            Assert.True(path.Status == PathStatus.Complete, $"{enemy.Name} of level {level + 1} cannot reach the start: {path.Status}");
        }
    }

    [Theory]
    [InlineData(3, 4f, true)]   // the swamp mound: what waits on it sees the player below
    [InlineData(4, 5f, false)]  // the keep's rampart: its archers hold until wounded or climbed to
    public void Enemies_on_high_ground_chase_only_from_up_to_4_above(int level, float height, bool chases)
    {
        using var run = Level(level);
        run.World.FindPath("Canvas/BriefingPanel")?.SetActive(false);
        // Set by hand so that the frames below advance game time whatever scale the scene started
        // with.
        run.World.Time.TimeScale = 1f;
        var high = run.World.FindObjectsOfType<EnemyAi>().Where(e => e.Transform.Position.Y > 3f).ToList();
        Assert.NotEmpty(high);
        var player = run.Object("Player");
        var below = high[0].Transform.Position;
        // Puts the player at ground level, 8 units to the side of the first high enemy, so height
        // is what differs between the rows.
        player.Transform.Position = new System.Numerics.Vector3(below.X, 0, below.Z - 8);
        run.Frames(3);
        // The height comes from the level's content, not from the test; if the ground is reshaped,
        // this fails before the chase result can mislead.
        Assert.Equal(height, high[0].Transform.Position.Y - player.Transform.Position.Y, 0.2f);
        Assert.Equal(chases ? AIState.Moving : AIState.Idle, high[0].followState);
    }
}
