/*
 * Runs the real game as a child process on a generated input script, kills it after a random
 * delay, and reopens its data folder with PreferencesStore. The script writes one number to
 * attack, cash and all sixteen item quantities before each save, so a slot mixed from two saves
 * shows up as more than one distinct value. Each trial has its own folder, so the wait for a first
 * save cannot be met by an earlier trial.
 */
using System.Diagnostics;
using System.Text;
using Brimvale.Engine.Prefs;
using Brimvale.Game.Tests.Desktop;

namespace Brimvale.Game.Tests.Saves;

/// <summary>
/// The game killed while it saves slot 0 every frame leaves one whole save on disk. A few trials
/// here; tools/saves/kill-trials.sh runs hundreds.
/// </summary>
public class KillTrialTests : DataFolderTest
{
    /// <summary>
    /// The final 0 is the slot number, so ItemQty150 is item 15 of slot 0. There are 18 keys in
    /// total.
    /// </summary>
    private static readonly string[] SlotKeys = ["PlayerATK0", "Cash0", .. Enumerable.Range(0, 16).Select(i => $"ItemQty{i}0")];

    [Fact]
    public void A_kill_in_the_middle_of_saving_leaves_the_old_slot_or_the_new_one()
    {
        var script = Path.Combine(DataDir, "storm.txt");
        File.WriteAllText(script, Storm(20000));
        var random = new Random(22);
        for (int trial = 0; trial < 3; trial++)
        {
            var data = Path.Combine(DataDir, $"t{trial}");
            Directory.CreateDirectory(data);
            var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } p ? p : "dotnet")
            { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { GameProcess.GameDll, "--headless", "--data-dir", data, "--seed", "1", "--scene", "GamePlay", "--input", script })
                psi.ArgumentList.Add(a);
            using var game = Process.Start(psi)!;
            // The empty handlers keep both redirected pipes drained. A full pipe would block the
            // game before it could be killed.
            game.OutputDataReceived += (_, _) => { };
            game.ErrorDataReceived += (_, _) => { };
            game.BeginOutputReadLine();
            game.BeginErrorReadLine();
            var prefs = Path.Combine(data, PreferencesStore.FileName);
            var waited = Stopwatch.StartNew();
            // Waits until a first save is on disk, so there is a slot to damage. An early exit or
            // 60 seconds also ends the wait.
            while (!(File.Exists(prefs) && File.ReadAllText(prefs).Contains("PlayerATK0")) && waited.Elapsed < TimeSpan.FromSeconds(60) && !game.HasExited)
                Thread.Sleep(20);
            Thread.Sleep(random.Next(0, 600));
            game.Kill();
            // Kill does not wait for the process to end, so the files are read only after it has
            // gone.
            game.WaitForExit();
            var store = new PreferencesStore(new Brimvale.Engine.Logging.Log(), data); // reads as the game would
            var values = SlotKeys.Select(k => store.GetInt(k)).Distinct().ToList();
            // Being above zero matters too: a slot whose keys all read 0 would otherwise pass as
            // consistent.
            Assert.True(values.Count == 1 && values[0] > 0, $"trial {trial}: slot 0 holds {string.Join(", ", SlotKeys.Select(k => $"{k}={store.GetInt(k)}"))}");
        }
    }

    /// <summary>Every frame a new value in every checked key, then a save.</summary>
    private static string Storm(int frames)
    {
        var sb = new StringBuilder("30 click Canvas/BriefingPanel/Frame/Start\n35 set Player StatusC immortal true\n");
        for (int f = 40; f < 40 + frames; f++)
        {
            // Differs on each frame and is never 0: frame 40 gives 281 and frame 41 gives 288.
            int v = f * 7 + 1;
            sb.Append(f).Append(" set Player StatusC atk ").Append(v).Append('\n');
            sb.Append(f).Append(" set Player InventoryC cash ").Append(v).Append('\n');
            sb.Append(f).Append(" set Player InventoryC itemQuantity [").Append(string.Join(", ", Enumerable.Repeat(v, 16))).Append("]\n");
            sb.Append(f).Append(" send Player SaveData\n");
        }
        return sb.Append(40 + frames).Append(" quit\n").ToString();
    }
}
