/*
 * Checks the transform's rotation conventions, parenting, point and direction conversions, and its
 * refusal of bad input. Each test creates objects in a fresh world and compares poses through
 * Near, which allows for rounding. The last test recomputes a leaf's pose by walking up its
 * parents and compares that with the values the transform reports after each kind of change above
 * it.
 */
using System.Numerics;

namespace Brimvale.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Compares the distance between the two points, so the tolerance covers all three components
    /// together.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// Angles are in degrees and an unrotated object faces +Z, which is why a yaw of 180 gives -Z
    /// in the last row.
    /// </summary>
    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]    // yaw right turns forward to +X
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(90, 0, 0, 0, -1, 0)]   // pitch +90 looks down
    [InlineData(0, 180, 0, 0, 0, -1)]
    public void Euler_angles_turn_forward_as_expected(float x, float y, float z, float fx, float fy, float fz)
    {
        using var tw = new TestWorld();
        var t = tw.World.CreateObject("o").Transform;
        t.EulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), t.Forward);
    }

    /// <summary>
    /// Yaw is brought into the range from 0 up to but not including 360: -90 + 360 = 270, 450 - 360
    /// = 90, and a full turn either way gives 0.
    /// </summary>
    [Theory]
    [InlineData(-90, 270)]
    [InlineData(450, 90)]
    [InlineData(360, 0)]
    [InlineData(-360, 0)]
    public void Euler_angles_read_back_normalised(float yaw, float expected)
    {
        using var tw = new TestWorld();
        var t = tw.World.CreateObject("o").Transform;
        t.EulerAngles = new Vector3(10, yaw, 20);
        var e = t.EulerAngles;
        Assert.Equal(10f, e.X, 3);
        Assert.Equal(expected, e.Y, 3);
        Assert.Equal(20f, e.Z, 3);
        // A tiny negative yaw could still pass as 0 at three decimals; the range check refuses it.
        Assert.InRange(e.Y, 0f, 359.999f);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_or_the_local_one()
    {
        using var tw = new TestWorld();
        var parent = tw.World.CreateObject("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = tw.World.CreateObject("c").Transform;
        child.Position = new Vector3(10, 0, 5);

        child.SetParent(parent);
        Near(new Vector3(10, 0, 5), child.Position);
        // The child lies (0, 0, 5) from the parent. The parent's yaw of 90 points its own X axis
        // along world -Z, so this is -5 on that axis, and dividing by the scale of 2 gives -2.5.
        Near(new Vector3(-2.5f, 0, 0), child.LocalPosition);
        Near(Vector3.One, child.LossyScale);

        child.SetParent(null);
        Near(new Vector3(10, 0, 5), child.Position);
        Assert.Null(child.Parent);
        Assert.Contains(child.GameObject, tw.World.Scenes.Active.RootObjects);

        child.SetParent(parent, keepWorldPose: false);
        // Follows the parent's own mapping: (-2.5, 0, 0) is scaled to (-5, 0, 0), turned to (0, 0,
        // 5) and moved to (10, 0, 5).
        Near(new Vector3(10, 0, 5) + new Vector3(0, 0, 0), parent.TransformPoint(new Vector3(-2.5f, 0, 0)));
        Assert.Equal(0, child.GetSiblingIndex());
        Assert.Same(child, parent.GetChild(0));
        Assert.Same(parent, child.Root);
    }

    [Fact]
    public void Point_and_direction_conversions_invert_each_other()
    {
        using var tw = new TestWorld();
        var t = tw.World.CreateObject("o").Transform;
        t.Position = new Vector3(1, 2, 3);
        t.EulerAngles = new Vector3(15, 40, 5);
        t.LocalScale = new Vector3(1, 2, 3);
        var p = new Vector3(0.3f, -4, 7);
        Near(p, t.InverseTransformPoint(t.TransformPoint(p)));
        Near(p, t.InverseTransformDirection(t.TransformDirection(p)));
        // Directions are rotated but not scaled, so the length stays the same although the
        // object's scale is (1, 2, 3).
        Assert.Equal(p.Length(), t.TransformDirection(p).Length(), 3);
    }

    [Fact]
    public void Look_at_ignores_zero_and_vertical_directions()
    {
        using var tw = new TestWorld();
        var t = tw.World.CreateObject("o").Transform;
        t.LookAt(new Vector3(5, 0, 0));
        Near(Vector3.UnitX, t.Forward);
        var before = t.Rotation;
        t.LookAt(t.Position);
        t.LookAt(t.Position + Vector3.UnitY * 3);
        // Exact equality is meant: a direction of no length or straight up must leave the rotation
        // untouched.
        Assert.Equal(before, t.Rotation);
    }

    [Fact]
    public void Rotate_turns_about_own_axes()
    {
        using var tw = new TestWorld();
        var t = tw.World.CreateObject("o").Transform;
        t.EulerAngles = new Vector3(0, 90, 0);
        // After the yaw the object's right axis is world -Z, so the pitch swings forward from +X
        // to -Y and up to +X. A turn about world X would have left forward unchanged.
        t.Rotate(new Vector3(90, 0, 0)); // pitch about the object's own right axis
        Near(-Vector3.UnitY, t.Forward);
        Near(Vector3.UnitX, t.Up);
    }

    [Fact]
    public void Non_finite_values_are_refused()
    {
        using var tw = new TestWorld();
        var t = tw.World.CreateObject("o").Transform;
        t.Position = new Vector3(1, 1, 1);
        t.Position = new Vector3(float.NaN, 0, 0);
        // One bad component rejects the whole vector: the position stays (1, 1, 1) and the refusal
        // is logged, not thrown.
        Near(Vector3.One, t.Position);
        Assert.True(tw.Log.Any("non-finite"));
    }

    [Fact]
    public void Cannot_parent_under_own_descendant()
    {
        using var tw = new TestWorld();
        var a = tw.World.CreateObject("a").Transform;
        var b = tw.World.CreateObject("b", a).Transform;
        // A loop in the parent chain would have no root, and a walk up the parents, such as the
        // one in Uncached, would never end.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    /// <summary>The pose as the chain of parents gives it, computed without any cache.</summary>
    private static (Vector3 p, Quaternion r, Vector3 s) Uncached(Transform t)
    {
        if (t.Parent is null) return (t.LocalPosition, t.LocalRotation, t.LocalScale);
        var (pp, pr, ps) = Uncached(t.Parent);
        // The order matters: the local position is scaled by the parent, then rotated, then added
        // to the parent's position. Scales multiply component by component, and normalising keeps
        // rounding from building up along the chain.
        return (pp + Vector3.Transform(t.LocalPosition * ps, pr), Quaternion.Normalize(pr * t.LocalRotation), ps * t.LocalScale);
    }

    [Fact]
    public void Cached_world_pose_follows_every_change_above_it()
    {
        using var tw = new TestWorld();
        var w = tw.World;
        var chain = new List<Transform> { w.CreateObject("t0").Transform };
        for (int i = 1; i < 6; i++)
        {
            // Each new transform hangs under the one before it, which gives a single line from t0
            // down to t5.
            var t = w.CreateObject("t" + i, chain[^1]).Transform;
            t.LocalPosition = new Vector3(1, 0.5f, 0);
            t.LocalEulerAngles = new Vector3(0, 30, 10);
            chain.Add(t);
        }
        var leaf = chain[^1];
        var other = w.CreateObject("other").Transform;
        other.LocalPosition = new Vector3(5, 0, 0);
        other.LocalScale = new Vector3(2, 2, 2);

        void Check()
        {
            var (p, r, s) = Uncached(leaf);
            Near(p, leaf.Position);
            Near(s, leaf.LossyScale);
            // A quaternion and its negative are the same rotation, hence the absolute value. The
            // limit of 0.9999 allows a difference of about 1.6 degrees.
            Assert.True(MathF.Abs(Quaternion.Dot(r, leaf.Rotation)) > 0.9999f);
            Near(p, leaf.LocalToWorld.Translation);
        }

        // This first read gives any cached pose a chance to be filled, so that the later changes
        // have something out of date to expose.
        Check();
        chain[0].LocalPosition = new Vector3(3, 0, 0);       // the root moves
        Check();
        _ = chain[2].Position;                                 // a middle read freshens the top half only
        chain[1].LocalEulerAngles = new Vector3(0, 90, 0);
        Check();
        chain[3].LocalScale = new Vector3(1, 3, 1);
        chain[3].LocalScale = new Vector3(1, 2, 1);            // two changes before a read
        Check();
        chain[2].SetParent(other, keepWorldPose: false);       // a new parent above the subtree
        Check();
        other.Position = new Vector3(-4, 1, 2);
        Check();
        chain[2].SetParent(null, keepWorldPose: true);         // back to the root, pose kept
        var before = leaf.Position;
        // The subtree no longer hangs under this object, so moving it must leave the leaf where it
        // was.
        other.Position = Vector3.Zero;
        Near(before, leaf.Position);
        Check();
    }
}
