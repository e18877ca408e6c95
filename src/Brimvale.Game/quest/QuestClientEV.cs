namespace Brimvale.Game;

/// <summary>
/// A quest giver that does no talking of its own: for each situation (offer, under way, hand-in,
/// already cleared) it starts one of four event chains and keeps the quest log's books itself.
/// </summary>
public sealed class QuestClientEV : QuestGiver
{
    public EventActivator? talkingEvent;
    public EventActivator? ongoingQuestEvent;
    public EventActivator? finishQuestEvent;
    public EventActivator? alreadyFinishQuestEvent;
    public bool repeatable;

    private static bool Running(EventActivator? chain) => chain is not null && (chain.runEvent > 0 || chain.eventRunning);

    private void Start(EventActivator? chain)
    {
        if (chain is null)
        {
            Log.Warning($"{GameObject.Path}: quest giver has no chain for this situation");
            return;
        }
        chain.player = player;
        chain.ActivateEvent();
    }

    /// <summary>The giver's decision: offer, remind, take in or say it is done.</summary>
    public override void SetDialogue()
    {
        if (!player.Exists()) player = World.FindWithTag(StatusC.PlayerTag);
        var log = PlayerLog;
        if (log is null) { Log.Warning($"{GameObject.Path}: no player with a quest log to talk to"); return; }
        var data = Data;
        int p = log.CheckQuestProgress(questId);
        if (IsCleared(log, data, questId))
        {
            if (Running(finishQuestEvent)) return;
            Start(alreadyFinishQuestEvent);
            Log.Info("Already Clear");
            return;
        }
        if (!acceptQuest)
        {
            // A full log refuses before the offer: playing the acceptance lines for a quest that
            // was never taken would tell the player the opposite of what happened.
            if (!log.CheckQuestSlot(questId) && log.IsFull())
            {
                StartRoutine(ShowError(FullLogMessage));
                return;
            }
            Start(talkingEvent);
            TakeQuest();
            return;
        }
        if (p >= Target)
        {
            // Rewards that do not fit would be lost: the quest stays ready until there is room.
            if (data is not null && !data.RewardsFit(questId, player))
            {
                StartRoutine(ShowError(FullBagMessage));
                return;
            }
            Start(finishQuestEvent);
            FinishQuest();
            return;
        }
        if (!Running(talkingEvent)) Start(ongoingQuestEvent);
    }

    public void TakeQuest()
    {
        StartRoutine(AcceptQuest());
        CloseTalk();
    }

    public void FinishQuest()
    {
        Data?.QuestClear(questId, player);
        var log = PlayerLog;
        log?.Clear(questId);
        Log.Info("Clear");
        questFinish = true;
        SendRequired(sendMsgWhenQuestComplete);
        CloseTalk();
        if (repeatable && log is not null && (uint)questId < (uint)log.questProgress.Length)
        {
            log.questProgress[questId] = 0;
            questFinish = false;
        }
    }

    protected override void Update()
    {
        if (!trigger || !enter || !thisActive || showError) return;
        var claims = World.Shared<PressClaims>();
        if (claims.DialogueOpen || World.Shared<EventVariables>().onInteracting) return;
        if (claims.Claim(World, "E")) SetDialogue();
    }
}
