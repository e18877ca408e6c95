namespace Brimvale.Engine.Core;

/// <summary>
/// Carries out activation, enabling, deferred starts, per-frame hook lists and deferred destruction.
///
/// Call order is deterministic: objects in scene order (the active scene's roots in the order they
/// were added, then the objects that survive loads), each object before its children (depth-first,
/// child order), and on one object its components in attachment order.
/// </summary>
internal sealed class Lifecycle
{
    private readonly GameWorld world;
    private readonly List<Component> pendingStarts = new();
    private readonly List<EngineObject> destroyQueue = new();
    private readonly List<GameObject> scratchObjects = new();
    private readonly ComponentTypeInfo.Cache types = new();

    // Per-frame hook lists, rebuilt only when the hierarchy changed.
    private bool orderDirty = true;
    internal readonly List<Component> updaters = new();
    internal readonly List<Component> lateUpdaters = new();
    internal readonly List<Component> fixedUpdaters = new();
    internal readonly List<Component> guiUpdaters = new();

    /// <summary>The component whose OnGUI is running (the immediate-mode GUI keeps per-component state by it).</summary>
    internal Component? CurrentGuiComponent;

    public Lifecycle(GameWorld world) { this.world = world; }

    public void MarkOrderDirty() => orderDirty = true;

    // ---- activation ---------------------------------------------------------------------------

    /// <summary>Makes a detached tree live: its active objects get Awake and OnEnable now.</summary>
    public void MakeLive(GameObject root)
    {
        var subtree = RentList();
        Collect(root, subtree);
        foreach (var go in subtree) go.live = true;
        foreach (var go in subtree) UpdateState(go);
        ReturnList(subtree);
        orderDirty = true;
    }

    public void RefreshActive(GameObject go)
    {
        var subtree = RentList();
        Collect(go, subtree);
        foreach (var o in subtree) UpdateState(o);
        ReturnList(subtree);
        orderDirty = true;
    }

    // Hooks may spawn or activate objects while a subtree is being walked, so walks nest; each takes its own list.
    private readonly Stack<List<GameObject>> listPool = new();

    private List<GameObject> RentList() => listPool.Count > 0 ? listPool.Pop() : new List<GameObject>();

    private void ReturnList(List<GameObject> list)
    {
        list.Clear();
        listPool.Push(list);
    }

    public void OnHierarchyChanged(GameObject go)
    {
        if (go.live) RefreshActive(go);
        else orderDirty = true;
    }

    private static void Collect(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        foreach (var c in go.Transform.children) Collect(c.GameObject, into);
    }

    private void UpdateState(GameObject go)
    {
        var parent = go.Transform.Parent;
        bool want = go.live && go.activeSelf && !go.destroyed && (parent is null || parent.GameObject.activeInHierarchy);
        if (want == go.activeInHierarchy) return;
        go.activeInHierarchy = want;
        if (want)
        {
            // Components added by these hooks wake through OnComponentAdded; none is removed before the end of the frame.
            var comps = go.components;
            int count = comps.Count;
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
            var comps = go.components;
            for (int i = 0, n = comps.Count; i < n; i++) DisableIfNeeded(comps[i]);
            world.Routines.StopAllOn(go);
        }
    }

    public void OnComponentAdded(GameObject go, Component c)
    {
        orderDirty = true;
        if (!go.activeInHierarchy) return;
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

    // ---- per-frame hook lists -----------------------------------------------------------------

    private void RebuildOrder()
    {
        orderDirty = false;
        updaters.Clear(); lateUpdaters.Clear(); fixedUpdaters.Clear(); guiUpdaters.Clear();
        foreach (var scene in world.Scenes.LoadedScenes())
            foreach (var root in scene.roots)
                AddOrdered(root);
    }

    private void AddOrdered(GameObject go)
    {
        if (!go.activeInHierarchy) return;
        foreach (var c in go.components)
        {
            var info = types.Get(c.GetType());
            if (info.HasUpdate) updaters.Add(c);
            if (info.HasLateUpdate) lateUpdaters.Add(c);
            if (info.HasFixedUpdate) fixedUpdaters.Add(c);
            if (info.HasGui) guiUpdaters.Add(c);
        }
        foreach (var child in go.Transform.children) AddOrdered(child.GameObject);
    }

    public List<Component> Hooks(HookKind kind)
    {
        if (orderDirty) RebuildOrder();
        return kind switch
        {
            HookKind.Update => updaters,
            HookKind.LateUpdate => lateUpdaters,
            HookKind.FixedUpdate => fixedUpdaters,
            _ => guiUpdaters,
        };
    }

    public void RunHooks(HookKind kind)
    {
        var list = Hooks(kind);
        // Index loop over the current list; changes made by the hooks rebuild it for the next phase.
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.started || c.destroyRequested || !c.Enabled || !c.GameObject.activeInHierarchy) continue;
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
            catch (Exception e)
            {
                world.Log.Error($"{kind} of {c}: {e}");
            }
        }
    }

    // ---- destruction --------------------------------------------------------------------------

    public void RequestDestroy(GameObject go)
    {
        if (go.destroyRequested || go.destroyed) return;
        scratchObjects.Clear();
        Collect(go, scratchObjects);
        foreach (var o in scratchObjects)
        {
            o.destroyRequested = true;
            foreach (var c in o.components) CancelWork(c);
        }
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
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            switch (destroyQueue[i])
            {
                case GameObject go: DestroyNow(go); break;
                case Component c: DestroyNow(c); break;
            }
        }
        destroyQueue.Clear();
    }

    private void DestroyNow(GameObject go)
    {
        if (go.destroyed) return;
        var subtree = new List<GameObject>();
        Collect(go, subtree);
        foreach (var o in subtree)
        {
            o.destroyRequested = true;
            foreach (var c in o.components.ToArray()) DisableIfNeeded(c);
        }
        foreach (var o in subtree)
            foreach (var c in o.components.ToArray())
            {
                if (c.awoken) Call(c, static x => x.OnDestroy(), "OnDestroy");
                c.destroyRequested = true;
                c.destroyed = true;
            }
        var t = go.Transform;
        if (t.Parent is not null) t.Parent.children.Remove(t);
        else go.scene?.RemoveRoot(go);
        foreach (var o in subtree)
        {
            o.activeInHierarchy = false;
            o.destroyed = true;
            world.Routines.StopAllOn(o);
        }
        world.NotifyDestroyed(subtree);
        orderDirty = true;
    }

    private void DestroyNow(Component c)
    {
        if (c.destroyed) return;
        DisableIfNeeded(c);
        if (c.awoken) Call(c, static x => x.OnDestroy(), "OnDestroy");
        c.destroyed = true;
        c.GameObject.RemoveComponentNow(c);
        world.Routines.StopAll(c);
        orderDirty = true;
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
