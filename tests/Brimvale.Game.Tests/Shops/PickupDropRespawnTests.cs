/*
 * Checks pickups, drops and monster respawns by running world frames and looking at which objects
 * exist, where they are and what the player holds. The pickup tests park the player far away,
 * create a pickup with two colliders, run a few frames, and then move the player onto it with
 * WalkPlayerOnto. Timed tests count 60 frames to a second and look shortly before and after the
 * expected moment. Drops and respawned monsters come from small JSON templates.
 */
using System.Numerics;
using Brimvale.Engine.Physics;
using Brimvale.Game.Tests.Items;

namespace Brimvale.Game.Tests.Shops;

public class PickupDropRespawnTests
{
    /// <summary>A pickup with two colliders: the player's capsule touches both in the same physics step.</summary>
    private static GameObject TwoColliderPickup(ItemsWorld w, Vector3 at)
    {
        var go = w.World.CreateObject("Pickup");
        go.Transform.Position = at;
        go.AddComponent<SphereCollider>().radius = 0.6f;
        go.AddComponent<BoxCollider>().size = new Vector3(1f, 1f, 1f);
        return go;
    }

    /// <summary>
    /// The first call gives the player a capsule and a kinematic body, so contacts can be found
    /// while the test alone decides the position. Later calls move the player in one jump. The four
    /// frames give physics time to report the contact.
    /// </summary>
    private static void WalkPlayerOnto(ItemsWorld w, Vector3 at)
    {
        var p = w.Inventory.GameObject;
        if (p.GetComponent<CapsuleCollider>() is null)
        {
            p.AddComponent<CapsuleCollider>();
            p.AddComponent<Rigidbody>().isKinematic = true;
        }
        p.Transform.Position = at;
        w.Frames(4);
    }

    [Fact]
    public void An_item_pickup_touched_twice_in_one_step_is_taken_once()
    {
        using var w = new ItemsWorld();
        w.SetBag("");
        // The player gets its collider 20 units away from the pickup's place, so the touch happens
        // at the second call, when the pickup is fully set up.
        WalkPlayerOnto(w, new Vector3(20, 0, 0));
        var pickup = TwoColliderPickup(w, Vector3.Zero);
        var add = pickup.AddComponent<AddItemC>();
        add.itemID = ItemsWorld.Potion;
        add.itemQuantity = 2;
        w.Frames(2);
        WalkPlayerOnto(w, Vector3.Zero);
        Assert.Equal("1x2", w.Bag());
        Assert.False(pickup.Exists());
    }

    [Fact]
    public void A_money_pickup_touched_twice_in_one_step_pays_once_within_its_range()
    {
        using var w = new ItemsWorld();
        WalkPlayerOnto(w, new Vector3(20, 0, 0));
        w.Inventory.cash = 0;
        var pickup = TwoColliderPickup(w, Vector3.Zero);
        var cash = pickup.AddComponent<AddCashC>();
        cash.cashMin = 10;
        cash.cashMax = 20;
        w.Frames(2);
        WalkPlayerOnto(w, Vector3.Zero);
        // cashMax is exclusive, so one payment is 10 to 19. Two payments would make at least 20,
        // so this range also proves that it paid once.
        Assert.InRange(w.Inventory.cash, 10, 19);
        Assert.False(pickup.Exists());
    }

    [Fact]
    public void A_pickup_touched_with_a_full_bag_stays_until_its_time_is_up()
    {
        using var w = new ItemsWorld();
        w.SetBag(ItemsWorld.FullBag);
        WalkPlayerOnto(w, new Vector3(20, 0, 0));
        var pickup = TwoColliderPickup(w, Vector3.Zero);
        var add = pickup.AddComponent<AddItemC>();
        add.itemID = ItemsWorld.Potion;
        // Six frames have run by the first check, well within the second. The 60 that follow bring
        // the total to 66, past it.
        add.duration = 1f;
        w.Frames(2);
        WalkPlayerOnto(w, Vector3.Zero);
        Assert.True(pickup.Exists());
        Assert.Equal(ItemsWorld.FullBag, w.Bag());
        w.Frames(60);
        Assert.False(pickup.Exists());
    }

    [Fact]
    public void Taking_a_pickup_placed_inside_a_level_root_removes_the_pickup_not_the_level()
    {
        using var w = new ItemsWorld();
        WalkPlayerOnto(w, new Vector3(20, 0, 0));
        var level = w.World.CreateObject("Level1");
        // The level holds something besides the pickup, and must outlive the pickup that is its
        // child.
        w.World.CreateObject("Ground").Transform.SetParent(level.Transform);
        var pickup = TwoColliderPickup(w, Vector3.Zero);
        pickup.Transform.SetParent(level.Transform);
        pickup.AddComponent<AddCashC>().cashMax = 5;
        w.Frames(2);
        WalkPlayerOnto(w, Vector3.Zero);
        Assert.False(pickup.Exists());
        Assert.True(level.Exists());
    }

    [Fact]
    public void A_sure_drop_lands_on_the_positive_x_and_z_side_within_its_spread()
    {
        using var w = new ItemsWorld();
        var loot = w.Templates(("Loot", """{"components": [{"type": "AddCashC", "cashMin": 1, "cashMax": 2}]}"""))["Loot"];
        for (int n = 0; n < 20; n++)
        {
            var body = w.World.CreateObject("Body");
            body.Transform.Position = new Vector3(5, 0, 5);
            // The body stays inactive while the component is added and filled in, because the drop
            // happens on activation. No frame is run before the drops are counted.
            body.SetActive(false);
            var drop = body.AddComponent<DropItemC>();
            // A chance of 100 must succeed for all 20 bodies and a chance of -1 for none, so 20
            // drops are expected in total, not 40.
            drop.itemDropSetting = [new DropItemC.ItemDrop { itemPrefab = loot, dropChance = 100 }, new DropItemC.ItemDrop { itemPrefab = loot, dropChance = -1 }];
            drop.randomPosition = 2f;
            drop.dropUpward = 0.5f;
            body.SetActive(true);
        }
        var drops = w.World.FindObjectsOfType<AddCashC>();
        Assert.Equal(20, drops.Count);
        foreach (var d in drops)
        {
            var p = d.Transform.Position;
            // The spread of 2 is added in the positive direction alone, so 5 becomes 5 to 7 and
            // never 3.
            Assert.InRange(p.X, 5f, 7f);
            Assert.InRange(p.Z, 5f, 7f);
            Assert.Equal(0.5f, p.Y, 3);
        }
    }

    [Fact]
    public void A_death_body_brings_its_monster_back_at_a_spawn_point_after_its_delay()
    {
        using var w = new ItemsWorld();
        var goblin = w.Templates(("Goblin", """{"components": [{"type": "StatusC"}]}"""))["Goblin"];
        var point = w.World.CreateObject("Den");
        point.Tag = "SpawnPoint";
        point.Transform.Position = new Vector3(30, 0, 30);
        var body = w.World.CreateObject("GoblinRemains");
        var respawn = body.AddComponent<RespawnMonsterC>();
        respawn.enemy = goblin;
        // Frame 170 is just before the three-second delay, which the test leaves at the
        // component's default. The next 20 frames reach 190, just after it.
        w.Frames(60 * 3 - 10);
        Assert.Null(w.World.Find("Goblin"));
        w.Frames(20);
        var back = w.World.Find("Goblin");
        Assert.NotNull(back);
        // The monster appears up to 10 units from the point on the positive side of X and Z.
        Assert.InRange(back.Transform.Position.X, 30f, 40f);
        Assert.InRange(back.Transform.Position.Z, 30f, 40f);
        Assert.True(body.Exists());
        // The body outlasts the respawn by about a second: it is there at frame 190 and gone by
        // 250.
        w.Frames(60);
        Assert.False(body.Exists());
    }

    [Fact]
    public void With_no_spawn_point_nothing_comes_back_and_the_body_goes_after_delay_and_a_second()
    {
        using var w = new ItemsWorld();
        var goblin = w.Templates(("Goblin", """{"components": [{"type": "StatusC"}]}"""))["Goblin"];
        var body = w.World.CreateObject("GoblinRemains");
        body.AddComponent<RespawnMonsterC>().enemy = goblin;
        // No object is tagged SpawnPoint here. The body still keeps its usual time, present at
        // frame 230 and gone by 250, so its removal does not depend on a respawn.
        w.Frames(60 * 4 - 10);
        Assert.True(body.Exists());
        w.Frames(20);
        Assert.False(body.Exists());
        Assert.Null(w.World.Find("Goblin"));
    }
}
