/*
 * Checks how ARPGcameraC follows, orbits, zooms, avoids walls and shakes, by stepping a small
 * world and reading the camera's fields and position. A test builds a Rig, changes input, scene or
 * camera state, then runs frames so that the camera can react before the asserts. The Rig owns the
 * world, so tests hold it in a using.
 */
using System.Numerics;
using Brimvale.Engine.Physics;

namespace Brimvale.Game.Tests.Combat;

public class FollowCameraTests
{
    private sealed class Rig : IDisposable
    {
        public readonly CombatWorld Cw = new();
        public readonly ARPGcameraC Cam;
        public readonly StatusC Hero;

        /// <summary>
        /// The hero exists before the camera is added, and the rotation is set before the
        /// component, because the camera takes its target and start pitch from them. The setup
        /// callback runs before the two frames, so its changes are in place when the camera first
        /// updates.
        /// </summary>
        public Rig(Vector3 cameraEuler = default, Action<ARPGcameraC>? setup = null)
        {
            Hero = Cw.Character("Hero", "Player");
            var go = Cw.World.CreateObject("Main Camera");
            go.Tag = "MainCamera";
            go.Transform.Rotation = Quat.Euler(cameraEuler);
            go.AddComponent<Camera>();
            Cam = go.AddComponent<ARPGcameraC>();
            setup?.Invoke(Cam);
            Cw.Frames(2);
        }

        public Vector3 Position => Cam.Transform.Position;

        public void Dispose() => Cw.Dispose();
    }

    [Fact]
    public void With_the_defaults_it_sits_4_behind_the_target_looking_at_a_point_1_2_above()
    {
        using var rig = new Rig(new Vector3(15, 0, 0));
        Assert.Same(rig.Hero.Transform, rig.Cam.target);
        Assert.Equal(15f, rig.Cam.y, 0.01f);
        var look = new Vector3(0, 1.2f, 0);
        // The offset has two perpendicular parts, 4 along the view and 0.6 across it, so its
        // length is √(16 + 0.36) ≈ 4.045 rather than 4.
        var offset = look - rig.Position;
        // 4 along the view (the side offset adds 0.6 across it)
        Assert.Equal(4f, Vector3.Dot(offset, rig.Cam.Transform.Forward), 0.01f);
        Assert.Equal(MathF.Sqrt(16f + 0.36f), offset.Length(), 0.01f);
        Assert.True(rig.Position.Y > 1.2f);
    }

    /// <summary>
    /// Euler angles arrive as 0 to 360 and must become signed before clamping: 355 turns into −5
    /// and stays, while 300 turns into −60 and stops at the lower limit of −10.
    /// </summary>
    [Theory]
    [InlineData(355f, -5f)]     // a rig tilted −5° must not snap to the top limit
    [InlineData(80f, 70f)]
    [InlineData(300f, -10f)]
    public void Start_pitch_is_read_as_a_signed_angle_and_clamped(float eulerX, float pitch)
    {
        using var rig = new Rig(new Vector3(eulerX, 0, 0));
        Assert.Equal(pitch, rig.Cam.y, 0.01f);
    }

    /// <summary>
    /// The 400 case proves that the angle wraps before it is clamped: 400 − 360 = 40, where
    /// clamping alone would give 50.
    /// </summary>
    [Theory]
    [InlineData(-400f, 0f, 50f, 0f)]
    [InlineData(400f, 0f, 50f, 40f)]
    [InlineData(30f, 50f, 20f, 50f)]   // crossed limits: the lower one wins
    [InlineData(-20f, -10f, 70f, -10f)]
    public void The_pitch_clamp(float angle, float min, float max, float expected)
    {
        using var rig = new Rig();
        Assert.Equal(expected, rig.Cam.ClampAngle(angle, min, max), 0.001f);
    }

    [Theory]
    [InlineData(-100f, 6f)]
    [InlineData(100f, 1f)]
    public void The_wheel_zooms_within_the_limits(float wheel, float distance)
    {
        using var rig = new Rig();
        rig.Cw.World.Input.AddScroll(wheel);
        rig.Cw.Frames();
        Assert.Equal(distance, rig.Cam.distance, 0.001f);
    }

    [Fact]
    public void The_aim_stick_turns_the_yaw_5_degrees_a_frame_and_moving_turns_the_hero()
    {
        using var rig = new Rig();
        var stick = rig.Cw.World.CreateObject("AimStick").AddComponent<JoystickCanvas>();
        rig.Cam.aimStick = stick;
        stick.position = new Vector2(1, 0);
        float x0 = rig.Cam.x;
        rig.Cw.Frames(3);
        // Three frames at 5 degrees make 15; the stick keeps its position until it is set again,
        // so the yaw goes on growing in the frames below.
        Assert.Equal(x0 + 15f, rig.Cam.x, 0.01f);
        Assert.Equal(0f, Quat.ToEuler(rig.Hero.Transform.Rotation).Y, 0.01f); // no move, no lock-on: the hero keeps facing

        rig.Cam.lockOn = true;
        rig.Cw.Frames();
        Assert.Equal(Quat.NormalizeAngle(rig.Cam.x), Quat.ToEuler(rig.Hero.Transform.Rotation).Y, 0.1f);

        rig.Hero.freeze = true;
        rig.Cw.Frames();
        // A frozen hero misses this frame's turn while the camera still gains 5 degrees, so he
        // stays at the previous yaw, x − 5.
        Assert.Equal(Quat.NormalizeAngle(rig.Cam.x - 5f), Quat.ToEuler(rig.Hero.Transform.Rotation).Y, 0.1f);
    }

    [Fact]
    public void The_pads_right_stick_orbits_like_the_mouse()
    {
        using var rig = new Rig(new Vector3(20, 0, 0));
        float x0 = rig.Cam.x, y0 = rig.Cam.y;
        rig.Cw.World.Input.SetRightStick(new Vector2(1, 1));
        rig.Cw.Frames(2);
        Assert.True(rig.Cam.x > x0);
        Assert.True(rig.Cam.y != y0);
        rig.Cw.World.Input.SetRightStick(Vector2.Zero);
        // One frame passes after the stick is released before the yaw is sampled; from then on it
        // must hold exactly, without drift.
        rig.Cw.Frames();
        float x1 = rig.Cam.x;
        rig.Cw.Frames(2);
        Assert.Equal(x1, rig.Cam.x);
    }

    [Fact]
    public void A_wall_pulls_the_camera_in_front_of_it_past_anything_else_on_the_line()
    {
        using var rig = new Rig(new Vector3(0, 0, 0));
        var wall = rig.Cw.World.CreateObject("Wall");
        wall.Tag = "Wall";
        wall.Transform.Position = new Vector3(0, 1, -2.5f);
        wall.AddComponent<BoxCollider>().size = new Vector3(10, 10, 0.5f);
        var goblin = rig.Cw.World.CreateObject("Goblin");
        goblin.Transform.Position = new Vector3(0, 1.2f, -1.2f);
        goblin.AddComponent<SphereCollider>().radius = 0.3f;
        rig.Cw.Frames(3);
        // The wall's near face is at −2.5 + 0.25 = −2.25 and the camera stops 0.1 in front of it,
        // at −2.15. The untagged goblin, spanning −1.5 to −0.9, is nearer to the hero and must not
        // stop it.
        Assert.Equal(-2.25f + 0.1f, rig.Position.Z, 0.05f);
    }

    [Fact]
    public void A_shake_jitters_up_to_0_06_and_is_not_restarted_while_it_runs()
    {
        using var rig = new Rig();
        rig.Cam.Shake(0.3f, 0.3f);
        rig.Cam.Shake(5f, 5f);
        Assert.Equal(0.3f, rig.Cam.shakingv);
        float maxSeen = 0f;
        for (int i = 0; i < 12; i++) { rig.Cw.Frames(); maxSeen = MathF.Max(maxSeen, MathF.Abs(rig.Cam.shakeValue)); }
        Assert.InRange(maxSeen, 0.001f, 0.06f);
        // Had the second call restarted the shake with its larger values, it would still be
        // running here.
        rig.Cw.Seconds(0.2f);
        Assert.False(rig.Cam.onShaking);
        Assert.Equal(0f, rig.Cam.shakeValue);
    }

    [Fact]
    public void While_the_camera_is_locked_it_neither_follows_nor_orbits_but_still_shakes()
    {
        using var rig = new Rig();
        var before = rig.Position;
        rig.Cw.World.Shared<GlobalConditions>().freezeCam = true;
        rig.Hero.Transform.Position = new Vector3(10, 0, 0);
        rig.Cw.World.Input.SetAxis("Mouse X", 1f);
        rig.Cw.Frames(3);
        Assert.Equal(before, rig.Position);
        rig.Cam.Shake(1f, 1f);
        rig.Cw.Frames(3);
        Assert.NotEqual(before.Y, rig.Position.Y);
        // The shake moves the camera vertically, so X must stay exactly where it was although the
        // hero is now 10 away.
        Assert.Equal(before.X, rig.Position.X);
    }

    [Fact]
    public void SetNewTarget_retargets_also_by_message()
    {
        using var rig = new Rig();
        var horse = rig.Cw.World.CreateObject("Horse");
        horse.Transform.Position = new Vector3(5, 0, 0);
        // The message finds its method by name at run time, so renaming SetNewTarget breaks this
        // call without a compile error.
        rig.Cam.GameObject.SendMessage("SetNewTarget", horse.Transform);
        rig.Cw.Frames();
        Assert.Same(horse.Transform, rig.Cam.target);
        // The horse is at X = 5; the limit of 4 leaves room for the 0.6 side offset in either
        // direction.
        Assert.True(rig.Position.X > 4f);
    }
}
