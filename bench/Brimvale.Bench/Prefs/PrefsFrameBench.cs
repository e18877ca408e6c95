using BenchmarkDotNet.Attributes;
using Brimvale.Engine;

namespace Brimvale.Bench.Prefs;

/// <summary>
/// A frame over a big preferences store (120,000 keys, about 9 MB on disk), with and without a
/// change in it: with background saves the changing frame costs what the unchanged one does; with
/// saves inside the frame (Background = false) it pays for the whole file.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class PrefsFrameBench
{
    private GameWorld world = null!;
    private string folder = "";
    private int n;

    [Params(false, true)]
    public bool Background;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "brimvale-prefs-bench-" + Guid.NewGuid().ToString("N"));
        world = new GameWorld(new GameWorldOptions { DataFolder = folder, Seed = 1 });
        for (int i = 0; i < 120_000; i++) world.Prefs.SetString("key" + i, new string('v', 40));
        world.Prefs.Flush();
        world.Prefs.WriteInBackground = Background;
        world.Frame(1f / 60f);
    }

    [Benchmark(Baseline = true)]
    public void Unchanged() => world.Frame(1f / 60f);

    [Benchmark]
    public void Changing()
    {
        world.Prefs.SetInt("counter", n++);
        world.Frame(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        world.Dispose();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}
