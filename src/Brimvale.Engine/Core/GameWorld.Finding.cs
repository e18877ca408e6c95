namespace Brimvale.Engine.Core;

/// <summary>
/// Finding objects. By tag and by component type these are look-ups in an index the lifecycle keeps
/// (cheap enough to call every frame); by name and by path they walk the scene.
/// </summary>
public sealed partial class GameWorld
{
    /// <summary>The first active object with this name, in scene order.</summary>
    public GameObject? Find(string name)
    {
        foreach (var scene in Scenes.LoadedScenes())
        {
            var roots = scene.roots;
            for (int i = 0; i < roots.Count; i++)
            {
                var hit = FindIn(roots[i], name);
                if (hit is not null) return hit;
            }
        }
        return null;
    }

    private static GameObject? FindIn(GameObject go, string name)
    {
        if (!go.activeInHierarchy || go.IsDestroyRequested) return null;
        if (go.Name == name) return go;
        var children = go.Transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var hit = FindIn(children[i].GameObject, name);
            if (hit is not null) return hit;
        }
        return null;
    }

    /// <summary>Finds by a '/'-separated path of names from a root ("Canvas/Panel/Button").</summary>
    public GameObject? FindPath(string path)
    {
        int slash = path.IndexOf('/');
        string first = slash < 0 ? path : path[..slash];
        foreach (var scene in Scenes.LoadedScenes())
        {
            var roots = scene.roots;
            for (int i = 0; i < roots.Count; i++)
            {
                var root = roots[i];
                if (root.Name != first || root.IsDestroyRequested) continue;
                if (slash < 0) return root;
                var t = root.Transform.Find(path[(slash + 1)..]);
                if (t is not null) return t.GameObject;
            }
        }
        return null;
    }

    /// <summary>The first active object with this tag, in scene order.</summary>
    public GameObject? FindWithTag(string tag)
    {
        if (tag == ObjectIndex.Untagged) return FirstUntagged();
        return Lifecycle.Index.FirstWithTag(tag);
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) with the active objects with this tag, without allocating.</summary>
    public void FindAllWithTag(string tag, List<GameObject> into)
    {
        into.Clear();
        if (tag == ObjectIndex.Untagged)
        {
            foreach (var go in AllActiveObjects())
                if (go.Tag == tag) into.Add(go);
        }
        else Lifecycle.Index.AllWithTag(tag, into);
    }

    public List<GameObject> FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        if (tag == ObjectIndex.Untagged)
        {
            foreach (var go in AllActiveObjects())
                if (go.Tag == tag) list.Add(go);
        }
        else Lifecycle.Index.AllWithTag(tag, list);
        return list;
    }

    // Most objects are untagged, so that tag is not indexed; asking for it walks the scene.
    private GameObject? FirstUntagged()
    {
        foreach (var go in AllActiveObjects())
            if (go.Tag == ObjectIndex.Untagged) return go;
        return null;
    }

    /// <summary>The first component of type <typeparamref name="T"/> (a class or interface) in scene order; enabled and active unless <paramref name="includeInactive"/>.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
        => Lifecycle.Index.First<T>(includeInactive);

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Lifecycle.Index.All(includeInactive, list);
        return list;
    }

    /// <summary>Every active object in scene order.</summary>
    public IEnumerable<GameObject> AllActiveObjects() => AllObjects(false);

    public IEnumerable<GameObject> AllObjects(bool includeInactive)
    {
        var stack = new Stack<GameObject>();
        foreach (var scene in Scenes.LoadedScenes())
        {
            var roots = scene.roots;
            for (int r = 0; r < roots.Count; r++)
            {
                if (roots[r] is null) continue; // a root removed while this walk was paused
                stack.Push(roots[r]);
                while (stack.Count > 0)
                {
                    var go = stack.Pop();
                    if (go.IsDestroyRequested || (!includeInactive && !go.activeInHierarchy)) continue;
                    yield return go;
                    var ch = go.Transform.children;
                    for (int i = ch.Count - 1; i >= 0; i--) stack.Push(ch[i].GameObject);
                }
            }
        }
    }
}
