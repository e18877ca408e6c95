namespace Brimvale.Engine.Rendering;

/// <summary>
/// Everything that is drawn in 3D: the enabled shape renderers, lights, particle bursts and world
/// labels, kept in flat lists for the renderer (no tree walk per frame). It also steps the
/// particles after the frame's updates.
/// </summary>
public sealed class RenderSystem : WorldSystem
{
    private readonly List<ShapeRenderer> shapes = new();
    private readonly List<Light> lights = new();
    private readonly List<ParticleBurst> bursts = new();
    private readonly List<WorldText> texts = new();
    private readonly List<GroundDressing> dressings = new();

    public IReadOnlyList<ShapeRenderer> Shapes => shapes;
    public IReadOnlyList<Light> Lights => lights;
    public IReadOnlyList<ParticleBurst> Bursts => bursts;
    public IReadOnlyList<WorldText> Texts => texts;
    public IReadOnlyList<GroundDressing> Dressings => dressings;

    /// <summary>Ambient light, fog and sky of the world (set by a scene's RenderSettingsComponent).</summary>
    public RenderSettings Settings { get; } = new();

    /// <summary>The brightest enabled directional light, or null.</summary>
    public Light? MainLight
    {
        get
        {
            Light? best = null;
            foreach (var l in lights)
                if (l.lightType == LightType.Directional && (best is null || l.intensity > best.intensity)) best = l;
            return best;
        }
    }

    // Short-lived bursts (hit sparks) hand their particle arrays back here when destroyed, so the
    // next burst of that size takes one instead of allocating. Capacity only: no particle state survives.
    private const int SpareParticleArrays = 64;
    private readonly List<Particle[]> spareParticles = new();

    internal Particle[] RentParticles(int atLeast)
    {
        int best = -1;
        for (int i = 0; i < spareParticles.Count; i++)
            if (spareParticles[i].Length >= atLeast && (best < 0 || spareParticles[i].Length < spareParticles[best].Length)) best = i;
        if (best < 0) return new Particle[atLeast];
        var a = spareParticles[best];
        spareParticles[best] = spareParticles[^1];
        spareParticles.RemoveAt(spareParticles.Count - 1);
        return a;
    }

    internal void ReturnParticles(Particle[] a)
    {
        if (a.Length == 0 || spareParticles.Count >= SpareParticleArrays) return;
        spareParticles.Add(a);
    }

    internal void Add(ShapeRenderer s) => Add(shapes, s, ref s.registryIndex);
    internal void Remove(ShapeRenderer s) => Remove(shapes, s, ref s.registryIndex, static (x, i) => x.registryIndex = i);
    internal void Add(ParticleBurst b) => Add(bursts, b, ref b.registryIndex);
    internal void Remove(ParticleBurst b) => Remove(bursts, b, ref b.registryIndex, static (x, i) => x.registryIndex = i);
    internal void Add(WorldText t) => Add(texts, t, ref t.registryIndex);
    internal void Remove(WorldText t) => Remove(texts, t, ref t.registryIndex, static (x, i) => x.registryIndex = i);
    internal void Add(GroundDressing d) => Add(dressings, d, ref d.registryIndex);
    internal void Remove(GroundDressing d) => Remove(dressings, d, ref d.registryIndex, static (x, i) => x.registryIndex = i);
    internal void Add(Light l) { if (!lights.Contains(l)) lights.Add(l); }
    internal void Remove(Light l) => lights.Remove(l);

    private static void Add<T>(List<T> list, T item, ref int index)
    {
        if (index >= 0) return;
        index = list.Count;
        list.Add(item);
    }

    // Swap-remove keeps removal O(1); draw order within the lists does not matter.
    private static void Remove<T>(List<T> list, T item, ref int index, Action<T, int> setIndex)
    {
        if (index < 0 || index >= list.Count || !ReferenceEquals(list[index], item)) { index = -1; return; }
        int last = list.Count - 1;
        if (index != last)
        {
            list[index] = list[last];
            setIndex(list[index], index);
        }
        list.RemoveAt(last);
        index = -1;
    }

    protected internal override void AfterUpdate()
    {
        float dt = World.Time.DeltaTime;
        for (int i = 0; i < bursts.Count; i++) bursts[i].Step(dt);
    }
}
