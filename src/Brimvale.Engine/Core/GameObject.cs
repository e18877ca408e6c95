namespace Brimvale.Engine.Core;

/// <summary>
/// A node of a scene: name, tag, layer, active flag, a transform (which holds parent and children)
/// and components in attachment order.
///
/// Objects made with <see cref="GameWorld.CreateObject"/> are live at once. Content builders make
/// detached objects (<see cref="GameWorld.CreateDetached"/>), fill them, then hand the root to
/// <see cref="GameWorld.Adopt"/>; no hook runs on a detached object.
/// </summary>
public sealed class GameObject : EngineObject
{
    private string name;
    private int layer;
    internal bool activeSelf = true;
    internal bool activeInHierarchy;
    internal bool live;
    internal Scene? scene;          // only meaningful on roots
    internal bool survivesLoads;
    internal readonly List<Component> components = new(2);
    internal int routineCount;
    internal int rootSlot = -1;     // position in the scene's root list (roots only)
    internal int tagGen;            // odd while in the tag index
    internal string? indexedTag;    // the tag it is indexed under
    private string tag = "Untagged";

    internal GameObject(GameWorld world, string name)
    {
        World = world;
        this.name = name;
        Transform = new Transform(this);
    }

    public GameWorld World { get; }
    public Transform Transform { get; }

    public string Name
    {
        get => name;
        set => name = value ?? "";
    }

    public string Tag
    {
        get => tag;
        set
        {
            value ??= "Untagged";
            if (tag == value) return;
            tag = value;
            if ((tagGen & 1) == 1) World.Lifecycle.Retag(this);
        }
    }

    /// <summary>Physics and camera layer, 0 to 31.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "layer must be 0 to 31");
            layer = value;
        }
    }

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;
    public bool CompareTag(string tag) => Tag == tag;
    public bool SurvivesLoads => survivesLoads;

    /// <summary>The scene this object's root belongs to (null while detached).</summary>
    public Scene? Scene => Transform.Root.GameObject.scene;

    public int ComponentCount => components.Count;
    public Component GetComponentAt(int index) => components[index];

    /// <summary>Activation takes effect at once: hooks run and finds see the object before this returns.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        if (live) World.Lifecycle.RefreshActive(this);
        else activeInHierarchy = false;
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete component type", nameof(type));
        var c = (Component)Activator.CreateInstance(type)!;
        Attach(c);
        return c;
    }

    internal void Attach(Component c)
    {
        if (destroyRequested) throw new InvalidOperationException($"cannot add a component to destroyed object '{name}'");
        c.GameObject = this;
        c.attachIndex = components.Count;
        components.Add(c);
        if (live) World.Lifecycle.OnComponentAdded(this, c);
    }

    internal void RemoveComponentNow(Component c)
    {
        int i = components.IndexOf(c);
        if (i < 0) return;
        components.RemoveAt(i);
        for (int k = i; k < components.Count; k++) components[k].attachIndex = k;
    }

    // ---- look-ups ---------------------------------------------------------------------------

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.destroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) results.Add(t);
    }

    /// <summary>Self first, then children depth-first in child order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy && live) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>The same, added to <paramref name="results"/> (not cleared) without allocating.</summary>
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
        => CollectInChildren(results, includeInactive);

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy && live) return;
        GetComponents(list);
        foreach (var child in Transform.children) child.GameObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>Self first, then each parent up to the root.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    // ---- messages -----------------------------------------------------------------------------

    public void SendMessage(string method, SendOptions options = SendOptions.DontRequireReceiver)
        => World.Messages.Send(this, method, Messaging.MessageArg.None, options, broadcast: false);

    public void SendMessage(string method, object? arg, SendOptions options = SendOptions.DontRequireReceiver)
        => World.Messages.Send(this, method, new Messaging.MessageArg(arg), options, broadcast: false);

    // Typed overloads: an int, float, string or bool argument travels unboxed (no allocation).
    public void SendMessage(string method, int arg, SendOptions options = SendOptions.DontRequireReceiver)
        => World.Messages.Send(this, method, new Messaging.MessageArg(arg), options, broadcast: false);

    public void SendMessage(string method, float arg, SendOptions options = SendOptions.DontRequireReceiver)
        => World.Messages.Send(this, method, new Messaging.MessageArg(arg), options, broadcast: false);

    public void SendMessage(string method, string? arg, SendOptions options = SendOptions.DontRequireReceiver)
        => World.Messages.Send(this, method, new Messaging.MessageArg(arg), options, broadcast: false);

    public void SendMessage(string method, bool arg, SendOptions options = SendOptions.DontRequireReceiver)
        => World.Messages.Send(this, method, new Messaging.MessageArg(arg), options, broadcast: false);

    public void SendMessage(string method, System.Numerics.Vector3 arg, SendOptions options = SendOptions.DontRequireReceiver)
        => World.Messages.Send(this, method, new Messaging.MessageArg(arg), options, broadcast: false);

    /// <summary>Sends a prepared argument (or <see cref="Messaging.MessageArg.None"/>).</summary>
    public void SendMessage(string method, Messaging.MessageArg arg, SendOptions options = SendOptions.DontRequireReceiver)
        => World.Messages.Send(this, method, arg, options, broadcast: false);

    public void BroadcastMessage(string method, Messaging.MessageArg arg, SendOptions options = SendOptions.DontRequireReceiver)
        => World.Messages.Send(this, method, arg, options, broadcast: true);

    public void BroadcastMessage(string method, SendOptions options = SendOptions.DontRequireReceiver)
        => World.Messages.Send(this, method, Messaging.MessageArg.None, options, broadcast: true);

    public void BroadcastMessage(string method, object? arg, SendOptions options = SendOptions.DontRequireReceiver)
        => World.Messages.Send(this, method, new Messaging.MessageArg(arg), options, broadcast: true);

    /// <summary>The state of a detached object just made, for a pooled copy about to be built again.</summary>
    internal void ClearForReuse(string newName)
    {
        destroyRequested = destroyed = false;
        live = activeInHierarchy = false;
        activeSelf = true;
        scene = null;
        rootSlot = -1;
        name = newName;
        tag = "Untagged";
        layer = 0;
        Transform.ClearForReuse();
    }

    public override string ToString() => name;

    /// <summary>Names from the root down, joined with '/'.</summary>
    public string Path
    {
        get
        {
            var parent = Transform.Parent;
            return parent is null ? name : parent.GameObject.Path + "/" + name;
        }
    }
}

public enum SendOptions
{
    DontRequireReceiver,
    RequireReceiver,
}
