using Brimvale.Desktop;
using Brimvale.Engine.Hosting;

namespace Brimvale.Game.Tests;

/// <summary>Runs a play-test script from Scripts/ headless through the real launcher, in a data folder.</summary>
internal static class PlayScript
{
    public static (int Code, string Log) Run(string dataDir, string script, string? scene = null)
    {
        var args = new List<string> { "--headless", "--data-dir", dataDir, "--seed", "1", "--input", Path.Combine(AppContext.BaseDirectory, "Scripts", script) };
        if (scene is not null) { args.Add("--scene"); args.Add(scene); }
        var options = LaunchOptions.Parse(args, out var err) ?? throw new InvalidOperationException(err);
        int code = Launcher.Run(options);
        return (code, File.ReadAllText(Path.Combine(dataDir, "log.txt")));
    }

    /// <summary>The script ran to its end with every expectation met.</summary>
    public static void Passes(string dataDir, string script, string? scene, int expectations)
    {
        var (code, log) = Run(dataDir, script, scene);
        Passes(log, expectations);
        Assert.Equal(ExitCodes.Ok, code);
    }

    /// <summary>The run's log shows every one of its expectations met.</summary>
    public static void Passes(string log, int expectations)
    {
        Assert.DoesNotContain("expect failed", log);
        Assert.Contains($"expect: all {expectations} passed", log);
    }
}
