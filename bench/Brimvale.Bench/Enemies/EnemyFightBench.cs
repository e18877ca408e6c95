using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brimvale.Engine;
using Brimvale.Engine.Hosting;
using Brimvale.Game;

namespace Brimvale.Bench.Enemies;

/// <summary>
/// One headless frame of the heaviest level (Ember Keep, eight enemies) with every enemy chasing
/// and attacking an invulnerable player who stands in the courtyard: target queries, the chase on
/// the navigation mesh, combos, skills, animation, physics, attack objects and their popups, the
/// canvas. A frame is 1/60 s. <see cref="Spawns"/> false runs the same fight with the attack objects
/// left out (wind-ups, clips and combos go on), which is the AI's own share of a frame.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class EnemyFightBench
{
    private GameWorld world = null!;
    private string dataDir = "";

    [Params(true, false)]
    public bool Spawns;

    [GlobalSetup]
    public void Setup()
    {
        dataDir = Path.Combine(Path.GetTempPath(), "brimvale-bench-fight-" + Guid.NewGuid().ToString("N"));
        var options = LaunchOptions.Parse(["--headless", "--data-dir", dataDir, "--seed", "1", "--scene", "GamePlay",
            "--content", FindContent()], out var err) ?? throw new InvalidOperationException(err);
        world = GameBootstrap.CreateWorld(options, out var error) ?? throw new InvalidOperationException(error);
        world.Prefs.SetInt("level", 4);
        world.Prefs.SetInt("ClearLevels", 5);
        for (int i = 0; i < 5; i++) world.Frame(1f / 60f);

        world.FindPath("Canvas/BriefingPanel")?.SetActive(false);
        world.Time.TimeScale = 1f;
        var player = world.FindPath("Player") ?? throw new InvalidOperationException("no Player");
        var status = player.GetComponent<StatusC>() ?? player.AddComponent<StatusC>();
        status.immortal = true;
        // Below the rampart, where the archers reach it from above and everyone else on foot.
        player.Transform.Position = new Vector3(0, 0, 15.5f);
        player.AddComponent<StandGround>().at = player.Transform.Position;

        // Wounded enemies chase at any range and height, so the archers on the rampart come down too.
        int enemies = 0;
        foreach (var ai in world.FindObjectsOfType<EnemyAi>())
        {
            var s = ai.GetComponent<StatusC>()!;
            s.health = s.maxHealth - 1;
            if (!Spawns) ai.bulletPrefab = null;
            enemies++;
        }
        if (!Spawns)
        {
            foreach (var sw in world.FindObjectsOfType<AiAdvanceSwitchModeC>())
            {
                sw.closeRangeSet.bulletPrefab = null;
                sw.longRangeSet.bulletPrefab = null;
            }
            foreach (var caster in world.FindObjectsOfType<MonsterSkillC>())
                foreach (var skill in caster.skillSet) skill.skillPrefab = null;
        }
        if (enemies < 8) throw new InvalidOperationException($"expected the eight enemies of Ember Keep, found {enemies}");
        for (int i = 0; i < 900; i++) world.Frame(1f / 60f); // 15 s: all of them reach the player and fight
        var fighters = world.FindObjectsOfType<EnemyAi>();
        int fighting = fighters.Count(a => a.followState != AIState.Idle);
        if (fighting < enemies) throw new InvalidOperationException($"only {fighting} of {enemies} enemies are fighting");
        var struck = new HashSet<EnemyAi>();
        for (int i = 0; i < 180; i++)
        {
            world.Frame(1f / 60f);
            foreach (var ai in fighters) if (ai.attacking || ai.castSkill) struck.Add(ai);
        }
        if (struck.Count < enemies) throw new InvalidOperationException($"only {struck.Count} of {enemies} enemies attacked within 3 s");
    }

    [Benchmark]
    public void FightFrame() => world.Frame(1f / 60f);

    [GlobalCleanup]
    public void Cleanup()
    {
        world.Dispose();
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
    }


    private static string FindContent()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (File.Exists(Path.Combine(candidate, "build.json"))) return candidate;
            }
        throw new InvalidOperationException("no content folder above the benchmark");
    }
}
