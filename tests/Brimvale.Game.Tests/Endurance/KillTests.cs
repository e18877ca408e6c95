using Xunit.Abstractions;

namespace Brimvale.Game.Tests.Endurance;

/// <summary>
/// The real game killed (SIGKILL) while it writes the player's data leaves every slot as the old
/// save or the new one and starts again on the folder. A short form of 20 kills of each kind;
/// tools/saves/kill-trials.sh and tools/soak/kill.sh run 200 (BRIMVALE_KILL_COUNT, BRIMVALE_KILL_SEED).
/// The two kinds are two classes, so they run side by side.
/// </summary>
public abstract class KillTests(ITestOutputHelper output) : DataFolderTest
{
    protected static int Count => int.TryParse(Environment.GetEnvironmentVariable("BRIMVALE_KILL_COUNT"), out var n) && n > 0 ? n : 20;
    protected static int Seed => int.TryParse(Environment.GetEnvironmentVariable("BRIMVALE_KILL_SEED"), out var s) ? s : 29;

    private protected void Judge(string what, List<KillTrials.Outcome> outcomes)
    {
        var lines = KillTrials.Summary(what, Count, outcomes).ToList();
        foreach (var line in lines) output.WriteLine(line);
        Assert.True(lines.Count == 1, string.Join("\n", lines));
        Assert.Equal(Count, outcomes.Count);
        // The aimed half must really have found writes under way, or the trial proves little.
        Assert.True(outcomes.Count(o => o.Aimed) >= Count / 4, lines[0]);
    }
}

public sealed class SlotSaveKillTests(ITestOutputHelper output) : KillTests(output)
{
    [Fact]
    public void KillsDuringSlotSaves_EverySlotOldOrNewNeverAMix_GameStartsAfterEach()
        => Judge("save-slot saves", new KillTrials(DataDir, Seed).SlotSaves(Count));
}

public sealed class PreferenceWriteKillTests(ITestOutputHelper output) : KillTests(output)
{
    [Fact]
    public void KillsDuringPreferenceWrites_FileWholeNothingSetAside_GameStartsAfterEach()
        => Judge("preference writes", new KillTrials(DataDir, Seed).PreferenceWrites(Count));
}
