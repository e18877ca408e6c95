namespace Brimvale.Engine.Animation;

public sealed partial class Animation
{
    /// <summary>Plays the default clip.</summary>
    public bool Play(PlayMode mode = PlayMode.StopSameLayer)
    {
        EnsureInitialized();
        return clip is not null && Play(clip.Name, mode);
    }

    /// <summary>
    /// Plays at once at full weight and stops the other clips on its layer (or all). A clip that is
    /// already playing goes on from where it is; <see cref="Rewind(string)"/> or a queued play restart it.
    /// False when there is no clip of that name.
    /// </summary>
    public bool Play(string name, PlayMode mode = PlayMode.StopSameLayer)
    {
        var s = Require(name, "Play");
        if (s is null) return false;
        StartNow(s, mode);
        return true;
    }

    /// <summary>Fades the clip in over <paramref name="fadeLength"/> seconds while the others on its layer fade out and stop.</summary>
    public bool CrossFade(string name, float fadeLength = 0.3f, PlayMode mode = PlayMode.StopSameLayer)
    {
        var s = Require(name, "CrossFade");
        if (s is null) return false;
        StartFading(s, fadeLength, mode);
        return true;
    }

    /// <summary>Moves one clip's weight towards <paramref name="targetWeight"/> without touching the others.</summary>
    public bool Blend(string name, float targetWeight = 1f, float fadeLength = 0.3f)
    {
        var s = Require(name, "Blend");
        if (s is null || !float.IsFinite(targetWeight)) return false;
        if (!s.enabled) { s.enabled = true; s.Restart(); }
        s.FadeTo(MathF.Max(0f, targetWeight), fadeLength, stopAtZero: false);
        return true;
    }

    /// <summary>
    /// Queues a fresh copy of the clip: with <see cref="QueueMode.PlayNow"/> it starts at once (stopping
    /// the others on its layer), with <see cref="QueueMode.CompleteOthers"/> when its layer has nothing
    /// else playing. Null when there is no clip of that name.
    /// </summary>
    public AnimationState? PlayQueued(string name, QueueMode queue = QueueMode.CompleteOthers, PlayMode mode = PlayMode.StopSameLayer)
        => Queue(name, queue, mode, crossFade: false, fadeLength: 0f);

    /// <summary>As <see cref="PlayQueued"/>, fading the copy in when it starts.</summary>
    public AnimationState? CrossFadeQueued(string name, float fadeLength = 0.3f, QueueMode queue = QueueMode.CompleteOthers, PlayMode mode = PlayMode.StopSameLayer)
        => Queue(name, queue, mode, crossFade: true, fadeLength);

    /// <summary>Stops every clip and rewinds it.</summary>
    public void Stop()
    {
        EnsureInitialized();
        for (int i = running.Count - 1; i >= 0; i--) StopState(running[i]);
    }

    /// <summary>Stops and rewinds the named clip and its queued copies.</summary>
    public void Stop(string name)
    {
        EnsureInitialized();
        for (int i = running.Count - 1; i >= 0; i--)
            if (running[i].name == name) StopState(running[i]);
    }

    public void Rewind()
    {
        EnsureInitialized();
        foreach (var s in running) s.Restart();
    }

    public void Rewind(string name)
    {
        EnsureInitialized();
        foreach (var s in running) if (s.name == name) s.Restart();
    }

    /// <summary>Applies the current pose now, without advancing time or firing events.</summary>
    public void Sample()
    {
        EnsureInitialized();
        Evaluate();
    }

    // ---- internals ------------------------------------------------------------------------------

    private void StartNow(AnimationState s, PlayMode mode, bool dropQueue = true)
    {
        StopOthers(s, mode, 0f, dropQueue);
        if (!s.IsRunning) s.Restart();
        s.enabled = true;
        s.waiting = false;
        s.FadeTo(1f, 0f, stopAtZero: false);
    }

    private void StartFading(AnimationState s, float fadeLength, PlayMode mode, bool dropQueue = true)
    {
        if (!(fadeLength > 0f)) { StartNow(s, mode, dropQueue); return; }
        StopOthers(s, mode, fadeLength, dropQueue);
        if (!s.IsRunning)
        {
            s.Restart();
            s.weight = 0f;
        }
        s.enabled = true;
        s.waiting = false;
        s.FadeTo(1f, fadeLength, stopAtZero: false);
    }

    /// <summary>
    /// The others on the layer (or all) stop at once, or fade out and then stop. A direct play or
    /// cross-fade also drops what waits in the queue; a queued copy leaves the copies queued after it.
    /// </summary>
    private void StopOthers(AnimationState keep, PlayMode mode, float fadeLength, bool dropQueue)
    {
        for (int i = running.Count - 1; i >= 0; i--)
        {
            var o = running[i];
            if (o == keep || (mode == PlayMode.StopSameLayer && o.layer != keep.layer)) continue;
            if (o.waiting) { if (dropQueue) StopState(o); continue; }
            if (fadeLength <= 0f) { StopState(o); continue; }
            if (o.enabled) o.FadeTo(0f, fadeLength, stopAtZero: true);
        }
    }

    private AnimationState? Queue(string name, QueueMode queue, PlayMode mode, bool crossFade, float fadeLength)
    {
        var s = Require(name, crossFade ? "CrossFadeQueued" : "PlayQueued");
        if (s is null) return null;
        var copy = copyPool.Count > 0 ? copyPool.Pop() : new AnimationState(this, s.clip, s.name);
        copy.CopyFrom(s);
        copy.waitCrossFade = crossFade;
        copy.waitFadeLength = fadeLength;
        copy.waitPlayMode = mode;
        running.Add(copy);
        layersChanged = true;
        if (queue == QueueMode.PlayNow) StartCopy(copy);
        else copy.waiting = true;
        return copy;
    }

    private void StartCopy(AnimationState copy)
    {
        copy.waiting = false;
        if (copy.waitCrossFade) StartFading(copy, copy.waitFadeLength, copy.waitPlayMode, dropQueue: false);
        else StartNow(copy, copy.waitPlayMode, dropQueue: false);
    }

    /// <summary>Starts the first waiting copy of each layer that has nothing else playing.</summary>
    private void StartDueQueued()
    {
        for (int i = 0; i < running.Count; i++)
        {
            var q = running[i];
            if (!q.waiting || LayerBusy(q.layer)) continue;
            StartCopy(q);
            i = -1; // starting may have stopped clips on other layers; look again from the top
        }
    }

    private bool LayerBusy(int layer)
    {
        for (int i = 0; i < running.Count; i++)
        {
            var s = running[i];
            if (s.layer == layer && s.IsRunning) return true;
        }
        return false;
    }

    private void StopState(AnimationState s)
    {
        s.ResetPlayback();
        if (s.original is null) return;
        s.original = null;
        running.Remove(s);
        copyPool.Push(s);
    }
}
