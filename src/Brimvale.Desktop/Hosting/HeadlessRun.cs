using System.Diagnostics;
using Brimvale.Desktop.Rendering;
using Brimvale.Engine;
using Brimvale.Engine.Automation;
using Brimvale.Engine.Hosting;

namespace Brimvale.Desktop.Hosting;

/// <summary>
/// A run without a window at a fixed 1/60 s a frame. Text is measured with the same font
/// metrics the window uses, so layouts (and so clicks on them) match a windowed run.
/// </summary>
internal static class HeadlessRun
{
    public static int Run(GameWorld world, LaunchOptions options, ScriptPlayer? script, FrameTimes? times)
    {
        var measurer = FontLibrary.LoadMeasurer(out var note);
        if (measurer is not null) world.TextMeasurer = measurer;
        else if (note is not null) world.Log.Info(note);
        if (options.ScreenshotFile is not null) world.Log.Info($"--screenshot {options.ScreenshotFile} skipped: a headless run draws nothing");
        if (options.RecordFile is not null) world.Log.Info("--record skipped: a headless run has nobody to record");

        var host = new HeadlessHost(world);
        long t0 = 0;
        host.BeforeFrame = w =>
        {
            script?.BeforeFrame(w);
            t0 = Stopwatch.GetTimestamp();
        };
        if (times is not null)
            host.AfterFrame = _ =>
            {
                double ms = FrameTimes.Ms(Stopwatch.GetTimestamp() - t0);
                times.Add(ms, ms, 0);
            };

        int limit = options.Frames ?? int.MaxValue;
        for (int n = 0; n < limit && !world.QuitRequested; n++)
        {
            host.Step();
            if (n == 0 && ExitCodes.FirstSceneFailed(world)) return ExitCodes.ContentFailed;
            // Without --frames a scripted headless run ends with its script.
            if (script is not null && script.Finished && options.Frames is null)
            {
                world.Log.Info("Input script finished");
                break;
            }
        }
        return ExitCodes.AfterRun(world, script?.Commands);
    }
}
