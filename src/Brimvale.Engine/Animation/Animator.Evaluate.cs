/*
 * Runs one tick of a state machine player: the layers' clocks move on and may take a transition,
 * the layers are blended into one pose, and the clip events passed on the way are fired. Advance
 * fills the shared due list and changes each layer's states and times, Evaluate weighs the clips
 * from them, and Dispatch empties the list. The order matters: a transition taken in a tick
 * already shapes that tick's pose, and event receivers run after the pose is applied.
 */
namespace Brimvale.Engine.Animation;

public sealed partial class Animator
{
    void IAnimated.Tick(float dt)
    {
        if (!Bound()) return;
        // A speed that is not finite counts as 0, so the clocks stand still while the pose is
        // still evaluated.
        float d = dt * (float.IsFinite(speed) ? speed : 0f);
        for (int l = 0; l < layers.Length; l++) Advance(layers[l], d);
        Evaluate();
        Dispatch();
    }

    private void Advance(Layer L, float d)
    {
        var states = L.Def.States;
        var cur = states[L.Current];
        float len = StateLength(L, L.Current);
        float from = L.Time;
        // The clock is not wrapped: 2.5 s into a 1 s loop stays 2.5, so exit times can tell one
        // loop from the next. Accumulate folds it into clip time.
        L.Time += d * cur.Speed;
        var clip = L.Clips[L.Current];
        if (clip is not null) ClipEvents.Collect(clip, Wrap(cur, clip), from, L.Time, L.FromStart, due);
        L.FromStart = false;

        if (L.Previous >= 0)
        {
            var prev = states[L.Previous];
            float pf = L.PreviousTime;
            L.PreviousTime += d * prev.Speed;
            var pc = L.Clips[L.Previous];
            if (pc is not null) ClipEvents.Collect(pc, Wrap(prev, pc), pf, L.PreviousTime, false, due);
            // The fade follows the animator's speed but not the states' own, and its size only, so
            // playing backwards finishes it too. At speed 2 a 0.4 s fade takes 0.2 s of game time.
            L.Fade += MathF.Abs(d);
            if (L.Fade >= L.FadeLength) L.Previous = -1;
        }

        bool looping = clip is not null && Wrap(cur, clip) != WrapMode.ClampForever;
        // Any-state transitions come first and can interrupt a fade; the state's own wait until no
        // fade is running, which includes one that ended just above.
        var taken = Pick(L.Def.AnyState, L, any: true, from / len, L.Time / len, looping)
                    ?? (L.Previous < 0 ? Pick(cur.Transitions, L, any: false, from / len, L.Time / len, looping) : null);
        if (taken is null) return;
        ConsumeTriggers(taken);
        Start(L, taken.ToIndex, taken.Offset, taken.Duration);
    }

    private AnimatorTransition? Pick(IReadOnlyList<AnimatorTransition> list, Layer L, bool any, float fromN, float toN, bool looping)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            // A negative index marks a transition that failed its checks. Its conditions may hold
            // a parameter index of −1, so it must be skipped before they are read.
            if (t.ToIndex < 0) continue;
            if (any && t.ToIndex == L.Current && !t.CanTransitionToSelf) continue;
            if (t.ExitTime is { } e && !ExitTimeReached(e, fromN, toN, looping)) continue;
            if (ConditionsHold(t)) return t;
        }
        return null;
    }

    /// <summary>Once the state has played that far; on a looping state, as it passes that point of a loop.</summary>
    private static bool ExitTimeReached(float exit, float fromN, float toN, bool looping)
    {
        // Without looping this stays true once reached, so the conditions may come true later. On
        // a loop only the tick that crosses the point counts.
        if (!looping) return toN >= exit;
        if (exit >= 1f) return fromN < exit && toN >= exit;
        // With exit 0.75, going from 1.7 to 1.8 gives floor(1.05) = 1 against floor(0.95) = 0, so
        // the point was passed in the second loop.
        return MathF.Floor(toN - exit) > MathF.Floor(fromN - exit);
    }

    private bool ConditionsHold(AnimatorTransition t)
    {
        var cs = t.Conditions;
        for (int i = 0; i < cs.Count; i++)
        {
            var c = cs[i];
            float v = values[c.ParameterIndex];
            bool ok = c.Mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > c.Threshold,
                AnimatorConditionMode.Less => v < c.Threshold,
                AnimatorConditionMode.Equals => v == c.Threshold,
                _ => v != c.Threshold,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void ConsumeTriggers(AnimatorTransition t)
    {
        // Layers advance in index order, so a trigger used up here already reads as clear for the
        // layers after this one in the same tick.
        foreach (var c in t.Conditions)
            if (bound!.Parameters[c.ParameterIndex].Type == AnimatorParameterType.Trigger) values[c.ParameterIndex] = 0f;
    }

    private void Evaluate()
    {
        mixer ??= new PoseMixer(Transform, Log);
        mixer.Begin();
        for (int l = layers.Length - 1; l >= 0; l--)
        {
            var L = layers[l];
            float w = l == 0 ? 1f : L.Weight;
            if (!(w > 0f)) continue;
            Bind(L, L.Current);
            if (L.Previous >= 0) Bind(L, L.Previous);
            var mask = L.Mask.For(mixer); // after binding, so it covers every part the clips drive
            float blend = L.Blend;
            mixer.BeginLayer();
            // The two weights add up to w: 0.1 s into a 0.4 s fade the current state gets a
            // quarter and the previous one the rest. Both are measured before either is
            // accumulated.
            Measure(L, L.Current, w * blend, mask);
            if (L.Previous >= 0) Measure(L, L.Previous, w * (1f - blend), mask);
            Accumulate(L, L.Current, L.Time, w * blend, mask);
            if (L.Previous >= 0) Accumulate(L, L.Previous, L.PreviousTime, w * (1f - blend), mask);
            mixer.EndLayer();
        }
        mixer.Apply();
    }

    private void Bind(Layer L, int state)
    {
        var clip = L.Clips[state];
        if (clip is not null) L.Bindings[state] ??= mixer!.Bind(clip);
    }

    private void Measure(Layer L, int state, float weight, bool[]? mask)
    {
        var b = L.Bindings[state];
        if (b is not null) mixer!.Measure(b, weight, mask);
    }

    private void Accumulate(Layer L, int state, float time, float weight, bool[]? mask)
    {
        var b = L.Bindings[state];
        if (b is null) return;
        mixer!.Accumulate(b, ClipTime.Local(time, b.Clip.Length, Wrap(L.Def.States[state], b.Clip)), weight, mask);
    }

    private void Dispatch()
    {
        if (due.Count == 0) return;
        var sys = World.GetSystem<AnimationSystem>();
        for (int i = 0; i < due.Count && !GameObject.IsDestroyRequested; i++) sys.Fire(GameObject, due[i].Event);
        due.Clear();
    }
}
