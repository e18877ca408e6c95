using System.Reflection;

namespace Brimvale.Engine.Content;

/// <summary>The --check-content run: load and build everything, print every problem.</summary>
public static class ContentCheck
{
    /// <summary>
    /// Loads every scene, template and asset, builds each scene and template once (detached, then
    /// thrown away), prints every error to <paramref name="output"/> and returns 1 if there was any;
    /// otherwise prints "content ok: N scenes, M templates, K assets" and returns 0.
    /// </summary>
    public static int Run(string contentDir, IEnumerable<Assembly> assemblies, TextWriter output, Action<ContentLoader>? configure = null)
    {
        var loader = new ContentLoader(contentDir, assemblies);
        configure?.Invoke(loader);
        var library = loader.Load(out var loadErrors);
        var all = new List<ContentError>(loadErrors);

        using (var world = new GameWorld())
        {
            try { library.BuildEverything(world, all); }
            catch (Exception e) { all.Add(new ContentError(contentDir, null, null, null, "building failed: " + e.Message)); }
        }

        foreach (var e in all) output.WriteLine(e);
        if (all.Count > 0)
        {
            output.WriteLine($"content has {all.Count} error{(all.Count == 1 ? "" : "s")}");
            return 1;
        }
        output.WriteLine($"content ok: {library.SceneCount} scenes, {library.TemplateCount} templates, {library.AssetCount} assets");
        return 0;
    }
}
