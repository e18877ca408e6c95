/*
 * Gates a list of quest givers behind the quest mustCompleteQuestId. Entering the trigger picks
 * the current giver and registers Checking as the talk action; Checking then tests the earlier
 * quest on each talk and either runs the refusal chain or passes the talk to QuestSequence.
 * questStep ties these calls together, as it is the index handed to QuestSequence and is replaced
 * by what FirstOpen and Talk return.
 */
using Brimvale.Engine.Physics;

namespace Brimvale.Game;

/// <summary>A sequence of quest givers behind one earlier quest that must be handed in first.</summary>
public sealed class CondtionMultiQuestClient : Component
{
    public int mustCompleteQuestId = 1;
    public QuestClientEV?[] passConditionClient = new QuestClientEV?[2];
    public EventActivator? failConditionEv;
    public GameObject? player;
    public GameObject? questData;
    public int questStep;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(StatusC.PlayerTag)) return;
        player = other.GameObject;
        // The step is settled first, so that the giver marked as entered is the one chosen for
        // this player.
        questStep = QuestSequence.FirstOpen(passConditionClient, questStep, player);
        QuestSequence.Enter(passConditionClient, questStep, true);
        other.GameObject.GetComponent<AttackTriggerC>()?.GetActivator(GameObject, CondtionQuestClient.CheckMessage, QuestTriggerEV.TalkLabel);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag(StatusC.PlayerTag)) return;
        QuestSequence.Enter(passConditionClient, questStep, false);
        other.GameObject.GetComponent<AttackTriggerC>()?.RemoveActivator(GameObject);
    }

    public void Checking()
    {
        if (World.Shared<EventVariables>().onInteracting) return;
        var log = player.Exists() ? player.GetComponent<QuestStatC>() : null;
        questData = log?.questDataBase;
        if (!QuestClientEV.IsCleared(log, log?.Data, mustCompleteQuestId))
        {
            // A refused player is withdrawn from the current giver before the refusal chain
            // starts.
            QuestSequence.Enter(passConditionClient, questStep, false);
            if (failConditionEv is not null) { failConditionEv.player = player; failConditionEv.ActivateEvent(); }
            return;
        }
        questStep = QuestSequence.Talk(passConditionClient, questStep, player);
    }
}
