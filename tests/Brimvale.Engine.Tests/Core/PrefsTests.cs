/*
 * Exercises the preferences store mostly through whole test worlds: a world opens on a temporary
 * folder, values are set, a frame is stepped so the store saves, and then a second world on the
 * same folder, or the raw file, shows what reached the disk. Other tests plant damaged files,
 * block a path the store needs, or swap in a disk that refuses writes, and then check the log, the
 * toast and the value kept in memory. The order of set, step and read matters, because a change is
 * written at the end of a frame and not by the setter.
 */
using System.Text;
using Brimvale.Engine.Prefs;

namespace Brimvale.Engine.Tests.Core;

public sealed class PrefsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for every test case, so the GUID gives each case its own folder.
    /// Only the path is made here: a test that plants a file before opening a world must create the
    /// folder first.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "brimvale-prefs-" + Guid.NewGuid().ToString("N"));
    private string PrefsPath => Path.Combine(dir, PreferencesStore.FileName);

    public void Dispose()
    {
        // DirectoryNotFoundException is an IOException, so a case that never created the folder,
        // such as the saturating-add one, still ends cleanly.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Values_round_trip_through_the_file_with_type_replacement_and_exact_floats()
    {
        // The block disposes the first world before the second opens the same folder, so the
        // values read afterwards can only have come from the file.
        using (var tw = new TestWorld(dir))
        {
            var p = tw.World.Prefs;
            p.SetInt("coins", 40);
            p.SetFloat("MusicVolume", 0.1f);
            // This is the smallest positive float, about 1.4e-45. A text form with a fixed number
            // of decimals would bring it back as 0.
            p.SetFloat("tiny", float.Epsilon);
            p.SetFloat("odd", 1f / 3f);
            p.SetFloat("nan", float.NaN);
            p.SetString("PlayerName", "Ærin \"the\" bold");
            // One key is set twice with different types. The second call replaces the entry, so
            // after the reload GetString finds the text and GetInt falls back to 0.
            p.SetInt("swap", 3);
            p.SetString("swap", "now a string");
            tw.Step();
        }
        using var again = new TestWorld(dir);
        var q = again.World.Prefs;
        Assert.Equal(40, q.GetInt("coins"));
        Assert.Equal(0.1f, q.GetFloat("MusicVolume"));
        Assert.Equal(float.Epsilon, q.GetFloat("tiny"));
        Assert.Equal(1f / 3f, q.GetFloat("odd"));
        Assert.True(float.IsNaN(q.GetFloat("nan")));
        Assert.Equal("Ærin \"the\" bold", q.GetString("PlayerName"));
        Assert.Equal("now a string", q.GetString("swap"));
        Assert.Equal(0, q.GetInt("swap")); // another type reads the default
        Assert.Equal(0, q.GetInt("missing"));
        Assert.Equal(0f, q.GetFloat("missing"));
        Assert.Equal("", q.GetString("missing"));
        Assert.False(q.HasKey("missing"));
        Assert.Contains("\"coins\"", File.ReadAllText(PrefsPath));
        // The expected text is written with \n and then converted, because the file uses the
        // platform's line ending. The pattern pins the layout: each value is an indented object
        // whose member name gives its type.
        Assert.Contains("{\n    \"int\": 40\n  }".Replace("\n", Environment.NewLine), File.ReadAllText(PrefsPath));
    }

    [Fact]
    public void Changes_are_flushed_at_the_end_of_the_frame()
    {
        using var tw = new TestWorld(dir);
        tw.World.Prefs.SetInt("level", 3);
        Assert.False(File.Exists(PrefsPath));
        tw.Step();
        Assert.Contains("level", File.ReadAllText(PrefsPath));
    }

    /// <summary>
    /// The samples fail at different depths. Some cannot be parsed at all, while the wrong value
    /// type and the array are valid JSON of the wrong shape, so a syntax check alone would let them
    /// through.
    /// </summary>
    public static TheoryData<byte[]> Damaged => new()
    {
        Encoding.UTF8.GetBytes("{\"coins\": {\"int\": 4"),            // truncated
        Encoding.UTF8.GetBytes("not json at all"),
        new byte[] { 0x00, 0xFF, 0xFE, 0x13, 0x88, 0x00, 0x01 },      // binary
        Encoding.UTF8.GetBytes("{\"coins\": {\"int\": \"four\"}}"),    // wrong value type
        Encoding.UTF8.GetBytes("[1,2,3]"),
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_file_is_kept_aside_and_the_last_good_copy_is_used(byte[] damage)
    {
        using (var tw = new TestWorld(dir))
        {
            // Two saves are needed: the first writes 10, and the second turns that file into the
            // backup before 20 takes its place. Recovery therefore gives 10, and the newer 20 is
            // lost with the damaged file.
            tw.World.Prefs.SetInt("coins", 10);
            tw.Step();
            tw.World.Prefs.SetInt("coins", 20);
            tw.Step(); // prefs.json.bak now holds coins = 10
        }
        File.WriteAllBytes(PrefsPath, damage);

        using var again = new TestWorld(dir);
        Assert.Equal(10, again.World.Prefs.GetInt("coins"));
        var aside = Directory.GetFiles(dir, "prefs.json.corrupt-*");
        Assert.Single(aside);
        // Comparing all the bytes shows that the damaged file was set aside unchanged, so its
        // content can still be examined.
        Assert.Equal(damage, File.ReadAllBytes(aside[0]));
        Assert.True(again.Log.Any("moved to"));
    }

    [Fact]
    public void A_damaged_file_without_backup_starts_empty()
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(PrefsPath, "{{{{");
        using var tw = new TestWorld(dir);
        // No world has saved here, so there is no backup to fall back on, yet the broken file must
        // still be set aside.
        Assert.Empty(tw.World.Prefs.Values);
        Assert.Single(Directory.GetFiles(dir, "prefs.json.corrupt-*"));
    }

    [Fact]
    public void An_interrupted_write_never_loses_the_old_data()
    {
        using (var tw = new TestWorld(dir))
        {
            tw.World.Prefs.SetInt("ClearLevels", 4);
            tw.Step();
        }
        // A crash mid-write leaves a half-written temporary file beside the real one.
        File.WriteAllText(PrefsPath + ".tmp", "{\"ClearLevels\": {\"int\"");
        using var again = new TestWorld(dir);
        Assert.Equal(4, again.World.Prefs.GetInt("ClearLevels"));
        // No frame is stepped in this world, so the leftover has to be cleared before the first
        // one runs.
        Assert.False(File.Exists(PrefsPath + ".tmp"));
    }

    [Fact]
    public void A_byte_order_mark_is_accepted()
    {
        Directory.CreateDirectory(dir);
        // The first three bytes are the UTF-8 byte order mark. They are written as raw bytes so
        // that the content of the file does not depend on an encoder's settings.
        File.WriteAllBytes(PrefsPath, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{\"coins\": {\"int\": 7}, \"name\": {\"string\": \"Ada\"}}")]);
        using var tw = new TestWorld(dir);
        Assert.Equal(7, tw.World.Prefs.GetInt("coins"));
        Assert.Equal("Ada", tw.World.Prefs.GetString("name"));
        // A file set aside here would mean that the mark had been taken for damage.
        Assert.Empty(Directory.GetFiles(dir, "prefs.json.corrupt-*"));
    }

    [Fact]
    public void A_float_no_float_can_hold_falls_back_alone_and_the_repair_is_written_back()
    {
        Directory.CreateDirectory(dir);
        // 1e309 is valid JSON but exceeds even the largest double, about 1.8e308. Only that entry
        // may be dropped; the coins beside it must keep their 12.
        File.WriteAllText(PrefsPath, "{\"MusicVolume\": {\"float\": 1e309}, \"coins\": {\"int\": 12}}");
        using (var tw = new TestWorld(dir))
        {
            Assert.False(tw.World.Prefs.HasKey("MusicVolume"));
            Assert.Equal(0.5f, tw.World.Prefs.GetFloat("MusicVolume", 0.5f));
            Assert.Equal(12, tw.World.Prefs.GetInt("coins"));
            Assert.True(tw.Log.Any("'MusicVolume' holds 1e309"));
            // Nothing is set in this world, so the rewritten file proves that dropping the bad
            // entry counts as a change to be saved.
            tw.Step();
        }
        Assert.DoesNotContain("MusicVolume", File.ReadAllText(PrefsPath));
        Assert.Empty(Directory.GetFiles(dir, "prefs.json.corrupt-*"));
    }

    [Fact]
    public void A_folder_named_like_the_backup_never_stops_a_save()
    {
        Directory.CreateDirectory(Path.Combine(dir, "prefs.json.bak"));
        using (var tw = new TestWorld(dir))
        {
            // Each pass changes the value and so causes another save, yet the message about the
            // folder must be logged exactly once.
            for (int i = 1; i <= 3; i++)
            {
                tw.World.Prefs.SetInt("coins", i);
                tw.Step();
            }
            Assert.False(tw.World.Prefs.LastSaveFailed);
            Assert.Equal(1, tw.Log.Count("prefs.json.bak is a folder, so no backup copy is kept; saves go on"));
        }
        Assert.Equal(PrefValue.Of(3), PrefsFile.Parse(File.ReadAllBytes(PrefsPath))["coins"]);
    }

    [Fact]
    public void A_failing_save_is_told_once_kept_in_memory_and_tried_again_at_the_next_change()
    {
        using var tw = new TestWorld(dir);
        var prefs = tw.World.Prefs;
        var toasts = tw.World.GetSystem<Brimvale.Engine.UI.ToastSystem>();
        Directory.CreateDirectory(PrefsPath + ".tmp"); // the temporary file cannot be made
        // The value changes at i = 0, 10 and so on up to 110, which makes twelve changes while
        // saving is impossible. One error and one toast must cover them all, and 110 must survive
        // in memory.
        for (int i = 0; i < 120; i++)
        {
            if (i % 10 == 0) prefs.SetInt("coins", i);
            tw.Step();
        }
        Assert.True(prefs.LastSaveFailed);
        Assert.Single(tw.Log.Errors, e => e.StartsWith("Could not save preferences", StringComparison.Ordinal));
        // Adds the toast on show to those still queued, so a second one would be caught wherever
        // it stood.
        Assert.Equal(1, toasts.WaitingCount + (toasts.Current is null ? 0 : 1));
        Assert.StartsWith("Progress could not be saved: ", toasts.Current);
        Assert.Equal(110, prefs.GetInt("coins"));

        Directory.Delete(PrefsPath + ".tmp");
        tw.Step(5);
        Assert.False(File.Exists(PrefsPath)); // no change since the failure: nothing is tried each frame
        prefs.SetInt("coins", 111);
        tw.Step();
        Assert.False(prefs.LastSaveFailed);
        Assert.Equal(PrefValue.Of(111), PrefsFile.Parse(File.ReadAllBytes(PrefsPath))["coins"]);
        Assert.True(tw.Log.Any("Preferences saved again"));
    }

    [Fact]
    public void A_disk_that_fills_is_told_keeps_the_saved_file_and_is_saved_to_once_space_is_back()
    {
        using var tw = new TestWorld(dir);
        var prefs = tw.World.Prefs;
        var toasts = tw.World.GetSystem<Brimvale.Engine.UI.ToastSystem>();
        prefs.SetInt("coins", 1);
        // The long name pushes the file well past the 100 bytes that the full disk accepts later,
        // so that write has to stop part-way.
        prefs.SetString("name", new string('x', 400));
        tw.Step();
        var saved = File.ReadAllBytes(PrefsPath);

        var disk = new FillingDisk(free: 100); // less than the file: the write stops part-way
        prefs.Disk = disk;
        // With no delay between attempts, stepping frames is enough to trigger retries without
        // waiting for real time to pass.
        prefs.RetryAfterFailure = TimeSpan.Zero;
        prefs.SetInt("coins", 2);
        tw.Step(3);                 // the change's save and the retries after it, each refused
        Assert.False(prefs.Flush()); // as a scene load's or the quit's would be
        Assert.True(disk.Refused >= 3, $"{disk.Refused} saves tried");
        Assert.Equal("disk full", prefs.LastFailureCause);
        Assert.Equal("Progress could not be saved: disk full", toasts.Current);
        Assert.Equal(0, toasts.WaitingCount); // told once, not at every retry
        // The log carries the longer system message, while the toast and LastFailureCause give
        // only the short cause.
        Assert.Contains(tw.Log.Errors, e => e.Contains("No space left on device", StringComparison.Ordinal));
        Assert.Equal(saved, File.ReadAllBytes(PrefsPath));
        Assert.False(File.Exists(PrefsPath + ".tmp")); // the part-written copy is not left to fill the disk
        Assert.Equal(2, prefs.GetInt("coins"));

        disk.Free = long.MaxValue;  // space is back; nothing else changes
        // No preference is touched after space returns, so a retry alone must bring the 2 to the
        // disk.
        tw.Step();
        Assert.False(prefs.LastSaveFailed);
        Assert.Equal(PrefValue.Of(2), PrefsFile.Parse(File.ReadAllBytes(PrefsPath))["coins"]);

        // A disk that fills again later is told again.
        for (int i = 0; i < 100 && toasts.Current is not null; i++) tw.Step(60);
        // The loop above runs up to 6000 frames to let the first toast leave the screen, so the
        // same text seen below must belong to a new toast.
        disk.Free = 10;
        prefs.SetInt("coins", 3);
        tw.Step();
        Assert.Equal("Progress could not be saved: disk full", toasts.Current);
        // One error for each spell of failure: the successful save in between allows the second
        // report.
        Assert.Equal(2, tw.Log.Errors.Count(e => e.StartsWith("Could not save preferences: disk full", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_is_told_at_start()
    {
        Directory.CreateDirectory(dir);
        var blocker = Path.Combine(dir, "file");
        // A plain file stands where a parent folder is needed, so creating "data" beneath it fails
        // without any change to permissions.
        File.WriteAllText(blocker, "");
        using var tw = new TestWorld(Path.Combine(blocker, "data"));
        Assert.True(tw.World.Prefs.LastSaveFailed);
        Assert.Equal("the data folder cannot be used", tw.World.Prefs.LastFailureCause);
        // The failure is already known once the world exists, but the toast is only looked for
        // after a frame has run.
        tw.Step();
        Assert.Equal("Progress could not be saved: the data folder cannot be used", tw.World.GetSystem<Brimvale.Engine.UI.ToastSystem>().Current);
    }

    [Fact]
    public void Background_saves_reach_the_disk_and_scene_loads_and_quit_wait_for_them()
    {
        using (var tw = new TestWorld(dir))
        {
            var prefs = tw.World.Prefs;
            prefs.WriteInBackground = true;
            for (int i = 1; i <= 50; i++)
            {
                prefs.SetInt("coins", i);
                tw.Step();
            }
            // Once Flush returns true the latest value must be in the file, which is why it can be
            // read at once although the writes run in the background.
            Assert.True(prefs.Flush());
            Assert.False(prefs.IsDirty);
            Assert.Equal(PrefValue.Of(50), PrefsFile.Parse(File.ReadAllBytes(PrefsPath))["coins"]);
            prefs.SetInt("coins", 51);
            // Flush is not called for 51, so disposing the world must itself wait for the write.
            tw.Step();
        }
        Assert.Equal(PrefValue.Of(51), PrefsFile.Parse(File.ReadAllBytes(PrefsPath))["coins"]);
    }

    /// <summary>
    /// int.MaxValue is 2147483647, only 5 above the first stored amount, so a plain addition of 40
    /// would wrap to a negative number. The last row mirrors this at int.MinValue.
    /// </summary>
    [Theory]
    [InlineData(2147483642, 40, int.MaxValue)]
    [InlineData(5, 40, 45)]
    [InlineData(-2147483642, -40, int.MinValue)]
    public void Earned_amounts_stop_at_the_largest_int_instead_of_wrapping(int stored, int add, int expected)
    {
        // The store is built with only a log, since the sum and the value in memory are all that
        // is checked.
        var prefs = new PreferencesStore(new Brimvale.Engine.Logging.Log());
        prefs.SetInt("coins", stored);
        Assert.Equal(expected, prefs.AddIntSaturating("coins", add));
        Assert.Equal(expected, prefs.GetInt("coins"));
    }
}
