namespace Brimvale.Engine.Core;

/// <summary>
/// A behaviour attached to a <see cref="GameObject"/>. The world calls the hooks below; the full
/// order of calls is documented on <see cref="GameWorld.Frame"/>.
///
/// Lifecycle of one component:
///   Awake      once, when its object is first live and active in the hierarchy (or when added to such an object);
///   OnEnable   after Awake and on every later change to "active and enabled";
///   Start      once, deferred to the beginning of the next frame after it first became active and enabled,
///              so code that spawned or activated it has returned (a spawner's follow-up calls are seen);
///   Update / LateUpdate / FixedUpdate / OnGUI   only after Start, while active and enabled;
///   OnDisable  on every change away from "active and enabled";
///   OnDestroy  once, at the end of the frame in which destruction was requested (only if Awake ran).
/// </summary>
public abstract partial class Component : EngineObject
{
    private bool enabled = true;
    internal bool awoken;
    internal bool started;
    internal bool startQueued;
    internal bool enabledCalled; // OnEnable has run without a matching OnDisable
    internal int attachIndex;
    internal int hookGen; // odd while in the per-frame hook lists
    internal int typeGen; // odd while in the type index
    internal int pendingInvokes; // delayed calls waiting (so cancelling none costs nothing)

    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;
    public GameWorld World => GameObject.World;

    /// <summary>Frame-to-frame services, reached through the world.</summary>
    public Timing.GameTime Time => World.Time;
    public Logging.Log Log => World.Log;

    public string Name { get => GameObject.Name; set => GameObject.Name = value; }
    public string Tag { get => GameObject.Tag; set => GameObject.Tag = value; }
    public bool CompareTag(string tag) => GameObject.Tag == tag;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (GameObject is not null && GameObject.live) World.Lifecycle.RefreshEnabled(this);
        }
    }

    public bool IsActiveAndEnabled => enabled && GameObject is not null && GameObject.ActiveInHierarchy && !destroyRequested;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnGUI() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>
    /// A component of a pooled template (see README "Content") is used again after its object was
    /// destroyed: this puts every field back to the value the constructor gave it, reusing what it
    /// owns (lists are cleared, owned records refilled) so the reuse allocates nothing. The
    /// template's own values are applied after it, then the lifecycle runs again from Awake.
    /// A class must declare this itself to be allowed on a pooled template.
    /// </summary>
    protected internal virtual void ResetForReuse() { }

    /// <summary>The engine's own state back to that of a new component, before <see cref="ResetForReuse"/>.</summary>
    internal void ClearForReuse()
    {
        enabled = true;
        awoken = started = startQueued = enabledCalled = false;
        destroyRequested = destroyed = false;
    }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    public override string ToString() => $"{GameObject?.Name ?? "?"} ({GetType().Name})";
}
