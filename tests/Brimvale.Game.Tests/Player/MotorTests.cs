/*
 * Runs the hero's motor through jumps, a moving lift and a steep ramp, and judges it by position,
 * the grounded flag and the number of OnLand messages. LandingCounter sits on the player to count
 * those messages, while Slider drives the lift a little each frame. The tests let the hero settle
 * before taking a reference position, so that the first contact is not mistaken for sliding.
 */
using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.Physics;

namespace Brimvale.Game.Tests.Player;

public class MotorTests
{
    [Fact]
    public void A_tapped_jump_rises_about_its_base_height_and_lands_with_one_OnLand()
    {
        using var w = new PlayerWorld();
        var landings = w.Player.AddComponent<LandingCounter>();
        w.Tap("Space", 2);
        // The peak falls between the key press and the landing, so the height is sampled every
        // frame.
        float top = 0f;
        for (int i = 0; i < 90; i++)
        {
            w.Frames();
            top = MathF.Max(top, w.Player.Transform.Position.Y);
        }
        Assert.InRange(top, 1.0f, 1.6f);
        Assert.True(w.Motor.grounded);
        Assert.Equal(1, landings.count);
    }

    [Fact]
    public void Holding_jump_does_not_bounce_again_on_landing()
    {
        using var w = new PlayerWorld();
        var landings = w.Player.AddComponent<LandingCounter>();
        // Never released: 3 s leaves time for a second jump, which would show as a second landing.
        w.Press("Space");
        w.Seconds(3f);
        Assert.Equal(1, landings.count);
        Assert.True(w.Motor.grounded);
    }

    [Fact]
    public void A_moving_platform_carries_the_hero_standing_on_it()
    {
        // The lift's top is at 2.5 + 0.5 = 3, just at the hero's feet. The floor is left out so
        // that nothing else can hold him up.
        using var w = new PlayerWorld(at: new Vector3(0f, 3f, 0f), floor: false);
        var platform = w.World.CreateObject("Lift");
        platform.Transform.Position = new Vector3(0f, 2.5f, 0f);
        platform.AddComponent<BoxCollider>().size = new Vector3(4f, 1f, 4f);
        platform.AddComponent<Slider>().velocity = new Vector3(2f, 0f, 0f);
        w.Seconds(1f);
        Assert.True(w.Motor.grounded);
        var start = w.Player.Transform.Position.X - platform.Transform.Position.X;
        w.Seconds(1f);
        var offset = w.Player.Transform.Position.X - platform.Transform.Position.X;
        // 2 m/s for 2 s is about 4 m, which rules out passing with a lift that stood still.
        Assert.True(platform.Transform.Position.X > 3f);
        Assert.InRange(offset - start, -0.1f, 0.1f);
        Assert.True(w.Motor.grounded);
    }

    [Fact]
    public void Slopes_too_steep_to_stand_on_slide_the_hero_down()
    {
        using var w = new PlayerWorld(at: new Vector3(0f, 7.2f, 4.2f));
        var ramp = w.World.CreateObject("Cliff");
        var mesh = ramp.AddComponent<MeshCollider>();
        mesh.SetRamp(6f, 5f, 8f); // about 58 degrees
        w.Seconds(0.5f);
        // Taken after half a second, so the drop onto the ramp is not counted as part of the
        // slide.
        float y0 = w.Player.Transform.Position.Y;
        w.Seconds(1.5f);
        Assert.True(w.Player.Transform.Position.Y < y0 - 2f, $"slid from {y0} to {w.Player.Transform.Position.Y}");
    }

    private sealed class LandingCounter : Component
    {
        public int count;
        public void OnLand() => count++;
    }

    private sealed class Slider : Component
    {
        public Vector3 velocity;
        protected override void Update() => Transform.Position += velocity * Time.DeltaTime;
    }
}
