using System.Collections;
using Brimvale.Engine.Input;
using Brimvale.Engine.Physics;
using Brimvale.Engine.Routines;
using Brimvale.Engine.UI;

namespace Brimvale.Game;

/// <summary>
/// A quest giver. It does no talking of its own: for each situation (offer, under way, hand-in,
/// already cleared) it starts one of four event chains and keeps the quest log's books itself.
/// The situation is derived from the log every time; <see cref="acceptQuest"/> is only a cache.
/// </summary>
public sealed class QuestClientEV : Component
{
    public const string FullLogMessage = "Your quest log is full";
    public const string FullBagMessage = "Make room in your bag for the reward";

    public int questId = 1;
    public GameObject? questData;
    public bool enter;
    public bool showError;
    public int s;
    public GameObject? player;
    public EventActivator? talkingEvent;
    public EventActivator? ongoingQuestEvent;
    public EventActivator? finishQuestEvent;
    public EventActivator? alreadyFinishQuestEvent;
    public bool acceptQuest;
    public bool trigger = true;
    public string showText = "";
    public bool thisActive;
    public bool questFinish;
    [Brimvale.Engine.Content.SentMessage(toChildren: true)] public string sendMsgWhenTakeQuest = "";
    [Brimvale.Engine.Content.SentMessage(toChildren: true)] public string sendMsgWhenQuestComplete = "";
    public bool repeatable;

    /// <summary>This giver's database; left empty in content, the scene's one (the same the log reads).</summary>
    public QuestDataC? Data
    {
        get
        {
            if (questData.Exists() && questData.GetComponent<QuestDataC>() is { } own) return own;
            var found = World.FindObjectOfType<QuestDataC>();
            questData = found?.GameObject;
            return found;
        }
    }
    private QuestStatC? PlayerLog => player.Exists() ? player.GetComponent<QuestStatC>() : null;

    /// <summary>The quest's target, read from this giver's own database (0 when it has none).</summary>
    public int Target => Data?.Get(questId)?.finishProgress ?? 0;

    /// <summary>True when the player handed this quest in before (progress at or beyond target + 9).</summary>
    public static bool IsCleared(QuestStatC? log, QuestDataC? data, int id)
    {
        var q = data?.Get(id);
        return log is not null && q is not null && log.ProgressOf(id) >= Calc.Add(q.finishProgress, 9);
    }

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
    public void SetDialogue()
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

    /// <summary>Used by sequences and condition givers: they own this giver from now on.</summary>
    public bool ActivateQuest(GameObject? p)
    {
        player = p;
        acceptQuest = PlayerLog?.CheckQuestSlot(questId) ?? false;
        thisActive = false;
        trigger = false;
        SetDialogue();
        return questFinish;
    }

    public void TakeQuest()
    {
        StartRoutine(AcceptQuest());
        CloseTalk();
    }

    private IEnumerator AcceptQuest()
    {
        var log = PlayerLog;
        if (log is null) yield break;
        if (log.AddQuest(questId))
        {
            showError = true;
            yield return new WaitSeconds(1f);
            showError = false;
            yield break;
        }
        acceptQuest = log.CheckQuestSlot(questId);
        if (sendMsgWhenTakeQuest.Length > 0) GameObject.BroadcastMessage(sendMsgWhenTakeQuest, null, SendOptions.RequireReceiver);
    }

    private IEnumerator ShowError(string why)
    {
        World.GetSystem<ToastSystem>().Show(why);
        showError = true;
        yield return new WaitSeconds(1f);
        showError = false;
    }

    public void FinishQuest()
    {
        Data?.QuestClear(questId, player);
        var log = PlayerLog;
        log?.Clear(questId);
        Log.Info("Clear");
        questFinish = true;
        if (sendMsgWhenQuestComplete.Length > 0) GameObject.BroadcastMessage(sendMsgWhenQuestComplete, null, SendOptions.RequireReceiver);
        CloseTalk();
        if (repeatable && log is not null && (uint)questId < (uint)log.questProgress.Length)
        {
            log.questProgress[questId] = 0;
            questFinish = false;
        }
    }

    public void CloseTalk()
    {
        World.Input.CursorLock = CursorLockMode.Locked;
        World.Input.CursorVisible = false;
        s = 0;
    }

    /// <summary>Pays the rewards when the quest is complete, without touching the log (a designer's message target).</summary>
    public void CheckQuestCondition()
    {
        if (PlayerLog is { } log && log.CheckQuestProgress(questId) >= Target) Data?.QuestClear(questId, player);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!trigger || !other.CompareTag(StatusC.PlayerTag)) return;
        s = 0;
        player = other.GameObject;
        acceptQuest = PlayerLog?.CheckQuestSlot(questId) ?? false;
        enter = true;
        thisActive = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!trigger) return;
        if (other.CompareTag(StatusC.PlayerTag))
        {
            s = 0;
            enter = false;
            CloseTalk();
        }
        thisActive = false;
        showError = false;
    }

    protected override void Update()
    {
        if (!trigger || !enter || !thisActive || showError) return;
        var claims = World.Shared<PressClaims>();
        if (claims.DialogueOpen || World.Shared<EventVariables>().onInteracting) return;
        if (claims.Claim(World, "E")) SetDialogue();
    }
}
