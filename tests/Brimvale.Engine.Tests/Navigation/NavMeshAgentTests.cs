/*
 * Drives navigation agents over small baked levels and checks how they plan, walk, stop, recover
 * from being moved and keep apart. Each test builds a NavRig, which bakes its level inside a fresh
 * GameWorld, then places an agent, gives it a destination and steps the world at 60 frames a
 * second through Run or RunUntil. Asserts made straight after SetDestination look at the plan,
 * since no frame has run yet; those after Run or RunUntil look at the motion. Positions are mostly
 * compared with NavRig.Flat, which ignores height.
 */
using System.Numerics;
using Brimvale.Engine.Logging;
using Brimvale.Engine.Navigation;

namespace Brimvale.Engine.Tests.Navigation;

public class NavMeshAgentTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(2f)]
    [InlineData(5f)]
    public void AgentWalksRoundTheWallAndStopsWithinItsStoppingDistance(float stopping)
    {
        using var rig = new NavRig(Levels.LWall(Levels.Floor(24f)));
        var agent = rig.Agent(new Vector3(2, 0, 4));
        agent.stoppingDistance = stopping;
        var goal = new Vector3(2, 0, -4);
        Assert.True(agent.SetDestination(goal));
        Assert.True(agent.hasPath);
        Assert.False(agent.pathPending);
        Assert.Equal(PathStatus.Complete, agent.pathStatus);
        float planned = agent.remainingDistance;
        // The straight line is only 8 m. Round the free end at x = -6 it is about 2 × √(8² + 4²) ≈
        // 17.9 m, so more than 15 shows that the plan takes the detour.
        Assert.True(planned > 15f);

        // Velocity is also zero before the agent sets off, so the condition waits for one second
        // of world time before it takes zero to mean arrival.
        Assert.True(rig.RunUntil(() => agent.velocity == Vector3.Zero && rig.World.Time.TimeSeconds > 1f, 20f));
        Assert.True(agent.remainingDistance <= stopping + 0.05f, $"stopped {agent.remainingDistance} short");
        Assert.True(agent.remainingDistance >= stopping - 0.3f, $"overshot: {agent.remainingDistance} left");
        // Even at full speed throughout, the walk needs this long; arriving sooner would mean a
        // shortcut or too high a speed.
        Assert.True(rig.World.Time.TimeSeconds >= (planned - stopping) / agent.speed);
        // It never walked through the wall: it is on the far side now.
        Assert.True(agent.Transform.Position.Z < -0.5f);
        rig.Run(1f);
        Assert.Equal(Vector3.Zero, agent.velocity); // and it stays
    }

    [Theory]
    [InlineData(0.5f)]  // as wide as the bake: the mesh's own clearance
    [InlineData(0.9f)]  // wider: its path keeps its own width from the wall's end
    public void AnAgentsPathKeepsItsWidthClearOfTheWallsItTurnsRound(float width)
    {
        using var rig = new NavRig(Levels.LWall(Levels.Floor(24f)));
        var agent = rig.Agent(new Vector3(2, 0, 4));
        agent.radius = width;
        Assert.True(agent.SetDestination(new Vector3(2, 0, -4)));
        var corners = agent.path.Corners;
        // More than two corners means at least one turn between start and goal. Without one, Min
        // below would throw on an empty sequence.
        Assert.True(corners.Count > 2);
        // The long arm of the L: x from -6 to 4, z within 0.25 of 0; the path turns round its free end.
        static float FromArm(Vector3 p) => Vector2.Distance(new Vector2(p.X, p.Z),
            new Vector2(Math.Clamp(p.X, -6f, 4f), Math.Clamp(p.Z, -0.25f, 0.25f)));
        // The first and last corners are the start and the goal, which say nothing about
        // clearance, so only the turning points are measured.
        float nearest = corners.Skip(1).SkipLast(1).Min(FromArm);
        // The ranges are 0.38 to 0.8 for the narrow agent and 0.78 to 1.2 for the wide one, so a
        // wide agent that kept only the bake's clearance of about 0.5 would fail.
        Assert.InRange(nearest, width - 0.12f, width + 0.3f);
        Assert.True(rig.RunUntil(() => agent.remainingDistance < 0.1f, 20f));
    }

    [Fact]
    public void AgentKeepsWalkingToItsLastDestinationAfterItsAiStopsAsking()
    {
        using var rig = new NavRig(Levels.Floor(30f));
        var agent = rig.Agent(new Vector3(-10, 0, 0));
        // The destination is given once; the agent has to carry it through all the frames that
        // follow.
        agent.SetDestination(new Vector3(10, 0, 0));
        rig.Run(0.5f);
        Assert.InRange(agent.velocity.X, 3f, 3.6f); // accelerating at 8 m/s² to 3.5 m/s
        // 20 m at 3.5 m/s takes about 5.7 s, plus a little for speeding up and slowing down, so 7
        // s in all is enough to arrive.
        rig.Run(6.5f);
        Assert.Equal(10f, agent.Transform.Position.X, 1);
        Assert.Equal(0f, agent.remainingDistance, 1);
    }

    [Fact]
    public void AgentResumesItsPathAfterAKnockBackMovedIt()
    {
        using var rig = new NavRig(Levels.LWall(Levels.Floor(24f)));
        var agent = rig.Agent(new Vector3(2, 0, 4));
        var goal = new Vector3(2, 0, -4);
        agent.SetDestination(goal);
        rig.Run(1.0f);
        var before = agent.Transform.Position;
        // Knock-back as the enemy AI does it: the agent is held still while the object is shoved
        // (here back towards the inner corner of the L) every frame for a moment.
        for (int i = 0; i < 20; i++)
        {
            // Velocity is cleared every frame because the agent still has its path and would
            // otherwise build up speed against the shove.
            agent.velocity = Vector3.Zero;
            agent.Transform.Position += new Vector3(6, 0, 3) * (1f / 60f);
            rig.World.Frame(1f / 60f);
        }
        var after = agent.Transform.Position;
        // Twenty frames are a third of a second, so the shove adds up to (2, 0, 1), about 2.2 m.
        // The bound of 1.5 leaves room for what the agent walks back meanwhile.
        Assert.True(NavRig.Flat(before, after) > 1.5f, $"the shove moved it only {NavRig.Flat(before, after)}");
        Assert.Equal(0f, after.Y, 2); // kept on the surface
        Assert.True(rig.RunUntil(() => NavRig.Flat(agent.Transform.Position, goal) < 0.1f, 15f), $"stuck at {agent.Transform.Position}");
    }

    [Fact]
    public void ShovedIntoAWallItComesOutOnTheMeshAndCarriesOn()
    {
        using var rig = new NavRig(Levels.LWall(Levels.Floor(24f)));
        var agent = rig.Agent(new Vector3(2, 0, 4));
        agent.SetDestination(new Vector3(2, 0, -4));
        rig.Run(0.2f);
        agent.Transform.Position = new Vector3(4, 1, 4); // inside the short arm
        // One frame has to be enough to bring the agent out of the wall.
        rig.World.Frame(1f / 60f);
        var p = agent.Transform.Position;
        // The arm is 0.5 m thick, so its face is 0.25 from x = 4. Adding an agent radius of about
        // 0.5 gives 0.75, and the bound sits just under that.
        Assert.True(MathF.Abs(p.X - 4f) > 0.7f, $"left inside the wall at {p}");
        Assert.True(rig.RunUntil(() => NavRig.Flat(agent.Transform.Position, new Vector3(2, 0, -4)) < 0.1f, 15f));
    }

    [Fact]
    public void ZeroVelocityStopsAtOnceAndIsStoppedHoldsWithoutLosingTheDestination()
    {
        using var rig = new NavRig(Levels.Floor(30f));
        var agent = rig.Agent(new Vector3(-10, 0, 0));
        agent.SetDestination(new Vector3(10, 0, 0));
        rig.Run(1f);
        agent.velocity = Vector3.Zero;
        float x = agent.Transform.Position.X;
        rig.World.Frame(1f / 60f);
        // One frame of acceleration gives 8/60 m/s and so moves the agent about 0.0022 m; twice
        // that is allowed. An agent that had kept its 3.5 m/s would move about 0.058 m.
        Assert.True(agent.Transform.Position.X - x < 8f / 60f / 60f * 2f); // only what one frame of acceleration gives

        agent.isStopped = true;
        // The first second lets the agent come to rest; only the second one is measured.
        rig.Run(1f);
        x = agent.Transform.Position.X;
        rig.Run(1f);
        Assert.Equal(x, agent.Transform.Position.X, 3);
        Assert.True(agent.hasPath);
        // Clearing the flag is enough to set it walking again, with no new SetDestination.
        agent.isStopped = false;
        rig.Run(8f);
        Assert.Equal(10f, agent.Transform.Position.X, 1);
    }

    [Fact]
    public void AgentsSentToOnePointEndUpApart()
    {
        using var rig = new NavRig(Levels.Floor(30f));
        // Neighbours start 0.2 m apart in x and 1 m apart in z, so no two overlap at the outset
        // and any crowding comes from the shared goal.
        var agents = Enumerable.Range(0, 6).Select(i => rig.Agent(new Vector3(-8 + i * 0.2f, 0, -8 + i))).ToList();
        foreach (var a in agents) { a.SetDestination(new Vector3(5, 0, 5)); a.stoppingDistance = 1f; }
        rig.Run(12f);
        for (int i = 0; i < agents.Count; i++)
            for (int j = i + 1; j < agents.Count; j++)
                Assert.True(NavRig.Flat(agents[i].Transform.Position, agents[j].Transform.Position) > 0.8f, $"{i} and {j} stand on each other");
        // The bound is wider than the 1 m stopping distance because six agents kept 0.8 m apart
        // need room around the point.
        Assert.All(agents, a => Assert.True(NavRig.Flat(a.Transform.Position, new Vector3(5, 0, 5)) < 3f));
    }

    [Fact]
    public void AgentTurnsTowardsWhereItWalksAtItsAngularSpeed()
    {
        using var rig = new NavRig(Levels.Floor(30f));
        var agent = rig.Agent(new Vector3(0, 0, 0)); // faces +z
        agent.SetDestination(new Vector3(10, 0, 0)); // to its right
        rig.Run(0.25f);
        float turned = Quat.Angle(Quaternion.Identity, agent.Transform.Rotation);
        Assert.InRange(turned, 25f, 35f); // 120°/s for 0.25 s
        rig.Run(1f);
        // At 120°/s the quarter turn is done after 0.75 s, well within the 1.25 s run so far. A
        // dot product above 0.99 means within about 8° of +x.
        Assert.True(Vector3.Dot(agent.Transform.Forward, Vector3.UnitX) > 0.99f);
    }

    [Fact]
    public void WarpPlacesOnTheMeshAndAnAgentOffTheMeshSaysSoOnce()
    {
        using var rig = new NavRig(Levels.Floor(10f));
        var lost = rig.Agent(new Vector3(40, 0, 0));
        // The call reports failure, yet the destination is kept: after the Warp below the agent
        // walks to the origin without being asked again.
        Assert.False(lost.SetDestination(Vector3.Zero));
        rig.Run(0.5f);
        Assert.False(lost.isOnNavMesh);
        // Thirty frames have run off the mesh, so a count of one shows that the warning is not
        // repeated each frame.
        Assert.Equal(1, rig.Log.Count(LogLevel.Warning, "not on a navigation mesh"));
        Assert.False(lost.Warp(new Vector3(40, 0, 0)));
        Assert.True(lost.Warp(new Vector3(1, 1.5f, 1)));
        Assert.True(lost.isOnNavMesh);
        Assert.Equal(new Vector3(1, 0, 1), lost.Transform.Position);
        // Having a destination, it sets off from the new place.
        rig.Run(1f);
        Assert.True(NavRig.Flat(lost.Transform.Position, Vector3.Zero) < 0.1f);

        var high = rig.Agent(new Vector3(2, 1.2f, 2)); // placed a little above the floor: snaps down
        // baseOffset holds the transform above the surface, so an agent standing on the floor at y
        // = 0 ends up at y = 1.
        high.baseOffset = 1f;
        rig.World.Frame(1f / 60f);
        Assert.Equal(1f, high.Transform.Position.Y, 3);
    }

    [Fact]
    public void AMovingDestinationIsRePlannedAtMostEveryFifthOfASecond()
    {
        using var rig = new NavRig(Levels.LWall(Levels.Floor(24f)));
        var agent = rig.Agent(new Vector3(2, 0, 4));
        agent.SetDestination(new Vector3(2, 0, -4));
        var first = agent.path.Corners[^1];
        // No frame has run since the first request, so this one falls inside the waiting time and
        // the old plan stays in place.
        agent.SetDestination(new Vector3(3, 0, -5));
        Assert.Equal(first, agent.path.Corners[^1]); // walks the old plan for now
        // 0.3 s is past the fifth of a second, so the stored destination is planned by the frames
        // themselves, with no further call.
        rig.Run(0.3f);
        Assert.Equal(new Vector3(3, 0, -5), agent.path.Corners[^1]);
    }
}
