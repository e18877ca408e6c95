/*
 * Start switches the buttons off and seeds a missing count with 1; Update re-reads the count each
 * frame and switches the leading buttons on, so a lowered count takes nothing back.
 */
using Brimvale.Engine.UI;

namespace Brimvale.Game;

/// <summary>Keeps the first "levelsUnlocked" of its level buttons clickable, the rest as they are.</summary>
public sealed class LevelUnlockHandler : Component
{
    public const string LevelsUnlockedKey = "levelsUnlocked";

    public Button?[] buttons = [];
    public int unlockedLevelsNumber;

    protected override void Start()
    {
        var prefs = World.Prefs;
        if (!prefs.HasKey(LevelsUnlockedKey)) prefs.SetInt(LevelsUnlockedKey, 1);
        unlockedLevelsNumber = prefs.GetInt(LevelsUnlockedKey);
        foreach (var b in buttons) if (b.Exists()) b.interactable = false;
    }

    protected override void Update()
    {
        unlockedLevelsNumber = World.Prefs.GetInt(LevelsUnlockedKey);
        // Stops at the list's end when the count is larger; zero enables nothing.
        int n = Math.Min(unlockedLevelsNumber, buttons.Length);
        for (int i = 0; i < n; i++) if (buttons[i].Exists()) buttons[i]!.interactable = true;
    }
}
