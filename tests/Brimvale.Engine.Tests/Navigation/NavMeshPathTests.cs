using System.Numerics;
using Brimvale.Engine.Navigation;

namespace Brimvale.Engine.Tests.Navigation;

public class NavMeshPathTests
{
    private static NavMesh Bake(NavBuildInput level) => NavMeshBaker.Bake(level)!;

    /// <summary>Every leg of the path can be walked straight over the mesh.</summary>
    private static void AssertWalkable(NavMesh m, NavPath p)
    {
        for (int i = 1; i < p.Corners.Count; i++)
            Assert.False(m.Raycast(p.Corners[i - 1], p.Corners[i], out var hit), $"leg {i} is blocked at {hit.Position}");
    }

    [Fact]
    public void PathGoesRoundAnLShapedWallAndIsPulledTight()
    {
        var m = Bake(Levels.LWall(Levels.Floor(24f)));
        var path = new NavPath();
        var from = new Vector3(2, 0, 4);    // inside the L
        var to = new Vector3(2, 0, -4);     // on the far side of its long arm
        Assert.True(m.CalculatePath(from, to, path));
        Assert.Equal(PathStatus.Complete, path.Status);
        Assert.True(m.Raycast(from, to, out _)); // the straight line is blocked
        AssertWalkable(m, path);
        Assert.Equal(from.X, path.Corners[0].X, 2);
        Assert.Equal(to.Z, path.Corners[^1].Z, 2);
        // Round the free end of the arm at x = −6, hugging its carved corner, with no detour.
        Assert.Contains(path.Corners, c => c.X < -6.3f);
        Assert.All(path.Corners, c => Assert.True(c.X > -7.2f, $"{c} strays from the wall end"));
        Assert.InRange(path.Corners.Count, 3, 6);
        float shortest = Vector2.Distance(new(2, 4), new(-6.75f, 0)) + Vector2.Distance(new(-6.75f, 0), new(2, -4));
        Assert.InRange(path.Length, shortest - 0.1f, shortest + 1.5f);
    }

    [Fact]
    public void UnreachableGoalGivesAPartialPathToTheNearestReachablePoint()
    {
        // A walled pen: the goal inside cannot be reached from outside.
        var level = Levels.Floor(30f)
            .AddBox(new Vector3(0, 1.5f, 5), new Vector3(10, 3, 0.5f)).AddBox(new Vector3(0, 1.5f, -5), new Vector3(10, 3, 0.5f))
            .AddBox(new Vector3(5, 1.5f, 0), new Vector3(0.5f, 3, 10)).AddBox(new Vector3(-5, 1.5f, 0), new Vector3(0.5f, 3, 10));
        var m = Bake(level);
        var path = new NavPath();
        Assert.True(m.CalculatePath(new Vector3(12, 0, 0), new Vector3(0, 0, 0), path));
        Assert.Equal(PathStatus.Partial, path.Status);
        AssertWalkable(m, path);
        Assert.InRange(path.Corners[^1].X, 5f, 6.2f); // just outside the east wall
        // A goal hanging in the air over reachable ground is partial too, ending under it.
        Assert.True(m.CalculatePath(new Vector3(12, 0, 0), new Vector3(12, 8, 10), path));
        Assert.Equal(PathStatus.Partial, path.Status);
        Assert.Equal(10f, path.Corners[^1].Z, 1);
    }

    [Fact]
    public void StartOffTheMeshIsInvalid()
    {
        var m = Bake(Levels.Floor(10f));
        var path = new NavPath();
        Assert.False(m.CalculatePath(new Vector3(50, 0, 0), Vector3.Zero, path));
        Assert.Equal(PathStatus.Invalid, path.Status);
        Assert.Empty(path.Corners);
        Assert.False(m.CalculatePath(new Vector3(float.NaN, 0, 0), Vector3.Zero, path));
    }

    [Fact]
    public void CostlyAreasAreWalkedRoundWhenADetourIsCheaper()
    {
        // A strip of mud (area 2) across the middle with a dry gap at one end.
        var level = Levels.Floor(20f).AddBox(new Vector3(-1.5f, 0.05f, 0), new Vector3(17, 0.1f, 3), area: 2);
        var m = Bake(level);
        var path = new NavPath();
        var from = new Vector3(-6, 0, -6);
        var to = new Vector3(-6, 0, 6);
        m.CalculatePath(from, to, path);
        Assert.Equal(PathStatus.Complete, path.Status);
        Assert.True(path.Length < 13f); // straight over the mud
        m.SetAreaCost(2, 20f);
        m.CalculatePath(from, to, path);
        Assert.Contains(path.Corners, c => c.X > 6.5f); // round by the dry gap
        Assert.True(m.CalculatePath(from, to, path, areaMask: 1 << 0));
        Assert.Contains(path.Corners, c => c.X > 6.5f);
    }

    [Fact]
    public void PathClimbsARampOntoAPlatformAndFollowsItsHeight()
    {
        // A platform 1.5 m up, reached by a 20° ramp along +x.
        float angle = 20f, rise = 1.5f, run = rise / MathF.Tan(angle * Quat.Deg2Rad);
        float len = MathF.Sqrt(run * run + rise * rise);
        var level = Levels.Floor(40f)
            .AddBox(new Vector3(8, rise / 2, 0), new Vector3(6, rise, 6))
            .AddBox(new Vector3(5 - run / 2, rise / 2 - 0.25f * MathF.Cos(angle * Quat.Deg2Rad), 0), new Vector3(len, 0.5f, 3), Quat.Euler(0, 0, angle));
        var m = Bake(level);
        var path = new NavPath();
        Assert.True(m.CalculatePath(new Vector3(-10, 0, 0), new Vector3(9, rise, 0), path));
        Assert.Equal(PathStatus.Complete, path.Status);
        Assert.Equal(rise, path.Corners[^1].Y, 1);
        AssertWalkable(m, path);
    }

    [Fact]
    public void SamplePositionFindsTheNearestPointWithinReach()
    {
        var m = Bake(Levels.LWall(Levels.Floor(24f)));
        Assert.True(m.SamplePosition(new Vector3(-1, 1, 0), 3f, out var hit)); // on the wall's line
        Assert.True(hit.Hit);
        Assert.InRange(MathF.Abs(hit.Position.Z), 0.7f, 1.2f);
        Assert.Equal(0f, hit.Position.Y, 2);
        Assert.False(m.SamplePosition(new Vector3(-1, 1, 0), 0.3f, out hit));
        Assert.False(hit.Hit);
    }
}
