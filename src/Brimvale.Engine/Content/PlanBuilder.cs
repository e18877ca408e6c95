namespace Brimvale.Engine.Content;

/// <summary>The objects and components made so far while building one file (one per placed template).</summary>
internal sealed class BuildFrame
{
    public readonly FilePlan Plan;
    public readonly GameObject[] Objects;
    public readonly Component?[] Components;
    public readonly BuildFrame?[]? Instances;

    public BuildFrame(FilePlan plan)
    {
        Plan = plan;
        Objects = new GameObject[plan.Nodes.Length];
        Components = plan.SlotCount == 0 ? Array.Empty<Component?>() : new Component?[plan.SlotCount];
        Instances = plan.HasInstances ? new BuildFrame?[plan.Nodes.Length] : null;
    }

    /// <summary>Forgets what the last build made, so the frame can serve the next build of its plan.</summary>
    public void Clear()
    {
        Array.Clear(Objects);
        Array.Clear(Components);
        if (Instances is not null) Array.Clear(Instances);
    }

    public BuildFrame? At(int[] chain)
    {
        var f = this;
        for (int i = 0; i < chain.Length && f is not null; i++) f = f.Instances?[chain[i]];
        return f;
    }
}

/// <summary>
/// Builds detached object trees from plans in two passes: first every object and component (so
/// references can point anywhere in the copy), then every field.
/// </summary>
internal sealed class PlanBuilder(GameWorld world)
{
    public List<ContentError>? Errors { get; private set; }

    public void Report(ContentError e) => (Errors ??= new List<ContentError>()).Add(e);

    /// <summary>Builds one copy; <paramref name="reuse"/>, a cleared frame of the same plan, takes the place of a new top frame.</summary>
    public BuildFrame Build(FilePlan plan, BuildFrame? reuse = null)
    {
        var frame = Create(plan, reuse);
        Assign(frame);
        return frame;
    }

    /// <summary>Starts the next build with no errors noted (a builder reused across spawns).</summary>
    public void ResetErrors() => Errors = null;

    private BuildFrame Create(FilePlan plan, BuildFrame? reuse = null)
    {
        var frame = reuse is not null && ReferenceEquals(reuse.Plan, plan) ? reuse : new BuildFrame(plan);
        var nodes = plan.Nodes;
        for (int i = 0; i < nodes.Length; i++)
        {
            var n = nodes[i];
            GameObject go;
            if (n.Instance is { } template)
            {
                var sub = Create(template.Plan);
                frame.Instances![i] = sub;
                go = sub.Objects[0];
                if (n.Name is not null) go.Name = n.Name;
            }
            else go = world.CreateDetached(n.Name!);

            if (n.Tag is not null) go.Tag = n.Tag;
            if (n.Layer is int layer) go.Layer = layer;
            var t = go.Transform;
            if (n.Position is { } p) t.LocalPosition = p;
            if (n.Rotation is { } r) t.LocalRotation = r;
            if (n.Scale is { } s) t.LocalScale = s;
            if (n.Active is bool active) go.SetActive(active);
            if (n.Parent >= 0) world.AttachDetached(go, frame.Objects[n.Parent]);
            frame.Objects[i] = go;

            foreach (var c in n.Components)
            {
                try
                {
                    var comp = c.Add(go);
                    if (c.Enabled is bool on) comp.Enabled = on;
                    frame.Components[c.Slot] = comp;
                }
                catch (Exception e)
                {
                    Report(c.Site.At("could not be created: " + (e.InnerException ?? e).Message));
                }
            }
        }
        return frame;
    }

    /// <summary>
    /// Puts a pooled copy back to what <see cref="Build"/> made of its plan, on the same objects and
    /// components: every object as new, then the steps of Create without the making, then every field.
    /// </summary>
    public void Rebuild(BuildFrame frame)
    {
        Reset(frame);
        Assign(frame);
    }

    private void Reset(BuildFrame frame)
    {
        var nodes = frame.Plan.Nodes;
        for (int i = 0; i < nodes.Length; i++)
        {
            var n = nodes[i];
            GameObject go;
            if (n.Instance is not null)
            {
                var sub = frame.Instances![i]!;
                Reset(sub);
                go = sub.Objects[0];
                if (n.Name is not null) go.Name = n.Name;
            }
            else
            {
                go = frame.Objects[i];
                go.ClearForReuse(n.Name!);
            }

            if (n.Tag is not null) go.Tag = n.Tag;
            if (n.Layer is int layer) go.Layer = layer;
            var t = go.Transform;
            if (n.Position is { } p) t.LocalPosition = p;
            if (n.Rotation is { } r) t.LocalRotation = r;
            if (n.Scale is { } s) t.LocalScale = s;
            if (n.Active is bool active) go.SetActive(active);

            foreach (var c in n.Components)
            {
                if (frame.Components[c.Slot] is not { } comp) continue;
                comp.ClearForReuse();
                comp.ResetForReuse();
                if (c.Enabled is bool on) comp.Enabled = on;
            }
        }
    }

    private void Assign(BuildFrame frame)
    {
        var nodes = frame.Plan.Nodes;
        for (int i = 0; i < nodes.Length; i++)
        {
            var n = nodes[i];
            if (n.Instance is not null)
            {
                Assign(frame.Instances![i]!);
                foreach (var o in n.Overrides)
                {
                    if (frame.At(o.Target.Chain)?.Components[o.Target.Index] is not { } target) continue;
                    if (o.Enabled is bool on) target.Enabled = on;
                    foreach (var f in o.Fields) f.Apply(target, frame, this, o.Site);
                }
            }
            foreach (var c in n.Components)
            {
                if (frame.Components[c.Slot] is not { } comp) continue;
                foreach (var f in c.Fields) f.Apply(comp, frame, this, c.Site);
            }
        }
    }
}
