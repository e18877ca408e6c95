using Brimvale.Desktop;
using Brimvale.Engine.Hosting;

namespace Brimvale.Game.Tests.Enemies;

/// <summary>
/// Every bot script in bots/ played headless from a fresh data folder through the executable's own
/// launcher, from the splash on. A bot checks the game with expect lines; any nonzero exit (a failed
/// expectation, a bad script) fails the test with the end of the run's log.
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
        var options = LaunchOptions.Parse(["--headless", "--data-dir", DataDir, "--seed", "1", "--input", script], out var err);
        Assert.True(options is not null, err);
        int code = Launcher.Run(options);
        var logFile = Path.Combine(DataDir, "log.txt");
        var tail = File.Exists(logFile) ? string.Join("\n", File.ReadLines(logFile).TakeLast(40)) : "(no log)";
        Assert.True(code == ExitCodes.Ok, $"{bot} exited {code}:\n{tail}");
    }
}
