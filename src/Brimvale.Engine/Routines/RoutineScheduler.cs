using System.Collections;

namespace Brimvale.Engine.Routines;

/// <summary>
/// Steps every component's timed routines. A routine runs synchronously up to its first wait when
/// started; waits resume in the routine phase of a later frame (after the per-frame updates) or,
/// for fixed-step waits, right after a fixed step. Routines end with their object (destroyed or
/// deactivated) but keep running while only their component is disabled.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly GameWorld world;
    private readonly List<Routine> running = new();
    private bool needsCompaction;

    internal RoutineScheduler(GameWorld world) { this.world = world; }

    public int RunningCount => running.Count;

    internal Routine Start(Component owner, IEnumerator body, string? methodName)
    {
        var r = new Routine(owner, body, methodName);
        if (!owner.GameObject.activeInHierarchy || owner.destroyRequested)
        {
            world.Log.Warning($"Routine {methodName ?? body.GetType().Name} not started: '{owner.GameObject.Name}' is inactive");
            r.IsRunning = false;
            return r;
        }
        owner.GameObject.routineCount++;
        running.Add(r);
        Advance(r);
        return r;
    }

    internal void Stop(Routine r)
    {
        if (!r.IsRunning) return;
        r.IsRunning = false;
        r.Owner.GameObject.routineCount--;
        needsCompaction = true;
    }

    internal void StopAll(Component owner)
    {
        if (owner.GameObject.routineCount == 0) return;
        foreach (var r in running)
            if (r.IsRunning && r.Owner == owner) Stop(r);
    }

    internal void StopAllOn(GameObject go)
    {
        if (go.routineCount == 0) return;
        foreach (var r in running)
            if (r.IsRunning && r.Owner.GameObject == go) Stop(r);
    }

    internal void StopByName(Component owner, string methodName)
    {
        foreach (var r in running)
            if (r.IsRunning && r.Owner == owner && r.MethodName == methodName) Stop(r);
    }

    /// <summary>Frame phase: resumes routines waiting on a frame, on game time or on real time.</summary>
    internal void StepFrame()
    {
        var time = world.Time;
        int count = running.Count; // routines started during this pass wait for the next frame
        for (int i = 0; i < count; i++)
        {
            var r = running[i];
            if (!r.IsRunning) continue;
            bool due = r.wait switch
            {
                WaitKind.Frame => time.FrameCount >= r.notBeforeFrame,
                WaitKind.Scaled => time.FrameCount >= r.notBeforeFrame && time.TimeAsDouble >= r.resumeAt,
                WaitKind.Unscaled => time.FrameCount >= r.notBeforeFrame && time.UnscaledTimeAsDouble >= r.resumeAt,
                WaitKind.Routine => r.waitingFor is null || !r.waitingFor.IsRunning,
                _ => false,
            };
            if (due) Advance(r);
        }
        Compact();
    }

    /// <summary>Fixed-step phase: resumes routines waiting for a fixed step that has now happened.</summary>
    internal void StepFixed()
    {
        int count = running.Count;
        int step = world.Time.FixedStepCount;
        for (int i = 0; i < count; i++)
        {
            var r = running[i];
            if (r.IsRunning && r.wait == WaitKind.FixedStep && step > r.fixedStepAtWait) Advance(r);
        }
    }

    private void Advance(Routine r)
    {
        while (r.IsRunning)
        {
            var top = r.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                world.Log.Error($"Routine {r.MethodName ?? top.GetType().Name} of {r.Owner}: {e}");
                Stop(r);
                return;
            }
            if (!moved)
            {
                r.stack.Pop();
                if (r.stack.Count == 0) { Stop(r); return; }
                continue; // the enclosing routine goes on at once
            }
            if (!r.IsRunning) return; // stopped from inside its own body
            var time = world.Time;
            switch (top.Current)
            {
                case IEnumerator nested:
                    r.stack.Push(nested);
                    continue;
                case Routine other:
                    r.wait = WaitKind.Routine;
                    r.waitingFor = other;
                    return;
                case WaitSeconds ws:
                    r.wait = WaitKind.Scaled;
                    r.resumeAt = time.TimeAsDouble + ws.Seconds;
                    r.notBeforeFrame = time.FrameCount + 1;
                    return;
                case WaitUnscaled wu:
                    r.wait = WaitKind.Unscaled;
                    r.resumeAt = time.UnscaledTimeAsDouble + wu.Seconds;
                    r.notBeforeFrame = time.FrameCount + 1;
                    return;
                case WaitFixedStep:
                    r.wait = WaitKind.FixedStep;
                    r.fixedStepAtWait = time.FixedStepCount;
                    return;
                default:
                    r.wait = WaitKind.Frame;
                    r.notBeforeFrame = time.FrameCount + 1;
                    return;
            }
        }
    }

    private void Compact()
    {
        if (!needsCompaction) return;
        needsCompaction = false;
        running.RemoveAll(static r => !r.IsRunning);
    }
}
