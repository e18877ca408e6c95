namespace Brimvale.Engine.Messaging;

/// <summary>
/// Delayed and repeating calls of a method by name, timed in game time. They run in the frame's
/// routine phase, earliest first (ties in the order they were requested), and are cancelled with
/// their component. Delayed destruction rides on the same clock.
/// </summary>
public sealed class InvokeScheduler
{
    private readonly GameWorld world;
    private readonly List<Pending> pending = new();
    private readonly List<int> dueScratch = new();
    private long sequence;

    private sealed class Pending
    {
        public Component? Owner;
        public string? Method;
        public EngineObject? DestroyTarget;
        public double Due;
        public float Repeat; // <= 0: once
        public long Seq;
        public bool Cancelled;
    }

    internal InvokeScheduler(GameWorld world) { this.world = world; }

    internal void Schedule(Component owner, string method, float delay, float repeat)
    {
        if (owner.destroyRequested) return;
        var entry = world.Messages.Methods.Get(owner.GetType(), method);
        if (entry.NoArg is null)
        {
            world.Log.Error($"Invoke: {owner} has no method {method} without parameters");
            return;
        }
        pending.Add(new Pending
        {
            Owner = owner, Method = method, Due = world.Time.TimeAsDouble + Math.Max(0f, delay),
            Repeat = repeat, Seq = sequence++,
        });
    }

    internal void ScheduleDestroy(EngineObject target, float delay)
        => pending.Add(new Pending { DestroyTarget = target, Due = world.Time.TimeAsDouble + delay, Seq = sequence++ });

    internal void Cancel(Component owner, string method)
    {
        foreach (var p in pending)
            if (p.Owner == owner && p.Method == method) p.Cancelled = true;
    }

    internal void CancelAll(Component owner)
    {
        foreach (var p in pending)
            if (p.Owner == owner) p.Cancelled = true;
    }

    internal bool IsInvoking(Component owner, string? method)
    {
        foreach (var p in pending)
            if (!p.Cancelled && p.Owner == owner && (method is null || p.Method == method)) return true;
        return false;
    }

    internal void Step()
    {
        if (pending.Count == 0) return;
        double now = world.Time.TimeAsDouble;
        dueScratch.Clear();
        for (int i = 0; i < pending.Count; i++)
            if (!pending[i].Cancelled && pending[i].Due <= now) dueScratch.Add(i);
        if (dueScratch.Count > 1)
            dueScratch.Sort((a, b) =>
            {
                int c = pending[a].Due.CompareTo(pending[b].Due);
                return c != 0 ? c : pending[a].Seq.CompareTo(pending[b].Seq);
            });
        // Entries appended by the calls below are not in dueScratch and wait for a later frame.
        var due = dueScratch.ToArray();
        foreach (int i in due)
        {
            var p = pending[i];
            if (p.Cancelled) continue;
            if (p.DestroyTarget is not null)
            {
                p.Cancelled = true;
                world.Destroy(p.DestroyTarget);
                continue;
            }
            var owner = p.Owner!;
            if (owner.destroyRequested) { p.Cancelled = true; continue; }
            if (p.Repeat > 0) p.Due += p.Repeat;
            else p.Cancelled = true;
            world.Messages.Invoke(owner, p.Method!, MessageArg.None, logMissing: true);
        }
        pending.RemoveAll(static p => p.Cancelled);
    }
}
