using BenchmarkDotNet.Attributes;
using Brimvale.Engine;
using Brimvale.Engine.Hosting;
using Brimvale.Game;

namespace Brimvale.Bench.Shell;

/// <summary>
/// Entering a level, headless, with the code already compiled: the frame that loads GamePlay
/// (the scene is built, the stored level switched on and its navigation baked) and the two frames
/// after it (the Start hooks, the first physics step, the first Updates). The load frame may be
/// long behind the loading screen; the frames after it are play and must stay short.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class LevelStartBench
{
    private GameWorld world = null!;
    private string dataDir = "";

    [Params(0, 1, 2, 3, 4)]
    public int Level;

    [GlobalSetup]
    public void Setup()
    {
        dataDir = Path.Combine(Path.GetTempPath(), "brimvale-bench-start-" + Guid.NewGuid().ToString("N"));
        var options = LaunchOptions.Parse(["--headless", "--data-dir", dataDir, "--seed", "1", "--scene", "GamePlay",
            "--content", FindContent()], out var err) ?? throw new InvalidOperationException(err);
        world = GameBootstrap.CreateWorld(options, out var error) ?? throw new InvalidOperationException(error);
        world.Prefs.SetInt(ProgressRecords.Level, Level);
        world.Prefs.SetInt(ProgressRecords.ClearLevels, 5);
        for (int i = 0; i < 3; i++) world.Frame(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        world.Dispose();
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
    }

    /// <summary>The load frame alone (shows the loading screen).</summary>
    [Benchmark(Baseline = true)]
    public void LoadFrame()
    {
        world.Scenes.LoadScene(SceneNames.GamePlay);
        world.Frame(1f / 60f);
    }

    /// <summary>The load frame and the two after it; the difference to <see cref="LoadFrame"/> is the first play frames.</summary>
    [Benchmark]
    public void LoadAndFirstPlayFrames()
    {
        world.Scenes.LoadScene(SceneNames.GamePlay);
        world.Frame(1f / 60f);
        world.Frame(1f / 60f);
        world.Frame(1f / 60f);
    }

    private static string FindContent()
        => GameBootstrap.FindContentDir(null) ?? throw new InvalidOperationException("no content folder (run from the repository)");
}
