/*
 * Tests the paged dialogue window and the quest giver that feeds it. Talker puts a DialogueC on a
 * bare object, and the tests then turn pages by calling NextPage or Talking, or by pressing E
 * through the player's AttackTriggerC. The page counter s is 0 while the dialogue is closed and
 * counts from 1 once it opens. The dialogue shares the time scale, freezeAll and onInteracting
 * with the rest of the game, so several tests check that it respects what others have set.
 */
namespace Brimvale.Game.Tests.Quests;

public class WindowDialogueTests
{
    private static TextDialogue Page(string a, string b = "", string c = "", string d = "") =>
        new() { textLine1 = a, textLine2 = b, textLine3 = c, textLine4 = d };

    private static DialogueC Talker(QuestWorld qw, params TextDialogue[] pages)
    {
        var npc = qw.World.CreateObject("Npc");
        var dlg = npc.AddComponent<DialogueC>();
        dlg.message = pages;
        dlg.player = qw.Player;
        // The player and the enter flag are set by hand, so the talker needs no collider and
        // nobody has to walk up to it.
        dlg.enter = true;
        return dlg;
    }

    [Fact]
    public void Next_completes_a_page_then_turns_it_and_the_last_closes_restoring_time()
    {
        using var qw = new QuestWorld();
        var dlg = Talker(qw, Page("Hello there.", "", "Third line."), Page("Goodbye."));
        dlg.sendMessageWhenDone = "Done";
        qw.Frames();
        // The first call opens the dialogue and starts typing page 1. A call during typing
        // completes the page, and a call on a complete page turns it.
        dlg.NextPage();
        Assert.Equal(0f, qw.World.Time.TimeScale);
        Assert.True(dlg.begin);
        dlg.NextPage();                                    // completes page 1 at once
        Assert.Equal(["Hello there.", "", "Third line.", ""], dlg.str);
        Assert.Equal(1, dlg.s);
        dlg.NextPage();
        Assert.Equal(2, dlg.s);
        qw.Frames(60);                                     // types on real time while time stands still
        Assert.Equal("Goodbye.", dlg.str[0]);
        dlg.NextPage();
        Assert.False(dlg.showGui);
        Assert.True(dlg.talkFinish);
        Assert.Equal(1f, qw.World.Time.TimeScale);
    }

    [Fact]
    public void Closing_gives_back_only_what_the_dialogue_took()
    {
        using var qw = new QuestWorld();
        var dlg = Talker(qw, Page("A line."));
        // With the time freeze off, the first half looks at freezeAll alone.
        dlg.freezeTime = false;
        qw.Frames();
        qw.World.Shared<GlobalConditions>().freezeAll = true;   // someone else froze the player first
        dlg.NextPage();
        dlg.CloseTalk();
        Assert.True(qw.World.Shared<GlobalConditions>().freezeAll);
        qw.World.Time.TimeScale = 0f;                           // a pause that is not the dialogue's
        var other = Talker(qw, Page("x"));
        other.freezeTime = false;
        // The flag is cleared so that the second half depends only on the time scale, which must
        // stay 0 after closing.
        qw.World.Shared<GlobalConditions>().freezeAll = false;
        other.NextPage();
        other.CloseTalk();
        Assert.Equal(0f, qw.World.Time.TimeScale);
    }

    [Fact]
    public void A_running_scene_blocks_the_pages()
    {
        using var qw = new QuestWorld();
        var dlg = Talker(qw, Page("A line."));
        qw.Frames();
        qw.World.Shared<EventVariables>().onInteracting = true;
        dlg.Talking();
        Assert.False(dlg.showGui);
        Assert.Equal(0, dlg.s);
    }

    [Fact]
    public void A_window_giver_takes_the_quest_after_the_last_offer_page_and_one_E_turns_one_page()
    {
        using var qw = new QuestWorld();
        var attack = qw.Player.AddComponent<AttackTriggerC>();
        var dlg = Talker(qw);
        // The dialogue itself was made without pages. The ones shown come from the giver's
        // talkText on the same object.
        var giver = dlg.GameObject.AddComponent<QuestClientC>();
        giver.questId = 3;
        giver.talkText = [Page("Will you ring the bell?"), Page("It is in the tower.")];
        qw.Frames();
        // Makes the talker the target of the player's E key, which the presses below rely on.
        attack.GetActivator(dlg.GameObject, DialogueC.TalkMessage, DialogueC.TalkLabel);
        void PressE()
        {
            qw.World.Input.SetKey("E", true);
            qw.Frames();
            qw.World.Input.SetKey("E", false);
            // The key is down for a single frame, and the long wait lets the page finish typing,
            // so the next press turns it instead of completing it.
            qw.Frames(150);
        }
        PressE();
        Assert.Equal(1, dlg.s);
        PressE();                                          // the page was typed out: one press, one page
        Assert.Equal(2, dlg.s);
        Assert.False(qw.Log2.CheckQuestSlot(3));          // not yet: only after the last page
        PressE();
        Assert.Equal(0, dlg.s);
        Assert.True(qw.Log2.CheckQuestSlot(3));
        Assert.Equal(1f, qw.World.Time.TimeScale);
    }
}
