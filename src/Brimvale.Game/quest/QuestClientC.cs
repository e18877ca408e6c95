using System.Collections;
using Brimvale.Engine.Gui;
using Brimvale.Engine.Input;
using Brimvale.Engine.Physics;
using Brimvale.Engine.Routines;
using Brimvale.Engine.UI;

namespace Brimvale.Game;

/// <summary>
/// A window quest giver: picks the pages its <see cref="DialogueC"/> shows from the quest's state and
/// takes or hands in the quest once the player has paged through the offer or the hand-in. The
/// talk prompt of the dialogue is the one way in, so one E press turns exactly one page.
/// </summary>
public sealed class QuestClientC : Component
{
    public int questId = 1;
    public GameObject? questData;
    public Sprite? button;
    public Sprite? textWindow;
    public bool enter;
    public bool showGui;
    public bool showError;
    public bool thisActive;
    public bool trigger = true;
    public bool acceptQuest;
    public bool questFinish;
    public int s;
    public GameObject? player;
    public TextDialogue[] talkText = [new(), new(), new()];
    public TextDialogue[] ongoingQuestText = [new()];
    public TextDialogue[] finishQuestText = [new()];
    public TextDialogue[] alreadyFinishText = [new()];
    public string errorLog = "Quest Full...";
    public GuiStyle? textStyle;
    public string showText = "";
    public string sendMsgWhenTakeQuest = "";
    public string sendMsgWhenQuestComplete = "";

    /// <summary>This giver's database; left empty, the scene's (the one the log reads).</summary>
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

    public void SetDialogue()
    {
        var dlg = GetComponent<DialogueC>();
        if (dlg is null) { Log.Warning($"{GameObject.Path}: a window quest giver needs a DialogueC beside it"); return; }
        if (!player.Exists()) player = World.FindWithTag(StatusC.PlayerTag);
        if (PlayerLog is not { } log) { Log.Warning($"{GameObject.Path}: no player with a quest log to talk to"); return; }
        dlg.player = player;
        dlg.enter = true;
        var data = Data;
        int p = log.CheckQuestProgress(questId);
        int target = data?.Get(questId)?.finishProgress ?? 0;
        acceptQuest = log.CheckQuestSlot(questId);
        if (QuestClientEV.IsCleared(log, data, questId))
        {
            Show(dlg, alreadyFinishText, "");
            Log.Info("Already Clear");
        }
        else if (!acceptQuest) Show(dlg, talkText, "TakeQuest");
        else if (p >= target) Show(dlg, finishQuestText, "FinishQuest");
        else Show(dlg, ongoingQuestText, "");
    }

    private static void Show(DialogueC dlg, TextDialogue[] pages, string done)
    {
        dlg.message = pages;
        dlg.sendMessageWhenDone = done;
        dlg.Talk();
    }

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
        showGui = false;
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
        SendRequired(sendMsgWhenTakeQuest);
    }

    public void FinishQuest()
    {
        showGui = false;
        var data = Data;
        if (data is not null && !data.RewardsFit(questId, player))
        {
            // The rewards would be lost in a full bag: the quest stays ready for later.
            World.GetSystem<ToastSystem>().Show(QuestClientEV.FullBagMessage);
            CloseTalk();
            return;
        }
        data?.QuestClear(questId, player);
        PlayerLog?.Clear(questId);
        Log.Info("Clear");
        questFinish = true;
        SendRequired(sendMsgWhenQuestComplete);
        CloseTalk();
    }

    /// <summary>A message that needs a receiver: one that finds none is logged (by the send), and the talk still closes.</summary>
    private void SendRequired(string msg)
    {
        if (msg.Length > 0) GameObject.BroadcastMessage(msg, null, SendOptions.RequireReceiver);
    }

    public void CloseTalk()
    {
        showGui = false;
        World.Input.CursorLock = CursorLockMode.Locked;
        World.Input.CursorVisible = false;
        s = 0;
    }

    public void CheckQuestCondition()
    {
        if (PlayerLog is { } log && log.CheckQuestProgress(questId) >= (Data?.Get(questId)?.finishProgress ?? int.MaxValue))
            Data?.QuestClear(questId, player);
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

    protected override void OnGUI()
    {
        var gui = Gui;
        var screen = gui.Screen;
        float w = screen.Width, h = screen.Height;
        var store = World.Shared<GlobalConditions>();
        var dlg = GetComponent<DialogueC>();
        bool talking = dlg is not null && dlg.showGui;
        if (enter && thisActive && !talking && !showError && !store.interacting && !store.freezeAll && button is not null)
            gui.DrawTexture(new RectF((int)w / 2 - 130, h - 120, 260, 80), button);
        if (!showError) return;
        var window = new RectF(80, h - 255, 615, 220);
        if (textWindow is not null) gui.DrawTexture(window, textWindow);
        else gui.Box(window, "");
        gui.Label(new RectF(125, h - 220, 500, 200), errorLog, textStyle);
        if (gui.Button(new RectF(590, h - 100, 80, 30), "OK")) showError = false;
    }
}
