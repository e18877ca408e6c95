namespace Brimvale.Engine.Core;

/// <summary>
/// Carries out activation, enabling, deferred starts, per-frame hook lists and deferred destruction.
///
/// Call order is deterministic: objects in scene order (the active scene's roots in the order they
/// were added, then the objects that survive loads), each object before its children (depth-first,
/// child order), and on one object its components in attachment order.
///
/// The hook lists and the find index change entry by entry as objects are activated, deactivated,
/// reparented, given components or destroyed; nothing rebuilds them from the whole scene, so a
/// spawn or a destroy costs the same in a full level as in an empty one.
/// </summary>
internal sealed class Lifecycle
{
    private static readonly Func<Component, int> HookGen = static c => c.hookGen;

    private readonly GameWorld world;
    private readonly List<Component> pendingStarts = new();
    private readonly List<EngineObject> destroyQueue = new();
    private readonly List<EngineObject> destroyBatch = new();
    private readonly ComponentTypeInfo.Cache types = new();
    private long nextStamp;

    private readonly OrderedRegistry<Component> updaters;
    private readonly OrderedRegistry<Component> lateUpdaters;
    private readonly OrderedRegistry<Component> fixedUpdaters;
    private readonly OrderedRegistry<Component> guiUpdaters;

    /// <summary>The component whose OnGUI is running (the immediate-mode GUI keeps per-component state by it).</summary>
    internal Component? CurrentGuiComponent;

    public Lifecycle(GameWorld world)
    {
        this.world = world;
        Order = new SceneOrder(world);
        var byComponent = new ComponentOrder(Order);
        Index = new ObjectIndex(Order, byComponent);
        updaters = new OrderedRegistry<Component>(HookGen, byComponent);
        lateUpdaters = new OrderedRegistry<Component>(HookGen, byComponent);
        fixedUpdaters = new OrderedRegistry<Component>(HookGen, byComponent);
        guiUpdaters = new OrderedRegistry<Component>(HookGen, byComponent);
    }

    public SceneOrder Order { get; }
    public ObjectIndex Index { get; }

    /// <summary>Which hooks a component class overrides, and whether it may be pooled.</summary>
    internal ComponentTypeInfo TypeInfo(Type t) => types.Get(t);

    /// <summary>Sibling order: each join of a root or child list takes the next stamp.</summary>
    public long NextStamp() => ++nextStamp;

    // ---- activation ---------------------------------------------------------------------------

    /// <summary>Makes a detached tree live: its active objects get Awake and OnEnable now.</summary>
    public void MakeLive(GameObject root)
    {
        var subtree = RentList();
        Collect(root, subtree);
        foreach (var go in subtree)
        {
            go.live = true;
            var comps = go.components;
            for (int i = 0; i < comps.Count; i++) Index.AddTyped(comps[i]);
        }
        foreach (var go in subtree) UpdateState(go);
        ReturnList(subtree);
    }

    public void RefreshActive(GameObject go)
    {
        var subtree = RentList();
        Collect(go, subtree);
        foreach (var o in subtree) UpdateState(o);
        ReturnList(subtree);
    }

    // Hooks may spawn or activate objects while a subtree is being walked, so walks nest; each takes its own list.
    private readonly Stack<List<GameObject>> listPool = new();

    private List<GameObject> RentList() => listPool.Count > 0 ? listPool.Pop() : new List<GameObject>();

    private void ReturnList(List<GameObject> list)
    {
        list.Clear();
        listPool.Push(list);
    }

    /// <summary>A live object moved in the hierarchy: its activation follows the new parent, and it takes its new place in the call order.</summary>
    public void OnHierarchyChanged(GameObject go)
    {
        if (!go.live) return;
        RefreshActive(go);
        Reorder(go);
    }

    /// <summary>Takes a subtree out of the ordered lists and puts it back at its current place.</summary>
    public void Reorder(GameObject go)
    {
        var subtree = RentList();
        Collect(go, subtree);
        foreach (var o in subtree)
        {
            if ((o.tagGen & 1) == 1) { Index.RemoveTagged(o); Index.AddTagged(o); }
            var comps = o.components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if ((c.typeGen & 1) == 1) { Index.RemoveTyped(c); Index.AddTyped(c); }
                if ((c.hookGen & 1) == 1) { RemoveHooks(c); AddHooks(c); }
            }
        }
        ReturnList(subtree);
    }

    public void Retag(GameObject go)
    {
        Index.RemoveTagged(go);
        Index.AddTagged(go);
    }

    private static void Collect(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        var children = go.Transform.children;
        for (int i = 0; i < children.Count; i++) Collect(children[i].GameObject, into);
    }

    private void UpdateState(GameObject go)
    {
        var parent = go.Transform.Parent;
        bool want = go.live && go.activeSelf && !go.destroyed && (parent is null || parent.GameObject.activeInHierarchy);
        if (want == go.activeInHierarchy) return;
        go.activeInHierarchy = want;
        var comps = go.components;
        if (want)
        {
            Index.AddTagged(go);
            int count = comps.Count;
            for (int i = 0; i < count; i++)
                if (!comps[i].destroyRequested) AddHooks(comps[i]);
            // Components added by these hooks wake through OnComponentAdded; none is removed before the end of the frame.
            for (int i = 0; i < count; i++)
            {
                var c = comps[i];
                if (c.destroyRequested || !go.activeInHierarchy) continue;
                if (!c.awoken)
                {
                    c.awoken = true;
                    Call(c, static x => x.Awake(), "Awake");
                }
                EnableIfNeeded(c);
            }
        }
        else
        {
            Index.RemoveTagged(go);
            for (int i = 0, n = comps.Count; i < n; i++)
            {
                RemoveHooks(comps[i]);
                DisableIfNeeded(comps[i]);
            }
            world.Routines.StopAllOn(go);
        }
    }

    public void OnComponentAdded(GameObject go, Component c)
    {
        Index.AddTyped(c);
        if (!go.activeInHierarchy) return;
        AddHooks(c);
        c.awoken = true;
        Call(c, static x => x.Awake(), "Awake");
        EnableIfNeeded(c);
    }

    public void RefreshEnabled(Component c)
    {
        if (c.Enabled) { if (c.awoken) EnableIfNeeded(c); }
        else DisableIfNeeded(c);
    }

    private void EnableIfNeeded(Component c)
    {
        if (c.enabledCalled || !c.Enabled || c.destroyRequested || !c.GameObject.activeInHierarchy) return;
        c.enabledCalled = true;
        Call(c, static x => x.OnEnable(), "OnEnable");
        if (!c.started && !c.startQueued)
        {
            c.startQueued = true;
            pendingStarts.Add(c);
        }
    }

    private void DisableIfNeeded(Component c)
    {
        if (!c.enabledCalled) return;
        c.enabledCalled = false;
        Call(c, static x => x.OnDisable(), "OnDisable");
    }

    // ---- start ----------------------------------------------------------------------------------

    /// <summary>Runs the starts queued before this call; starts queued by them wait for the next flush.</summary>
    public void FlushStarts()
    {
        int count = pendingStarts.Count;
        if (count == 0) return;
        for (int i = 0; i < count; i++)
        {
            var c = pendingStarts[i];
            c.startQueued = false;
            if (c.started || c.destroyRequested) continue;
            if (!c.IsActiveAndEnabled) continue; // queued again by its next OnEnable
            c.started = true;
            Call(c, static x => x.Start(), "Start");
        }
        pendingStarts.RemoveRange(0, count);
    }

    /// <summary>Takes a start that never ran out of the queue (a pooled copy destroyed before its first frame).</summary>
    internal void ForgetStart(Component c)
    {
        if (!c.startQueued) return;
        pendingStarts.Remove(c);
        c.startQueued = false;
    }

    // ---- per-frame hook lists -----------------------------------------------------------------

    /// <summary>Puts a component of an active object into the lists of the hooks its class overrides.</summary>
    private void AddHooks(Component c)
    {
        if ((c.hookGen & 1) == 1) return;
        c.hookGen++;
        var info = types.Get(c.GetType());
        if (info.HasUpdate) updaters.Add(c, c.hookGen);
        if (info.HasLateUpdate) lateUpdaters.Add(c, c.hookGen);
        if (info.HasFixedUpdate) fixedUpdaters.Add(c, c.hookGen);
        if (info.HasGui) guiUpdaters.Add(c, c.hookGen);
    }

    private void RemoveHooks(Component c)
    {
        if ((c.hookGen & 1) == 0) return;
        c.hookGen++;
        var info = types.Get(c.GetType());
        if (info.HasUpdate) updaters.NoteRemoved();
        if (info.HasLateUpdate) lateUpdaters.NoteRemoved();
        if (info.HasFixedUpdate) fixedUpdaters.NoteRemoved();
        if (info.HasGui) guiUpdaters.NoteRemoved();
    }

    private OrderedRegistry<Component> Hooks(HookKind kind) => kind switch
    {
        HookKind.Update => updaters,
        HookKind.LateUpdate => lateUpdaters,
        HookKind.FixedUpdate => fixedUpdaters,
        _ => guiUpdaters,
    };

    /// <summary>Number of components in a hook list (for tests and the frame report).</summary>
    internal int HookCount(HookKind kind)
    {
        var list = Hooks(kind);
        list.Settle();
        return list.Items.Count;
    }

    public void RunHooks(HookKind kind)
    {
        var registry = Hooks(kind);
        registry.Settle();
        // Components that join during this pass wait in the pending list until the next pass.
        var list = registry.Items;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            var c = e.Item;
            if (e.Gen != c.hookGen || !c.started || c.destroyRequested || !c.Enabled || !c.GameObject.activeInHierarchy) continue;
            try
            {
                switch (kind)
                {
                    case HookKind.Update: c.Update(); break;
                    case HookKind.LateUpdate: c.LateUpdate(); break;
                    case HookKind.FixedUpdate: c.FixedUpdate(); break;
                    default:
                        CurrentGuiComponent = c;
                        try { c.OnGUI(); }
                        finally { CurrentGuiComponent = null; }
                        break;
                }
            }
            catch (Exception e2)
            {
                world.Log.Error($"{kind} of {c}: {e2}");
            }
        }
    }

    // ---- destruction --------------------------------------------------------------------------

    public void RequestDestroy(GameObject go)
    {
        if (go.destroyRequested || go.destroyed) return;
        var subtree = RentList();
        Collect(go, subtree);
        foreach (var o in subtree)
        {
            o.destroyRequested = true;
            var comps = o.components;
            for (int i = 0; i < comps.Count; i++) CancelWork(comps[i]);
        }
        ReturnList(subtree);
        destroyQueue.Add(go);
    }

    public void RequestDestroy(Component c)
    {
        if (c.destroyRequested || c.destroyed) return;
        CancelWork(c);
        destroyQueue.Add(c);
    }

    private void CancelWork(Component c)
    {
        c.destroyRequested = true;
        world.Routines.StopAll(c);
        world.Invokes.CancelAll(c);
    }

    /// <summary>End of frame: carries out every request, including ones made by OnDestroy hooks.</summary>
    public void ProcessDestroys()
    {
        // OnDestroy hooks may request more; those join the queue and are carried out in this loop too.
        while (destroyQueue.Count > 0)
        {
            destroyBatch.AddRange(destroyQueue);
            destroyQueue.Clear();
            for (int i = 0; i < destroyBatch.Count; i++)
            {
                switch (destroyBatch[i])
                {
                    case GameObject go: DestroyNow(go); break;
                    case Component c: DestroyNow(c); break;
                }
            }
            destroyBatch.Clear();
        }
    }

    private void DestroyNow(GameObject go)
    {
        if (go.destroyed) return;
        var subtree = RentList();
        Collect(go, subtree);
        // A pooled copy goes through the whole destruction (hooks, lists, systems) and is then kept
        // switched off for the next spawn of its template, when it is still as the template built it.
        var copy = go.pooledIn;
        if (copy is not null && !copy.Pool.WillTakeBack(copy, subtree)) copy = null;
        if (copy is not null) copy.Retiring = true;
        // Objects are flagged first, so no hook below can add a component to them.
        foreach (var o in subtree) o.destroyRequested = true;
        foreach (var o in subtree)
        {
            var comps = o.components;
            for (int i = 0; i < comps.Count; i++) DisableIfNeeded(comps[i]);
        }
        foreach (var o in subtree)
        {
            var comps = o.components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.awoken) Call(c, static x => x.OnDestroy(), "OnDestroy");
                c.destroyRequested = true;
                c.destroyed = true;
                RemoveHooks(c);
                Index.RemoveTyped(c);
            }
        }
        var t = go.Transform;
        if (t.Parent is not null) t.LeaveParentList();
        else go.scene?.RemoveRoot(go);
        foreach (var o in subtree)
        {
            o.activeInHierarchy = false;
            o.destroyed = true;
            Index.RemoveTagged(o);
            world.Routines.StopAllOn(o);
        }
        world.NotifyDestroyed(subtree);
        ReturnList(subtree);
        if (copy is not null) copy.Pool.TakeBack(copy);
    }

    private void DestroyNow(Component c)
    {
        if (c.destroyed) return;
        DisableIfNeeded(c);
        if (c.awoken) Call(c, static x => x.OnDestroy(), "OnDestroy");
        c.destroyed = true;
        RemoveHooks(c);
        Index.RemoveTyped(c);
        c.GameObject.RemoveComponentNow(c);
        world.Routines.StopAll(c);
    }

    // ---- scene unload ---------------------------------------------------------------------------

    /// <summary>Destroys every root of a scene at once (used when a load replaces it).</summary>
    public void DestroyScene(Scene scene)
    {
        foreach (var root in scene.roots.ToArray()) RequestDestroy(root);
        ProcessDestroys();
    }

    private void Call(Component c, Action<Component> hook, string name)
    {
        try { hook(c); }
        catch (Exception e) { world.Log.Error($"{name} of {c}: {e}"); }
    }
}

internal enum HookKind
{
    Update,
    LateUpdate,
    FixedUpdate,
    Gui,
}
