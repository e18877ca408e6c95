using System.Numerics;

namespace Brimvale.Engine.Rendering;

/// <summary>
/// A burst of small glowing particles for hits, casts and splashes: <see cref="Play"/> throws
/// <see cref="count"/> particles out of the object's position in random directions. They fly in
/// world space under <see cref="gravity"/>, fade from <see cref="startColor"/> to
/// <see cref="endColor"/> and die after <see cref="lifetime"/> seconds of game time (so they hold
/// still while the game is paused). The engine simulates them; the window draws them.
/// </summary>
public sealed class ParticleBurst : Component
{
    public const int MaxParticles = 4096;

    public int count = 20;

    /// <summary>Launch speed in units per second; each particle gets 60 to 100 % of it.</summary>
    public float speed = 3f;
    public float lifetime = 1f;

    /// <summary>Diameter of one particle in units.</summary>
    public float size = 0.2f;
    public Color startColor = new(1f, 0.85f, 0.3f);
    public Color endColor = new(1f, 0.3f, 0.1f, 0f);

    /// <summary>Pull downward as a multiple of normal gravity (9.81 units/s²); 0 floats.</summary>
    public float gravity;
    public bool playOnStart = true;

    /// <summary>
    /// A trail: while the object moves faster than this many units a second, particles are laid
    /// along its path (<see cref="trailPerUnit"/> per unit travelled) and left to fade where they
    /// fell, so a blade on a swing draws a streak. 0 lays no trail.
    /// </summary>
    public float trailSpeed;
    public float trailPerUnit = 14f;

    /// <summary>Plays again every this many seconds (embers over a torch, a glow around a skill); 0 plays once.</summary>
    public float repeatEvery;

    /// <summary>Destroys the object once it has played and its last particle is gone (one-shot effects spawned by combat).</summary>
    public bool destroyWhenDone;

    private Particle[] particles = Array.Empty<Particle>();
    private int alive;
    private int plays;
    private uint rng;
    private Vector3 lastPosition;
    private bool hasLast;
    private float trailCarry;
    private float sinceRepeat;
    internal int registryIndex = -1;

    public int AliveCount => alive;
    public bool IsAlive => alive > 0;
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, alive);

    public Color ColorOf(in Particle p) => Color.Lerp(startColor, endColor, p.Progress);

    protected internal override void ResetForReuse()
    {
        count = 20;
        speed = 3f;
        lifetime = 1f;
        size = 0.2f;
        startColor = new Color(1f, 0.85f, 0.3f);
        endColor = new Color(1f, 0.3f, 0.1f, 0f);
        gravity = 0f;
        playOnStart = true;
        trailSpeed = 0f;
        trailPerUnit = 14f;
        repeatEvery = 0f;
        destroyWhenDone = false;
        // The particle array went back to the render system's spares with OnDestroy.
        alive = 0;
        plays = 0;
        rng = 0;
        lastPosition = Vector3.Zero;
        hasLast = false;
        trailCarry = 0f;
        sinceRepeat = 0f;
    }

    protected internal override void OnEnable()
    {
        World.GetSystem<RenderSystem>().Add(this);
        hasLast = false;
    }

    protected internal override void OnDisable()
    {
        World.GetSystem<RenderSystem>().Remove(this);
        Clear();
    }

    protected internal override void LateUpdate()
    {
        if (destroyWhenDone && plays > 0 && alive == 0) { Destroy(GameObject); return; }
        if (repeatEvery > 0f && plays > 0)
        {
            sinceRepeat += World.Time.DeltaTime;
            if (sinceRepeat >= repeatEvery) { sinceRepeat = 0f; Play(); }
        }
        if (!(trailSpeed > 0f)) return;
        var now = Transform.Position;
        float dt = World.Time.DeltaTime;
        if (hasLast && dt > 0f)
        {
            float moved = Vector3.Distance(now, lastPosition);
            if (moved / dt > trailSpeed) LayTrail(lastPosition, now, moved);
            else trailCarry = 0f;
        }
        lastPosition = now;
        hasLast = true;
    }

    private void LayTrail(Vector3 from, Vector3 to, float length)
    {
        float want = length * Math.Max(0f, trailPerUnit) + trailCarry;
        int n = Math.Min((int)want, MaxParticles - alive);
        trailCarry = want - (int)want;
        if (n <= 0 || !(lifetime > 0f)) return;
        if (particles.Length < alive + n) Grow(Math.Max(alive + n, Math.Max(16, particles.Length * 2)));
        if (rng == 0) rng = StableHash(GameObject.Name) | 1u;
        float s = float.IsFinite(speed) ? speed : 0f;
        for (int i = 0; i < n; i++)
        {
            float t = (i + 1f) / n;
            particles[alive++] = new Particle
            {
                Position = Vector3.Lerp(from, to, t),
                Velocity = RandomDirection() * s * 0.2f * NextFloat(),
                // Older points of the streak fade first.
                Age = lifetime * 0.35f * (1f - t),
                Lifetime = lifetime,
            };
        }
    }

    protected internal override void Start()
    {
        if (playOnStart) Play();
    }

    /// <summary>Emits a new burst; particles still flying from an earlier one go on.</summary>
    public void Play()
    {
        int n = Math.Clamp(count, 0, MaxParticles - alive);
        if (n == 0 || !(lifetime > 0f)) return;
        if (particles.Length < alive + n) Grow(Math.Max(alive + n, particles.Length * 2));
        plays++;
        // Own seed, so effects never shift the gameplay random sequence; repeatable per object and play,
        // and across runs (string hash codes differ from process to process, so no GetHashCode here).
        rng = (StableHash(GameObject.Name) ^ ((uint)plays * 0x9E3779B9u)) | 1u;
        var origin = Transform.Position;
        float s = float.IsFinite(speed) ? speed : 0f;
        for (int i = 0; i < n; i++)
        {
            particles[alive++] = new Particle
            {
                Position = origin,
                Velocity = RandomDirection() * s * (0.6f + 0.4f * NextFloat()),
                Age = 0f,
                Lifetime = lifetime,
            };
        }
    }

    /// <summary>A larger array from the render system's spares, the live particles copied over, the old one handed back.</summary>
    private void Grow(int capacity)
    {
        var render = World.GetSystem<RenderSystem>();
        var bigger = render.RentParticles(capacity);
        particles.AsSpan(0, alive).CopyTo(bigger);
        render.ReturnParticles(particles);
        particles = bigger;
    }

    protected internal override void OnDestroy()
    {
        alive = 0;
        World.GetSystem<RenderSystem>().ReturnParticles(particles);
        particles = Array.Empty<Particle>();
    }

    /// <summary>Removes every live particle at once.</summary>
    public void Clear() => alive = 0;

    /// <summary>Ages and moves the particles; those past their lifetime are dropped.</summary>
    internal void Step(float dt)
    {
        if (alive == 0 || dt <= 0f) return;
        var fall = new Vector3(0f, -9.81f * gravity * dt, 0f);
        int i = 0;
        while (i < alive)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--alive];
                continue;
            }
            p.Velocity += fall;
            p.Position += p.Velocity * dt;
            i++;
        }
    }

    private static uint StableHash(string s)
    {
        uint h = 2166136261u;
        foreach (char c in s) h = (h ^ c) * 16777619u;
        return h;
    }

    private float NextFloat()
    {
        rng ^= rng << 13;
        rng ^= rng >> 17;
        rng ^= rng << 5;
        return (rng >> 8) / 16777216f;
    }

    private Vector3 RandomDirection()
    {
        float z = NextFloat() * 2f - 1f;
        float a = NextFloat() * MathF.PI * 2f;
        float r = MathF.Sqrt(Math.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), z, r * MathF.Sin(a));
    }
}
