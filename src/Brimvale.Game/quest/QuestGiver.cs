using System.Collections;
using Brimvale.Engine.Input;
using Brimvale.Engine.Physics;
using Brimvale.Engine.Routines;

namespace Brimvale.Game;

/// <summary>
/// What the two quest givers share (the chain giver <see cref="QuestClientEV"/> and the window giver
/// <see cref="QuestClientC"/>): the quest and its database, the trigger volume, acceptance with its
/// one-second "log full" error, and the rewards check. The situation is derived from the log
/// every time; <see cref="acceptQuest"/> is only a cache.
/// </summary>
public abstract class QuestGiver : Component
{
    public const string FullLogMessage = "Your quest log is full";
    public const string FullBagMessage = "Make room in your bag for the reward";

    public int questId = 1;
    public GameObject? questData;
    public bool enter;
    public bool showError;
    public int s;
    public GameObject? player;
    public bool acceptQuest;
    public bool trigger = true;
    public string showText = "";
    public bool thisActive;
    public bool questFinish;
    [Brimvale.Engine.Content.SentMessage(toChildren: true)] public string sendMsgWhenTakeQuest = "";
    [Brimvale.Engine.Content.SentMessage(toChildren: true)] public string sendMsgWhenQuestComplete = "";

    /// <summary>This giver's database; left empty in content, the scene's one (the same the log reads).</summary>
    public QuestDataC? Data => SceneDatabase.OnHolderOrScene<QuestDataC>(World, ref questData);

    protected QuestStatC? PlayerLog => player.Exists() ? player.GetComponent<QuestStatC>() : null;

    /// <summary>The quest's target, read from this giver's own database (0 when it has none).</summary>
    public int Target => Data?.Get(questId)?.finishProgress ?? 0;

    /// <summary>True when the player handed this quest in before (progress at or beyond target + 9).</summary>
    public static bool IsCleared(QuestStatC? log, QuestDataC? data, int id)
    {
        var q = data?.Get(id);
        return log is not null && q is not null && log.ProgressOf(id) >= Calc.Add(q.finishProgress, 9);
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

    public abstract void SetDialogue();

    protected IEnumerator AcceptQuest()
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
        SendRequired(sendMsgWhenTakeQuest);
    }

    /// <summary>Shows <paramref name="why"/> as a toast and holds the error state (E ignored) for a second.</summary>
    protected IEnumerator ShowError(string why)
    {
        World.GetSystem<Brimvale.Engine.UI.ToastSystem>().Show(why);
        showError = true;
        yield return new WaitSeconds(1f);
        showError = false;
    }

    /// <summary>A message that needs a receiver: one that finds none is logged by the send, and the talk still goes on.</summary>
    protected void SendRequired(string msg)
    {
        if (msg.Length > 0) GameObject.BroadcastMessage(msg, null, SendOptions.RequireReceiver);
    }

    public virtual void CloseTalk()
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
}
