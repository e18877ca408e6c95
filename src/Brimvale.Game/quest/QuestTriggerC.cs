/*
 * Walks the player through an ordered list of window quest givers, with questStep marking the
 * current one. Entering the volume first moves questStep past cleared quests, then readies that
 * giver and registers the talk prompt. Talking drives the current giver and advances after a
 * hand-in, while leaving resets the giver and removes the prompt.
 */
using Brimvale.Engine.Physics;

namespace Brimvale.Game;

/// <summary>One talk prompt in front of a sequence of window quest givers, taken in order.</summary>
public sealed class QuestTriggerC : Component
{
    public GameObject?[] questClients = [];
    public int questStep;
    public GameObject? player;
    public GameObject? questData;

    private QuestClientC? Giver(int step) =>
        (uint)step < (uint)questClients.Length && questClients[step].Exists() ? questClients[step]!.GetComponent<QuestClientC>() : null;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(StatusC.PlayerTag)) return;
        player = other.GameObject;
        CheckQuestSequence();
        if (Giver(questStep) is { } g) { g.s = 0; g.enter = true; }
        other.GameObject.GetComponent<AttackTriggerC>()?.GetActivator(GameObject, DialogueC.TalkMessage, DialogueC.TalkLabel);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag(StatusC.PlayerTag)) return;
        if (Giver(questStep) is { } g) { g.s = 0; g.enter = false; }
        other.GameObject.GetComponent<AttackTriggerC>()?.RemoveActivator(GameObject);
    }

    public void CheckQuestSequence()
    {
        if (questClients.Length == 0) return;
        var log = player.Exists() ? player.GetComponent<QuestStatC>() : null;
        questStep = Math.Clamp(questStep, 0, questClients.Length - 1);
        // Stops on the last giver even when its quest is cleared, and on a missing one, so
        // questStep stays a valid index. With three givers and the first two cleared, step 0 ends
        // at 2.
        while (questStep < questClients.Length - 1 && Giver(questStep) is { } g && QuestClientEV.IsCleared(log, g.Data, g.questId))
            questStep++;
        questData = Giver(questStep)?.questData;
    }

    public void Talking()
    {
        var giver = Giver(questStep);
        if (giver is null) return;
        // The giver's own dialogue pages on once a talk is open; a new talk asks the giver first.
        var dlg = giver.GetComponent<DialogueC>();
        if (dlg is not null && dlg.s > 0) { dlg.Talk(); return; }
        // False means the quest was not finished in this talk, so the same giver stays current for
        // the next one.
        if (!giver.ActivateQuest(player)) return;
        giver.enter = false;
        if (questStep < questClients.Length - 1)
        {
            questStep++;
            if (Giver(questStep) is { } next) { next.s = 0; next.enter = true; }
        }
    }
}
