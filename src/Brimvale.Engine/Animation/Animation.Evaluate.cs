/*
 * Advances the clips of one Animation and turns them into a pose. Each tick moves fades and
 * playheads and gathers due events, then Evaluate blends the states in running through the mixer,
 * and only afterwards are finished states stopped, waiting copies started and events fired. That
 * order lets a clip's last frame reach the model before its state is reset, and keeps event
 * handlers, which may play or stop clips, out of the loops over running. Evaluate moves no time,
 * so Sample can call it alone.
 */
namespace Brimvale.Engine.Animation;

public sealed partial class Animation
{
    void IAnimated.Tick(float dt)
    {
        EnsureInitialized();
        if (running.Count == 0) return;
        StartDueQueued();

        for (int i = 0; i < running.Count; i++)
        {
            var s = running[i];
            if (!s.IsRunning) continue;
            if (s.StepFade(dt)) { s.endedThisFrame = true; continue; }
            float from = s.playhead;
            s.playhead += dt * s.speed;
            var mode = s.EffectiveWrap;
            ClipEvents.Collect(s.clip, mode, from, s.playhead, s.eventsFromStart, due);
            s.eventsFromStart = false;
            // Events were collected up to the unclamped playhead. At length 1, a step from 0.95 to
            // 1.05 is then set back to 1 for the pose; at negative speed the end is 0.
            if (mode == WrapMode.Once && (s.speed >= 0f ? s.playhead >= s.length : s.playhead <= 0f))
            {
                s.playhead = s.speed >= 0f ? s.length : 0f; // the last frame is shown once
                s.endedThisFrame = true;
            }
        }

        Evaluate();

        // Runs backwards because StopState removes finished queued copies from running; named
        // states stay listed.
        for (int i = running.Count - 1; i >= 0; i--)
            if (i < running.Count && running[i].endedThisFrame) StopState(running[i]);
        StartDueQueued();
        Dispatch();
    }

    private void Evaluate()
    {
        mixer ??= new PoseMixer(Transform, Log);
        if (layersChanged) SortByLayer();
        mixer.Begin();
        int n = running.Count;
        for (int i = 0; i < n;)
        {
            int layer = running[i].layer, end = i;
            bool any = false;
            while (end < n && running[end].layer == layer)
            {
                any |= running[end].IsRunning && running[end].weight > 0f;
                end++;
            }
            if (any)
            {
                mixer.BeginLayer();
                // This pass measures all contributing states and creates missing bindings before
                // the next accumulates any, so both must skip the same states.
                for (int k = i; k < end; k++)
                {
                    var s = running[k];
                    if (!s.IsRunning || !(s.weight > 0f)) continue;
                    s.binding ??= mixer.Bind(s.clip);
                    mixer.Measure(s.binding, s.weight, s.mixing.For(mixer));
                }
                for (int k = i; k < end; k++)
                {
                    var s = running[k];
                    if (!s.IsRunning || !(s.weight > 0f)) continue;
                    float local = ClipTime.Local(s.playhead, s.length, s.EffectiveWrap);
                    mixer.Accumulate(s.binding!, local, s.weight, s.mixing.For(mixer));
                }
                mixer.EndLayer();
            }
            i = end;
        }
        mixer.Apply();
    }

    /// <summary>Highest layer first; a stable insertion sort keeps queue order within a layer.</summary>
    private void SortByLayer()
    {
        layersChanged = false;
        for (int i = 1; i < running.Count; i++)
        {
            var s = running[i];
            int j = i - 1;
            while (j >= 0 && running[j].layer < s.layer) { running[j + 1] = running[j]; j--; }
            running[j + 1] = s;
        }
    }

    private void Dispatch()
    {
        if (due.Count == 0) return;
        var sys = World.GetSystem<AnimationSystem>();
        // A handler may ask for this object's destruction; the remaining events are then dropped.
        for (int i = 0; i < due.Count && !GameObject.IsDestroyRequested; i++) sys.Fire(GameObject, due[i].Event);
        due.Clear();
    }
}
