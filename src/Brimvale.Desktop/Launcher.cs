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
        Task<GameBootstrap.LoadedContent?>? loading = null;
        string? loadError = null;
        if (options.Scene is { } demo && DemoScenes.SceneNames.Contains(demo))
        {
            // The renderer's own test scenes (the stress scene for frame times) need no game content.
            world = GameBootstrap.CreateEmptyWorld(options);
            DemoScenes.InstallIfNoContent(world, demo);
        }
        else if (!options.Headless)
        {
            // Reading and checking the content is most of a start: it runs on a worker thread
            // while the window, its GL and the fonts open, and joins the world before the first frame.
            if (GameBootstrap.FindContentDir(options.ContentDir) is null)
            {
                Console.Error.WriteLine("error: no content folder found (expected content/build.json; use --content DIR)");
                return 2;
            }
            loading = Task.Run(() =>
            {
                var content = GameBootstrap.LoadContent(options, out var error);
                loadError = error;
                return content;
            });
            // The window opens on this thread meanwhile (it must: its GL belongs to the thread that
            // made it), and the world without its content on another.
            var making = Task.Run(() => GameBootstrap.CreateEmptyWorld(options));
            bool opened = WindowHost.Open(options);
            world = making.GetAwaiter().GetResult();
            if (!opened)
            {
                world.Dispose();
                return 1;
            }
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
            if (warm && GameBootstrap.FindContentDir(options.ContentDir) is { } contentDir)
            {
                int level = world.Prefs.GetInt(ProgressRecords.Level);
                var content = loading ?? Task.FromResult<GameBootstrap.LoadedContent?>(null);
                bool hasLevel = loading is null && world.Scenes.BuildList.Contains(SceneNames.GamePlay);
                codeWarm = Task.WhenAll(compiled, content).ContinueWith(_ =>
                    hasLevel || (content.Result?.Library.BuildList.Contains(SceneNames.GamePlay) ?? false)
                        ? CodePrewarm.Rehearse(contentDir, SceneNames.GamePlay, level, options.Width, options.Height)
                        : null, TaskScheduler.Default);
            }
            else if (warm) codeWarm = compiled.ContinueWith(_ => (string?)null, TaskScheduler.Default);
            // The window's run puts the content in once it is read; null when it could not be.
            Func<string?>? joinContent = loading is null ? null : () =>
            {
                var content = loading.GetAwaiter().GetResult();
                if (content is null) return loadError;
                GameBootstrap.StartContent(world, content);
                return null;
            };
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
                        WindowHost.Close();
                        return 2;
                    }
                }
                using (recorder) code = WindowHost.Run(world, options, player, recorder, times, codeWarm, joinContent);
            }
            if (times is not null) Console.WriteLine(times.Report(drawn: !options.Headless));
            return code;
        }
    }
}
