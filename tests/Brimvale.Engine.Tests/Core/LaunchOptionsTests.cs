/*
 * Checks how command line arguments become LaunchOptions and how the data folder is chosen. Parse
 * returns null for bad input and hands back a message through its out argument, so failing cases
 * check both. DataFolder.Resolve takes the environment as a function, which lets the tests supply
 * variables without touching the real process.
 */
using Brimvale.Engine.Hosting;

namespace Brimvale.Engine.Tests.Core;

public class LaunchOptionsTests
{
    [Fact]
    public void Known_options_parse()
    {
        var o = LaunchOptions.Parse(new[] { "--headless", "--frames", "300", "--scene", "MainMenu", "--data-dir", "/tmp/x", "--seed", "-4" }, out var err);
        Assert.Null(err);
        Assert.True(o!.Headless);
        Assert.Equal(300, o.Frames);
        Assert.Equal("MainMenu", o.Scene);
        Assert.Equal("/tmp/x", o.DataDir);
        Assert.Equal(-4, o.Seed);
    }

    [Theory]
    [InlineData("--bogus", "--bogus")]
    [InlineData("--frames", "--frames")]
    [InlineData("--frames abc", "--frames")]
    [InlineData("--frames -3", "--frames")]
    [InlineData("--seed 1.5", "--seed")]
    [InlineData("--scene", "--scene")]
    [InlineData("--width 10", "--width")]
    public void Bad_options_name_the_option(string line, string named)
    {
        // Splitting at spaces makes "--frames" an option without a value and "--frames abc" one
        // with a value that isn't a number.
        Assert.Null(LaunchOptions.Parse(line.Split(' '), out var err));
        Assert.Contains(named, err);
    }

    [Fact]
    public void An_empty_data_folder_or_a_file_is_refused()
    {
        Assert.Null(LaunchOptions.Parse(["--headless", "--data-dir", ""], out var err));
        Assert.Equal("--data-dir needs a folder", err);
        Assert.Null(LaunchOptions.Parse(["--data-dir", "  "], out err));
        // GetTempFileName creates the file on disk, so the path names an existing file rather than
        // a missing folder; the finally block removes it.
        var file = Path.GetTempFileName();
        try
        {
            Assert.Null(LaunchOptions.Parse(["--data-dir", file], out err));
            Assert.Contains("is a file", err);
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void Data_folder_prefers_option_then_xdg_then_home()
    {
        // The lookup answers "/x" for any variable, yet the explicit option wins.
        Assert.Equal(Path.GetFullPath("/a/b"), DataFolder.Resolve("/a/b", _ => "/x"));
        Assert.Equal("/xdg/brimvale", DataFolder.Resolve(null, k => k == "XDG_DATA_HOME" ? "/xdg" : "/home/u"));
        Assert.Equal("/home/u/.local/share/brimvale", DataFolder.Resolve(null, k => k == "HOME" ? "/home/u" : null));
    }
}
