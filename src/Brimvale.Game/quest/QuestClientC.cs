using Brimvale.Engine.Gui;
using Brimvale.Engine.UI;

namespace Brimvale.Game;

/// <summary>
/// A window quest giver: picks the pages its <see cref="DialogueC"/> shows from the quest's state and
/// takes or hands in the quest once the player has paged through the offer or the hand-in. The
/// talk prompt of the dialogue is the one way in, so one E press turns exactly one page.
/// </summary>
public sealed class QuestClientC : QuestGiver
{
    public Sprite? button;
    public Sprite? textWindow;
    public bool showGui;
    public TextDialogue[] talkText = [new(), new(), new()];
    public TextDialogue[] ongoingQuestText = [new()];
    public TextDialogue[] finishQuestText = [new()];
    public TextDialogue[] alreadyFinishText = [new()];
    public string errorLog = "Quest Full...";
    public GuiStyle? textStyle;

    public override void SetDialogue()
    {
        var dlg = GetComponent<DialogueC>();
        if (dlg is null) { Log.Warning($"{GameObject.Path}: a window quest giver needs a DialogueC beside it"); return; }
        if (!player.Exists()) player = World.FindWithTag(StatusC.PlayerTag);
        if (PlayerLog is not { } log) { Log.Warning($"{GameObject.Path}: no player with a quest log to talk to"); return; }
        dlg.player = player;
        dlg.enter = true;
        var data = Data;
        int p = log.CheckQuestProgress(questId);
        acceptQuest = log.CheckQuestSlot(questId);
        if (IsCleared(log, data, questId))
        {
            Show(dlg, alreadyFinishText, "");
            Log.Info("Already Clear");
        }
        else if (!acceptQuest) Show(dlg, talkText, "TakeQuest");
        else if (p >= Target) Show(dlg, finishQuestText, "FinishQuest");
        else Show(dlg, ongoingQuestText, "");
    }

    private static void Show(DialogueC dlg, TextDialogue[] pages, string done)
    {
        dlg.message = pages;
        dlg.sendMessageWhenDone = done;
        dlg.Talk();
    }

    public void TakeQuest()
    {
        showGui = false;
        StartRoutine(AcceptQuest());
        CloseTalk();
    }

    public void FinishQuest()
    {
        showGui = false;
        var data = Data;
        if (data is not null && !data.RewardsFit(questId, player))
        {
            // The rewards would be lost in a full bag: the quest stays ready for later.
            World.GetSystem<ToastSystem>().Show(FullBagMessage);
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

    public override void CloseTalk()
    {
        showGui = false;
        base.CloseTalk();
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
