/*
 * Bakes small levels made of boxes and triangles and probes the resulting mesh at chosen points.
 * Bake turns a level into a mesh, and Walkable asks whether the mesh has a surface at a given
 * point and height. The probe points sit just either side of an expected limit, such as an edge, a
 * slope or a wall, so changing the default bake settings can shift the results.
 */
using System.Numerics;
using Brimvale.Engine.Navigation;

namespace Brimvale.Engine.Tests.Navigation;

public class NavMeshBakeTests
{
    /// <summary>
    /// The baker returns null when there is nothing to bake, so the null-forgiving mark holds only
    /// for levels with some usable geometry.
    /// </summary>
    private static NavMesh Bake(NavBuildInput level, NavBakeSettings? s = null) => NavMeshBaker.Bake(level, s ?? new NavBakeSettings())!;

    /// <summary>
    /// The short reach keeps a neighbouring patch of floor from answering for the point, and the
    /// height check ties the hit to the surface asked about.
    /// </summary>
    private static bool Walkable(NavMesh m, Vector3 p) => m.SamplePosition(p, 0.05f, out var hit) && MathF.Abs(hit.Position.Y - p.Y) < 0.05f;

    [Fact]
    public void FloorIsWalkableAndCarvedBackFromItsEdgesByTheAgentRadius()
    {
        var m = Bake(Levels.Floor(10f));
        Assert.True(Walkable(m, new Vector3(0, 0, 0)));
        // The floor ends at x = 5 and an agent radius of about 0.5 carves it back to about 4.5, so
        // 4.3 is on the mesh and 4.8 is off it.
        Assert.True(Walkable(m, new Vector3(4.3f, 0, 0)));
        Assert.False(Walkable(m, new Vector3(4.8f, 0, 0)));
        Assert.True(m.SamplePosition(new Vector3(7, 0, 0), 5f, out var hit));
        Assert.InRange(hit.Position.X, 4.2f, 4.6f);
        // From x = 12 the carved edge is about 7.5 m away, beyond the reach of 5; from x = 7 it
        // was only about 2.5 m.
        Assert.False(m.SamplePosition(new Vector3(12, 0, 0), 5f, out _));
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(44f, true)]
    [InlineData(50f, false)]
    [InlineData(70f, false)]
    public void RampsAreWalkableUpToTheSlopeLimit(float degrees, bool walkable)
    {
        // A long plank tilted about z; its middle stands 0.9 m above the floor... sample the top surface there.
        var rot = Quat.Euler(0, 0, degrees);
        var level = Levels.Floor(30f).AddBox(new Vector3(0, 3f, 0), new Vector3(8, 0.5f, 4), rot);
        var m = Bake(level);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        // Half the plank's 0.5 m thickness along its tilted normal leads from the centre to the
        // top face; at 30° that is a height of 3 + 0.25 × 0.87 ≈ 3.22.
        var top = new Vector3(0, 3f, 0) + up * 0.25f;
        Assert.Equal(walkable, Walkable(m, top));
    }

    [Fact]
    public void LowCeilingsAndPropsBlockAndTheirWalkableTopsAreIslands()
    {
        var level = Levels.Floor(20f)
            .AddBox(new Vector3(-5, 1.0f, 0), new Vector3(3, 0.2f, 3))   // a table: 0.9 to 1.1 m up
            .AddBox(new Vector3(5, 1.5f, 0), new Vector3(3, 3f, 3));    // a crate 3 m high
        var m = Bake(level);
        Assert.False(Walkable(m, new Vector3(-5, 0, 0)));   // under the table: no head room
        Assert.True(Walkable(m, new Vector3(-5, 1.1f, 0)));  // on the table
        Assert.False(Walkable(m, new Vector3(5, 0, 0)));    // inside the crate
        Assert.True(Walkable(m, new Vector3(5, 3f, 0)));    // on top of it
        // Beside the crate the floor is carved back by the radius.
        Assert.False(Walkable(m, new Vector3(3.3f, 0, 0)));
        // The crate's side is at x = 3.5, so the floor stops near x = 3: 3.3 is carved away and
        // 2.8 remains.
        Assert.True(Walkable(m, new Vector3(2.8f, 0, 0)));
    }

    [Fact]
    public void MarkedTopsAreNotWalkedButStillBlockAndAreasAreKept()
    {
        var level = Levels.Floor(20f)
            .AddBox(new Vector3(0, 0.25f, -5), new Vector3(4, 0.5f, 4), walkable: false) // a pool lip
            .AddBox(new Vector3(0, 0.05f, 5), new Vector3(4, 0.1f, 4), area: 3);      // a rug
        var m = Bake(level);
        Assert.False(Walkable(m, new Vector3(0, 0.5f, -5)));
        Assert.False(Walkable(m, new Vector3(0, 0f, -5)));
        Assert.True(m.SamplePosition(new Vector3(0, 0.1f, 5), 0.1f, out var rug));
        Assert.Equal(3, rug.Area);
        // The mask has only the bit of area 0 set, so the rug's area 3 is left out although the
        // point lies on it.
        Assert.False(m.SamplePosition(new Vector3(0, 0.1f, 5), 0.1f, out _, areaMask: 1 << 0));
    }

    [Fact]
    public void BridgesOverFloorsGiveTwoLevelsInOneColumn()
    {
        var level = Levels.Floor(20f).AddBox(new Vector3(0, 3f, 0), new Vector3(4, 0.2f, 20));
        var m = Bake(level);
        // The bridge's underside is at 2.9 m, high enough to leave the floor beneath it walkable.
        Assert.True(Walkable(m, new Vector3(0, 0, 0)));
        Assert.True(Walkable(m, new Vector3(0, 3.1f, 0)));
    }

    [Fact]
    public void TrianglesBakeLikeBoxes()
    {
        // The floor as two triangles and a thin vertical wall as two triangles.
        var level = new NavBuildInput()
            .AddTriangle(new(-10, 0, -10), new(-10, 0, 10), new(10, 0, 10))
            .AddTriangle(new(-10, 0, -10), new(10, 0, 10), new(10, 0, -10))
            .AddTriangle(new(0, 0, -5), new(0, 3, -5), new(0, 3, 5))
            .AddTriangle(new(0, 0, -5), new(0, 3, 5), new(0, 0, 5));
        var m = Bake(level);
        Assert.True(Walkable(m, new Vector3(-3, 0, 0)));
        Assert.False(Walkable(m, new Vector3(0.1f, 0, 0)));
        // Raycast returns true when something blocks the line. The hit lies on the near side,
        // short of the wall at x = 0 by about the agent radius.
        Assert.True(m.Raycast(new Vector3(-3, 0, 0), new Vector3(3, 0, 0), out var hit));
        Assert.InRange(hit.Position.X, -1f, 0f);
        // The wall spans z from -5 to 5, so a line at z = -8 passes its end.
        Assert.False(m.Raycast(new Vector3(-3, 0, -8), new Vector3(3, 0, -8), out _));
    }

    [Fact]
    public void BadInputIsSkippedAndEmptyInputGivesNoMesh()
    {
        Assert.Null(NavMeshBaker.Bake(new NavBuildInput()));
        // A box with a NaN centre and a triangle with no area must drop out without spoiling the
        // floor they were added to.
        var level = Levels.Floor(10f).AddBox(new Vector3(float.NaN, 0, 0), Vector3.One).AddTriangle(default, default, default);
        Assert.True(Walkable(Bake(level), Vector3.Zero));
    }
}
