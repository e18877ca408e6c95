using System.Text.RegularExpressions;
using Brimvale.Desktop;
using Brimvale.Engine.Hosting;
using Brimvale.Game.Tests.Desktop;

namespace Brimvale.Game.Tests.Enemies;

/// <summary>
/// Every bot script in bots/ played headless from a fresh data folder through the executable's own
/// launcher, from the splash on. A bot checks the game with expect lines; any nonzero exit (a failed
/// expectation, a bad script) fails the test with the end of the run's log. A bot whose heading
/// says "After: NAME.txt" continues that one: NAME.txt plays first, then this bot in a new process
/// on the same data folder (a game saved by one process and loaded by the next).
/// </summary>
public class BotScriptTests : DataFolderTest
{
    private static string BotsDir()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "bots");
            if (Directory.Exists(candidate) && File.Exists(Path.Combine(dir.FullName, "content", "build.json"))) return candidate;
        }
        throw new DirectoryNotFoundException("no bots folder beside the content folder above the tests");
    }

    public static TheoryData<string> Bots()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(BotsDir(), "*.txt").Order()) data.Add(Path.GetFileName(file));
        return data;
    }

    [Theory]
    [MemberData(nameof(Bots))]
    public void The_bot_plays_to_its_end_and_every_expectation_holds(string bot)
    {
        var script = Path.Combine(BotsDir(), bot);
        Assert.DoesNotContain(File.ReadLines(script), line => line.Split('#')[0].Split(' ', StringSplitOptions.RemoveEmptyEntries) is [_, "send", ..]);
        if (Continues(script) is not { } before)
        {
            RunInProcess(bot, script);
            return;
        }
        RunInProcess(before, Path.Combine(BotsDir(), before));
        var run = GameProcess.Run(Arguments(script), window: false, timeoutSeconds: 900);
        Assert.True(run.ExitCode == ExitCodes.Ok, $"{bot} (after {before}) exited {run.ExitCode}:\n{LogTail()}");
    }

    /// <summary>The bot a continuing bot plays after, from a heading line "After: NAME.txt".</summary>
    private static string? Continues(string script)
    {
        foreach (var line in File.ReadLines(script))
        {
            if (!line.StartsWith('#')) break;
            if (Regex.Match(line, @"\bAfter: ([\w.-]+\.txt)") is { Success: true } m) return m.Groups[1].Value;
        }
        return null;
    }

    private string[] Arguments(string script) => ["--headless", "--data-dir", DataDir, "--seed", "1", "--input", script];

    private void RunInProcess(string bot, string script)
    {
        var options = LaunchOptions.Parse(Arguments(script), out var err);
        Assert.True(options is not null, err);
        int code = Launcher.Run(options);
        Assert.True(code == ExitCodes.Ok, $"{bot} exited {code}:\n{LogTail()}");
    }

    private string LogTail()
    {
        var logFile = Path.Combine(DataDir, "log.txt");
        return File.Exists(logFile) ? string.Join("\n", File.ReadLines(logFile).TakeLast(40)) : "(no log)";
    }
}
