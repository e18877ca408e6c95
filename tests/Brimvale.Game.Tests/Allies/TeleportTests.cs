/*
 * Drives the portals between the two scenes and checks what crosses with the player, what a
 * restart or the menu clears away, and when a portal refuses. Most tests start in Meadow(), put
 * the player on a portal with WalkInto and then run frames until the target scene is active.
 * MountProbe stands in for a mount, so that the tests can see whether the departing portal sent
 * its message.
 */
using System.Numerics;
using Brimvale.Engine.Content;
using Brimvale.Engine.Physics;

namespace Brimvale.Game.Tests.Allies;

/// <summary>The portals between the meadow (the gameplay scene's first level) and the village scene "Level1".</summary>
public class TeleportTests : DataFolderTest
{
    private const string Gate = "Level1/VillageGate";
    /// <summary>
    /// Expected arrival points, compared through Flat with a tolerance of 0.5 m, so the height on
    /// arrival doesn't matter.
    /// </summary>
    private static readonly Vector3 VillageSpawn = new(0, 0, -34), MeadowArrival = new(-17, 0, -21);

    private GameRun Meadow()
    {
        var run = new GameRun(DataDir, "GamePlay", w => w.Prefs.SetInt("level", 0));
        run.UntilScene("GamePlay");
        return run;
    }

    /// <summary>
    /// Takes the run's player explicitly, since the pet is read back from that same object's attack
    /// component after two frames.
    /// </summary>
    private static GameObject SummonWolf(GameRun run, GameObject player)
    {
        var call = run.World.Spawn(run.World.Content()!.GetTemplate("CallWolf")!, player.Transform.Position)!;
        call.GetComponent<BulletStatusC>()!.Setting(0, 0, "Player", player);
        run.Frames(2);
        return player.GetComponent<AttackTriggerC>()!.pet!;
    }

    /// <summary>
    /// Moves the player and nothing more: the portal notices the contact in later frames, so the
    /// caller has to run some before checking.
    /// </summary>
    private static void WalkInto(GameRun run, string path) => run.Object("Player").Transform.Position = run.Object(path).Transform.Position;

    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z));

    [Fact]
    public void A_round_trip_to_the_village_keeps_the_same_player_with_its_health_items_and_pet()
    {
        using var run = Meadow();
        var player = run.Object("Player");
        var status = player.GetComponent<StatusC>()!;
        var bag = player.GetComponent<InventoryC>()!;
        status.health = 77;
        bag.cash = 1234;
        // A copy, because the bag's own array would be compared with itself after the trip and the
        // check would pass even if the items had changed.
        var items = bag.itemSlot.ToArray();
        var wolf = SummonWolf(run, player);
        Assert.True(wolf.Exists());

        WalkInto(run, Gate);
        run.UntilScene("Level1");
        Assert.Same(player, run.World.FindWithTag("Player"));
        // Guards against a second player from the destination scene standing beside the one
        // carried over.
        Assert.Single(run.World.FindAllWithTag("Player"));
        Assert.Equal(77, status.health);
        Assert.Equal(1234, bag.cash);
        Assert.Equal(items, bag.itemSlot);
        Assert.True(wolf.Exists(), "the pet was left behind");
        Assert.Same(wolf, player.GetComponent<AttackTriggerC>()!.pet);
        Assert.True(Flat(player.Transform.Position, VillageSpawn) < 0.5f, $"arrived at {player.Transform.Position}");
        Assert.True(Flat(wolf.Transform.Position, player.Transform.Position) < 3f, $"the wolf arrived at {wolf.Transform.Position}");
        // The village HUD took the player over: the bars read it, the stamina bar and the camera are this scene's.
        Assert.Same(player, run.Object("PlayerHud").GetComponent<HealthBarCanvasC>()!.player);
        Assert.Same(run.Object("PlayerHud/Stamina/Fill").GetComponent<Brimvale.Engine.UI.Image>(), player.GetComponent<PlayerInputControllerC>()!.canvasElement.staminaBar);
        Assert.Same(player.Transform, run.Object("Main Camera").GetComponent<ARPGcameraC>()!.target);
        // The text shows the health set before the trip, so the new scene's bar has really read
        // the carried player.
        Assert.Equal("77/150", run.Object("PlayerHud/Status/Health/Value").GetComponent<Brimvale.Engine.UI.Text>()!.text);

        WalkInto(run, "MeadowPortal");
        run.UntilScene("GamePlay");
        Assert.Same(player, run.World.FindWithTag("Player"));
        Assert.Single(run.World.FindAllWithTag("Player"));
        // The level controller of the reloaded scene must adopt the returning player, not hold one
        // of its own.
        Assert.Same(player, run.Object("GameController").GetComponent<GamePlayHandler>()!.PlayerObj);
        Assert.True(Flat(player.Transform.Position, MeadowArrival) < 0.5f, $"arrived at {player.Transform.Position}");
        Assert.True(Flat(wolf.Transform.Position, player.Transform.Position) < 3f, $"the wolf arrived at {wolf.Transform.Position}");
        Assert.Equal(77, status.health);
        Assert.True(wolf.Exists(), "the pet was left in the village");
    }

    [Fact]
    public void After_a_round_trip_a_restart_starts_a_fresh_player_and_the_menu_shows_none()
    {
        using var run = Meadow();
        var first = run.Object("Player");
        WalkInto(run, Gate);
        run.UntilScene("Level1");
        WalkInto(run, "MeadowPortal");
        run.UntilScene("GamePlay");

        // A wolf summoned by the carried player goes with it: the restart leaves neither behind.
        var wolf = SummonWolf(run, first);
        var handler = run.Object("GameController").GetComponent<GamePlayHandler>()!;
        // Option 3 is the restart. The frames after it give the scene time to reload and the old
        // objects time to go.
        handler.AllPanelsFun(3);
        run.Frames(4);
        Assert.False(wolf.Exists());
        Assert.Empty(run.World.FindAllWithTag("Ally"));
        // The controller is looked up again after the restart; the earlier reference may belong to
        // the scene that was left.
        Assert.Equal(0, run.Object("GameController").GetComponent<GamePlayHandler>()!.CurrentGameScore);
        var fresh = run.World.FindWithTag("Player");
        Assert.NotNull(fresh);
        Assert.NotSame(first, fresh);
        Assert.Single(run.World.FindAllWithTag("Player"));

        // The fresh player is carried over as well before the menu loads, so the last check covers
        // a player that has already outlived a scene change.
        WalkInto(run, Gate);
        run.UntilScene("Level1");
        run.World.Scenes.LoadScene("MainMenu");
        run.UntilScene("MainMenu");
        Assert.Empty(run.World.FindAllWithTag("Player"));
    }

    /// <summary>
    /// The outcome is allowMountEnter || !riding, and the four rows are its full truth table.
    /// </summary>
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(true, true, true)]    // the default lets a rider through
    [InlineData(false, false, true)]
    [InlineData(false, true, false)]  // no mounts allowed: a rider stays
    public void The_portal_lets_a_rider_through_only_when_mounts_may_enter(bool allowMountEnter, bool riding, bool teleports)
    {
        using var run = Meadow();
        run.Object(Gate).GetComponent<TeleporterC>()!.allowMountEnter = allowMountEnter;
        // This shared flag is how the portal sees a rider here; the horse object itself isn't
        // attached to the player.
        run.World.Shared<GlobalConditions>().freezePlayer = riding;
        var horse = run.World.CreateObject("Horse");
        horse.Tag = "Mount";
        var told = horse.AddComponent<MountProbe>();
        WalkInto(run, Gate);
        run.Frames(4);
        Assert.Equal(teleports, run.World.Scenes.ActiveName == "Level1");
        // The mount is dismissed exactly when the teleport goes through, so a refused rider keeps
        // it.
        Assert.Equal(teleports, told.toldToGo);
    }

    [Fact]
    public void A_player_tagged_part_without_a_status_does_not_teleport_and_two_entries_load_once()
    {
        using var run = Meadow();
        // The sensor has the right tag and a collider that can touch the portal, but no StatusC.
        // This shows that the tag alone isn't enough to teleport.
        var sensor = run.World.CreateObject("Sensor");
        sensor.Tag = "Player";
        sensor.AddComponent<Rigidbody>().isKinematic = true;
        sensor.AddComponent<SphereCollider>().radius = 0.5f;
        sensor.Transform.Position = run.Object(Gate).Transform.Position + Vector3.UnitY;
        run.Frames(4);
        Assert.Equal("GamePlay", run.World.Scenes.ActiveName);
        // Removed before the second half, so that no extra object with the player's tag is left in
        // the world.
        run.World.Destroy(sensor);
        run.Frames(1);

        var gate = run.Object(Gate).GetComponent<TeleporterC>()!;
        // Both calls come before any frame runs, as when two colliders enter together. The second
        // must neither log nor load again.
        gate.ChangeMap();
        gate.ChangeMap();
        run.UntilScene("Level1");
        Assert.Equal(1, run.Log.Count("Teleport to Level1 at PlayerSpawn1"));
        Assert.Equal(1, run.Log.Count("Scene loaded: Level1"));
    }
}

/// <summary>A stand-in mount that records the "DestroySelf" a departing portal sends it.</summary>
public sealed class MountProbe : Component
{
    public bool toldToGo;
    /// <summary>
    /// Reached by its name through the portal's message, so the name must stay. It records the call
    /// and destroys nothing, and the flag can still be read after the scene has changed.
    /// </summary>
    public void DestroySelf() => toldToGo = true;
}

/// <summary>
/// Covers the mounts' side of a departure by calling ChangeMap directly, with no contact needed.
/// </summary>
public class RiddenMountTests : DataFolderTest
{
    [Fact]
    public void Every_mount_is_told_to_go_and_the_player_travels_on_foot()
    {
        using var run = new GameRun(DataDir, "GamePlay", w => w.Prefs.SetInt("level", 0));
        run.UntilScene("GamePlay");
        var player = run.Object("Player");
        var ridden = run.World.CreateObject("Steed");
        ridden.Tag = "Mount";
        var riddenProbe = ridden.AddComponent<MountProbe>();
        // A second mount shows that the message goes to more than the first object found with the
        // tag.
        var idle = run.World.CreateObject("Mule");
        idle.Tag = "Mount";
        var idleProbe = idle.AddComponent<MountProbe>();

        run.Object("Level1/VillageGate").GetComponent<TeleporterC>()!.ChangeMap();
        run.UntilScene("Level1");
        Assert.True(idleProbe.toldToGo);
        Assert.True(riddenProbe.toldToGo);                 // a ridden one drops its rider before the load
        Assert.True(player.Exists());
        // The player must arrive as a root object, not as a child of a mount.
        Assert.Null(player.Transform.Parent);
    }
}
