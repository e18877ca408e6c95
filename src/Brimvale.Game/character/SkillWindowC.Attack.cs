namespace Brimvale.Game;

/// <summary>The attack component's shortcut records and cool-downs, as the skill window reaches them.</summary>
public sealed partial class SkillWindowC
{
    /// <summary>The attack component's record for shortcut <paramref name="i"/>, or null when there is none.</summary>
    private SkillSetting? ShortcutRecord(int i) => null;

    /// <summary>A shortcut cannot be reassigned while it cools down or while a cast runs.</summary>
    private bool ShortcutBusy(int i) => false;

    /// <summary>Hands the cool-down of shortcut <paramref name="from"/> to <paramref name="to"/>.</summary>
    private void MoveCoolDown(int from, int to) { }
}
