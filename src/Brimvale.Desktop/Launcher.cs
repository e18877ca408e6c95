using Brimvale.Engine.Content;
using Brimvale.Engine.Hosting;
using Brimvale.Game;

namespace Brimvale.Desktop;

/// <summary>Builds the world from the launch options and runs it headless or in the window.</summary>
public static class Launcher
{
    public static int Run(LaunchOptions options)
    {
        if (options.CheckContent)
        {
            var dir = GameBootstrap.FindContentDir(options.ContentDir);
            if (dir is null)
            {
                Console.Error.WriteLine("error: no content folder found (use --content DIR)");
                return 1;
            }
            return ContentCheck.Run(dir, GameBootstrap.ComponentAssemblies, Console.Out);
        }

        var world = GameBootstrap.CreateWorld(options, out var error);
        if (world is null)
        {
            Console.Error.WriteLine($"error: {error}");
            return 2;
        }
        using (world)
        {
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
}
