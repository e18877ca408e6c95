/*
 * Polls the player's StatusC in each Update and copies its numbers into the labels, so a point
 * spent through UpgradeStatus appears without that method touching a label. The player is either
 * assigned beforehand, as UiMasterC does on spawning the window, or found by tag in Start. Closing
 * goes through the player's UiMasterC when there is one, because it holds the pause and cursor
 * state to restore.
 */
using System.Globalization;
using Brimvale.Engine.Input;
using Brimvale.Engine.UI;

namespace Brimvale.Game;

/// <summary>
/// The canvas status window: the player's level, base stats, totals, experience and status points,
/// with an up button per stat shown while there are points to spend.
/// </summary>
public sealed class StatusWindowCanvasC : Component
{
    public GameObject? player;
    public Text? charName;
    public Text? lv;
    public Text? atk;
    public Text? def;
    public Text? matk;
    public Text? mdef;
    public Text? exp;
    public Text? nextLv;
    public Text? stPoint;
    public Text? totalAtk;
    public Text? totalDef;
    public Text? totalMatk;
    public Text? totalMdef;
    public Button? atkUpButton;
    public Button? defUpButton;
    public Button? matkUpButton;
    public Button? mdefUpButton;

    protected override void Start()
    {
        if (!player.Exists()) player = World.FindWithTag(StatusC.PlayerTag);
    }

    protected override void Update()
    {
        if (!player.Exists())
        {
            // With its player gone the window removes itself; the return keeps the lookup below
            // off a missing object.
            Destroy(GameObject);
            return;
        }
        var s = player.GetComponent<StatusC>();
        if (s is null) return;
        Set(charName, s.characterName);
        Set(lv, Num(s.level));
        Set(atk, Num(s.atk));
        Set(def, Num(s.def));
        Set(matk, Num(s.matk));
        Set(mdef, Num(s.mdef));
        Set(exp, Num(s.exp));
        Set(nextLv, Num(Calc.Sub(s.maxExp, s.exp)));
        Set(stPoint, Num(s.statusPoint));
        Set(totalAtk, "(" + Num(s.addAtk) + ")");
        // Base, bonus and buff summed: def 10, addDef 5 and buffDef 2 show "(17)".
        Set(totalDef, "(" + Num(Calc.Add(Calc.Add(s.def, s.addDef), s.buffDef)) + ")");
        Set(totalMatk, "(" + Num(s.addMatk) + ")");
        Set(totalMdef, "(" + Num(Calc.Add(Calc.Add(s.mdef, s.addMdef), s.buffMdef)) + ")");
        bool canSpend = s.statusPoint >= 1;
        // Comparing with ActiveSelf first limits SetActive to the frames where the buttons must
        // change.
        foreach (var b in (ReadOnlySpan<Button?>)[atkUpButton, defUpButton, matkUpButton, mdefUpButton])
            if (b is not null && b.GameObject.ActiveSelf != canSpend) b.GameObject.SetActive(canSpend);
    }

    /// <summary>Spends one status point: 0 atk, 1 def (+5 max HP), 2 matk (+3 max MP), 3 mdef; other ids do nothing.</summary>
    public void UpgradeStatus(int statusId)
    {
        if (!player.Exists()) return;
        player.GetComponent<StatusC>()?.SpendStatusPoint(statusId);
    }

    public void CloseMenu()
    {
        if (player.Exists() && player.GetComponent<UiMasterC>() is { } master)
        {
            // CloseWindow lifts only a pause the menu itself brought, so a shop's pause survives.
            master.CloseWindow(GameObject);
            return;
        }
        // Without a UiMasterC no earlier state was recorded, so normal play is set outright.
        Time.TimeScale = 1f;
        World.Input.CursorLock = CursorLockMode.Locked;
        World.Input.CursorVisible = false;
        GameObject.SetActive(false);
    }

    private static void Set(Text? label, string value)
    {
        // Unassigned labels are skipped, so a layout may omit some.
        if (label is not null) label.text = value;
    }

    private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);
}
