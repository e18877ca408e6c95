namespace Brimvale.Engine.Animation;

/// <summary>
/// Advances every enabled clip player and state machine after Update (step 7 of the frame), in
/// game time: they stand still while the time scale is 0. Runs after navigation so that a
/// character's pose follows where its agent moved it.
/// </summary>
public sealed class AnimationSystem : WorldSystem
{
    private readonly List<IAnimated?> players = new();
    private readonly HashSet<(string, string)> reportedNoReceiver = new();
    private bool holes;

    public override int Order => 200;

    /// <summary>Clips state machines find by name (filled from the content library).</summary>
    public AnimationLibrary Library { get; } = new();

    internal AnimatorWarnings Warnings { get; } = new();

    /// <summary>Number of enabled players.</summary>
    public int Count { get; private set; }

    internal void Add(IAnimated a)
    {
        if (a.SystemSlot >= 0) return;
        a.SystemSlot = players.Count;
        players.Add(a);
        Count++;
    }

    internal void Remove(IAnimated a)
    {
        int slot = a.SystemSlot;
        if (slot < 0 || slot >= players.Count || players[slot] != a) return;
        players[slot] = null;
        a.SystemSlot = -1;
        holes = true;
        Count--;
    }

    protected internal override void AfterUpdate() => Step(World.Time.DeltaTime);

    /// <summary>One animation step of <paramref name="dt"/> seconds (the frame calls it; benchmarks too).</summary>
    internal void Step(float dt)
    {
        for (int i = 0; i < players.Count; i++)
        {
            var p = players[i];
            if (p is null) continue;
            try { p.Tick(dt); }
            catch (Exception e) { World.Log.Error($"Animation of {p}: {e}"); }
        }
        if (holes) Compact();
    }

    private void Compact()
    {
        holes = false;
        int w = 0;
        for (int r = 0; r < players.Count; r++)
        {
            var p = players[r];
            if (p is null) continue;
            p.SystemSlot = w;
            players[w++] = p;
        }
        players.RemoveRange(w, players.Count - w);
    }

    /// <summary>Calls an event's method on the components of the animated object; one log line per function without a receiver.</summary>
    internal void Fire(GameObject target, AnimationEvent e)
    {
        bool any = false;
        var comps = target.components;
        for (int i = 0; i < comps.Count && !any; i++)
            any = World.Messages.Methods.Get(comps[i].GetType(), e.Function).Found;
        if (!any)
        {
            if (reportedNoReceiver.Add((target.Name, e.Function)))
                World.Log.Warning($"Animation event {e.Function} has no receiver on '{target.Name}'");
            return;
        }
        if (e.Argument is null) target.SendMessage(e.Function);
        else target.SendMessage(e.Function, e.Argument);
    }
}
