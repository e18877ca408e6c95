namespace Brimvale.Engine.Content;

/// <summary>Carries a world's content library, so code can spawn templates by name.</summary>
public sealed class ContentSystem : WorldSystem
{
    private readonly HashSet<Template> reported = new();

    public ContentLibrary? Library { get; set; }

    /// <summary>True the first time a broken template is spawned in this world (its errors are logged once).</summary>
    internal bool FirstReport(Template t) => reported.Add(t);

    // Spawning a template is frequent in a fight (attack objects, popups, sparks): the builder and the
    // top frame of each plan are kept for the next spawn instead of being made anew each time.
    private PlanBuilder? spawnBuilder;
    private readonly Dictionary<FilePlan, BuildFrame> spareFrames = new();

    /// <summary>The world's spawn builder with no errors noted; a spawn started while one is building gets its own.</summary>
    internal PlanBuilder TakeSpawnBuilder()
    {
        var b = spawnBuilder ?? new PlanBuilder(World);
        spawnBuilder = null;
        b.ResetErrors();
        return b;
    }

    internal void ReturnSpawnBuilder(PlanBuilder b) => spawnBuilder = b;

    internal BuildFrame? TakeFrame(FilePlan plan) => spareFrames.Remove(plan, out var f) ? f : null;

    internal void ReturnFrame(BuildFrame frame)
    {
        frame.Clear();
        spareFrames[frame.Plan] = frame;
    }
}
