using System.Diagnostics;
using Brimvale.Engine.Logging;
using Brimvale.Engine.Platform;

namespace Brimvale.Desktop.Platform;

/// <summary>
/// Opens a checked link with the desktop's own opener program (xdg-open, open, explorer), the link
/// passed as one argument: no shell ever sees it.
/// </summary>
internal sealed class DesktopOpener(Log log) : IExternalOpener
{
    public void Open(Uri url)
    {
        string program = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(url.AbsoluteUri);
        using var process = Process.Start(start);
        if (process is null) log.Warning($"{program} did not start");
    }
}
