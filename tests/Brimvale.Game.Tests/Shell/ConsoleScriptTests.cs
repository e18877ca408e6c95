/*
 * Each test passes a script file to Run, which parses a command line, starts the launcher
 * in-process and returns the exit code with the text of log.txt. The assertions then compare log
 * lines and the code, so the wording of the log is part of what is tested.
 */
using Brimvale.Desktop;
using Brimvale.Engine.Hosting;

namespace Brimvale.Game.Tests.Shell;

/// <summary>The play-test scripts in Scripts/, run headless through the executable's own road.</summary>
public class ConsoleScriptTests : DataFolderTest
{
    private static string ScriptFile(string name) => Path.Combine(AppContext.BaseDirectory, "Scripts", name);

    private (int Code, string Log) Run(string script)
    {
        // The fixed seed keeps runs repeatable. Options are used only after err proves null, which
        // is what the null-forgiving mark relies on.
        var options = LaunchOptions.Parse(["--headless", "--scene", "GamePlay", "--data-dir", DataDir, "--seed", "1", "--input", ScriptFile(script)], out var err)!;
        Assert.Null(err);
        int code = Launcher.Run(options);
        return (code, File.ReadAllText(Path.Combine(DataDir, "log.txt")));
    }

    [Fact]
    public void Spawning_inspecting_setting_and_expecting_in_level_1_passes()
    {
        var (code, log) = Run("console-spawn-set-expect.txt");
        Assert.DoesNotContain("expect failed", log);
        Assert.Contains("inspect Scout: {\"enabled\": true, \"radius\": 0.4,", log);
        Assert.Contains("\"CapsuleCollider\": {\"enabled\": true, \"radius\": 0.75,", log);
        Assert.Contains("expect: all 9 passed", log);
        Assert.Equal(ExitCodes.Ok, code);
    }

    /// <summary>
    /// The collider's radius is 0.75, so expecting 0.5 fails; the later passing expectation and the
    /// quit line show that the script carried on.
    /// </summary>
    [Fact]
    public void A_wrong_expectation_is_told_with_its_frame_the_rest_still_runs_and_the_run_exits_3()
    {
        var (code, log) = Run("console-expect-wrong.txt");
        Assert.Contains("expect failed at frame 13: Scout CapsuleCollider radius == 0.5: it is 0.75", log);
        Assert.Contains("expect ok at frame 13: Scout CapsuleCollider radius == 0.75", log);
        Assert.Contains("Input script line 6: quit", log);
        Assert.Equal(ExitCodes.ExpectFailed, code);
    }
}
