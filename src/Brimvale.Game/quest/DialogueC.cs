/*
 * Shows a paged conversation that starts at a trigger and is typed out in Update and drawn in
 * OnGUI. The talk prompt goes through Talking and Talk to NextPage, while the window's button
 * calls NextPage directly. NextPage either completes the page being typed or moves on, and after
 * the last page it closes through CloseTalk. Leaving the trigger or being disabled also ends in
 * CloseTalk, but without setting talkFinish or sending the closing message.
 */
using System.Collections;
using System.Numerics;
using Brimvale.Engine.Gui;
using Brimvale.Engine.Input;
using Brimvale.Engine.Physics;
using Brimvale.Engine.Routines;
using Brimvale.Engine.UI;

namespace Brimvale.Game;

/// <summary>
/// A window dialogue: pages of up to four lines typed into a picture window of the immediate-mode
/// GUI, paged on with "Next" (or the talk prompt's E). While a page shows, time stands still
/// (<see cref="freezeTime"/>) or the player is frozen; closing gives back only what it took.
/// </summary>
public sealed class DialogueC : Component
{
    public const string TalkMessage = "Talking", TalkLabel = "Talk";

    public TextDialogue[] message = [new()];
    public Transform? mainModel;
    public Sprite? textWindow;
    public bool enter;
    public bool showGui;
    /// <summary>
    /// Number of the page on show, counted from 1, so its text is message[s - 1]; 0 means the
    /// conversation has not begun.
    /// </summary>
    public int s;
    public GameObject? player;
    public bool talkFinish;
    public string sendMessageWhenDone = "";
    public GuiStyle? textStyle;
    /// <summary>
    /// The part of each line typed so far; wordComplete holds the full text under the same index,
    /// and both need four entries.
    /// </summary>
    public string[] str = ["", "", "", ""];
    public int line;
    public float wait;
    public float delay = 0.05f;
    public bool begin;
    public int i;
    public string[] wordComplete = ["", "", "", ""];
    public bool freezeTime = true;
    public bool lookAtNpc;
    public bool npcLookPlayer;
    public bool rot;
    public bool activateSelf = true;

    // What this dialogue itself changed, so closing undoes only that.
    private bool stoppedTime, frozePlayer;
    /// <summary>
    /// Kept so that reopening the dialogue does not start a second turn while one is running, since
    /// the first to finish would clear rot for both.
    /// </summary>
    private Routine? rotation;

    private GlobalConditions Store => World.Shared<GlobalConditions>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(StatusC.PlayerTag)) return;
        s = 0;
        talkFinish = false;
        player = other.GameObject;
        enter = true;
        other.GameObject.GetComponent<AttackTriggerC>()?.GetActivator(GameObject, TalkMessage, TalkLabel);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag(StatusC.PlayerTag)) return;
        s = 0;
        enter = false;
        other.GameObject.GetComponent<AttackTriggerC>()?.RemoveActivator(GameObject);
        CloseTalk();
    }

    protected override void OnDisable()
    {
        // Switched off or destroyed mid-page: never leave the game paused with no window.
        if (showGui || stoppedTime || frozePlayer) CloseTalk();
    }

    /// <summary>The talk prompt's message. A window quest giver beside it decides the pages first.</summary>
    public void Talking()
    {
        if (s == 0 && GetComponent<QuestClientC>() is { } giver && giver.trigger)
        {
            giver.SetDialogue();
            return;
        }
        Talk();
    }

    internal void Talk()
    {
        if (!player.Exists()) player = Store.mainPlayer;
        if (s == 0 && player.Exists())
        {
            // Refuses to open over a pause or freeze that is already in force. The test is limited
            // to s == 0 because later pages run under this dialogue's own pause.
            if (Time.TimeScale == 0f || Store.freezeAll) return;
        }
        NextPage();
    }

    public void NextPage()
    {
        if (!enter || World.Shared<EventVariables>().onInteracting) return;
        if (!player.Exists())
        {
            Log.Warning($"{GameObject.Path}: no player to talk to");
            return;
        }
        if (s == 0 && rotation is not { IsRunning: true }) rotation = StartRoutine(ForceRotation());
        // A press during typing fills in all four lines and stays on the page; it takes another
        // press to turn it.
        if (begin)
        {
            for (int k = 0; k < 4; k++) str[k] = wordComplete[k];
            begin = false;
            return;
        }
        s++;
        // With two pages, s runs 1, 2, and the next press makes it 3, which closes. A null or
        // empty message array closes on the first press.
        if (s > (message?.Length ?? 0))
        {
            showGui = false;
            talkFinish = true;
            CloseTalk();
            // Sent after CloseTalk, so receivers find the pause or freeze taken by this dialogue
            // already lifted.
            if (sendMessageWhenDone.Length > 0) GameObject.BroadcastMessage(sendMessageWhenDone);
            return;
        }
        if (freezeTime)
        {
            // On the second page time already stands still, so the flag keeps its value from the
            // first. If something else had stopped time, it stays false and closing does not
            // restart the clock.
            if (Time.TimeScale != 0f) stoppedTime = true;
            Time.TimeScale = 0f;
        }
        else if (!Store.freezeAll)
        {
            Store.freezeAll = true;
            frozePlayer = true;
        }
        talkFinish = false;
        World.Input.CursorLock = CursorLockMode.None;
        World.Input.CursorVisible = true;
        showGui = true;
        var page = message![s - 1] ?? new TextDialogue();
        AnimateText(page.textLine1, page.textLine2, page.textLine3, page.textLine4);
    }

    public void AnimateText(string l1, string l2, string l3, string l4)
    {
        begin = false;
        i = 0;
        for (int k = 0; k < 4; k++) str[k] = "";
        line = 0;
        // Null lines become empty strings because Type reads their length.
        wordComplete = [l1 ?? "", l2 ?? "", l3 ?? "", l4 ?? ""];
        begin = true;
    }

    public void CloseTalk()
    {
        showGui = false;
        if (stoppedTime) Time.TimeScale = 1f;
        if (frozePlayer) Store.freezeAll = false;
        stoppedTime = frozePlayer = false;
        World.Input.CursorLock = CursorLockMode.Locked;
        World.Input.CursorVisible = false;
        s = 0;
        begin = false;
    }

    protected override void Update()
    {
        // Unscaled time drives both typing and turning, as scaled time stands still while
        // freezeTime holds the game.
        if (begin) Type();
        if (rot) Turn(Time.UnscaledDeltaTime * 8f);
    }

    private void Type()
    {
        // The frame that reaches the delay types nothing; the next one does. With a delay of 0.05
        // and frames of 0.02 s, wait goes 0.02, 0.04, 0.06 and the fourth frame adds a character.
        // At most one character appears per frame, however small the delay.
        if (wait < delay)
        {
            wait += Time.UnscaledDeltaTime;
            return;
        }
        wait = 0f;
        string current = wordComplete[line];
        if (i < current.Length)
        {
            str[line] += current[i];
            i++;
        }
        // An empty line still uses up one typing step before the next line begins; typing ends
        // after the fourth.
        if (i >= current.Length)
        {
            if (line < 3) { line++; i = 0; }
            else begin = false;
        }
    }

    private void Turn(float factor)
    {
        if (!player.Exists() || mainModel is null) return;
        var root = player.Transform.Root;
        if (lookAtNpc) TurnTowards(root, mainModel.Position, factor);
        if (npcLookPlayer) TurnTowards(mainModel, root.Position, factor);
    }

    private static void TurnTowards(Transform who, Vector3 at, float factor)
    {
        var dir = at - who.Position;
        // Height is dropped so the figure turns without tilting; if the two stand almost on the
        // same spot there is no direction to face, and nothing happens.
        dir.Y = 0;
        if (dir.LengthSquared() < 1e-8f || Quat.LookRotation(dir) is not { } look) return;
        // Each call covers a share of the angle that remains: a 0.02 s frame gives 0.16, so 90
        // degrees shrinks to 75.6. The turn slows as it nears its goal and the clamp prevents
        // overshoot.
        who.Rotation = Quaternion.Slerp(who.Rotation, look, Math.Clamp(factor, 0f, 1f));
    }

    /// <summary>
    /// While rot is set, Update turns the figures gradually; the Look methods then snap them to the
    /// exact direction, which the easing alone only approaches.
    /// </summary>
    private IEnumerator ForceRotation()
    {
        rot = true;
        yield return new WaitSeconds(freezeTime ? 0.1f : 1f);
        if (lookAtNpc) LookAtMe();
        if (npcLookPlayer) LookPlayer();
        rot = false;
    }

    public void LookAtMe()
    {
        if (!player.Exists() || mainModel is null) return;
        var root = player.Transform.Root;
        var at = mainModel.Position;
        // The target is brought to the player's own height, so LookAt does not pitch the body up
        // or down.
        at.Y = root.Position.Y;
        root.LookAt(at);
    }

    public void LookPlayer()
    {
        if (!player.Exists() || mainModel is null) return;
        var at = player.Transform.Root.Position;
        at.Y = mainModel.Position.Y;
        mainModel.LookAt(at);
    }

    protected override void OnGUI()
    {
        if (!player.Exists() || !showGui || s > (message?.Length ?? 0)) return;
        var gui = Gui;
        var screen = gui.Screen;
        int half = (int)screen.Width / 2;
        float h = screen.Height;
        // The window is centred and ends 35 pixels above the bottom edge: at a width of 1280, half
        // is 640 and it spans 332 to 947. The labels and the button are placed from the same half
        // and h, so they must move with it.
        var window = new RectF(half - 308, h - 255, 615, 220);
        if (textWindow is not null) gui.DrawTexture(window, textWindow);
        else gui.Box(window, "");
        for (int k = 0; k < 4; k++) gui.Label(new RectF(half - 263, h - 220 + 30 * k, 500, 200), str[k], textStyle);
        if (gui.Button(new RectF(half + 160, h - 100, 100, 30), "Next")) NextPage();
    }
}
