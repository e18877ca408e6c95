/*
 * Starts the game as a child process through dotnet, wrapped in xvfb-run when a window is wanted
 * and that tool is found, and hands back its exit code and text. Window tests ask CanOpenWindow
 * first and skip themselves when it says no, because Run throws in that case.
 */
using System.Diagnostics;

namespace Brimvale.Game.Tests.Desktop;

/// <summary>Runs the built game executable, in a virtual display when one is needed and available.</summary>
internal static class GameProcess
{
    public sealed record Result(int ExitCode, string Output);

    /// <summary>The game's entry assembly next to this test (the project reference copies it here).</summary>
    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "Brimvale.Desktop.dll");

    private static string Dotnet => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } p ? p : "dotnet";

    /// <summary>How a window can be shown here: the display we have, or xvfb-run; null with the reason when neither.</summary>
    public static bool CanOpenWindow(out bool useXvfb, out string reason)
    {
        useXvfb = false;
        reason = "";
        // xvfb-run wins even when DISPLAY is set, which gives the window the screen size passed to
        // Run.
        if (OnPath("xvfb-run")) { useXvfb = true; return true; }
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return true;
        reason = "no DISPLAY and no xvfb-run (apt-get install -y xvfb)";
        return false;
    }

    private static bool OnPath(string tool)
        => (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Any(dir => dir.Length > 0 && File.Exists(Path.Combine(dir, tool)));

    public static Result Run(IEnumerable<string> gameArgs, bool window, int timeoutSeconds = 180, string xvfbScreen = "1280x720x24")
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        bool xvfb = false;
        if (window && !CanOpenWindow(out xvfb, out var reason)) throw new InvalidOperationException(reason);
        if (xvfb)
        {
            psi.FileName = "xvfb-run";
            // -a picks a free display number; the text after -s must stay one argument, as it is
            // handed on to the X server.
            foreach (var a in new[] { "-a", "-s", "-screen 0 " + xvfbScreen, Dotnet }) psi.ArgumentList.Add(a);
        }
        else psi.FileName = Dotnet;
        psi.ArgumentList.Add(GameDll);
        foreach (var a in gameArgs) psi.ArgumentList.Add(a);

        using var p = Process.Start(psi)!;
        // Both pipes are drained before the wait. A child that fills an unread pipe would block
        // and run into the timeout.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            // Under xvfb-run the game is a grandchild, so killing only the started process could
            // leave it running.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not finish in {timeoutSeconds} s");
        }
        return new Result(p.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>
    /// Creates a new folder on each call; the caller owns it.
    /// </summary>
    public static string TempDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "brimvale-test-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        return dir;
    }
}
