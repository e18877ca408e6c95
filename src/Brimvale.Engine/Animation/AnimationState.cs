namespace Brimvale.Engine.Animation;

/// <summary>
/// One clip on an <see cref="Animation"/>: its playhead, layer, speed, weight and wrap mode.
/// Named like the clip player's settings (lower case) because game code tunes them directly.
/// A queued play runs a copy of the state, which shares the original's name and mixing parts.
/// </summary>
public sealed class AnimationState
{
    private readonly Animation owner;
    private int layerValue;
    private float speedValue = 1f;
    private float weightValue;

    internal ClipBinding? binding;
    internal PartMask mixing;
    internal float playhead;
    internal bool eventsFromStart = true;
    internal bool endedThisFrame;

    // cross-fades and blends
    internal bool fading;
    internal float fadeTarget;
    internal float fadeRate;
    internal bool stopWhenFaded;

    // queued copies
    internal AnimationState? original;
    internal bool waiting;
    internal bool waitCrossFade;
    internal float waitFadeLength;
    internal PlayMode waitPlayMode;

    internal AnimationState(Animation owner, AnimationClip clip, string name)
    {
        this.owner = owner;
        this.clip = clip;
        this.name = name;
        mixing = new PartMask();
    }

    public string name { get; internal set; }
    public AnimationClip clip { get; internal set; }

    /// <summary>Higher layers override lower ones.</summary>
    public int layer
    {
        get => layerValue;
        set
        {
            if (layerValue == value) return;
            layerValue = value;
            owner.MarkLayersChanged();
        }
    }

    /// <summary>Playback speed; negative plays backwards. Non-finite values are refused.</summary>
    public float speed
    {
        get => speedValue;
        set { if (float.IsFinite(value)) speedValue = value; }
    }

    /// <summary>Blend weight (0 and up); a cross-fade moves it over time.</summary>
    public float weight
    {
        get => weightValue;
        set
        {
            if (!float.IsFinite(value)) return;
            weightValue = MathF.Max(0f, value);
            fading = false;
        }
    }

    /// <summary>Default uses the clip's own wrap mode.</summary>
    public WrapMode wrapMode { get; set; }

    /// <summary>Seconds since the clip started; keeps growing past the length while it loops.</summary>
    public float time
    {
        get => playhead;
        set
        {
            if (!float.IsFinite(value)) return;
            playhead = value;
            eventsFromStart = value == 0f;
        }
    }

    public float normalizedTime
    {
        get => length > 0f ? playhead / length : 0f;
        set => time = value * length;
    }

    /// <summary>Length of the clip in seconds.</summary>
    public float length => clip.Length;

    /// <summary>True while it plays; turning it on plays it at its current weight without stopping others.</summary>
    public bool enabled { get; set; }

    /// <summary>True for the copy a queued play made.</summary>
    public bool IsQueuedCopy => original is not null;

    /// <summary>From now on this clip only drives <paramref name="mix"/> (and, when recursive, the parts under it).</summary>
    public void AddMixingTransform(Transform mix, bool recursive = true)
    {
        if (mix is null) return;
        mixing.Add(mix, recursive);
    }

    public void RemoveMixingTransform(Transform mix)
    {
        if (mix is null) return;
        mixing.Remove(mix);
    }

    internal bool IsRunning => enabled && !waiting;

    internal WrapMode EffectiveWrap => ClipTime.Resolve(wrapMode, clip);

    internal void FadeTo(float target, float seconds, bool stopAtZero)
    {
        float delta = MathF.Abs(target - weightValue);
        stopWhenFaded = stopAtZero;
        if (seconds <= 0f || delta == 0f)
        {
            weightValue = target;
            fading = false;
            return;
        }
        fading = true;
        fadeTarget = target;
        fadeRate = delta / seconds;
    }

    /// <summary>Moves the weight of a running fade; true when a fade-out that stops the clip reached 0.</summary>
    internal bool StepFade(float dt)
    {
        if (!fading) return false;
        weightValue = Calc.MoveTowards(weightValue, fadeTarget, fadeRate * dt);
        if (weightValue != fadeTarget) return false;
        fading = false;
        return stopWhenFaded && weightValue <= 0f;
    }

    internal void ResetPlayback()
    {
        enabled = false;
        weightValue = 0f;
        fading = false;
        playhead = 0f;
        eventsFromStart = true;
        endedThisFrame = false;
        waiting = false;
    }

    internal void Restart()
    {
        playhead = 0f;
        eventsFromStart = true;
        endedThisFrame = false;
    }

    internal void CopyFrom(AnimationState source)
    {
        original = source;
        clip = source.clip;
        name = source.name;
        binding = source.binding;
        mixing = source.mixing;
        layerValue = source.layerValue;
        speedValue = source.speedValue;
        wrapMode = source.wrapMode;
        ResetPlayback();
    }

    public override string ToString() => IsQueuedCopy ? $"{name} (queued copy)" : name;
}
