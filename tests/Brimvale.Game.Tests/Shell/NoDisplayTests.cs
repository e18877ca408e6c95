/*
 * Starts the real game as a child process, because the display is chosen through environment
 * variables and the result is an exit code. RunWith prepares that environment and collects the
 * output, and UnusedDisplay supplies a display name that nobody answers.
 */
using System.Diagnostics;
using Brimvale.Game.Tests.Desktop;

namespace Brimvale.Game.Tests.Shell;

/// <summary>Starting the window where no display answers: one clear line and exit 1, never a crash.</summary>
public class NoDisplayTests
{
    private static (int Code, string Output) RunWith(string? display)
    {
        // Uses the host named by DOTNET_HOST_PATH when it is set and not empty, otherwise dotnet
        // from the search path.
        var psi = new ProcessStartInfo
        {
            FileName = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } p ? p : "dotnet",
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        psi.ArgumentList.Add(GameProcess.GameDll);
        foreach (var a in new[] { "--frames", "5", "--data-dir", GameProcess.TempDir() }) psi.ArgumentList.Add(a);
        // Removed in both cases, so that a Wayland session on the test machine cannot supply a
        // display.
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (display is null) psi.Environment.Remove("DISPLAY");
        else psi.Environment["DISPLAY"] = display;
        using var process = Process.Start(psi)!;
        // Both streams are read while the process runs; a full pipe would otherwise block it and
        // the wait would time out.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(120_000), "the game did not finish");
        return (process.ExitCode, output.Result + errors.Result);
    }

    /// <summary>A local display number that no server serves here.</summary>
    private static string UnusedDisplay()
    {
        // Takes the first number from 917 up that has no X11 socket file.
        for (int n = 917; ; n++)
            if (!File.Exists($"/tmp/.X11-unix/X{n}")) return ":" + n;
    }

    [Fact]
    public void Without_a_display_the_window_is_not_tried()
    {
        if (!OperatingSystem.IsLinux()) return;
        foreach (var display in new[] { null, UnusedDisplay() })
        {
            var (code, output) = RunWith(display);
            Assert.Equal(1, code);
            // Output and errors are joined, so a stack trace or a second message on either stream
            // fails this.
            var line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith("error: no display found", line);
            Assert.Contains("xvfb-run", line);
        }
    }
}
