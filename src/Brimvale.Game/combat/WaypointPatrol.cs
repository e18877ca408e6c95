using System.Numerics;
using Brimvale.Engine.Animation;

namespace Brimvale.Game;

/// <summary>
/// The walk from waypoint to waypoint that <see cref="PatrollingAiWaypointC"/> (a monster, between
/// chases) and <see cref="NPCPatrollingC"/> (a villager) share: stand <see cref="idleDuration"/>,
/// walk to the next waypoint (in order, or at random), stand again. With fewer than two waypoints
/// it wanders on random headings for <see cref="moveDuration"/> instead.
///
/// Only the slots that name an object are waypoints: an empty slot is skipped, never walked to.
/// The last step of a walk is cut to the distance left, so a fast walker lands on the waypoint
/// instead of stepping over it and turning back and forth around it.
/// </summary>
public abstract class WaypointPatrol : Component
{
    public GameObject?[] waypoints = [];
    public bool randomWaypoints = true;
    public float speed = 4f;
    /// <summary>0 standing, 1 walking on a random heading, 2 walking to a waypoint.</summary>
    public int state;
    public AnimationClip? movingAnimation;
    public AnimationClip? idleAnimation;
    public GameObject? mainModel;
    public float idleDuration = 2f;
    public float moveDuration = 3f;
    public float wait;
    public bool useMecanim;
    /// <summary>Index (among the set waypoints) of the next one in order.</summary>
    public int step;
    public Animator? animator;
    public GameObject? headToPoint;
    /// <summary>Horizontal distance to <see cref="headToPoint"/>.</summary>
    public float distance;

    private readonly List<GameObject> route = new();

    /// <summary>The waypoints that are set, in slot order.</summary>
    public IReadOnlyList<GameObject> Route => route;

    /// <summary>Whether this frame's step is held (the AI chasing, a freeze); the subclass stands the walker if it must.</summary>
    protected abstract bool Holds();

    /// <summary>Set-up of the animation fields (copied from an AI, or from the walker's own model).</summary>
    protected abstract void SetUpAnimation();

    protected override void Awake()
    {
        route.Clear();
        foreach (var w in waypoints)
            if (w.Exists()) route.Add(w);
        // Waypoints under the walker would walk with it: they stay where the level put them.
        if (route.Count >= 2)
            foreach (var w in route) w.Transform.DetachFromParent(keepWorldPose: true);
        SetUpAnimation();
    }

    protected override void Update()
    {
        if (Holds()) return;
        // A waypoint removed while walked to: stand and pick again later.
        if (state == 2 && !headToPoint.Exists()) StandStill();
        float dt = Time.DeltaTime;
        if (state == 1) PatrolMotion.Move(this, Transform.Forward * speed * dt);
        else if (state == 2) WalkToPoint(dt);

        if (state == 0 && wait >= idleDuration) StartWalk();
        else if (state == 1 && wait >= moveDuration) StandStill();
        else if (state == 2 && headToPoint.Exists())
        {
            PatrolMotion.FaceFlat(Transform, headToPoint.Transform.Position);
            distance = PatrolMotion.FlatDistance(Transform.Position, headToPoint.Transform.Position);
            if (distance <= PatrolMotion.ArrivalDistance) StandStill();
        }
        wait += dt;
    }

    private void WalkToPoint(float dt)
    {
        var point = headToPoint!.Transform.Position;
        PatrolMotion.FaceFlat(Transform, point);
        float left = PatrolMotion.FlatDistance(Transform.Position, point);
        float stride = MathF.Min(speed * dt, left);
        if (stride <= 0f) return;
        var own = Transform.Position;
        var flat = Vector3.Normalize(new Vector3(point.X - own.X, 0f, point.Z - own.Z));
        PatrolMotion.Move(this, flat * stride);
    }

    private void StartWalk()
    {
        if (route.Count >= 2)
        {
            if (randomWaypoints) RandomWaypoint();
            else WaypointStep();
        }
        else RandomTurning();
    }

    protected void StandStill()
    {
        PlayIdle();
        wait = 0f;
        state = 0;
    }

    /// <summary>Starts a walk on a random whole-degree heading.</summary>
    public void RandomTurning()
    {
        PatrolMotion.RandomHeading(this);
        PlayRun();
        wait = 0f;
        state = 1;
    }

    /// <summary>Starts a walk to a waypoint picked at random.</summary>
    public void RandomWaypoint()
    {
        if (route.Count == 0) { RandomTurning(); return; }
        HeadTo(route[World.Random.Range(0, route.Count)]);
    }

    /// <summary>Starts a walk to waypoint <see cref="step"/> and moves <see cref="step"/> on, wrapping after the last.</summary>
    public void WaypointStep()
    {
        if (route.Count == 0) { RandomTurning(); return; }
        if (step < 0 || step >= route.Count) step = 0;
        HeadTo(route[step]);
        step = step + 1 >= route.Count ? 0 : step + 1;
    }

    private void HeadTo(GameObject point)
    {
        headToPoint = point;
        PlayRun();
        wait = 0f;
        state = 2;
    }

    /// <summary>The waypoint walked to, at the walker's own height.</summary>
    public Vector3 GetDestination()
    {
        var own = Transform.Position;
        if (!headToPoint.Exists()) return own;
        var p = headToPoint.Transform.Position;
        return new Vector3(p.X, own.Y, p.Z);
    }

    protected void PlayIdle() => PatrolMotion.Play(mainModel, useMecanim, animator, idleAnimation, run: false);
    protected void PlayRun() => PatrolMotion.Play(mainModel, useMecanim, animator, movingAnimation, run: true);
}
