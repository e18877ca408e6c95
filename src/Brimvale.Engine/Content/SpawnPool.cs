namespace Brimvale.Engine.Content;

/// <summary>
/// Copies of pooled templates (a template whose root has <c>"pooled": true</c>) waiting, switched
/// off and out of every scene, for the next spawn of their template. A copy comes here when its
/// root is destroyed, after the whole destruction has run (OnDisable, OnDestroy, hook lists, find
/// index, systems), and only when it is still exactly what the template built: the same objects
/// and components, none added, none destroyed on its own, nothing kept across loads. Taken again,
/// every object and component is put back to the template's state (see
/// <see cref="Component.ResetForReuse"/>) and the copy goes live like a fresh one: Awake and
/// OnEnable at once, Start at the next frame, a new place at the end of the scene order.
/// Turning <see cref="Enabled"/> off makes every spawn a fresh build again.
/// </summary>
public sealed class SpawnPool : WorldSystem
{
    /// <summary>Copies kept per template; more are destroyed as before (a burst, not the usual fight).</summary>
    public const int MaxSparesPerTemplate = 64;

    private readonly Dictionary<Template, Queue<PooledCopy>> spares = new();
    private readonly Dictionary<Template, bool> poolable = new();

    /// <summary>Off: pooled templates spawn fresh copies and destroyed copies are let go.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Copies of <paramref name="template"/> waiting to be used again.</summary>
    public int SpareCount(Template template) => spares.TryGetValue(template, out var q) ? q.Count : 0;

    /// <summary>Copies made for pooled templates over the run (for benchmarks and tests: reuse makes none).</summary>
    public int CopiesBuilt { get; private set; }

    /// <summary>Spawns served by a waiting copy.</summary>
    public int CopiesReused { get; private set; }

    /// <summary>Whether spawns of this template go through the pool in this world.</summary>
    internal bool Pools(Template template)
    {
        if (!Enabled || !template.Pooled) return false;
        if (!poolable.TryGetValue(template, out bool ok))
        {
            var refusal = FirstUnpoolable(template.Plan, new HashSet<Template>());
            ok = refusal is null;
            if (!ok) World.Log.Warning($"Template '{template.Name}' is marked pooled, but {refusal} cannot be reused; its copies are built fresh");
            poolable[template] = ok;
        }
        return ok;
    }

    private string? FirstUnpoolable(FilePlan plan, HashSet<Template> seen)
    {
        foreach (var n in plan.Nodes)
        {
            if (n.Instance is { } t && seen.Add(t) && FirstUnpoolable(t.Plan, seen) is { } inner) return inner;
            foreach (var c in n.Components)
                if (!World.Lifecycle.TypeInfo(c.Type).CanReuse) return $"component {c.Type.Name} (no ResetForReuse of its own)";
        }
        return null;
    }

    /// <summary>Makes a just-built copy a pooled one: its objects and components are marked as its own.</summary>
    internal void Track(Template template, BuildFrame frame)
    {
        var copy = new PooledCopy(this, template, frame);
        int objects = 0, components = 0;
        Mark(frame, copy, ref objects, ref components);
        copy.ObjectCount = objects;
        copy.ComponentCount = components;
        CopiesBuilt++;
    }

    private static void Mark(BuildFrame frame, PooledCopy copy, ref int objects, ref int components)
    {
        var nodes = frame.Plan.Nodes;
        for (int i = 0; i < nodes.Length; i++)
        {
            if (nodes[i].Instance is not null)
            {
                Mark(frame.Instances![i]!, copy, ref objects, ref components);
                continue;
            }
            var go = frame.Objects[i];
            go.pooledIn = copy;
            objects++;
            var comps = go.components;
            for (int k = 0; k < comps.Count; k++)
            {
                comps[k].pooledIn = copy;
                components++;
            }
        }
    }

    /// <summary>A waiting copy of the template put back to the template's state, detached and ready to adopt; null when none waits.</summary>
    internal BuildFrame? TakeSpare(Template template, PlanBuilder builder)
    {
        if (!spares.TryGetValue(template, out var queue)) return null;
        while (queue.Count > 0)
        {
            var copy = queue.Dequeue();
            try
            {
                builder.Rebuild(copy.Frame);
            }
            catch (Exception e)
            {
                // A reset that throws leaves the copy half put back: let it go and build fresh.
                World.Log.Error($"Reuse of a '{template.Name}' copy failed, building a fresh one: {e}");
                Release(copy);
                continue;
            }
            CopiesReused++;
            return copy.Frame;
        }
        return null;
    }

    /// <summary>Called before a copy's root is destroyed: true when it will come back here afterwards.</summary>
    internal bool WillTakeBack(PooledCopy copy, List<GameObject> subtree)
    {
        if (!Enabled || copy.Retiring || subtree[0] != copy.Root || subtree.Count != copy.ObjectCount) return false;
        if (spares.TryGetValue(copy.Template, out var q) && q.Count >= MaxSparesPerTemplate) return false;
        int components = 0;
        for (int i = 0; i < subtree.Count; i++)
        {
            var go = subtree[i];
            if (go.pooledIn != copy || go.survivesLoads || go.destroyed) return false;
            var comps = go.components;
            for (int k = 0; k < comps.Count; k++)
                if (comps[k].pooledIn != copy || comps[k].destroyed) return false;
            components += comps.Count;
        }
        return components == copy.ComponentCount && LayoutIntact(copy);
    }

    // Every object of a copy with the parent the template gave it, in build order (reused scratch).
    private readonly List<(GameObject Go, Transform? Parent)> layout = new();

    /// <summary>Each object still under the parent the template gave it, siblings in the template's order.</summary>
    private bool LayoutIntact(PooledCopy copy)
    {
        layout.Clear();
        Layout(copy.Frame, null);
        bool intact = true;
        for (int k = 1; k < layout.Count && intact; k++)
        {
            var (go, parent) = layout[k];
            if (go.Transform.Parent != parent) { intact = false; break; }
            for (int j = k - 1; j >= 1; j--)
            {
                if (layout[j].Parent != parent) continue;
                // The nearest earlier sibling of the template must still come before it.
                intact = layout[j].Go.Transform.GetSiblingIndex() < go.Transform.GetSiblingIndex();
                break;
            }
        }
        layout.Clear();
        return intact;
    }

    private void Layout(BuildFrame frame, Transform? instanceParent)
    {
        var nodes = frame.Plan.Nodes;
        for (int i = 0; i < nodes.Length; i++)
        {
            var n = nodes[i];
            var parent = n.Parent >= 0 ? frame.Objects[n.Parent].Transform : instanceParent;
            if (n.Instance is not null) Layout(frame.Instances![i]!, parent);
            else layout.Add((frame.Objects[i], parent));
        }
    }

    /// <summary>After the destruction: the copy waits, with no delayed destroy or queued start of its old life left over.</summary>
    internal void TakeBack(PooledCopy copy)
    {
        copy.Retiring = false;
        copy.Root.Transform.ClearForReuse(); // off the parent it rode on, if any
        Forget(copy.Frame);
        if (!spares.TryGetValue(copy.Template, out var queue)) spares[copy.Template] = queue = new Queue<PooledCopy>();
        queue.Enqueue(copy);
    }

    private void Forget(BuildFrame frame)
    {
        var nodes = frame.Plan.Nodes;
        for (int i = 0; i < nodes.Length; i++)
        {
            if (nodes[i].Instance is not null) { Forget(frame.Instances![i]!); continue; }
            var go = frame.Objects[i];
            World.Invokes.CancelDestroysOf(go);
            var comps = go.components;
            for (int k = 0; k < comps.Count; k++)
            {
                World.Invokes.CancelDestroysOf(comps[k]);
                // Spawned and destroyed before its first frame: its Start must not run for the next use.
                World.Lifecycle.ForgetStart(comps[k]);
                // What it points at (a shooter, a level that is unloaded) is let go while it waits.
                try { comps[k].ResetForReuse(); }
                catch (Exception e) { World.Log.Error($"ResetForReuse of {comps[k]}: {e}"); }
            }
        }
    }

    /// <summary>A copy that leaves the pool for good: it is an ordinary destroyed object from now on.</summary>
    private static void Release(PooledCopy copy) => Unmark(copy.Frame, copy.Frame.Plan.Nodes);

    private static void Unmark(BuildFrame frame, NodePlan[] nodes)
    {
        for (int i = 0; i < nodes.Length; i++)
        {
            if (nodes[i].Instance is not null) { var sub = frame.Instances![i]!; Unmark(sub, sub.Plan.Nodes); continue; }
            var go = frame.Objects[i];
            go.pooledIn = null;
            go.destroyRequested = go.destroyed = true;
            foreach (var c in go.components) { c.pooledIn = null; c.destroyRequested = c.destroyed = true; }
        }
    }
}

/// <summary>One copy of a pooled template: the frame the builder filled, which maps every node and component slot to its object.</summary>
internal sealed class PooledCopy(SpawnPool pool, Template template, BuildFrame frame)
{
    public readonly SpawnPool Pool = pool;
    public readonly Template Template = template;
    public readonly BuildFrame Frame = frame;
    public int ObjectCount, ComponentCount;

    /// <summary>True while its destruction runs on the way into the pool (colliders keep their bodies then).</summary>
    public bool Retiring;

    public GameObject Root => Frame.Objects[0];
}
