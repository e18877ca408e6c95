using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Brimvale.Engine.Content;

/// <summary>Content on a world: the library as scene source, and spawning templates.</summary>
public static class WorldContentExtensions
{
    /// <summary>Makes the library the world's scene source and build list, and the one <see cref="Spawn(GameWorld, string, Vector3)"/> looks in.</summary>
    public static ContentSystem UseContent(this GameWorld world, ContentLibrary library)
    {
        var system = world.GetSystem<ContentSystem>();
        system.Library = library;
        world.Scenes.Source = library;
        world.Scenes.SetBuildList(library.BuildList);
        if (library.InputBindings is { } bindings) world.Input.Bindings = bindings;
        return system;
    }

    /// <summary>The world's content library, or null before <see cref="UseContent"/>.</summary>
    public static ContentLibrary? Content(this GameWorld world) => world.FindSystem<ContentSystem>()?.Library;

    /// <summary>
    /// A fresh copy of the template at a world position and rotation, optionally under a parent
    /// (for a pooled template, possibly an earlier copy put back to the template's state).
    /// Its Awake and OnEnable hooks run before this returns (unless the template root is inactive);
    /// Start runs at the beginning of the next frame, so the caller can fill fields first.
    /// </summary>
    [return: NotNullIfNotNull(nameof(template))]
    public static GameObject? Spawn(this GameWorld world, Template? template, Vector3 position, Quaternion rotation, Transform? parent = null)
        => SpawnCore(world, template, position, rotation, parent);

    /// <summary>A copy at a world position, keeping the template's own rotation.</summary>
    [return: NotNullIfNotNull(nameof(template))]
    public static GameObject? Spawn(this GameWorld world, Template? template, Vector3 position)
        => SpawnCore(world, template, position, null, null);

    /// <summary>A copy with the template's own local pose, under a parent or at the scene root.</summary>
    [return: NotNullIfNotNull(nameof(template))]
    public static GameObject? Spawn(this GameWorld world, Template? template, Transform? parent = null)
        => SpawnCore(world, template, null, null, parent);

    /// <summary>By name from the world's library; null with a log line when there is no such template.</summary>
    public static GameObject? Spawn(this GameWorld world, string templateName, Vector3 position)
        => SpawnCore(world, Find(world, templateName), position, null, null);

    public static GameObject? Spawn(this GameWorld world, string templateName, Vector3 position, Quaternion rotation, Transform? parent = null)
        => SpawnCore(world, Find(world, templateName), position, rotation, parent);

    private static Template? Find(GameWorld world, string name)
    {
        var library = world.Content();
        if (library is null)
        {
            world.Log.Warning($"Spawn of '{name}' skipped: no content is loaded");
            return null;
        }
        var t = library.GetTemplate(name);
        if (t is null) world.Log.Warning($"Spawn of '{name}' skipped: no template named '{name}'");
        return t;
    }

    [return: NotNullIfNotNull(nameof(template))]
    private static GameObject? SpawnCore(GameWorld world, Template? template, Vector3? position, Quaternion? rotation, Transform? parent)
    {
        if (template is null)
        {
            world.Log.Warning("Spawn skipped: no template given");
            return null;
        }
        if (parent is not null && (parent.GameObject.World != world || parent.GameObject.IsDestroyRequested))
        {
            world.Log.Warning($"Spawn of '{template.Name}': parent '{parent.GameObject.Name}' is gone or of another world; spawned at the root");
            parent = null;
        }

        var content = world.GetSystem<ContentSystem>();
        var builder = content.TakeSpawnBuilder();
        // A pooled template's copy keeps its frame for its next use; a waiting copy is taken first.
        var pool = template.Pooled ? world.GetSystem<SpawnPool>() : null;
        bool pooled = pool is not null && pool.Pools(template);
        var frame = pooled ? pool!.TakeSpare(template, builder) : null;
        if (frame is null)
        {
            frame = builder.Build(template.Plan, pooled ? null : content.TakeFrame(template.Plan));
            if (pooled) pool!.Track(template, frame);
        }
        var root = frame.Objects[0];
        var t = root.Transform;
        if (position is { } p) t.LocalPosition = parent is null ? p : parent.InverseTransformPoint(p);
        if (rotation is { } r) t.LocalRotation = parent is null ? r : Quaternion.Inverse(parent.Rotation) * r;

        if ((!template.IsValid || builder.Errors is not null) && content.FirstReport(template))
        {
            world.Log.Warning($"Template '{template.Name}' has content errors; spawning what is valid");
            foreach (var e in template.OwnErrors) world.Log.Warning("  " + e);
            if (builder.Errors is not null)
                foreach (var e in builder.Errors) world.Log.Warning("  " + e);
        }
        // Handed back before the copy goes live: its Awake may spawn again.
        if (!pooled) content.ReturnFrame(frame);
        content.ReturnSpawnBuilder(builder);
        return world.Adopt(root, parent);
    }
}
