/*
 * Takes a quest giver through offer, reminder, hand-in and the talk afterwards, along with its
 * refusals, the components that choose or gate a giver, and the clean-up when a quest leaves the
 * log. Giver builds a client with four chains that each count up their own event variable, so
 * Chains shows which lines were spoken and how often. The tests talk through SetDialogue, or
 * through a gate or sequence in front of it, and read the outcome from the quest log and the
 * inventory.
 */
namespace Brimvale.Game.Tests.Quests;

public class QuestGiverTests
{
    /// <summary>A giver of <paramref name="questId"/> whose four chains each raise their own event variable (10..13).</summary>
    private static QuestClientEV Giver(QuestWorld qw, int questId, string name = "Giver")
    {
        var go = qw.World.CreateObject(name);
        var giver = go.AddComponent<QuestClientEV>();
        giver.questId = questId;
        giver.questData = qw.Data.GameObject;
        // Makes a chain that waits to be started by its owner and finishes at once, so its
        // variable can be read right after the talk. It adds 1 instead of setting a value, so that
        // lines spoken twice show as 2.
        EventActivator Chain(int variable)
        {
            var c = qw.World.CreateObject(name + " chain " + variable);
            var a = c.AddComponent<EventActivator>();
            a.startCondition = StartConditions.None;
            var s = c.AddComponent<EventSetting>();
            s.type = ParametersType.ControlVariable;
            s.intVar = variable;
            s.intVar2 = 1;
            s.math = IntValueSet.Plus;
            return a;
        }
        giver.talkingEvent = Chain(10);
        giver.ongoingQuestEvent = Chain(11);
        giver.finishQuestEvent = Chain(12);
        giver.alreadyFinishQuestEvent = Chain(13);
        giver.player = qw.Player;
        return giver;
    }

    /// <summary>
    /// The end of the range is exclusive: this gives variables 10 to 13, in the order talking,
    /// ongoing, finish, already finished.
    /// </summary>
    private static int[] Chains(QuestWorld qw) => qw.World.Shared<EventVariables>().globalInt[10..14];

    [Fact]
    public void Offer_remind_hand_in_and_already_done()
    {
        using var qw = new QuestWorld();
        var giver = Giver(qw, 3);                         // target 1
        qw.Frames();
        int cash = qw.Inventory.cash;
        // The four talks differ only in the state of the log: the first accepts the quest, the
        // second finds it unfinished, the third comes after the one Progress it needs and pays
        // 100, the fourth finds it done. Each chain must therefore run once.
        giver.SetDialogue();
        Assert.True(qw.Log2.CheckQuestSlot(3));
        Assert.True(giver.acceptQuest);
        giver.SetDialogue();
        qw.Log2.Progress(3);
        giver.SetDialogue();
        Assert.False(qw.Log2.CheckQuestSlot(3));
        Assert.Equal(11, qw.Log2.questProgress[3]);
        Assert.Equal(cash + 100, qw.Inventory.cash);
        giver.SetDialogue();
        Assert.Equal([1, 1, 1, 1], Chains(qw));
    }

    [Fact]
    public void A_full_log_refuses_without_the_offer_lines_and_ignores_E_for_a_second()
    {
        using var qw = new QuestWorld();
        for (int id = 1; id <= 4; id++) qw.Log2.AddQuest(id);
        // These slots are written directly, past AddQuest, and repeat ids 1 and 2; the test only
        // needs them to be occupied.
        qw.Log2.questSlot[4] = 2;                            // five slots taken
        qw.Log2.questSlot[3] = 1;
        var giver = Giver(qw, 5);
        qw.Data.questData = [.. qw.Data.questData, new() { finishProgress = 1 }];
        qw.Frames();
        giver.SetDialogue();
        Assert.Equal([0, 0, 0, 0], Chains(qw));
        Assert.True(giver.showError);
        qw.Host.RunSeconds(1.2f);
        Assert.False(giver.showError);
    }

    [Fact]
    public void A_reward_that_does_not_fit_keeps_the_quest_ready()
    {
        using var qw = new QuestWorld();
        var giver = Giver(qw, 2);                          // rewards item 1
        qw.Frames();
        giver.SetDialogue();
        for (int i = 0; i < 3; i++) qw.Log2.Progress(2);
        // With every slot holding item 9 there is no room for the reward, so the hand-in must
        // leave the quest in the log with its progress of 3.
        Array.Fill(qw.Inventory.itemSlot, 9);
        Array.Fill(qw.Inventory.itemQuantity, 1);
        giver.SetDialogue();
        Assert.True(qw.Log2.CheckQuestSlot(2));
        Assert.Equal(3, qw.Log2.CheckQuestProgress(2));
        qw.Inventory.itemSlot[0] = 0;
        // Lets the refusal's error time run out before the giver is spoken to again, now with slot
        // 0 free.
        qw.Host.RunSeconds(1.2f);
        giver.SetDialogue();
        Assert.False(qw.Log2.CheckQuestSlot(2));
    }

    [Fact]
    public void A_repeatable_quest_can_be_taken_again()
    {
        using var qw = new QuestWorld();
        var giver = Giver(qw, 3);
        giver.repeatable = true;
        qw.Frames();
        giver.SetDialogue();
        qw.Log2.Progress(3);
        giver.SetDialogue();
        // A repeatable quest goes back to 0 on hand-in, where the same quest otherwise keeps 11 as
        // its mark of being done.
        Assert.Equal(0, qw.Log2.questProgress[3]);
        Assert.False(giver.questFinish);
        giver.acceptQuest = false;
        giver.SetDialogue();
        Assert.True(qw.Log2.CheckQuestSlot(3));
    }

    [Fact]
    public void A_sequence_starts_past_cleared_givers_and_stays_on_the_last()
    {
        using var qw = new QuestWorld();
        var givers = new[] { Giver(qw, 3, "A"), Giver(qw, 4, "B"), Giver(qw, 1, "C") };
        var seq = qw.World.CreateObject("Sequence").AddComponent<QuestTriggerEV>();
        seq.questClients = givers;
        seq.player = qw.Player;
        qw.Log2.questProgress[3] = 11;                     // the first one was cleared earlier
        qw.Frames();
        seq.CheckQuestSequence();
        Assert.Equal(1, seq.questStep);
        // Now all three quests count as cleared. The step must stop at 2, the last index, and not
        // run past the array, even after another talk.
        qw.Log2.questProgress[4] = 12;
        qw.Log2.questProgress[1] = 14;
        seq.CheckQuestSequence();
        Assert.Equal(2, seq.questStep);
        seq.Talking();
        Assert.Equal(2, seq.questStep);
    }

    [Fact]
    public void A_condition_giver_refuses_until_the_earlier_quest_is_handed_in_and_ignores_talk_during_a_scene()
    {
        using var qw = new QuestWorld();
        var giver = Giver(qw, 4);
        var gate = qw.World.CreateObject("Gate").AddComponent<CondtionQuestClient>();
        gate.mustCompleteQuestId = 3;
        gate.passConditionClient = giver;
        // The gate borrows the giver's reminder chain for its refusal, so a refusal shows up as
        // Chains(qw)[1].
        gate.failConditionEv = giver.ongoingQuestEvent;
        gate.player = qw.Player;
        qw.Frames();
        qw.Log2.AddQuest(3);
        qw.Log2.Progress(3);                                // complete, not handed in
        gate.Checking();
        Assert.Equal(1, Chains(qw)[1]);
        Assert.False(qw.Log2.CheckQuestSlot(4));
        qw.Log2.Clear(3);
        // Quest 3 is now handed in, so only onInteracting can still hold the gate back; once it is
        // cleared, the same call gives out quest 4.
        qw.World.Shared<EventVariables>().onInteracting = true;
        gate.Checking();
        Assert.False(qw.Log2.CheckQuestSlot(4));
        qw.World.Shared<EventVariables>().onInteracting = false;
        gate.Checking();
        Assert.True(qw.Log2.CheckQuestSlot(4));
    }

    [Fact]
    public void Quest_objects_and_items_go_once_when_the_quest_leaves_the_log()
    {
        using var qw = new QuestWorld();
        qw.Log2.AddQuest(2);
        qw.Inventory.AddItem(1, 5);
        var idol = qw.World.CreateObject("Idol");
        var d = qw.World.CreateObject("Remover").AddComponent<DestroyQuestObj>();
        d.dontHaveQuestId = 2;
        d.questObject = idol;
        d.removeQuestItem = [new RemoveQItem { itemId = 1, quantity = 2 }];
        qw.Frames(3);
        Assert.True(idol.Exists());
        // Cancel takes a slot index, not a quest id: quest 2 was the first one added, so it sits
        // in slot 0.
        qw.Log2.Cancel(0);
        qw.Frames(5);
        Assert.False(idol.Exists());
        // 5 held less 2 leaves 3. Five frames have passed since the cancel, so a removal repeated
        // in each frame would leave fewer.
        Assert.Equal(3, qw.Inventory.QuantityHeld(1));
    }
}
