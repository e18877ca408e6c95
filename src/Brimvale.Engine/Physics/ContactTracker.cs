using Jitter2.Collision.Shapes;

namespace Brimvale.Engine.Physics;

/// <summary>
/// Turns "these two touch in this step" into enter, stay and exit hooks. Pairs are kept in the order
/// they first touched, and the hooks of one step run in that order, so runs repeat exactly.
/// Pair records and their <see cref="Collision"/> objects are pooled: a warm world allocates nothing.
/// </summary>
internal sealed class ContactTracker(PhysicsWorld physics)
{
    private sealed class Pair
    {
        public Collider a = null!, b = null!;
        public RigidBodyShape? shapeA, shapeB;
        public long key;
        public int seen;
        public bool trigger, entered, dead;
        public Collider? gone; // the side that left by being destroyed: its exit is not its to hear
        public readonly Collision forA = new(), forB = new();
    }

    private enum Hook { Enter, Stay, Exit }

    // Sized so that an ordinary level never grows them mid-game.
    private readonly Dictionary<long, Pair> map = new(512);
    private readonly List<Pair> pairs = new(512);
    private readonly List<Pair> pendingExits = new(64);
    private readonly Stack<Pair> pool = new(512);

    public int Count => map.Count;

    public bool SeenThisStep(Collider a, Collider b)
        => map.TryGetValue(PhysicsWorld.PairKey(a, b), out var p) && p.seen == physics.StepIndex;

    public void Touch(Collider a, Collider b, bool trigger, RigidBodyShape sa, RigidBodyShape sb)
    {
        if (a.id > b.id)
        {
            (a, b) = (b, a);
            (sa, sb) = (sb, sa);
        }
        long key = PhysicsWorld.PairKey(a, b);
        if (!map.TryGetValue(key, out var p))
        {
            p = pool.Count > 0 ? pool.Pop() : new Pair();
            p.a = a;
            p.b = b;
            p.key = key;
            p.entered = false;
            p.dead = false;
            p.gone = null;
            map[key] = p;
            pairs.Add(p);
        }
        else if (p.seen == physics.StepIndex) return;
        p.seen = physics.StepIndex;
        p.trigger = trigger;
        p.shapeA = sa;
        p.shapeB = sb;
    }

    /// <summary>A collider left the world: its pairs end, and their exits run at the next delivery.</summary>
    public void RemoveAll(Collider c)
    {
        for (int i = 0; i < pairs.Count; i++)
        {
            var p = pairs[i];
            if (p.dead || (p.a != c && p.b != c)) continue;
            p.dead = true;
            // A destroyed collider hears nothing more, even when it is live again by the delivery (a pooled copy used again).
            if (c.destroyRequested || c.GameObject.destroyRequested) p.gone = c;
            map.Remove(p.key);
            pendingExits.Add(p);
        }
    }

    public void Deliver(int step)
    {
        for (int i = 0; i < pendingExits.Count; i++)
        {
            var p = pendingExits[i];
            if (p.entered) Send(p, Hook.Exit);
        }
        foreach (var p in pendingExits) Release(p);
        pendingExits.Clear();

        int keep = 0;
        int count = pairs.Count;
        for (int i = 0; i < count; i++)
        {
            var p = pairs[i];
            if (p.dead) continue; // its exit waits in pendingExits
            if (p.seen == step)
            {
                pairs[keep++] = p;
                if (!p.entered)
                {
                    p.entered = true;
                    Send(p, Hook.Enter);
                }
                else Send(p, Hook.Stay);
            }
            else
            {
                map.Remove(p.key);
                p.dead = true; // a hook that ends one of its colliders must not queue it again
                if (p.entered) Send(p, Hook.Exit);
                Release(p);
            }
        }
        // Pairs a hook ended after they were kept stay marked dead and drop out at the next delivery.
        pairs.RemoveRange(keep, pairs.Count - keep);
    }

    private void Release(Pair p)
    {
        p.a = null!;
        p.b = null!;
        p.gone = null;
        p.shapeA = p.shapeB = null;
        p.forA.collider = null!;
        p.forB.collider = null!;
        p.forA.ownShape = p.forA.otherShape = p.forB.ownShape = p.forB.otherShape = null;
        pool.Push(p);
    }

    private void Send(Pair p, Hook hook)
    {
        var a = p.a;
        var b = p.b;
        if (p.trigger)
        {
            if (a != p.gone) Dispatch(a, hook, b, null);
            if (b != p.gone) Dispatch(b, hook, a, null);
            return;
        }
        var va = VelocityOf(a);
        var vb = VelocityOf(b);
        p.forA.collider = b;
        p.forA.relativeVelocity = vb - va;
        p.forA.ownShape = p.shapeA;
        p.forA.otherShape = p.shapeB;
        p.forB.collider = a;
        p.forB.relativeVelocity = va - vb;
        p.forB.ownShape = p.shapeB;
        p.forB.otherShape = p.shapeA;
        if (a != p.gone) Dispatch(a, hook, b, p.forA);
        if (b != p.gone) Dispatch(b, hook, a, p.forB);
    }

    private static System.Numerics.Vector3 VelocityOf(Collider c)
        => c.attached is { } rb ? rb.velocity : c is CharacterController cc ? cc.Velocity : default;

    private void Dispatch(Collider receiver, Hook hook, Collider other, Collision? collision)
    {
        var go = receiver.GameObject;
        DispatchTo(go, hook, other, collision);
        var rbGo = receiver.attached?.GameObject;
        if (rbGo is not null && rbGo != go) DispatchTo(rbGo, hook, other, collision);
    }

    private void DispatchTo(GameObject go, Hook hook, Collider other, Collision? collision)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (!go.activeInHierarchy || go.IsDestroyRequested) return;
            var c = comps[i];
            if (c.destroyRequested) continue;
            try
            {
                if (collision is null)
                {
                    switch (hook)
                    {
                        case Hook.Enter: c.OnTriggerEnter(other); break;
                        case Hook.Stay: c.OnTriggerStay(other); break;
                        default: c.OnTriggerExit(other); break;
                    }
                }
                else
                {
                    switch (hook)
                    {
                        case Hook.Enter: c.OnCollisionEnter(collision); break;
                        case Hook.Stay: c.OnCollisionStay(collision); break;
                        default: c.OnCollisionExit(collision); break;
                    }
                }
            }
            catch (Exception e)
            {
                physics.World.Log.Error($"{hook} contact hook of {c}: {e}");
            }
        }
    }
}
