using System.Text;
using Brimvale.Engine.Prefs;

namespace Brimvale.Engine.Tests.Core;

public sealed class PrefsTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "brimvale-prefs-" + Guid.NewGuid().ToString("N"));
    private string PrefsPath => Path.Combine(dir, PreferencesStore.FileName);

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Values_round_trip_through_the_file_with_type_replacement_and_exact_floats()
    {
        using (var tw = new TestWorld(dir))
        {
            var p = tw.World.Prefs;
            p.SetInt("coins", 40);
            p.SetFloat("MusicVolume", 0.1f);
            p.SetFloat("tiny", float.Epsilon);
            p.SetFloat("odd", 1f / 3f);
            p.SetFloat("nan", float.NaN);
            p.SetString("PlayerName", "Ærin \"the\" bold");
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
        Assert.Equal(damage, File.ReadAllBytes(aside[0]));
        Assert.True(again.Log.Any("moved to"));
    }

    [Fact]
    public void A_damaged_file_without_backup_starts_empty()
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(PrefsPath, "{{{{");
        using var tw = new TestWorld(dir);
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
        Assert.False(File.Exists(PrefsPath + ".tmp"));
    }
}
