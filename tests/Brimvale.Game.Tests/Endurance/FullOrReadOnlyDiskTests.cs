using System.Diagnostics;
using Brimvale.Engine.Prefs;
using Xunit.Abstractions;
using Brimvale.Engine.Tests.Core;

namespace Brimvale.Game.Tests.Endurance;

/// <summary>
/// The disk fills up, or the data folder turns read-only, during play while the player saves
/// slot 0: the player is told (again at each save the player makes, never at each retry), the file
/// already saved stays as it was (and loads), the new save is kept in memory and written by itself
/// once the disk takes it again. The full disk runs
/// everywhere on a disk that fills through the save's own writes; where the test may mount (root
/// on Linux) it also runs on a real 256 KB tmpfs, and the folder is made read-only for real by a
/// read-only bind mount over it.
/// </summary>
[Collection("Endurance")]
public sealed class FullOrReadOnlyDiskTests(ITestOutputHelper output) : DataFolderTest
{
    [Fact]
    public void DiskFillsDuringPlay_PlayerToldSavedSlotKept_SavedOnceSpaceIsBack()
    {
        var disk = new FillingDisk(long.MaxValue);
        PlayThrough(DataDir, "disk full", prefs => prefs.Disk = disk, fail: () => disk.Free = 1000, recover: () => disk.Free = long.MaxValue);
        Assert.True(disk.Refused > 0);
    }

    [Fact]
    public void RealFileSystemFills_PlayerToldSavedSlotKept_SavedOnceSpaceIsBack()
    {
        var mount = Path.Combine(DataDir, "small-disk");
        Directory.CreateDirectory(mount);
        if (!CanMount() || !Run("mount", "-t", "tmpfs", "-o", "size=256k", "brimvale-full-disk", mount))
        {
            output.WriteLine("not run: mounting a small tmpfs needs root on Linux; the full disk is still tried through the save's own writes");
            return;
        }
        try
        {
            var filler = Path.Combine(mount, "filler.bin");
            PlayThrough(mount, "disk full", _ => { }, fail: () => FillUp(filler), recover: () => File.Delete(filler));
        }
        finally { Unmount(mount); }
    }

    [Fact]
    public void DataFolderTurnsReadOnly_PlayerToldSavedSlotKept_SavedOnceWritable()
    {
        if (!CanMount() || !CanMakeReadOnly(Directory.CreateDirectory(Path.Combine(DataDir, "probe")).FullName))
        {
            output.WriteLine("not run: a read-only bind mount needs root on Linux (root writes through file permissions); UnwritableDataTests blocks the save's temporary file instead");
            return;
        }
        bool mounted = false;
        try
        {
            // A read-only view over the folder: new files fail with "Read-only file system", while
            // the log the game already holds open goes on writing underneath.
            PlayThrough(DataDir, "the data folder is read-only", _ => { },
                fail: () =>
                {
                    Assert.True(mounted = Run("mount", "--bind", DataDir, DataDir), "bind mount");
                    Assert.True(Run("mount", "-o", "remount,bind,ro", DataDir), "read-only remount");
                },
                recover: () => { Unmount(DataDir); mounted = false; });
        }
        finally { if (mounted) Unmount(DataDir); }
    }

    private void PlayThrough(string data, string cause, Action<PreferencesStore> prepare, Action fail, Action recover)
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

            fail();
            status.atk = 222;
            saver.SaveData();
            run.Frames(60);
            Assert.False(prefs.Flush());                     // a scene load's or the quit's save fails the same way
            Assert.Contains(run.Log.Lines, l => l.Message == $"Toast: Progress could not be saved: {cause}");
            Assert.Single(run.Log.Lines, l => l.Message.StartsWith("Toast: Progress could not be saved", StringComparison.Ordinal));
            Assert.Equal(saved, File.ReadAllBytes(prefsPath));
            Assert.False(File.Exists(prefsPath + ".tmp"));
            Assert.Equal(222, prefs.GetInt("PlayerATK0"));   // kept in memory, the game goes on

            Thread.Sleep(150);                               // the retries fail untold...
            run.Frames(30);
            Assert.Single(run.Log.Lines, l => l.Message.StartsWith("Toast: Progress could not be saved", StringComparison.Ordinal));
            status.atk = 333;                                // ...but the player's next save is told again
            saver.SaveData();
            int Told() => run.Log.Lines.Count(l => l.Message == $"Toast: Progress could not be saved: {cause}");
            for (var w = Stopwatch.StartNew(); Told() < 2 && w.Elapsed < TimeSpan.FromSeconds(5); Thread.Sleep(5)) run.Frames(1);
            Assert.Equal(2, Told());
            Assert.Equal(saved, File.ReadAllBytes(prefsPath));
            Assert.Equal("GamePlay", run.World.Scenes.ActiveName);

            recover();
            var waited = Stopwatch.StartNew();                // no change, no save by the player: the retry alone
            while (prefs.LastSaveFailed && waited.Elapsed < TimeSpan.FromSeconds(10))
            {
                run.Frames(1);
                Thread.Sleep(5);
            }
            Assert.False(prefs.LastSaveFailed, "the save was not written once the disk took it again");
            Assert.True(prefs.Flush());
            Assert.Contains(run.Log.Lines, l => l.Message == "Preferences saved again");
            Assert.DoesNotContain(run.Log.Lines, l => l.Level == Brimvale.Engine.Logging.LogLevel.Error
                && !l.Message.StartsWith($"Could not save preferences: {cause}", StringComparison.Ordinal));
            output.WriteLine($"{cause}: told at each of the player's two saves, prefs.json kept at {saved.Length} bytes, saved again {waited.ElapsedMilliseconds} ms after the disk took files again");
        }
        // The next start reads the new save.
        var store = new PreferencesStore(new Brimvale.Engine.Logging.Log(), data);
        Assert.Equal(333, store.GetInt("PlayerATK0"));
    }

    /// <summary>Writes until the file system refuses: what is left is too little for a save.</summary>
    private static void FillUp(string filler)
    {
        using var fs = new FileStream(filler, FileMode.Create, FileAccess.Write, FileShare.None, 1);
        var chunk = new byte[4096];
        try { while (true) fs.Write(chunk); } catch (IOException) { }
        try { while (true) fs.WriteByte(0); } catch (IOException) { }
    }

    private static bool CanMount() => OperatingSystem.IsLinux() && Environment.IsPrivilegedProcess;

    /// <summary>Tries the read-only bind mount on an empty folder first: a sandbox may refuse mounts even to root.</summary>
    private static bool CanMakeReadOnly(string folder)
    {
        if (!Run("mount", "--bind", folder, folder)) return false;
        bool ok = Run("mount", "-o", "remount,bind,ro", folder);
        Unmount(folder);
        Directory.Delete(folder);
        return ok;
    }

    private static void Unmount(string path)
    {
        if (!Run("umount", path)) Run("umount", "-l", path);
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
