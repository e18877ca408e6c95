namespace Brimvale.Engine.Platform;

/// <summary>The system's URL opener as the game sees it.</summary>
public interface IUrlOpener
{
    /// <summary>Opens the link if it is allowed; false (and a log line) when it is refused.</summary>
    bool OpenUrl(string url);
}

/// <summary>
/// What actually opens a checked link: on the desktop the system's opener program, given the link as
/// one argument (never through a shell); headless nothing (the link is only noted).
/// </summary>
public interface IExternalOpener
{
    void Open(Uri url);
}

/// <summary>The system clipboard (text only).</summary>
public interface IClipboard
{
    void SetText(string text);
}

/// <summary>
/// Lets only https links to the configured hosts through, each as one parsed absolute address with
/// no user name or password in it; everything else is refused with a log line.
/// </summary>
public sealed class CheckedUrlOpener(Func<PlatformSettings> settings, Func<IExternalOpener> opener, Logging.Log log) : IUrlOpener
{
    private const int MaxLength = 2048;

    public bool OpenUrl(string url)
    {
        var reason = Refusal(url, settings(), out var uri);
        if (reason is not null)
        {
            log.Warning($"Link refused ({reason}): {Shown(url)}");
            return false;
        }
        log.Info($"Opening link {uri!.AbsoluteUri}");
        try
        {
            opener().Open(uri);
            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or IOException)
        {
            log.Warning($"The link could not be opened: {e.Message}");
            return false;
        }
    }

    /// <summary>Why a link is not opened, or null with the parsed address when it may be.</summary>
    public static string? Refusal(string? url, PlatformSettings settings, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url)) return "empty";
        if (url.Length > MaxLength) return "too long";
        foreach (char c in url)
            if (char.IsControl(c) || char.IsWhiteSpace(c)) return "contains spaces or control characters";
        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed)) return "not an address";
        if (parsed.Scheme != Uri.UriSchemeHttps) return "not https";
        if (parsed.UserInfo.Length > 0) return "carries a user name";
        if (!parsed.IsDefaultPort) return "not the standard port";
        bool listed = settings.AllowedHosts.Any(h => string.Equals(h, parsed.IdnHost, StringComparison.OrdinalIgnoreCase));
        if (!listed) return $"host {parsed.IdnHost} is not in the allowed list";
        uri = parsed;
        return null;
    }

    private static string Shown(string? url)
    {
        if (url is null) return "(none)";
        var clean = new string(url.Select(c => char.IsControl(c) ? '?' : c).ToArray());
        return clean.Length <= 200 ? clean : clean[..200] + "...";
    }
}

/// <summary>Headless: links are noted, nothing is started.</summary>
public sealed class NotingOpener : IExternalOpener
{
    public List<Uri> Opened { get; } = new();
    public void Open(Uri url) => Opened.Add(url);
}

/// <summary>Headless: the clipboard is remembered in memory.</summary>
public sealed class MemoryClipboard : IClipboard
{
    public string? Text { get; private set; }
    public void SetText(string text) => Text = text;
}
