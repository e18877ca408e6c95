using System.Diagnostics;
using Brimvale.Engine;
using Brimvale.Engine.Hosting;
using Brimvale.Game;

namespace Brimvale.Bench.Probe;

/// <summary>
/// Not a benchmark: loads every scene and every level a few times, headless, and reports the
/// frame that carries out the load and the frame after it (the new objects' Start), which is how
/// long the window stands still. Run with
/// <c>dotnet run -c Release --project bench/Brimvale.Bench -- --load-probe</c>.
/// </summary>
public static class SceneLoadProbe
{
    public static int Run()
    {
        var dir = Path.Combine(Path.GetTempPath(), "brimvale-load-probe-" + Guid.NewGuid().ToString("N"));
        var content = GameBootstrap.FindContentDir(null) ?? throw new InvalidOperationException("no content folder");
        var options = LaunchOptions.Parse(["--headless", "--data-dir", dir, "--seed", "1", "--content", content], out var err)
            ?? throw new InvalidOperationException(err);
        using var world = GameBootstrap.CreateWorld(options, out var error) ?? throw new InvalidOperationException(error);
        var host = new HeadlessHost(world);
        host.Run(10);
        (string Scene, int Level)[] stops =
        [
            ("MainMenu", -1), ("GamePlay", 0), ("GamePlay", 1), ("GamePlay", 2), ("GamePlay", 3), ("GamePlay", 4),
            ("Level1", -1), ("HorseMode", -1), ("Title", -1), ("Tutorial", -1), ("Splash", -1),
        ];
        for (int round = 0; round < 3; round++)
            foreach (var (scene, level) in stops)
            {
                if (level >= 0) { world.Prefs.SetInt("level", level); world.Prefs.SetInt("ClearLevels", 5); }
                world.Scenes.LoadScene(scene);
                long t0 = Stopwatch.GetTimestamp();
                host.Step();
                double load = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                t0 = Stopwatch.GetTimestamp();
                host.Step();
                double next = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                if (round > 0) Console.WriteLine($"round {round} {scene}{(level >= 0 ? " level " + level : "")}: load frame {load:F1} ms, next frame {next:F1} ms");
                host.Run(120);
            }
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        return 0;
    }
}
