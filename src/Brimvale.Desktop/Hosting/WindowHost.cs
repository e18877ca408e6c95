using System.Diagnostics;
using Brimvale.Desktop.Audio;
using Brimvale.Desktop.Input;
using Brimvale.Desktop.Platform;
using Brimvale.Desktop.Rendering;
using Brimvale.Engine;
using Brimvale.Engine.Automation;
using Brimvale.Engine.Hosting;
using Brimvale.Engine.Platform;
using Raylib_cs;

namespace Brimvale.Desktop.Hosting;

/// <summary>
/// Runs a world in the native window: "Brimvale", resizable, F11 for full screen, paced to 60
/// frames a second. Escape goes to the game (it is the back and pause key); closing the window ends
/// the run cleanly. Each frame: window size and input in, the world's frame, sound, then drawing.
/// With an input script or a recording the frame time is a fixed 1/60 s, so a replay matches the
/// recorded run (and a headless run of the same script) frame for frame.
/// </summary>
internal static class WindowHost
{
    private const double FrameSeconds = 1.0 / 60.0;

    /// <summary>
    /// Opens the window on this thread (its GL belongs to it); a start may do so while the world is
    /// made on another. False, with the reason printed, when it cannot.
    /// </summary>
    public static bool Open(LaunchOptions options)
    {
        if (Raylib.IsWindowReady()) return true;
        if (DisplayCheck.Problem() is { } missing)
        {
            Console.Error.WriteLine($"error: {missing}; {DisplayCheck.Advice}");
            return false;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(options.Width, options.Height, "Brimvale");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("error: the window could not be opened (no display?); use --headless, or run under xvfb-run");
            return false;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 200);
        Raylib.SetTargetFPS(0); // we pace frames ourselves, so the timings exclude the wait
        return true;
    }

    /// <summary>Closes the window if it is open.</summary>
    public static void Close()
    {
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }

    /// <summary>Runs the world in the window (opening it first if <see cref="Open"/> has not) and closes it at the end.</summary>
    public static int Run(GameWorld world, LaunchOptions options, ScriptPlayer? script, InputRecorder? recorder, FrameTimes? times, Task<string?> codeWarm, Func<string?>? joinContent = null)
    {
        if (!Open(options)) return 1;
        try
        {
            return Loop(world, options, script, recorder, times, codeWarm, joinContent);
        }
        finally
        {
            Close();
        }
    }

    private static int Loop(GameWorld world, LaunchOptions options, ScriptPlayer? script, InputRecorder? recorder, FrameTimes? times, Task<string?> codeWarm, Func<string?>? joinContent)
    {
        using var fonts = FontLibrary.Load(world.Log);
        world.TextMeasurer = fonts.Measurer;
        using var batchRing = new BatchRing();
        using var renderer = new WorldRenderer(fonts, WorldRenderer.AntiAliasingFor(world.Prefs.GetInt(WorldRenderer.AntiAliasingPreference, 1)));
        var prewarm = Stopwatch.StartNew();
        renderer.Prewarm();
        world.Log.Info($"Renderer ready in {prewarm.ElapsedMilliseconds} ms (shadow pass, GL states and font atlases prepared before the first frame; the lit shaders follow in the first frames)");
        world.Log.Info($"GL: {renderer.GlRenderer}; anti-aliasing: {renderer.AntiAliasingMode}" + (renderer.AntiAliasingMode == AntiAliasing.Mode.Multisample ? $" ({renderer.Samples} samples)" : "")
            + $"; shadows {(renderer.ShadowsAvailable ? "available" : "unavailable")}");
        using var audio = new RaylibAudio(world);
        var input = new RaylibInput { Recorder = recorder };
        var platform = world.GetSystem<PlatformServices>();
        platform.Opener = new DesktopOpener(world.Log);
        platform.Clipboard = new RaylibClipboard();
        var commands = script?.Commands ?? new ConsoleCommands();
        using var console = new DesignerConsoleOverlay(world, commands, fonts, input);
        // The content read while the window opened joins the world now, before the first frame.
        if (joinContent?.Invoke() is { } contentError)
        {
            Console.Error.WriteLine($"error: {contentError}");
            return 2;
        }
        var driver = new FrameDriver(world, script, options.Frames, endWithScript: false);
        driver.WarmUp = codeWarm;
        driver.WarmUpBeforeFirstScene = CodePrewarm.StartsInLevel(world, options);
        if (recorder is not null) console.Typed = typed => recorder.Command(driver.FrameCount, typed);
        var shots = new List<string>();
        if (script is not null) script.Screenshot = shots.Add;

        bool fixedStep = script is not null || recorder is not null;
        bool fullScreen = false;
        bool finalShotTaken = false;
        bool consoleHasKeys = false;
        Action<GameWorld, int> liveInput = (w, f) =>
        {
            if (consoleHasKeys) input.Withhold(w, f);
            else input.Feed(w, f);
        };
        Action handOver = input.Reset;
        // A run that starts in the level finishes the warm-up before its first picture, not inside a frame.
        if (driver.WarmUpBeforeFirstScene)
        {
            driver.FinishWarmUp();
            renderer.FinishShaders();
        }
        bool shadersReported = false;
        long freq = Stopwatch.Frequency;
        long previous = Stopwatch.GetTimestamp();

        while (!driver.Finished && !Raylib.WindowShouldClose())
        {
            long start = Stopwatch.GetTimestamp();
            float dt = fixedStep ? (float)FrameSeconds : (float)Math.Clamp((start - previous) / (double)freq, 0.0, 0.1);
            previous = start;

            if (Raylib.IsKeyPressed(KeyboardKey.F11)) world.Screen.FullScreen = !fullScreen;
            if (world.Screen.FullScreen != fullScreen)
            {
                Raylib.ToggleBorderlessWindowed();
                fullScreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
                world.Screen.FullScreen = fullScreen;
            }
            world.Screen.Width = Raylib.GetScreenWidth();
            world.Screen.Height = Raylib.GetScreenHeight();

            consoleHasKeys = console.Update();
            // Focus changes are the person's, not a script's: a replay must not meet a return-to-app ad.
            if (!fixedStep) platform.ReportFocus(Raylib.IsWindowFocused());
            // The frame that loads a scene also prepares what its first frames would otherwise
            // (shader variants, the new screen's pictures); the splash's first frame stays quick.
            bool sceneLoads = world.Scenes.IsLoadPending && (driver.FrameCount > 0 || driver.WarmUpBeforeFirstScene);
            driver.Step(dt, liveInput, handOver);
            if (driver.FrameCount == 1 && ExitCodes.FirstSceneFailed(world)) return ExitCodes.ContentFailed;
            long t1 = Stopwatch.GetTimestamp();
            audio.Update();
            input.ApplyCursor(world.Input);
            bool last = driver.Finished;

            Raylib.BeginDrawing();
            renderer.Draw(world, sceneLoaded: sceneLoads);
            if (!shadersReported && renderer.ShadersReady)
            {
                shadersReported = true;
                if (!renderer.ShaderValid) world.Log.Error("The lit shader did not compile; shapes draw with raylib's plain shader");
            }
            console.Draw(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            foreach (var shot in shots) ScreenCapture.Save(shot, world.Log);
            shots.Clear();
            if (last && options.ScreenshotFile is not null)
            {
                ScreenCapture.Save(options.ScreenshotFile, world.Log);
                finalShotTaken = true;
            }
            Raylib.EndDrawing();
            renderer.EndFrame();
            long t2 = Stopwatch.GetTimestamp();
            times?.Add(FrameTimes.Ms(t2 - start), FrameTimes.Ms(driver.UpdateTicks), FrameTimes.Ms(t2 - t1));

            Pace(start, freq);
        }

        if (options.ScreenshotFile is not null && !finalShotTaken)
        {
            // Closed from the window: draw the final state once more for the picture.
            Raylib.BeginDrawing();
            renderer.Draw(world);
            ScreenCapture.Save(options.ScreenshotFile, world.Log);
            Raylib.EndDrawing();
        }
        return ExitCodes.AfterRun(world, commands);
    }

    /// <summary>Waits out the rest of a 60th of a second: sleeping, then spinning the last stretch.</summary>
    private static void Pace(long start, long freq)
    {
        long deadline = start + (long)(FrameSeconds * freq);
        while (true)
        {
            long left = deadline - Stopwatch.GetTimestamp();
            if (left <= 0) return;
            double ms = left * 1000.0 / freq;
            if (ms > 2.0) Thread.Sleep((int)(ms - 1.0));
            else Thread.SpinWait(64);
        }
    }
}
