/*
 * Checks the quest log and quest database in a small world built in memory, without loading a
 * scene. Each test makes its own QuestWorld, in some cases seeding the log through the setup
 * callback before its first frame, then calls the log or the database directly and reads the
 * public arrays. Quest ids index both questProgress and questData, and 0 in questSlot means an
 * empty slot. The pickup test alone depends on physics, so it runs frames between its steps.
 */
using System.Numerics;
using Brimvale.Engine.Physics;

namespace Brimvale.Game.Tests.Quests;

public class QuestLogTests
{
    [Fact]
    public void Adding_quests_fills_slots_in_order_refuses_duplicates_and_reports_full()
    {
        // The database ends at index 4, so 20 counters are seeded to give quests 5 and 6 an entry
        // of their own.
        using var qw = new QuestWorld(q => q.questProgress = new int[20]);
        var log = qw.Log2;
        // AddQuest returns true only for a full log. False covers both "added" and "already
        // there", so the slot array is what tells those two apart.
        Assert.False(log.AddQuest(1));
        Assert.False(log.AddQuest(1));                 // already there: no duplicate
        Assert.Equal([1, 0, 0, 0, 0], log.questSlot);
        foreach (int id in new[] { 2, 3, 4, 5 }) Assert.False(log.AddQuest(id));
        Assert.True(log.AddQuest(6));                  // a sixth: full, unchanged
        Assert.Equal([1, 2, 3, 4, 5], log.questSlot);
    }

    [Fact]
    public void Progress_stops_at_the_target_and_clear_adds_ten()
    {
        using var qw = new QuestWorld();
        var log = qw.Log2;
        log.AddQuest(1);
        for (int i = 0; i < 5; i++) Assert.True(log.Progress(1));
        Assert.False(log.Progress(1));                 // at the target: not raised
        Assert.Equal(5, log.CheckQuestProgress(1));
        Assert.False(log.Progress(2));                 // not accepted
        log.Clear(1);
        // Clear adds ten to the counter instead of resetting it: 5 + 10 = 15. The raw counter
        // keeps that mark after the slot is freed, while CheckQuestProgress reads 0.
        Assert.Equal(15, log.questProgress[1]);
        Assert.False(log.CheckQuestSlot(1));
        Assert.Equal(0, log.CheckQuestProgress(1));
        Assert.True(log.questProgress[1] >= qw.Data.questData[1].finishProgress + 9);
    }

    [Fact]
    public void Cancelling_the_middle_quest_compacts_the_log_and_zeroes_its_counter()
    {
        using var qw = new QuestWorld();
        var log = qw.Log2;
        log.AddQuest(1); log.AddQuest(2); log.AddQuest(3);
        log.Progress(2);
        // Cancel takes a slot index, unlike Progress and Clear, which take a quest id. Index 1
        // holds quest 2 here, and quest 3 moves down into the gap.
        log.Cancel(1);
        Assert.Equal([1, 3, 0, 0, 0], log.questSlot);
        Assert.Equal(0, log.questProgress[2]);
    }

    [Theory]
    [InlineData(2, new[] { 7, 8 }, new[] { 7, 8, 0, 0, 0 })]      // shorter than the database: grown, entries kept
    [InlineData(30, new[] { 1, 2, 3 }, new[] { 1, 2, 3 })]          // longer: kept as it is
    public void A_log_from_an_older_save_keeps_its_counters(int length, int[] start, int[] expectPrefix)
    {
        // The callback runs before the first frame, so the log starts up with this array as if a
        // save had filled it.
        using var qw = new QuestWorld(q =>
        {
            q.questProgress = new int[length];
            Array.Copy(start, q.questProgress, Math.Min(start.Length, length));
        });
        var p = qw.Log2.questProgress;
        Assert.True(p.Length >= qw.Data.questData.Length);
        Assert.Equal(expectPrefix, p.Take(expectPrefix.Length).ToArray());
    }

    [Fact]
    public void Wild_slot_ids_from_a_save_read_as_empty()
    {
        // Three entries are seeded and five come back: 999 and -4 turn into 0 and the array is
        // padded.
        using var qw = new QuestWorld(q => q.questSlot = [2, 999, -4]);
        Assert.Equal([2, 0, 0, 0, 0], qw.Log2.questSlot);
    }

    [Fact]
    public void Clearing_pays_money_experience_and_items()
    {
        using var qw = new QuestWorld();
        int cash = qw.Inventory.cash;
        int exp = qw.Status.exp;
        // Quest 1 was never accepted, so this covers the payment alone and not the log.
        qw.Data.QuestClear(1, qw.Player);
        Assert.Equal(cash + 100, qw.Inventory.cash);
        Assert.Equal(exp + 30, qw.Status.exp);
        Assert.True(qw.Data.RewardsFit(2, qw.Player));
        // Quest 2 pays item 1 twice. With item 9 in every slot there is neither an empty slot nor
        // a stack of item 1 to add to.
        Array.Fill(qw.Inventory.itemSlot, 9);
        Assert.False(qw.Data.RewardsFit(2, qw.Player));   // no room for the herbs: givers keep the quest open
    }

    [Fact]
    public void The_menu_does_not_open_over_a_pause()
    {
        using var qw = new QuestWorld();
        qw.World.Time.TimeScale = 0f;
        qw.Log2.OnOffMenu();
        Assert.False(qw.Log2.menu);
        qw.World.Time.TimeScale = 1f;
        qw.Log2.OnOffMenu();
        Assert.True(qw.Log2.menu);
        Assert.Equal(0f, qw.World.Time.TimeScale);
    }

    [Fact]
    public void A_trigger_pickup_counts_once_and_stays_when_it_cannot_count()
    {
        using var qw = new QuestWorld();
        qw.Player.AddComponent<CharacterController>();
        GameObject Herb(float x)
        {
            var herb = qw.World.CreateObject("Herb");
            herb.Transform.Position = new Vector3(x, 1, 0);
            herb.AddComponent<SphereCollider>().isTrigger = true;
            var c = herb.AddComponent<QuestProgressiveC>();
            c.type = progressType.Trigger;
            c.questId = 2;
            return herb;
        }
        var first = Herb(5);
        qw.Frames(2);
        qw.Player.Transform.Position = new Vector3(5, 0, 0);
        qw.Frames(5);
        Assert.True(first.Exists());                      // quest 2 not taken: stays in the world
        qw.Log2.AddQuest(2);
        // The player still stands in the first pickup, so a second one on the far side gives a
        // fresh contact now that quest 2 is accepted.
        var second = Herb(-5);
        qw.Frames(2);
        qw.Player.Transform.Position = new Vector3(-5, 0, 0);
        qw.Frames(5);
        Assert.False(second.Exists());
        // Five frames passed after the move, yet the counter rose by only one.
        Assert.Equal(1, qw.Log2.questProgress[2]);
    }
}
