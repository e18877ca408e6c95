/*
 * Starts the game with command-line arguments and judges each run by what it leaves behind: exit
 * code, printed output, log.txt and a screenshot. The two tests that need a window ask Skip first,
 * then launch through GameProcess. The bad-script test calls Launcher.Run inside the test process,
 * headless, so it needs no display check.
 */
using Brimvale.Desktop;
using Brimvale.Engine.Hosting;
using Xunit.Abstractions;

namespace Brimvale.Game.Tests.Desktop;

/// <summary>
/// Runs the real executable in a window (under Xvfb where there is no display). Without a display
/// and without xvfb-run the window tests pass with a note saying they did not run.
/// </summary>
public class WindowTests(ITestOutputHelper output)
{
    /// <summary>
    /// Call this before anything else in a windowed test; true means the caller must return at
    /// once, which counts as a pass.
    /// </summary>
    private bool Skip()
    {
        if (GameProcess.CanOpenWindow(out _, out var reason)) return false;
        output.WriteLine($"window test not run: {reason}");
        return true;
    }

    [Fact]
    public void The_window_draws_120_frames_and_saves_a_picture_full_of_colour()
    {
        if (Skip()) return;
        var dir = GameProcess.TempDir();
        var shot = Path.Combine(dir, "shot.png");
        var r = GameProcess.Run(["--frames", "120", "--scene", "GamePlay", "--screenshot", shot, "--data-dir", dir, "--seed", "1"], window: true);
        output.WriteLine(r.Output);
        Assert.Equal(0, r.ExitCode);
        Assert.True(File.Exists(shot), "the screenshot was written");

        var png = PngImage.Decode(File.ReadAllBytes(shot));
        Assert.Equal((1280, 720), (png.Width, png.Height));
        // Groups equal pixels and sorts the group sizes downwards, so the list length is the
        // number of distinct colours and counts[0] the area of the commonest.
        var counts = png.Pixels.GroupBy(p => p).Select(g => g.Count()).OrderByDescending(n => n).ToList();
        output.WriteLine($"{counts.Count} distinct colours; the commonest covers {counts[0] * 100.0 / png.Pixels.Length:0.0}%");
        Assert.True(counts.Count > 1000, $"only {counts.Count} distinct colours: the picture looks blank");
        // Of 921,600 pixels one colour may cover fewer than 307,200. This catches a flat
        // background that the colour count alone would let through.
        Assert.True(counts[0] < png.Pixels.Length / 3, "one colour covers a third of the picture");
        Assert.Contains("Scene loaded: GamePlay", File.ReadAllText(Path.Combine(dir, "log.txt")));
    }

    [Fact]
    public void A_script_leaves_the_same_state_headless_and_in_the_window()
    {
        if (Skip()) return;
        // D is released at 40 before W goes down at 41, so the two walks do not overlap. The
        // report at 90 has to precede the quit at 91, or there is no line to compare.
        var script = """
            # walk right, then forward, strike with a click, report, quit
            0 press D
            40 release D
            41 press W
            70 release W
            75 click 640 360
            90 send Player ReportPosition
            91 quit
            """;
        string RunOnce(bool window)
        {
            var dir = GameProcess.TempDir();
            var file = Path.Combine(dir, "walk.txt");
            File.WriteAllText(file, script);
            // The renderer's demo scene has a walking player that reports where it ended up.
            var args = new List<string> { "--scene", "Demo", "--input", file, "--data-dir", dir, "--seed", "7" };
            if (!window) args.Add("--headless");
            var r = GameProcess.Run(args, window);
            output.WriteLine(r.Output);
            Assert.Equal(0, r.ExitCode);
            // Single fails the test if the player reported twice or not at all.
            var line = File.ReadLines(Path.Combine(dir, "log.txt")).Single(l => l.Contains("Player at"));
            // Drops whatever the log puts before the report, so that only the player's own words
            // are compared.
            return line[line.IndexOf("Player at", StringComparison.Ordinal)..];
        }
        string headless = RunOnce(window: false), windowed = RunOnce(window: true);
        output.WriteLine($"headless: {headless}\nwindow:   {windowed}");
        // Two runs that ignored the click would also agree, so the swing is checked before the
        // comparison.
        Assert.Contains("after 1 swings", headless);
        Assert.Equal(headless, windowed);
    }

    [Fact]
    public void A_bad_script_line_stops_the_run_before_it_starts_with_exit_code_2()
    {
        var dir = GameProcess.TempDir();
        var file = Path.Combine(dir, "bad.txt");
        File.WriteAllText(file, "0 press W\n10 hop\n");
        var options = LaunchOptions.Parse(["--headless", "--input", file, "--data-dir", dir], out _)!;
        var err = new StringWriter();
        var old = Console.Error;
        // Console.Error is shared by the whole process, hence the restore in a finally even when
        // the assertion fails.
        Console.SetError(err);
        try { Assert.Equal(2, Launcher.Run(options)); }
        finally { Console.SetError(old); }
        Assert.Contains("bad.txt line 2: unknown action 'hop'", err.ToString());
        Assert.False(File.Exists(Path.Combine(dir, "log.txt")), "nothing ran");
    }
}
