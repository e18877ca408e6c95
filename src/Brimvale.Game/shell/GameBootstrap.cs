using System.Reflection;
using Brimvale.Engine;
using Brimvale.Engine.Content;
using Brimvale.Engine.Hosting;

namespace Brimvale.Game;

/// <summary>Creates the game's world from the launch options: data folder, seed, content and first scene.</summary>
public static class GameBootstrap
{
    /// <summary>The assemblies whose components content files may name.</summary>
    public static IReadOnlyList<Assembly> ComponentAssemblies { get; } = [typeof(GameBootstrap).Assembly];

    /// <summary>
    /// The content folder: --content, else the copy beside the executable, else the first
    /// "content" folder with a build.json found walking up from the working folder.
    /// </summary>
    public static string? FindContentDir(string? option)
    {
        if (!string.IsNullOrEmpty(option)) return Path.GetFullPath(option);
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (File.Exists(Path.Combine(beside, "build.json"))) return beside;
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "build.json"))) return candidate;
        }
        return null;
    }

    /// <summary>
    /// A world with the game's content and its first scene requested (it loads at the end of the
    /// first frame). Null, with the reason in <paramref name="error"/>, when the content cannot be
    /// found or the requested scene does not exist.
    /// </summary>
    public static GameWorld? CreateWorld(LaunchOptions options, out string? error, IEnumerable<Engine.Logging.ILogSink>? extraSinks = null)
    {
        error = null;
        var contentDir = FindContentDir(options.ContentDir);
        if (contentDir is null)
        {
            error = "no content folder found (expected content/build.json; use --content DIR)";
            return null;
        }
        var library = ContentLibrary.Load(contentDir, ComponentAssemblies, out var problems);
        var scene = options.Scene ?? library.BuildList.FirstOrDefault();
        if (scene is null || !library.BuildList.Contains(scene))
        {
            error = scene is null ? $"{contentDir}/build.json lists no scene" : $"--scene: no scene named '{scene}' in the build list";
            return null;
        }

        var world = CreateEmptyWorld(options, extraSinks);
        foreach (var p in problems) world.Log.Error(p.ToString());
        world.UseContent(library);
        world.Scenes.LoadScene(scene);
        return world;
    }

    /// <summary>A world with the options' data folder, seed and logging but no content (tools and built-in scenes).</summary>
    public static GameWorld CreateEmptyWorld(LaunchOptions options, IEnumerable<Engine.Logging.ILogSink>? extraSinks = null)
    {
        var world = new GameWorld(new GameWorldOptions
        {
            Seed = options.Seed ?? Environment.TickCount,
            DataFolder = DataFolder.Resolve(options.DataDir),
            LogToConsole = options.Headless,
            LogSinks = extraSinks?.ToList() ?? [],
        });
        world.Screen.Width = options.Width;
        world.Screen.Height = options.Height;
        return world;
    }
}
