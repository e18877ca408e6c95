using Brimvale.Desktop.Hosting;
using Brimvale.Engine;
using Brimvale.Engine.Automation;
using Brimvale.Engine.Content;
using Brimvale.Engine.Hosting;
using Brimvale.Demo;
using Brimvale.Game;

namespace Brimvale.Desktop;

/// <summary>Builds the world from the launch options and runs it headless or in the window.</summary>
public static class Launcher
{
    public static int Run(LaunchOptions options)
    {
        if (options.CheckContent)
        {
            var dir = GameBootstrap.FindContentDir(options.ContentDir);
            if (dir is null)
            {
                Console.Error.WriteLine("error: no content folder found (use --content DIR)");
                return 1;
            }
            return ContentCheck.Run(dir, GameBootstrap.ComponentAssemblies, Console.Out);
        }

        // A bad script stops the run before anything starts.
        InputScript? script = null;
        if (options.InputScript is not null)
        {
            var errors = new List<string>();
            script = InputScript.Load(options.InputScript, errors);
            if (script is null)
            {
                foreach (var e in errors) Console.Error.WriteLine($"error: {e}");
                return 2;
            }
        }

        // The window compiles the game's code in the background while it opens and the splash shows;
        // a headless run does so only when it measures frames, so its figures match the window's.
        bool warm = !options.Headless || options.ReportFrames;
        var compiled = warm ? CodePrewarm.StartForGame() : Task.CompletedTask;

        GameWorld? world;
        if (options.Scene is { } demo && DemoScenes.SceneNames.Contains(demo))
        {
            // The renderer's own test scenes (the stress scene for frame times) need no game content.
            world = GameBootstrap.CreateEmptyWorld(options);
            DemoScenes.InstallIfNoContent(world, demo);
        }
        else
        {
            world = GameBootstrap.CreateWorld(options, out var error);
            if (world is null)
            {
                Console.Error.WriteLine($"error: {error}");
                return 2;
            }
        }

        using (world)
        {
            Task<string?> codeWarm = Task.FromResult<string?>(null);
            if (warm && GameBootstrap.FindContentDir(options.ContentDir) is { } contentDir && world.Scenes.BuildList.Contains(SceneNames.GamePlay))
            {
                int level = world.Prefs.GetInt(ProgressRecords.Level);
                codeWarm = compiled.ContinueWith(_ => CodePrewarm.Rehearse(contentDir, SceneNames.GamePlay, level, options.Width, options.Height), TaskScheduler.Default);
            }
            else if (warm) codeWarm = compiled.ContinueWith(_ => (string?)null, TaskScheduler.Default);
            // The game's own runs keep the disk out of the frame; scene loads and quit still wait for it.
            world.Prefs.WriteInBackground = true;
            var player = script is null ? null : new ScriptPlayer(script);
            var times = options.ReportFrames ? new FrameTimes() : null;
            int code;
            if (options.Headless) code = HeadlessRun.Run(world, options, player, times, codeWarm);
            else
            {
                InputRecorder? recorder = null;
                if (options.RecordFile is not null)
                {
                    try
                    {
                        recorder = InputRecorder.Create(options.RecordFile,
                            $"Brimvale input, recorded {DateTime.Now:yyyy-MM-dd HH:mm}\n" +
                            $"replay: --input {options.RecordFile} --seed {world.Random.Seed} --width {options.Width} --height {options.Height}" +
                            (options.Scene is null ? "" : $" --scene {options.Scene}"));
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                    {
                        Console.Error.WriteLine($"error: --record {options.RecordFile}: {e.Message}");
                        return 2;
                    }
                }
                using (recorder) code = WindowHost.Run(world, options, player, recorder, times, codeWarm);
            }
            if (times is not null) Console.WriteLine(times.Report(drawn: !options.Headless));
            return code;
        }
    }
}
