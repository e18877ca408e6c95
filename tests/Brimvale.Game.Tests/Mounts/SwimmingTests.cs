/*
 * Tests how a player changes between ground and swimming controls in a lake whose level is y = 5.
 * The constructor builds the scene, with the swimmer switched off and the player high above the
 * water, and runs the host so that the first test step starts from settled ground controls. A test
 * then moves the player by height with At, runs the host and reads the enabled flags and the
 * attack freeze. xUnit makes a new instance for each test and disposes it afterwards, so no world
 * state passes between tests.
 */
using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.Hosting;
using Brimvale.Engine.Physics;

namespace Brimvale.Game.Tests.Mounts;

/// <summary>Switching between the ground and the swimming controls on a bare player.</summary>
public class SwimmingTests : IDisposable
{
    private readonly GameWorld world = new(new GameWorldOptions { Seed = 1 });
    private readonly HeadlessHost host;
    private readonly GameObject player;
    private readonly AttackTriggerC attack;
    private readonly UnderwaterControllerC swimmer;
    private readonly UnderwaterC water;

    public SwimmingTests()
    {
        host = new HeadlessHost(world);
        var cam = world.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 10f, -4f);
        // No animation component at all: the switch must not need one.
        player = world.CreateObject("Player");
        player.Tag = "Player";
        player.AddComponent<CharacterController>().center = new Vector3(0f, 1f, 0f);
        player.AddComponent<StatusC>();
        attack = player.AddComponent<AttackTriggerC>();
        player.AddComponent<PlayerInputControllerC>();
        player.AddComponent<CharacterMotorC>();
        swimmer = player.AddComponent<UnderwaterControllerC>();
        swimmer.Enabled = false;
        water = world.CreateObject("Lake").AddComponent<UnderwaterC>();
        water.Transform.Position = new Vector3(0f, 5f, 0f);
        player.Transform.Position = new Vector3(0f, 20f, 0f); // well above the water to begin with
        host.Run(2);
    }

    /// <summary>
    /// Clears the motor's velocity with the move; otherwise speed gathered in the fall from y = 20
    /// would carry over and shift the timing the tests rely on.
    /// </summary>
    private void At(float y)
    {
        player.Transform.Position = new Vector3(0f, y, 0f);
        player.GetComponent<CharacterMotorC>()!.movement.velocity = Vector3.Zero;
    }

    [Fact]
    public void Diving_and_surfacing_switch_the_controls_and_the_attack_freeze_taken_is_given_back()
    {
        At(3f); // 2 below the level, no ground: it sinks on
        host.Run(30);
        Assert.False(swimmer.Enabled); // still diving
        host.Run(35);
        Assert.True(swimmer.Enabled);
        Assert.False(player.GetComponent<PlayerInputControllerC>()!.Enabled);
        Assert.True(attack.freeze);

        // The limit is 5 − 0.95 = 4.05, so 4.5 already counts as out although it is still under
        // the surface.
        At(4.5f); // above level − 0.95
        host.Run(20);
        Assert.False(swimmer.Enabled);
        Assert.True(player.GetComponent<PlayerInputControllerC>()!.Enabled);
        Assert.True(player.GetComponent<CharacterMotorC>()!.Enabled);
        Assert.False(attack.freeze);
    }

    [Fact]
    public void Leaving_the_water_leaves_an_attack_freeze_someone_else_set()
    {
        // Set before the dive, so the switch finds the freeze already on and must not clear it
        // when the player leaves the water.
        attack.freeze = true;
        At(3f);
        host.Run(70);
        Assert.True(swimmer.Enabled);
        At(4.5f);
        host.Run(20);
        Assert.False(swimmer.Enabled);
        Assert.True(attack.freeze);
    }

    [Fact]
    public void A_rider_going_under_is_put_down_and_the_mount_removed()
    {
        var mount = world.CreateObject("Horse");
        mount.Tag = MountControllerC.MountTag;
        mount.Transform.Position = new Vector3(0f, 2f, 0f);
        var ride = mount.AddComponent<MountControllerC>();
        mount.AddComponent<CharacterMotorC>();
        mount.AddComponent<CharacterController>().center = new Vector3(0f, 0.9f, 0f);
        host.Run(1);
        // At is not used here: the mount stands at y = 2, 3 below the level, so getting on is what
        // takes the rider under.
        ride.GetOn();
        Assert.Equal(mount, attack.actvateObj);
        host.Run(3);
        Assert.False(mount.Exists());
        Assert.Null(player.Transform.Parent);
        Assert.Null(attack.actvateObj);
        Assert.False(world.Shared<GlobalConditions>().freezePlayer);
    }

    public void Dispose()
    {
        world.Dispose();
        GC.SuppressFinalize(this);
    }
}
