using System.Net.Sockets;
using System.Text.RegularExpressions;

namespace Brimvale.Desktop.Hosting;

/// <summary>
/// Whether a window can open here, asked before the windowing library is touched: on Linux it
/// crashes the process when no display answers. The X display named by DISPLAY is tried by
/// connecting to it (its local socket, or TCP for a remote one); without DISPLAY, a Wayland
/// session is left to the library.
/// </summary>
internal static partial class DisplayCheck
{
    public const string Advice = "run under a desktop session or xvfb-run, or use --headless";

    /// <summary>Null when a display answers (or this is not a system that needs one), else what is missing.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) ? "no display found (DISPLAY is not set)" : null;
        var m = XDisplay().Match(display);
        if (!m.Success) return null; // a form we do not know: let the library try
        string host = m.Groups["host"].Value;
        int number = int.Parse(m.Groups["n"].Value, System.Globalization.CultureInfo.InvariantCulture);
        bool answers = host is "" or "unix" ? LocalAnswers(number) : TcpAnswers(host, 6000 + number);
        return answers ? null : $"no display found (nothing answers on DISPLAY={display})";
    }

    [GeneratedRegex(@"^(?<host>[^:]*):(?<n>\d{1,4})(\.\d+)?$")]
    private static partial Regex XDisplay();

    private static bool LocalAnswers(int number)
    {
        var path = $"/tmp/.X11-unix/X{number}";
        // The file socket, then the abstract one X servers also listen on.
        return Connects(new UnixDomainSocketEndPoint(path)) || Connects(new UnixDomainSocketEndPoint("\0" + path));
    }

    private static bool Connects(UnixDomainSocketEndPoint endPoint)
    {
        try
        {
            using var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            s.Connect(endPoint);
            return true;
        }
        catch (SocketException) { return false; }
    }

    private static bool TcpAnswers(string host, int port)
    {
        try
        {
            using var client = new TcpClient();
            return client.ConnectAsync(host, port).Wait(TimeSpan.FromSeconds(2)) && client.Connected;
        }
        catch (Exception e) when (e is SocketException or AggregateException) { return false; }
    }
}
