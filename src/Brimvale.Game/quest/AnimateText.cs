using Brimvale.Engine.UI;

namespace Brimvale.Game;

/// <summary>
/// Types a dialogue line into a text label, one character per <see cref="delay"/> seconds of
/// unscaled time (so it types while the game is paused). The first press of E, Return, Fire1 or
/// Jump shows the whole line; the next closes it and continues the chain.
/// </summary>
public sealed class AnimateText : Component
{
    public static readonly string[] AdvanceKeys = ["E", "Return"];
    public static readonly string[] AdvanceButtons = ["Fire1", "Jump"];

    public EventSetting? source;
    public Text? textUI;
    public float wait;
    public float delay = 0.05f;
    public bool begin;
    public string wordComplete = "";
    public string showText = "";
    public int i;

    private int startedFrame = -1;

    public void StartAnimate(string line)
    {
        if (textUI is null) textUI = GameObject.GetComponent<Text>();
        begin = false;
        i = 0;
        showText = "";
        wordComplete = line ?? "";
        begin = true;
        // The press that opened this line (a talk prompt) must not also complete it.
        startedFrame = Time.FrameCount;
        var claims = World.Shared<PressClaims>();
        claims.MarkTaken(World, "E");
        claims.LineOpened(this);
    }

    protected override void Update()
    {
        if (textUI is null) return;
        if (startedFrame != Time.FrameCount && AdvancePressed()) DoneText();
        bool typing = begin;
        if (begin)
        {
            if (wait < delay) wait += Time.UnscaledDeltaTime;
            else
            {
                if (wordComplete.Length > 0 && i < wordComplete.Length)
                {
                    showText += wordComplete[i];
                    i++;
                }
                wait = 0f;
            }
            if (i >= wordComplete.Length) begin = false;
        }
        if (typing && textUI is not null) textUI.text = showText;
    }

    private bool AdvancePressed()
    {
        var claims = World.Shared<PressClaims>();
        bool pressed = false;
        foreach (var key in AdvanceKeys) pressed |= claims.Claim(World, key);
        foreach (var button in AdvanceButtons) pressed |= claims.Claim(World, button);
        return pressed;
    }

    public void DoneText()
    {
        if (begin)
        {
            showText = wordComplete;
            if (textUI is not null) textUI.text = showText;
            begin = false;
            i = wordComplete.Length;
            return;
        }
        World.Shared<PressClaims>().LineClosed(this);
        source?.FinishDialogue();
    }

    protected override void OnDisable() => World.Shared<PressClaims>().LineClosed(this);

    public void Baga() => StartRoutine(DelayNextPage());

    private System.Collections.IEnumerator DelayNextPage()
    {
        Time.TimeScale = 1f;
        yield return new Brimvale.Engine.Routines.WaitSeconds(1.5f);
        begin = false;
    }
}
