using Brimvale.Engine;
using Brimvale.Engine.Hosting;

namespace Brimvale.Desktop;

/// <summary>Builds the world from the launch options and runs it headless or in the window.</summary>
public static class Launcher
{
    public static int Run(LaunchOptions options)
    {
        var dataFolder = DataFolder.Resolve(options.DataDir);
        using var world = new GameWorld(new GameWorldOptions
        {
            Seed = options.Seed ?? Environment.TickCount,
            DataFolder = dataFolder,
            LogToConsole = options.Headless,
        });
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
