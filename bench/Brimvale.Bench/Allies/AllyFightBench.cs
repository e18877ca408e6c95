/*
 * Builds one live game world, drives it into a settled fight and then times single frames of it.
 * Setup depends on its order: the first frames bring the scene in, and after them the player, the
 * enemies and the panel can be looked up and changed. A longer run and a head count then check the
 * state that the benchmark relies on. AllyFightFrame keeps advancing that same world with no reset
 * between calls, and Cleanup disposes it and removes its data folder.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brimvale.Engine;
using Brimvale.Engine.Content;
using Brimvale.Engine.Hosting;
using Brimvale.Game;

namespace Brimvale.Bench.Allies;

/// <summary>
/// One headless frame of Ember Keep (eight enemies) with six companions fighting beside an
/// invulnerable player: every ally searches for the nearest enemy each frame, chases, runs its
/// strike series and spawns attack objects; the enemies fight back. Everyone is invulnerable, so
/// the fight keeps its size. A frame is 1/60 s.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class AllyFightBench
{
    private const int Companions = 6;
    private GameWorld world = null!;
    private string dataDir = "";

    [GlobalSetup]
    public void Setup()
    {
        dataDir = Path.Combine(Path.GetTempPath(), "brimvale-bench-allies-" + Guid.NewGuid().ToString("N"));
        var options = LaunchOptions.Parse(["--headless", "--data-dir", dataDir, "--seed", "1", "--scene", "GamePlay",
            "--content", FindContent()], out var err) ?? throw new InvalidOperationException(err);
        world = GameBootstrap.CreateWorld(options, out var error) ?? throw new InvalidOperationException(error);
        // Both prefs are set before the first frame, so code that reads them while the scene
        // starts sees these values.
        world.Prefs.SetInt("level", 4);
        world.Prefs.SetInt("ClearLevels", 5);
        for (int i = 0; i < 5; i++) world.Frame(1f / 60f);

        world.FindPath("Canvas/BriefingPanel")?.SetActive(false);
        world.Time.TimeScale = 1f;
        var player = world.FindPath("Player") ?? throw new InvalidOperationException("no Player");
        player.GetComponent<StatusC>()!.immortal = true;
        player.Transform.Position = new Vector3(0, 0, 15.5f);
        foreach (var ai in world.FindObjectsOfType<EnemyAi>())
        {
            var s = ai.GetComponent<StatusC>()!;
            s.immortal = true;
            s.health = s.maxHealth - 1; // wounded: they come from anywhere
        }
        var companion = world.Content()!.GetTemplate("Companion") ?? throw new InvalidOperationException("no Companion template");
        for (int i = 0; i < Companions; i++)
        {
            // With i from 0 to 5 the x offsets are -5, -3, -1, 1, 3 and 5, a row two units behind
            // the player at z = 13.5.
            var ally = world.Spawn(companion, player.Transform.Position + new Vector3(-5 + 2 * i, 0, -2), Quaternion.Identity)!;
            ally.GetComponent<StatusC>()!.immortal = true;
        }
        // 900 frames are 15 s of game time, enough to close in before the check below.
        for (int i = 0; i < 900; i++) world.Frame(1f / 60f);
        var allies = world.FindObjectsOfType<AIfriendC>();
        int fighting = allies.Count(a => a.followState is AIStatef.Moving or AIStatef.Pausing || a.Striking);
        // Stops the run if fewer than six companions exist or fewer than three are chasing,
        // pausing or striking, because the timings would then describe an idle scene.
        if (allies.Count < Companions || fighting < Companions / 2)
            throw new InvalidOperationException($"only {fighting} of {allies.Count} companions are fighting");
    }

    [Benchmark]
    public void AllyFightFrame() => world.Frame(1f / 60f);

    [GlobalCleanup]
    public void Cleanup()
    {
        world.Dispose();
        // A folder that is still in use or already gone raises IOException, which must not fail a
        // finished run; other exceptions still get out.
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
    }

    private static string FindContent()
    {
        // Climbs from the program's folder to the drive root, then does the same from the working
        // directory. The nearest "content" folder holding build.json wins; one without that file
        // is passed over.
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (File.Exists(Path.Combine(candidate, "build.json"))) return candidate;
            }
        throw new InvalidOperationException("no content folder above the benchmark");
    }
}
