/*
 * Checks what the hero's model plays for a given input, in two setups of PlayerWorld: the default
 * one, which plays named clips through Animation, and "PlayerMecanim", which runs an Animator
 * state machine. A test sets axes or presses keys, lets game time pass and then reads the
 * component on the "Model" child. The waits matter, because both a fading clip and a state change
 * need frames to settle.
 */
using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.Animation;

namespace Brimvale.Game.Tests.Player;

public class AnimationTests
{
    private static readonly string[] Locomotion = ["hero_idle", "hero_run", "hero_right", "hero_left", "hero_back"];

    [Theory]
    [InlineData(0.5f, 0.5f, "hero_right")] // sideways is tested first
    [InlineData(-0.5f, 0.5f, "hero_left")]
    [InlineData(0.05f, 0f, "hero_idle")]   // inside the ±0.1 band
    [InlineData(0f, 0.6f, "hero_run")]
    [InlineData(0f, -0.6f, "hero_back")]
    public void Clip_locomotion_follows_the_steering(float horizontal, float vertical, string expected)
    {
        using var w = new PlayerWorld();
        w.World.Input.SetAxis("Horizontal", horizontal);
        w.World.Input.SetAxis("Vertical", vertical);
        // A clip that is still fading out would count as playing, so the wait has to outlast the
        // cross-fade.
        w.Seconds(0.6f);
        var clips = w.Player.Transform.Find("Model")!.GameObject.GetComponent<Animation>()!;
        Assert.True(clips.IsPlaying(expected), expected + " plays");
        foreach (var other in Locomotion)
            if (other != expected) Assert.False(clips.IsPlaying(other), other + " has faded out");
    }

    [Fact]
    public void Clip_locomotion_plays_the_jump_in_the_air_and_idles_while_the_player_is_frozen()
    {
        using var w = new PlayerWorld();
        var clips = w.Player.Transform.Find("Model")!.GameObject.GetComponent<Animation>()!;
        w.Tap("Space", 3);
        w.Frames(6);
        Assert.True(clips.IsPlaying("hero_jump"));
        w.Seconds(1.5f);
        w.World.Shared<GlobalConditions>().freezeAll = true;
        // Full forward input during the freeze: idle can then only come from the freeze, not from
        // a lack of steering.
        w.World.Input.SetAxis("Vertical", 1f);
        w.Seconds(0.6f);
        Assert.True(clips.IsPlaying("hero_idle"));
        Assert.False(clips.IsPlaying("hero_run"));
    }

    [Fact]
    public void State_machine_hero_zeroes_its_steering_during_a_swing_and_clears_the_jump_once_landed()
    {
        using var w = new PlayerWorld("PlayerMecanim");
        Assert.True(w.Attack.useMecanim);
        Assert.True(w.Status.useMecanim);
        var animator = w.Player.Transform.Find("Model")!.GameObject.GetComponent<Animator>()!;
        w.World.Input.SetAxis("Vertical", 0.8f);
        w.Frames(5);
        Assert.Equal(0.8f, animator.GetFloat("vertical"), 3);

        // The axis stays at 0.8 through the swing, so the 0 read below shows that the parameter
        // itself was cleared.
        w.Press("Fire1");
        w.Frames(2);
        Assert.True(w.Attack.onAttacking);
        Assert.Equal(0f, animator.GetFloat("vertical"));
        Assert.Equal("hero_swing1", animator.GetCurrentStateInfo(0).Name);
        w.Release("Fire1");
        w.Seconds(1.5f);

        w.Tap("Space", 3);
        w.Frames(5);
        Assert.True(animator.GetBool("jump"));
        Assert.Equal("jump", animator.GetCurrentStateInfo(0).Name); // the state leaving the water plays by the same name
        // Until gives NaN when its limit passes, so this line fails if the hero does not land
        // within 2 s.
        Assert.False(float.IsNaN(w.Until(() => w.Motor.grounded, 2f)));
        w.Frames(2);
        Assert.False(animator.GetBool("jump"));
        Assert.False(w.Player.GetComponent<PlayerMecanimAnimationC>()!.jumping);
    }
}
