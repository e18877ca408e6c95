using System.Reflection;

namespace Brimvale.Engine.Content;

/// <summary>
/// Designer content loaded from a folder: the build list, scenes, templates and assets, all checked
/// on load. It is the scene source of a world (<c>world.UseContent(library)</c>) and hands out
/// templates and assets by name. After loading nothing in it changes, so worlds can share one.
/// </summary>
public sealed class ContentLibrary : ISceneSource
{
    private readonly Dictionary<string, SceneEntry> scenes;
    private readonly Dictionary<string, Template> templates;
    private readonly Dictionary<string, Dictionary<string, object>> assets;
    private readonly IReadOnlyList<AssetKind> kinds;

    internal ContentLibrary(string contentDir, List<string> buildList, Dictionary<string, SceneEntry> scenes,
        Dictionary<string, Template> templates, Dictionary<string, Dictionary<string, object>> assets,
        IReadOnlyList<AssetKind> kinds, List<ContentError> errors)
    {
        ContentDir = contentDir;
        BuildList = buildList;
        this.scenes = scenes;
        this.templates = templates;
        this.assets = assets;
        this.kinds = kinds;
        Errors = errors;
    }

    /// <summary>Loads with the built-in asset kinds and those the assemblies provide (see <see cref="ContentLoader"/>).</summary>
    public static ContentLibrary Load(string contentDir, IEnumerable<Assembly> componentAssemblies, out IReadOnlyList<ContentError> errors)
        => new ContentLoader(contentDir, componentAssemblies).Load(out errors);

    public string ContentDir { get; }

    /// <summary>The map of input.json; null when the folder has none (or it is broken) and the built-in map applies.</summary>
    public Input.InputBindings? InputBindings { get; internal init; }

    internal IReadOnlyList<AssetKind> Kinds => kinds;
    internal Dictionary<string, Dictionary<string, object>> AssetsByFolder => assets;
    internal Dictionary<string, Template> TemplatesByName => templates;

    /// <summary>Scene names in build order (build.json).</summary>
    public IReadOnlyList<string> BuildList { get; }

    /// <summary>Every problem found while loading, grouped by file.</summary>
    public IReadOnlyList<ContentError> Errors { get; }

    public IEnumerable<string> SceneNames => scenes.Keys.Order(StringComparer.Ordinal);
    public IEnumerable<string> TemplateNames => templates.Keys.Order(StringComparer.Ordinal);
    public int SceneCount => scenes.Count;
    public int TemplateCount => templates.Count;
    public int AssetCount => assets.Values.Sum(a => a.Count);

    public bool HasScene(string name) => scenes.ContainsKey(name);

    public Template? GetTemplate(string name) => templates.GetValueOrDefault(name);

    public bool TryGetTemplate(string name, out Template template)
    {
        bool ok = templates.TryGetValue(name, out var t);
        template = t!;
        return ok;
    }

    /// <summary>An asset by name from the kinds whose type fits <typeparamref name="T"/>.</summary>
    public T? GetAsset<T>(string name) where T : class
    {
        foreach (var k in kinds)
            if (typeof(T).IsAssignableFrom(k.AssetType) && assets.TryGetValue(k.Folder, out var byName) && byName.TryGetValue(name, out var a))
                return (T)a;
        return null;
    }

    public IEnumerable<string> AssetNames(string folder)
        => assets.TryGetValue(folder, out var byName) ? byName.Keys.Order(StringComparer.Ordinal) : [];

    /// <summary>The problems that keep a scene from building: its own and those of templates it places.</summary>
    public IReadOnlyList<ContentError> SceneErrors(string name)
    {
        if (!scenes.TryGetValue(name, out var entry)) return [new ContentError($"scenes/{name}.json", null, null, null, "no such scene")];
        var list = new List<ContentError>(entry.OwnErrors);
        var seen = new HashSet<Template>();
        foreach (var t in entry.Uses) CollectTemplateErrors(t, seen, list);
        return list;
    }

    private static void CollectTemplateErrors(Template t, HashSet<Template> seen, List<ContentError> into)
    {
        if (!seen.Add(t)) return;
        into.AddRange(t.OwnErrors);
        foreach (var u in t.Uses) CollectTemplateErrors(u, seen, into);
    }

    public bool TryBuild(GameWorld world, string sceneName, List<GameObject> roots, List<string> errors)
    {
        if (!scenes.TryGetValue(sceneName, out var entry))
        {
            errors.Add($"no scene named '{sceneName}' (expected scenes/{sceneName}.json)");
            return false;
        }
        if (!entry.IsValid || entry.Plan is null)
        {
            foreach (var e in SceneErrors(sceneName)) errors.Add(e.ToString());
            return false;
        }
        var builder = new PlanBuilder(world);
        var frame = builder.Build(entry.Plan);
        foreach (int r in entry.Plan.Roots) roots.Add(frame.Objects[r]);
        if (builder.Errors is { } problems)
            foreach (var e in problems) world.Log.Warning(e.ToString());
        // Bindings to methods that are not there are told when the scene loads, not when clicked.
        var bindings = new List<ContentError>();
        new BindingCheck().Check(entry.File, roots, bindings);
        foreach (var e in bindings) world.Log.Error(e.ToString());
        return true;
    }

    /// <summary>Builds every valid scene and template detached and throws them away, collecting any build-time problem.</summary>
    internal void BuildEverything(GameWorld world, List<ContentError> into)
    {
        var bindings = new BindingCheck();
        foreach (var entry in scenes.Values.OrderBy(e => e.Name, StringComparer.Ordinal))
        {
            if (!entry.IsValid || entry.Plan is null) continue;
            var builder = new PlanBuilder(world);
            var frame = builder.Build(entry.Plan);
            if (builder.Errors is not null) into.AddRange(builder.Errors);
            bindings.Check(entry.File, entry.Plan.Roots.Select(r => frame.Objects[r]), into);
        }
        foreach (var t in templates.Values.OrderBy(t => t.Name, StringComparer.Ordinal))
        {
            var builder = new PlanBuilder(world);
            var frame = builder.Build(t.Plan);
            if (builder.Errors is not null && t.IsValid) into.AddRange(builder.Errors);
            if (t.IsValid) bindings.Check(t.File, [frame.Objects[0]], into);
        }
    }

    internal void ComputeValidity()
    {
        var state = new Dictionary<Template, bool>();
        foreach (var t in templates.Values) t.IsValid = Valid(t, state);
        foreach (var entry in scenes.Values)
            entry.IsValid = entry.Plan is not null && entry.OwnErrors.Count == 0 && entry.Uses.All(t => t.IsValid);
    }

    private static bool Valid(Template t, Dictionary<Template, bool> memo)
    {
        if (memo.TryGetValue(t, out bool v)) return v;
        memo[t] = true; // placements cannot loop: cycles were cut while compiling
        v = t.OwnErrors.Count == 0 && t.Uses.All(u => Valid(u, memo));
        memo[t] = v;
        return v;
    }
}
