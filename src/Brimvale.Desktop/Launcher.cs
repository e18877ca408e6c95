using Brimvale.Engine.Hosting;
using Brimvale.Game;

namespace Brimvale.Desktop;

/// <summary>Builds the world from the launch options and runs it headless or in the window.</summary>
public static class Launcher
{
    public static int Run(LaunchOptions options)
    {
        using var world = GameBootstrap.CreateWorld(options);
        if (options.Headless)
        {
            var host = new HeadlessHost(world);
            host.Run(options.Frames ?? int.MaxValue);
            return 0;
        }
        Console.Error.WriteLine("error: the window is not available yet; use --headless");
        return 1;
    }
}
