/*
 * Tests how a bare mount seats and releases its rider, and in a second class times the climb
 * against an animation clip. Getting on parents the player to the seat, sets the shared
 * freezePlayer flag, disables the player's motor and takes over the action prompt; the tests for
 * the ways a ride ends look for that state being undone. The climb keeps the controller's freeze
 * flag up until it finishes, so frames must pass between the steps.
 */
using System.Numerics;
using Brimvale.Engine;

namespace Brimvale.Game.Tests.Mounts;

/// <summary>Getting on and off, and every way a ride can end, on a bare mount.</summary>
public class MountControllerTests
{
    [Fact]
    public void Getting_on_seats_the_player_freezes_it_and_offers_Get_Off_and_getting_off_gives_it_all_back()
    {
        using var w = new MountWorld();
        w.Controller.GetOn();
        Assert.True(w.Controller.onRiding);
        Assert.Equal(w.Controller.mountPoint, w.Player.Transform.Parent);
        Assert.True(w.Conditions.freezePlayer);
        Assert.False(w.Motor.Enabled);
        Assert.Equal(w.Mount, w.Attack.actvateObj);
        Assert.Equal("Get Off", w.Attack.buttonText);

        // During a sequence (freeze) the prompt's "GetOff" is ignored and the motor gets no input.
        w.Frames(2);
        // Raising freeze by hand imitates a running sequence. It has to be lowered again below, or
        // the GetOff sent by the prompt would be ignored too.
        w.Controller.freeze = true;
        w.Controller.GetOff();
        Assert.True(w.Controller.onRiding);
        w.Frames(1);
        Assert.Equal(Vector3.Zero, w.Mount.GetComponent<CharacterMotorC>()!.inputMoveDirection);
        w.Controller.freeze = false;
        Assert.Equal(w.Controller.Transform, w.Follow.target);

        w.Attack.Activator(); // the action prompt: "GetOff"
        Assert.False(w.Controller.onRiding);
        Assert.Null(w.Attack.actvateObj);
        // The ride flag and the prompt are cleared within the call, while the walk to the get-off
        // point needs frames; 12 of them are about 0.2 s.
        w.Frames(12);
        Assert.Null(w.Player.Transform.Parent);
        Assert.False(w.Conditions.freezePlayer);
        Assert.True(w.Motor.Enabled);
        Assert.Equal(w.Player.Transform, w.Follow.target);
        Assert.True(w.Player.Transform.Position.X < -0.5f, "walked towards the get-off point");
    }

    [Fact]
    public void Without_a_main_player_getting_on_does_nothing()
    {
        using var w = new MountWorld();
        // The rider comes from the shared mainPlayer, so null there leaves nobody to seat, and
        // neither the ride flag nor the freeze may change.
        w.Conditions.mainPlayer = null;
        w.Controller.GetOn();
        Assert.False(w.Controller.onRiding);
        Assert.False(w.Conditions.freezePlayer);
    }

    [Fact]
    public void Getting_off_is_ignored_when_nobody_rides()
    {
        using var w = new MountWorld();
        w.Controller.GetOff();
        w.Frames(12);
        Assert.False(w.Controller.freeze);
        Assert.False(w.Conditions.freezePlayer);
    }

    [Theory]
    [InlineData("Deactivate")]
    [InlineData("DestroySelf")]
    public void Deactivate_and_DestroySelf_put_the_rider_down_at_once_and_free_the_prompt(string message)
    {
        using var w = new MountWorld();
        w.Controller.GetOn();
        w.Frames(2);
        // These messages leave no time for walking off: one frame later the mount is gone, so the
        // rider has to be detached first or it would be destroyed with its parent.
        w.Mount.SendMessage(message);
        w.Frames(1);
        Assert.False(w.Mount.Exists());
        Assert.True(w.Player.Exists());
        Assert.Null(w.Player.Transform.Parent);
        Assert.False(w.Conditions.freezePlayer);
        Assert.True(w.Motor.Enabled);
        Assert.Null(w.Attack.actvateObj);
        Assert.False(w.Attack.showButton);
    }

    [Fact]
    public void A_mount_switched_off_with_its_level_puts_the_rider_down_first()
    {
        using var w = new MountWorld();
        var level = w.World.CreateObject("Level");
        // With the mount under the level and the rider under the mount, switching off the level
        // would also switch off a player that stayed parented, hence the check on
        // ActiveInHierarchy.
        w.Mount.Transform.SetParent(level.Transform);
        w.Controller.GetOn();
        w.Frames(2);
        level.SetActive(false);
        w.Frames(1);
        Assert.Null(w.Player.Transform.Parent);
        Assert.True(w.Player.ActiveInHierarchy);
        Assert.False(w.Conditions.freezePlayer);
        Assert.True(w.Motor.Enabled);
    }

    [Fact]
    public void A_mount_destroyed_by_anything_else_frees_the_store_and_the_prompt()
    {
        using var w = new MountWorld();
        w.Controller.GetOn();
        w.Frames(2);
        w.Player.Transform.SetParent(null); // a rider taken off by other code, then the mount removed
        // With the rider already detached, what remains to clean up is the shared freeze flag and
        // the prompt, which live outside the mount and would outlast it.
        w.World.Destroy(w.Mount);
        w.Frames(1);
        Assert.False(w.Conditions.freezePlayer);
        Assert.Null(w.Attack.actvateObj);
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0f, 1f, 0f)]     // camera +z, stick right: +x
    [InlineData(0f, 0f, 1f, 0f, 1f, 0f, 1f)]     // camera +z, stick up: +z
    [InlineData(1f, 0f, 0f, 0f, 1f, 1f, 0f)]     // camera +x, stick up: +x
    [InlineData(0f, -0.8f, 0.5f, -1f, 0f, -1f, 0f)] // a camera looking down still rides flat
    public void The_stick_rides_relative_to_the_flattened_camera(float fx, float fy, float fz, float h, float v, float ex, float ez)
    {
        var cam = Vector3.Normalize(new Vector3(fx, fy, fz));
        // In the last row the camera (0, -0.8, 0.5) flattens to +z with +x on its right, so h = -1
        // gives (-1, 0, 0).
        var d = MountControllerC.RideDirection(cam, h, v);
        Assert.Equal(ex, d.X, 3);
        Assert.Equal(0f, d.Y, 3);
        Assert.Equal(ez, d.Z, 3);
    }
}

/// <summary>A rider on a state machine: the climb lasts as long as the clip the trigger leads to.</summary>
public class MountStateMachineTests
{
    /// <summary>
    /// The riding trigger leads from any state to Ride, whose 0.5 s clip must play through once
    /// (exitTime 1) before Seated follows. Idle and Seated share a 3 s clip, so a climb timed by
    /// the wrong clip would last six times as long.
    /// </summary>
    private const string Rider = """
    {
      "parameters": { "riding": "trigger", "getoff": "trigger" },
      "layers": [ { "name": "Base", "default": "Idle",
        "states": {
          "Idle": { "clip": "long_idle" },
          "Ride": { "clip": "short_mount", "transitions": [ { "to": "Seated", "exitTime": 1, "duration": 0 } ] },
          "Seated": { "clip": "long_idle" } },
        "anyState": [ { "to": "Ride", "when": "riding", "duration": 0 } ] } ]
    }
    """;

    [Fact]
    public void The_climb_waits_for_the_clip_the_trigger_starts_not_the_one_playing_before()
    {
        using var w = new MountWorld();
        var lib = w.World.GetSystem<Brimvale.Engine.Animation.AnimationSystem>().Library;
        lib.Add(new Brimvale.Engine.Animation.AnimationClip("long_idle", [], 3f, Brimvale.Engine.Animation.WrapMode.Loop));
        lib.Add(new Brimvale.Engine.Animation.AnimationClip("short_mount", [], 0.5f, Brimvale.Engine.Animation.WrapMode.Once));
        using var doc = System.Text.Json.JsonDocument.Parse(Rider);
        var errors = new List<string>();
        var animator = w.Player.AddComponent<Brimvale.Engine.Animation.Animator>();
        animator.controller = Brimvale.Engine.Animation.StateMachineJson.Parse("rider", doc.RootElement, errors);
        Assert.Empty(errors);
        // Both fields are set before GetOn so that the climb is driven through the animator, which
        // playerMecanim confirms afterwards.
        w.Attack.mainModel = w.Player;
        w.Attack.useMecanim = true;
        w.Frames(2);

        w.Controller.GetOn();
        Assert.True(w.Controller.playerMecanim);
        w.Frames(20); // a third of a second: still climbing
        Assert.True(w.Controller.freeze);
        w.Frames(30); // past the half-second climb, long before the old three-second idle
        Assert.False(w.Controller.freeze);
    }
}
