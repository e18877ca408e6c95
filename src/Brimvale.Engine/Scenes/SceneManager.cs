namespace Brimvale.Engine.Scenes;

/// <summary>
/// The build list and scene loading. A load replaces the active scene at the end of the frame in
/// which it was requested (code after the call still runs); an asynchronous load completes at the
/// end of the next frame. While a load is pending, further requests are ignored with a log line.
/// Objects marked to survive loads live on in <see cref="Survivors"/>.
/// </summary>
public sealed class SceneManager
{
    private readonly GameWorld world;
    private readonly List<string> buildList = new();
    private PendingLoad? pending;

    private sealed class PendingLoad
    {
        public required string Name;
        public required int Index;
        public required int ReadyFrame;
        public required SceneLoadOperation Operation;
    }

    internal SceneManager(GameWorld world)
    {
        this.world = world;
        Active = new Scene("", -1);
        Survivors = new Scene("DontDestroyOnLoad", -1);
    }

    public ISceneSource? Source { get; set; }
    public Scene Active { get; private set; }
    public Scene Survivors { get; }
    public IReadOnlyList<string> BuildList => buildList;
    public bool IsLoadPending => pending is not null;

    public string ActiveName => Active.Name;

    /// <summary>The frame in which the active scene was loaded.</summary>
    public int ActiveSinceFrame { get; private set; }
    public int ActiveIndex => Active.BuildIndex;

    public void SetBuildList(IEnumerable<string> names)
    {
        buildList.Clear();
        foreach (var n in names)
        {
            if (buildList.Contains(n)) throw new ArgumentException($"scene '{n}' is listed twice");
            buildList.Add(n);
        }
    }

    public int IndexOf(string name) => buildList.IndexOf(name);

    /// <summary>The active scene first, then the survivors: the order every find and frame hook follows.</summary>
    public IEnumerable<Scene> LoadedScenes()
    {
        yield return Active;
        yield return Survivors;
    }

    public void LoadScene(string name) => Request(name, async: false);

    public void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= buildList.Count)
        {
            world.Log.Error($"No scene at build index {buildIndex}");
            return;
        }
        Request(buildList[buildIndex], async: false);
    }

    public SceneLoadOperation LoadSceneAsync(string name) => Request(name, async: true);

    public SceneLoadOperation LoadSceneAsync(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= buildList.Count)
        {
            world.Log.Error($"No scene at build index {buildIndex}");
            return SceneLoadOperation.Failed();
        }
        return Request(buildList[buildIndex], async: true);
    }

    private SceneLoadOperation Request(string name, bool async)
    {
        if (pending is not null)
        {
            world.Log.Info($"Load of '{name}' ignored: '{pending.Name}' is already loading");
            return SceneLoadOperation.Failed();
        }
        int index = buildList.IndexOf(name);
        if (index < 0)
        {
            world.Log.Error($"Scene '{name}' is not in the build list");
            return SceneLoadOperation.Failed();
        }
        var op = new SceneLoadOperation();
        pending = new PendingLoad
        {
            Name = name, Index = index, Operation = op,
            ReadyFrame = world.Time.FrameCount + (async ? 1 : 0),
        };
        return op;
    }

    /// <summary>Marks an object (with its children) to survive every later load.</summary>
    public void KeepAcrossLoads(GameObject go)
    {
        if (go.survivesLoads) return;
        go.survivesLoads = true;
        if (go.Transform.Parent is null && go.scene != Survivors)
        {
            go.scene?.RemoveRoot(go);
            Survivors.AddRoot(go);
            if (go.live) world.Lifecycle.Reorder(go);
        }
    }

    /// <summary>End of frame: carries out a due load.</summary>
    internal void ProcessPending()
    {
        if (pending is null || world.Time.FrameCount < pending.ReadyFrame) return;
        var load = pending;
        pending = null;

        var roots = new List<GameObject>();
        var errors = new List<string>();
        bool built;
        try
        {
            built = Source is not null && Source.TryBuild(world, load.Name, roots, errors);
            if (Source is null) errors.Add("no scene source is set");
        }
        catch (Exception e)
        {
            built = false;
            errors.Add(e.ToString());
        }
        if (!built)
        {
            world.Log.Error($"Scene '{load.Name}' failed to load; staying in '{Active.Name}'");
            foreach (var e in errors) world.Log.Error("  " + e);
            load.Operation.Fail();
            return;
        }

        DetachSurvivors();
        world.Lifecycle.DestroyScene(Active);
        world.Lifecycle.Index.DropDestroyed(); // a stale entry would keep the old scene alive
        world.Prefs.Flush();

        var scene = new Scene(load.Name, load.Index);
        Active = scene;
        ActiveSinceFrame = world.Time.FrameCount;
        foreach (var root in roots) scene.AddRoot(root);
        foreach (var root in roots) world.Lifecycle.MakeLive(root);
        world.OnSceneLoaded(scene);
        world.Log.Info($"Scene loaded: {load.Name}");
        load.Operation.Complete();
    }

    /// <summary>Survivors still parented under scene objects move to the root before the scene goes.</summary>
    private void DetachSurvivors()
    {
        var marked = new List<GameObject>();
        foreach (var root in Active.roots) CollectMarked(root, marked);
        foreach (var go in marked)
        {
            if (go.Transform.Parent is not null) go.Transform.SetParent(null, keepWorldPose: true);
            else
            {
                Active.RemoveRoot(go);
                Survivors.AddRoot(go);
                world.Lifecycle.Reorder(go);
            }
        }
    }

    private static void CollectMarked(GameObject go, List<GameObject> into)
    {
        if (go.survivesLoads && !go.IsDestroyRequested) { into.Add(go); return; }
        foreach (var c in go.Transform.children) CollectMarked(c.GameObject, into);
    }
}

/// <summary>Progress of a scene load; done on a later frame, never waited for.</summary>
public sealed class SceneLoadOperation
{
    public bool IsDone { get; private set; }
    public bool Succeeded { get; private set; }
    public float Progress => IsDone ? 1f : 0f;
    public event Action<SceneLoadOperation>? Completed;

    internal void Complete() { IsDone = true; Succeeded = true; Completed?.Invoke(this); }
    internal void Fail() { IsDone = true; Completed?.Invoke(this); }

    internal static SceneLoadOperation Failed() { var op = new SceneLoadOperation(); op.IsDone = true; return op; }
}
