/*
 * Checks which links may be opened and how the platform settings file is read. Refusal judges an
 * address and returns the reason as text, or null when it is accepted; OpenUrl uses the same
 * wording in its log line and passes only accepted links on to the opener. Settings start from
 * defaults, and a file replaces just those values it gives in the right kind.
 */
using Brimvale.Engine.Platform;
using Brimvale.Engine.Tests.Core;

namespace Brimvale.Engine.Tests.Platform;

public class UrlOpenerTests
{
    /// <summary>
    /// Each case pairs an address with its exact refusal, where null means accepted. The capital
    /// letters in PLAY show that host case is ignored. An allowed name at the start of a longer
    /// host does not count, since the whole host must match.
    /// </summary>
    [Theory]
    [InlineData("https://play.google.com/store/apps/details?id=com.x", null)]
    [InlineData("https://PLAY.google.com/store", null)]
    [InlineData("http://play.google.com/store", "not https")]
    [InlineData("file:///etc/passwd", "not https")]
    [InlineData("javascript:alert(1)", "not https")]
    [InlineData("https://evil.example/x", "host evil.example is not in the allowed list")]
    [InlineData("https://play.google.com.evil.example/", "host play.google.com.evil.example is not in the allowed list")]
    [InlineData("https://user:pw@play.google.com/", "carries a user name")]
    [InlineData("https://play.google.com:8443/", "not the standard port")]
    [InlineData("https://play.google.com/a b", "contains spaces or control characters")]
    [InlineData("https://play.google.com/\n--help", "contains spaces or control characters")]
    [InlineData("--version", "not an address")]
    [InlineData("", "empty")]
    public void Only_https_links_to_listed_hosts_open(string url, string? refusal)
    {
        Assert.Equal(refusal, CheckedUrlOpener.Refusal(url, new PlatformSettings(), out var uri));
        // The parsed address is given exactly when there is no refusal.
        Assert.Equal(refusal is null, uri is not null);
    }

    [Fact]
    public void Refused_links_are_logged_and_never_reach_the_opener()
    {
        using var tw = new TestWorld();
        var platform = tw.World.GetSystem<PlatformServices>();
        // This opener keeps the links it receives in Opened, so the test can see what got through.
        var opener = (NotingOpener)platform.Opener;
        Assert.False(platform.Urls.OpenUrl("ftp://play.google.com/x"));
        Assert.True(platform.Urls.OpenUrl("https://brimvale.example/privacy"));
        Assert.Equal(["https://brimvale.example/privacy"], opener.Opened.Select(u => u.AbsoluteUri));
        Assert.True(tw.Log.Any("Link refused (not https): ftp://play.google.com/x"));
    }

    [Fact]
    public void Settings_files_overlay_the_defaults_and_bad_values_keep_them()
    {
        // A new Guid in the folder name keeps runs at the same time from sharing files.
        var dir = Path.Combine(Path.GetTempPath(), "brimvale-platform-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // The file contains a comment and a trailing comma on purpose, and both must be
            // tolerated. The fill rate is text where a number belongs.
            File.WriteAllText(Path.Combine(dir, PlatformSettings.FileName),
                """
                { "appId": "com.other", "adsFillRate": "lots", "allowedHosts": ["a.example"], // comment
                  "adsSdkKey": "secret-key-value", }
                """);
            using var tw = new TestWorld();
            // The null folder in the list is skipped.
            var s = PlatformSettings.Load([null, dir], tw.World.Log);
            Assert.Equal("com.other", s.AppId);
            Assert.Equal(1f, s.AdsFillRate);
            // The host list from the file replaces the default list instead of adding to it.
            Assert.Equal(["a.example"], s.AllowedHosts);
            Assert.Equal("secret-key-value", s.AdsSdkKey);
            Assert.True(tw.Log.Any("\"adsFillRate\" has a value of the wrong kind"));
            // The key is loaded, but its value must not appear in any log message.
            Assert.DoesNotContain(tw.Log.Messages, m => m.Contains("secret-key-value"));
        }
        finally { Directory.Delete(dir, true); }
    }
}
