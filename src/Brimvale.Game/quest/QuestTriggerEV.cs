using Brimvale.Engine.Physics;

namespace Brimvale.Game;

/// <summary>
/// One talk prompt in front of a sequence of quest givers, taken in order: the player always talks
/// to the first giver whose quest is not yet cleared.
/// </summary>
public sealed class QuestTriggerEV : Component
{
    public const string TalkMessage = "Talking", TalkLabel = "Talk";

    public QuestClientEV?[] questClients = new QuestClientEV?[2];
    public int questStep;
    public GameObject? player;
    public GameObject? questData;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(StatusC.PlayerTag)) return;
        player = other.GameObject;
        CheckQuestSequence();
        QuestSequence.Enter(questClients, questStep, true);
        other.GameObject.GetComponent<AttackTriggerC>()?.GetActivator(GameObject, TalkMessage, TalkLabel);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag(StatusC.PlayerTag)) return;
        QuestSequence.Enter(questClients, questStep, false);
        other.GameObject.GetComponent<AttackTriggerC>()?.RemoveActivator(GameObject);
    }

    public void CheckQuestSequence()
    {
        questStep = QuestSequence.FirstOpen(questClients, questStep, player);
        if ((uint)questStep < (uint)questClients.Length) questData = questClients[questStep]?.questData;
    }

    public void Talking()
    {
        if (World.Shared<EventVariables>().onInteracting) return;
        questStep = QuestSequence.Talk(questClients, questStep, player);
    }
}
