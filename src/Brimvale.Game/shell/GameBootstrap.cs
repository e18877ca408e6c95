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
        var content = LoadContent(options, out error);
        if (content is null) return null;
        var world = CreateEmptyWorld(options, extraSinks);
        StartContent(world, content);
        return world;
    }

    /// <summary>Content read and checked, with the first scene to load and the problems found.</summary>
    public sealed record LoadedContent(ContentLibrary Library, IReadOnlyList<ContentError> Problems, string FirstScene);

    /// <summary>
    /// Reads and checks the content folder and picks the first scene: the slow part of a start.
    /// It touches no world, so a window can open on another thread meanwhile. Null, with the
    /// reason, when the content cannot be found or the requested scene does not exist.
    /// </summary>
    public static LoadedContent? LoadContent(LaunchOptions options, out string? error)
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
        return new LoadedContent(library, problems, scene);
    }

    /// <summary>Gives the world its content, logs the content's problems and requests the first scene (it loads at the end of the next frame).</summary>
    public static void StartContent(GameWorld world, LoadedContent content)
    {
        foreach (var p in content.Problems) world.Log.Error(p.ToString());
        world.UseContent(content.Library);
        world.Scenes.LoadScene(content.FirstScene);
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
