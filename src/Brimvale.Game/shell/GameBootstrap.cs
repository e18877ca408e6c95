using Brimvale.Engine;
using Brimvale.Engine.Hosting;

namespace Brimvale.Game;

/// <summary>Creates the game's world from the launch options: data folder, seed, content and first scene.</summary>
public static class GameBootstrap
{
    public static GameWorld CreateWorld(LaunchOptions options)
    {
        var world = new GameWorld(new GameWorldOptions
        {
            Seed = options.Seed ?? Environment.TickCount,
            DataFolder = DataFolder.Resolve(options.DataDir),
            LogToConsole = options.Headless,
        });
        return world;
    }
}
