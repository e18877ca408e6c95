using System.Diagnostics;
using Brimvale.Engine.Prefs;
using Xunit.Abstractions;

namespace Brimvale.Game.Tests.Endurance;

/// <summary>
/// The disk fills up during play while the player saves slot 0: the player is told, the file
/// already saved stays as it was (and loads), the new save is kept in memory and written by
/// itself once space is back. Once through a disk that fills on a set byte count (everywhere),
/// once on a real full file system, a tiny tmpfs, where the machine lets the test mount one (root).
/// </summary>
[Collection("Endurance")]
public sealed class FullDiskTests(ITestOutputHelper output) : DataFolderTest
{
    [Fact]
    public void DiskFillsDuringPlay_PlayerToldSavedSlotKept_SavedOnceSpaceIsBack()
    {
        var disk = new FillingDisk(long.MaxValue);
        PlayThroughAFullDisk(DataDir, prefs => prefs.Disk = disk, fill: () => disk.Free = 1000, free: () => disk.Free = long.MaxValue);
        Assert.True(disk.Refused > 0);
    }

    [Fact]
    public void RealFileSystemFills_PlayerToldSavedSlotKept_SavedOnceSpaceIsBack()
    {
        var mount = Path.Combine(DataDir, "small-disk");
        Directory.CreateDirectory(mount);
        if (!OperatingSystem.IsLinux() || !Environment.IsPrivilegedProcess || !Run("mount", "-t", "tmpfs", "-o", "size=256k", "brimvale-full-disk", mount))
        {
            output.WriteLine("not run: mounting a small tmpfs needs root on Linux; the test above fills a disk through the save's own writes");
            return;
        }
        try
        {
            var filler = Path.Combine(mount, "filler.bin");
            PlayThroughAFullDisk(mount, _ => { }, fill: () => FillUp(filler), free: () => File.Delete(filler));
        }
        finally
        {
            if (!Run("umount", mount)) Run("umount", "-l", mount);
        }
    }

    private void PlayThroughAFullDisk(string data, Action<PreferencesStore> prepare, Action fill, Action free)
    {
        var prefsPath = Path.Combine(data, PreferencesStore.FileName);
        using (var run = new GameRun(data, scene: "GamePlay"))
        {
            var prefs = run.World.Prefs;
            prepare(prefs);
            prefs.WriteInBackground = true;                  // as in the game's own runs
            prefs.RetryAfterFailure = TimeSpan.FromMilliseconds(100);
            run.Frames(30);
            var saver = run.Object("Player").GetComponent<SaveLoadC>()!;
            var status = run.Object("Player").GetComponent<StatusC>()!;
            status.atk = 111;
            saver.SaveData();
            run.Frames(5);
            Assert.True(prefs.Flush());
            var saved = File.ReadAllBytes(prefsPath);
            Assert.Equal(111, PrefsFile.Parse(saved)["PlayerATK0"].Int);

            fill();
            status.atk = 222;
            saver.SaveData();
            run.Frames(60);
            Assert.False(prefs.Flush());                     // a scene load's or the quit's save fails the same way
            Assert.Contains(run.Log.Lines, l => l.Message == "Toast: Progress could not be saved: disk full");
            Assert.Single(run.Log.Lines, l => l.Message.StartsWith("Toast: Progress could not be saved", StringComparison.Ordinal));
            Assert.Equal(saved, File.ReadAllBytes(prefsPath));
            Assert.False(File.Exists(prefsPath + ".tmp"));
            Assert.Equal(222, prefs.GetInt("PlayerATK0"));   // kept in memory, the game goes on
            run.Frames(30);
            Assert.Equal("GamePlay", run.World.Scenes.ActiveName);

            free();
            var waited = Stopwatch.StartNew();                // no change, no save by the player: the retry alone
            while (prefs.LastSaveFailed && waited.Elapsed < TimeSpan.FromSeconds(10))
            {
                run.Frames(1);
                Thread.Sleep(5);
            }
            Assert.False(prefs.LastSaveFailed, "the save was not written once space was back");
            Assert.True(prefs.Flush());
            Assert.Contains(run.Log.Lines, l => l.Message == "Preferences saved again");
            Assert.DoesNotContain(run.Log.Lines, l => l.Level == Brimvale.Engine.Logging.LogLevel.Error && !l.Message.StartsWith("Could not save preferences: disk full", StringComparison.Ordinal));
            output.WriteLine($"disk full: told once, prefs.json kept at {saved.Length} bytes, saved again {waited.ElapsedMilliseconds} ms after space was back");
        }
        // The next start reads the new save.
        var store = new PreferencesStore(new Brimvale.Engine.Logging.Log(), data);
        Assert.Equal(222, store.GetInt("PlayerATK0"));
    }

    /// <summary>Writes until the file system refuses: what is left is too little for a save.</summary>
    private static void FillUp(string filler)
    {
        using var fs = new FileStream(filler, FileMode.Create, FileAccess.Write, FileShare.None, 1);
        var chunk = new byte[4096];
        try
        {
            while (true) fs.Write(chunk);
        }
        catch (IOException) { }
        try { while (true) fs.WriteByte(0); } catch (IOException) { }
    }

    private static bool Run(string tool, params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            p.WaitForExit(10_000);
            return p.HasExited && p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; } // no such tool
    }
}
