using System.Collections;
using System.Numerics;
using System.Reflection;
using Brimvale.Engine;
using Brimvale.Engine.Content;

namespace Brimvale.Game.Tests.Combat;

/// <summary>
/// Compares two copies of a template, each in its own world, object by object and component by
/// component down to every field (public or not, inherited too), records and lists included.
/// References into the copy compare by their place in it; references out of it must match.
/// </summary>
internal static class FieldCompare
{
    // Engine bookkeeping that differs between any two live copies without being state of theirs:
    // generations and ids, registry slots, and the physics world's own view of a collider.
    private static readonly HashSet<string> Bookkeeping =
    [
        "hookGen", "typeGen", "pendingInvokes", "pooledIn", "scheduledDestroys", "registryIndex",
        "id", "physics", "shapes", "body", "ownsBody", "attached", "watch", "settled", "moved", "dirty",
        "queryStamp", "appliedTrigger", "parkedBody", "parkedShapes", "parkedOnBody", "parkedOnBodyFrame", "builtFrame", "builtScale",
        // Clock readings of the world each copy runs in (one fought for 15 s, one is new).
        "nextGlideAt", "glideNotBeforeFrame",
        // Scratch a popup keeps for its next life; what it draws with is fontStyle, compared below.
        "tinted",
    ];

    public static void Objects(GameObject a, GameObject b, string path, List<string> into)
    {
        var ctx = new Context(a, b);
        Object(ctx, a, b, path, into);
    }

    private sealed record Context(GameObject RootA, GameObject RootB);

    private static void Object(Context ctx, GameObject a, GameObject b, string path, List<string> into)
    {
        Same(path + ".Name", a.Name, b.Name, into);
        Same(path + ".Tag", a.Tag, b.Tag, into);
        Same(path + ".Layer", a.Layer, b.Layer, into);
        Same(path + ".ActiveSelf", a.ActiveSelf, b.ActiveSelf, into);
        Same(path + ".ActiveInHierarchy", a.ActiveInHierarchy, b.ActiveInHierarchy, into);
        Same(path + ".LocalPosition", a.Transform.LocalPosition, b.Transform.LocalPosition, into);
        Same(path + ".LocalRotation", a.Transform.LocalRotation, b.Transform.LocalRotation, into);
        Same(path + ".LocalScale", a.Transform.LocalScale, b.Transform.LocalScale, into);
        Same(path + ".Position", a.Transform.Position, b.Transform.Position, into);
        Same(path + ".Parent", a.Transform.Parent is null, b.Transform.Parent is null, into);
        Same(path + ".ComponentCount", a.ComponentCount, b.ComponentCount, into);
        for (int i = 0; i < Math.Min(a.ComponentCount, b.ComponentCount); i++)
        {
            var ca = a.GetComponentAt(i);
            var cb = b.GetComponentAt(i);
            string at = $"{path}/{ca.GetType().Name}";
            if (ca.GetType() != cb.GetType()) { into.Add($"{at}: {ca.GetType().Name} vs {cb.GetType().Name}"); continue; }
            Fields(ctx, ca, cb, ca.GetType(), at, into, 0);
        }
        Same(path + ".ChildCount", a.Transform.ChildCount, b.Transform.ChildCount, into);
        for (int i = 0; i < Math.Min(a.Transform.ChildCount, b.Transform.ChildCount); i++)
            Object(ctx, a.Transform.GetChild(i).GameObject, b.Transform.GetChild(i).GameObject, path + "/" + a.Transform.GetChild(i).GameObject.Name, into);
    }

    private static void Fields(Context ctx, object a, object b, Type type, string path, List<string> into, int depth)
    {
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (Bookkeeping.Contains(f.Name)) continue;
                Value(ctx, f.GetValue(a), f.GetValue(b), f.FieldType, path + "." + f.Name, into, depth);
            }
    }

    private static void Value(Context ctx, object? a, object? b, Type declared, string path, List<string> into, int depth)
    {
        if (a is null || b is null)
        {
            if (a is not null || b is not null) into.Add($"{path}: {Show(a)} vs {Show(b)}");
            return;
        }
        if (a.GetType() != b.GetType()) { into.Add($"{path}: {a.GetType().Name} vs {b.GetType().Name}"); return; }
        switch (a)
        {
            case string or Template or Delegate or Type:
                // Content handles and text compare by value or identity; both worlds load the same library objects.
                if (a is Template ta) Same(path, ta.Name, ((Template)b).Name, into);
                else if (a is Delegate) into.Add($"{path}: a delegate is set");
                else Same(path, a, b, into);
                return;
            case GameObject ga:
                Same(path, Place(ctx.RootA, ga), Place(ctx.RootB, (GameObject)b), into);
                return;
            case Component ka:
                Same(path, Place(ctx.RootA, ka.GameObject) + ":" + ka.GetType().Name, Place(ctx.RootB, ((Component)b).GameObject) + ":" + b.GetType().Name, into);
                return;
            case Transform ra:
                Same(path, Place(ctx.RootA, ra.GameObject), Place(ctx.RootB, ((Transform)b).GameObject), into);
                return;
            case GameWorld:
                return;
        }
        var type = a.GetType();
        if (type.IsPrimitive || type.IsEnum || type == typeof(Vector3) || type == typeof(Quaternion) || type == typeof(Color) || type == typeof(decimal))
        {
            Same(path, a, b, into);
            return;
        }
        if (depth > 6) return;
        if (a is IList la)
        {
            var lb = (IList)b;
            Same(path + ".Count", la.Count, lb.Count, into);
            for (int i = 0; i < Math.Min(la.Count, lb.Count); i++) Value(ctx, la[i], lb[i], typeof(object), $"{path}[{i}]", into, depth + 1);
            return;
        }
        if (type.Namespace?.StartsWith("Brimvale", StringComparison.Ordinal) == true || type.IsValueType)
            Fields(ctx, a, b, type, path, into, depth + 1);
        else Same(path, a, b, into);
    }

    /// <summary>"in:Arc" for an object of the copy, "out:Name" for anything else.</summary>
    private static string Place(GameObject root, GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
            if (t.GameObject == root) return "in:" + go.Path;
        return "out:" + go.Name;
    }

    private static void Same<T>(string path, T a, T b, List<string> into)
    {
        if (!EqualityComparer<T>.Default.Equals(a, b)) into.Add($"{path}: {Show(a)} vs {Show(b)}");
    }

    private static string Show(object? o) => o?.ToString() ?? "null";
}
