using System.Runtime.InteropServices;

namespace Brimvale.Engine.Messaging;

/// <summary>
/// Delayed and repeating calls of a method by name, timed in game time. They run in the frame's
/// routine phase, earliest first (ties in the order they were requested), and are cancelled with
/// their component. Delayed destruction rides on the same clock. Entries are plain values in one
/// list, so scheduling and running calls allocates nothing once the list has grown.
/// </summary>
public sealed class InvokeScheduler
{
    private readonly GameWorld world;
    private readonly List<Pending> pending = new();
    private readonly List<int> due = new();
    private readonly DueOrder dueOrder;
    // Sorting with an IComparer wraps it in a new delegate on every call; this one is made once.
    private readonly Comparison<int> dueComparison;
    private long sequence;

    private struct Pending
    {
        public Component? Owner;
        public string? Method;
        public EngineObject? DestroyTarget;
        public double Due;
        public float Repeat; // <= 0: once
        public long Seq;
        public bool Cancelled;
    }

    internal InvokeScheduler(GameWorld world)
    {
        this.world = world;
        dueOrder = new DueOrder(pending);
        dueComparison = dueOrder.Compare;
    }

    internal void Schedule(Component owner, string method, float delay, float repeat)
    {
        if (owner.destroyRequested) return;
        var entry = world.Messages.Methods.Get(owner.GetType(), method);
        if (entry.NoArg is null)
        {
            world.Log.Error($"Invoke: {owner} has no method {method} without parameters");
            return;
        }
        owner.pendingInvokes++;
        pending.Add(new Pending
        {
            Owner = owner, Method = method, Due = world.Time.TimeAsDouble + Math.Max(0f, delay),
            Repeat = repeat, Seq = sequence++,
        });
    }

    internal void ScheduleDestroy(EngineObject target, float delay)
    {
        target.scheduledDestroys++;
        pending.Add(new Pending { DestroyTarget = target, Due = world.Time.TimeAsDouble + delay, Seq = sequence++ });
    }

    /// <summary>
    /// Drops the delayed destroys still waiting for an object that is gone already. Only a pooled
    /// copy needs it: used again, it must not be taken by the timer of its earlier life.
    /// </summary>
    internal void CancelDestroysOf(EngineObject target)
    {
        if (target.scheduledDestroys == 0) return;
        var span = CollectionsMarshal.AsSpan(pending);
        for (int i = 0; i < span.Length; i++)
            if (span[i].DestroyTarget == target) span[i].Cancelled = true;
    }

    internal void Cancel(Component owner, string method)
    {
        if (owner.pendingInvokes == 0) return;
        var span = CollectionsMarshal.AsSpan(pending);
        for (int i = 0; i < span.Length; i++)
            if (span[i].Owner == owner && span[i].Method == method) span[i].Cancelled = true;
    }

    internal void CancelAll(Component owner)
    {
        if (owner.pendingInvokes == 0) return;
        var span = CollectionsMarshal.AsSpan(pending);
        for (int i = 0; i < span.Length; i++)
            if (span[i].Owner == owner) span[i].Cancelled = true;
    }

    internal bool IsInvoking(Component owner, string? method)
    {
        if (owner.pendingInvokes == 0) return false;
        foreach (var p in pending)
            if (!p.Cancelled && p.Owner == owner && (method is null || p.Method == method)) return true;
        return false;
    }

    internal void Step()
    {
        if (pending.Count == 0) return;
        double now = world.Time.TimeAsDouble;
        due.Clear();
        for (int i = 0; i < pending.Count; i++)
            if (!pending[i].Cancelled && pending[i].Due <= now) due.Add(i);
        if (due.Count > 1) due.Sort(dueComparison);
        // Entries appended by the calls below are not in the due list and wait for a later frame;
        // nothing is removed from the pending list until the loop ends, so the indices hold.
        for (int k = 0; k < due.Count; k++)
        {
            int i = due[k];
            ref var p = ref CollectionsMarshal.AsSpan(pending)[i];
            if (p.Cancelled) continue;
            if (p.DestroyTarget is not null)
            {
                p.Cancelled = true;
                world.Destroy(p.DestroyTarget);
                continue;
            }
            var owner = p.Owner!;
            var method = p.Method!;
            if (owner.destroyRequested) { p.Cancelled = true; continue; }
            if (p.Repeat > 0) p.Due += p.Repeat;
            else p.Cancelled = true;
            // The call may add entries, which can move the list's storage: take nothing by ref across it.
            world.Messages.Invoke(owner, method, MessageArg.None, logMissing: true);
        }
        RemoveCancelled();
    }

    private void RemoveCancelled()
    {
        int w = 0;
        for (int r = 0; r < pending.Count; r++)
        {
            var p = pending[r];
            if (p.Cancelled)
            {
                if (p.Owner is not null) p.Owner.pendingInvokes--;
                if (p.DestroyTarget is not null) p.DestroyTarget.scheduledDestroys--;
                continue;
            }
            pending[w++] = p;
        }
        if (w < pending.Count) pending.RemoveRange(w, pending.Count - w);
    }

    private sealed class DueOrder(List<Pending> pending) : IComparer<int>
    {
        public int Compare(int a, int b)
        {
            int c = pending[a].Due.CompareTo(pending[b].Due);
            return c != 0 ? c : pending[a].Seq.CompareTo(pending[b].Seq);
        }
    }
}
