namespace Brimvale.Engine.Animation;

/// <summary>
/// Plays named clips on a model (the object it sits on and the parts below it): layers,
/// cross-fades, queues and events. Clips come from content (<see cref="clips"/>, <see cref="clip"/>)
/// or are added at run time (<see cref="AddClip(AnimationClip, string)"/>: weapons bring their own).
/// The <see cref="AnimationSystem"/> advances and applies it after Update each frame.
/// Looking up or playing a clip that is not there answers null or false; playing one also writes
/// one log line per missing name.
/// </summary>
public sealed partial class Animation : Component, IAnimated
{
    /// <summary>The default clip: played at start when <see cref="playAutomatically"/> is set.</summary>
    public AnimationClip? clip;

    /// <summary>Clips available by their own names.</summary>
    public AnimationClip[] clips = [];

    public bool playAutomatically = true;

    /// <summary>Wrap mode given to clips added from now on (Default: each clip's own).</summary>
    public WrapMode wrapMode = WrapMode.Default;

    private readonly List<AnimationState> named = new();
    private readonly List<AnimationState> running = new();   // named states and live copies, highest layer first
    private readonly Stack<AnimationState> copyPool = new();
    private readonly List<DueEvent> due = new();
    private HashSet<string>? reportedMissing;
    private PoseMixer? mixer;
    private bool initialized;
    private bool layersChanged;

    int IAnimated.SystemSlot { get; set; } = -1;

    /// <summary>The state of a clip, or null when there is none by that name (no error).</summary>
    public AnimationState? this[string name] => GetState(name);

    public AnimationState? GetState(string name)
    {
        EnsureInitialized();
        if (name is null) return null;
        for (int i = 0; i < named.Count; i++)
            if (named[i].name == name) return named[i];
        return null;
    }

    /// <summary>The named states (queued copies are not listed).</summary>
    public IReadOnlyList<AnimationState> States
    {
        get { EnsureInitialized(); return named; }
    }

    public int GetClipCount() => States.Count;

    /// <summary>Adds a clip under a name; an existing state of that name is replaced (and stops).</summary>
    public AnimationState? AddClip(AnimationClip clip, string name)
    {
        EnsureInitialized();
        if (clip is null || string.IsNullOrEmpty(name))
        {
            Log.Warning($"{this}: AddClip needs a clip and a name");
            return null;
        }
        RemoveClip(name);
        var s = new AnimationState(this, clip, name) { wrapMode = wrapMode };
        named.Add(s);
        running.Add(s);
        layersChanged = true;
        return s;
    }

    public AnimationState? AddClip(AnimationClip clip) => AddClip(clip, clip?.Name ?? "");

    public void RemoveClip(string name)
    {
        var s = GetState(name);
        if (s is null) return;
        Stop(name);
        named.Remove(s);
        running.Remove(s);
    }

    public void RemoveClip(AnimationClip clip)
    {
        EnsureInitialized();
        for (int i = named.Count - 1; i >= 0; i--)
            if (named[i].clip == clip) RemoveClip(named[i].name);
    }

    /// <summary>True while the named clip (or a queued copy of it) plays.</summary>
    public bool IsPlaying(string name)
    {
        EnsureInitialized();
        for (int i = 0; i < running.Count; i++)
        {
            var s = running[i];
            if (s.IsRunning && s.name == name) return true;
        }
        return false;
    }

    /// <summary>True while any clip plays. (Lower case: the method IsPlaying(name) takes the other name.)</summary>
    public bool isPlaying
    {
        get
        {
            EnsureInitialized();
            for (int i = 0; i < running.Count; i++) if (running[i].IsRunning) return true;
            return false;
        }
    }

    /// <summary>Looks the model's parts up again, after parts were added, renamed or replaced.</summary>
    public void Rebind() => mixer?.Rebind();

    internal void MarkLayersChanged() => layersChanged = true;

    protected internal override void Awake()
    {
        EnsureInitialized();
        // Code that reached this player before it woke (a parent's Awake) has already chosen a clip.
        if (playAutomatically && clip is not null && !isPlaying) Play(clip.Name);
    }

    protected internal override void OnEnable() => World.GetSystem<AnimationSystem>().Add(this);
    protected internal override void OnDisable() => World.GetSystem<AnimationSystem>().Remove(this);

    private void EnsureInitialized()
    {
        if (initialized) return;
        initialized = true;
        if (clips is not null)
            foreach (var c in clips)
                if (c is not null && FindNamed(c.Name) is null) AddClip(c, c.Name);
        if (clip is not null && FindNamed(clip.Name) is null) AddClip(clip, clip.Name);
    }

    private AnimationState? FindNamed(string name)
    {
        foreach (var s in named) if (s.name == name) return s;
        return null;
    }

    /// <summary>The state to play, or null with one log line per missing name.</summary>
    private AnimationState? Require(string name, string operation)
    {
        var s = GetState(name);
        if (s is not null) return s;
        reportedMissing ??= new HashSet<string>();
        if (reportedMissing.Add(name ?? "(null)"))
            Log.Warning($"{this}: {operation} '{name}': no clip of that name");
        return null;
    }
}
