/*
 * Guards a single quest giver with the quest mustCompleteQuestId. The trigger remembers the
 * player, resets the giver's s and enter, and registers Checking as the talk action. Checking
 * looks up the player's quest log at each talk, so a quest handed in since the last attempt counts
 * at once, and then either activates the giver or runs the refusal chain.
 */
using Brimvale.Engine.Physics;

namespace Brimvale.Game;

/// <summary>A quest giver that opens only once an earlier quest was handed in; otherwise a refusal chain runs.</summary>
public sealed class CondtionQuestClient : Component
{
    public const string CheckMessage = "Checking";

    public int mustCompleteQuestId = 1;
    public QuestClientEV? passConditionClient;
    public EventActivator? failConditionEv;
    public GameObject? player;
    public GameObject? questData;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(StatusC.PlayerTag)) return;
        player = other.GameObject;
        if (passConditionClient is not null) { passConditionClient.s = 0; passConditionClient.enter = true; }
        other.GameObject.GetComponent<AttackTriggerC>()?.GetActivator(GameObject, CheckMessage, QuestTriggerEV.TalkLabel);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag(StatusC.PlayerTag)) return;
        if (passConditionClient is not null) { passConditionClient.s = 0; passConditionClient.enter = false; }
        other.GameObject.GetComponent<AttackTriggerC>()?.RemoveActivator(GameObject);
    }

    public void Checking()
    {
        // A talk during another interaction is dropped, before the log is read or either chain
        // starts.
        if (World.Shared<EventVariables>().onInteracting) return;
        var log = player.Exists() ? player.GetComponent<QuestStatC>() : null;
        questData = log?.questDataBase;
        if (!QuestClientEV.IsCleared(log, log?.Data, mustCompleteQuestId))
        {
            if (passConditionClient is not null) { passConditionClient.s = 0; passConditionClient.enter = false; }
            // The chain is given the player before activation, since it has its own player field.
            if (failConditionEv is not null) { failConditionEv.player = player; failConditionEv.ActivateEvent(); }
            return;
        }
        passConditionClient?.ActivateQuest(player);
    }
}
