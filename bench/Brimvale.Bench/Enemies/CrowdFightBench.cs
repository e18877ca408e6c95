/*
 * Scales a real scene's enemy count and times one frame of the resulting fight. Setup starts the
 * game headless, pins the player down, adds the extra enemies next to the placed ones, wounds them
 * all and lets the fight develop before anything is timed. FightFrame then advances that one
 * world, so later calls continue from where earlier ones stopped. Comparing the two Factor values
 * shows how the cost grows.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brimvale.Engine;
using Brimvale.Engine.Content;
using Brimvale.Engine.Hosting;
using Brimvale.Game;

namespace Brimvale.Bench.Enemies;

/// <summary>
/// The Ember Keep fight of <see cref="EnemyFightBench"/> with <see cref="Factor"/> times its enemies:
/// each placed enemy gets Factor − 1 companions of the enemy templates in turn, beside it, all
/// wounded (so they chase at any range) and fighting the invulnerable player. The frame's cost
/// should grow with the number of enemies, not faster.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class CrowdFightBench
{
    private static readonly string[] EnemyTemplates = ["GoblinRaider", "Bandit", "Archer", "Troll", "Caster", "BogCreature", "Warlord"];

    private GameWorld world = null!;
    private string dataDir = "";

    [Params(1, 4)]
    public int Factor = 1;

    /// <summary>
    /// The total counted in Setup, extras included.
    /// </summary>
    public int Enemies { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        dataDir = Path.Combine(Path.GetTempPath(), "brimvale-bench-crowd-" + Guid.NewGuid().ToString("N"));
        var content = GameBootstrap.FindContentDir(null) ?? throw new InvalidOperationException("no content folder");
        var options = LaunchOptions.Parse(["--headless", "--data-dir", dataDir, "--seed", "1", "--scene", "GamePlay",
            "--content", content], out var err) ?? throw new InvalidOperationException(err);
        world = GameBootstrap.CreateWorld(options, out var error) ?? throw new InvalidOperationException(error);
        world.Prefs.SetInt("level", 4);
        world.Prefs.SetInt("ClearLevels", 5);
        for (int i = 0; i < 5; i++) world.Frame(1f / 60f);
        world.FindPath("Canvas/BriefingPanel")?.SetActive(false);
        world.Time.TimeScale = 1f;
        var player = world.FindPath("Player") ?? throw new InvalidOperationException("no Player");
        (player.GetComponent<StatusC>() ?? player.AddComponent<StatusC>()).immortal = true;
        player.Transform.Position = new Vector3(0, 0, 15.5f);
        // Takes the position after the player has been moved, so the order of these two lines
        // matters.
        player.AddComponent<StandGround>().at = player.Transform.Position;

        var placed = world.FindObjectsOfType<EnemyAi>();
        // Runs on across the placed enemies, so the extras go through the whole template list:
        // with Factor 4 the first enemy gets the first three names, the second the next three, and
        // after seven it wraps.
        int next = 0;
        foreach (var ai in placed)
            for (int k = 1; k < Factor; k++)
            {
                // A circle of radius 1.5 with steps of 2.1 radians, about 120 degrees, so three
                // extras stand well apart. For k = 1 the offset is about (-0.76, 0, 1.29).
                var at = ai.Transform.Position + new Vector3(MathF.Cos(k * 2.1f), 0, MathF.Sin(k * 2.1f)) * 1.5f;
                var copy = world.Spawn(EnemyTemplates[next++ % EnemyTemplates.Length], at, ai.Transform.Rotation, ai.Transform.Parent);
                if (copy is null) throw new InvalidOperationException("an enemy template did not spawn");
            }
        // Lets the new enemies start before their health is changed below, so that start-up code
        // cannot overwrite it.
        world.Frame(1f / 60f);
        foreach (var ai in world.FindObjectsOfType<EnemyAi>())
        {
            var s = ai.GetComponent<StatusC>()!;
            s.health = s.maxHealth - 1;
        }
        Enemies = world.FindObjectsOfType<EnemyAi>().Count;
        // With eight placed enemies and Factor 4 at least 32 must be present; a smaller crowd
        // would make the comparison meaningless.
        if (Enemies < placed.Count * Factor) throw new InvalidOperationException($"expected {placed.Count * Factor} enemies, found {Enemies}");
        for (int i = 0; i < 900; i++) world.Frame(1f / 60f); // they reach the player and fight
    }

    [Benchmark]
    public void FightFrame() => world.Frame(1f / 60f);

    [GlobalCleanup]
    public void Cleanup()
    {
        world.Dispose();
        // The world is disposed first, and a folder that cannot be deleted for an I/O reason is
        // left behind without failing the run.
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
    }
}
