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
    public static int Run(GameWorld world, LaunchOptions options, ScriptPlayer? script, FrameTimes? times, Task<string?> codeWarm)
    {
        var measurer = FontLibrary.LoadMeasurer(out var note);
        if (measurer is not null) world.TextMeasurer = measurer;
        else if (note is not null) world.Log.Info(note);
        if (options.ScreenshotFile is not null) world.Log.Info($"--screenshot {options.ScreenshotFile} skipped: a headless run draws nothing");
        if (options.RecordFile is not null) world.Log.Info("--record skipped: a headless run has nobody to record");

        // Without --frames a scripted headless run ends with its script.
        var driver = new FrameDriver(world, script, options.Frames, endWithScript: options.Frames is null);
        driver.WarmUp = codeWarm;
        driver.WarmUpBeforeFirstScene = CodePrewarm.StartsInLevel(world, options);
        if (driver.WarmUpBeforeFirstScene) driver.FinishWarmUp();
        while (!driver.Finished)
        {
            driver.Step(1f / 60f);
            if (driver.FrameCount == 1 && ExitCodes.FirstSceneFailed(world)) return ExitCodes.ContentFailed;
            if (times is not null)
            {
                double ms = FrameTimes.Ms(driver.UpdateTicks);
                times.Add(ms, ms, 0);
            }
        }
        return ExitCodes.AfterRun(world, script?.Commands);
    }
}
