namespace Brimvale.Game;

/// <summary>The attack component's shortcut records and cool-downs, as the skill window reaches them.</summary>
public sealed partial class SkillWindowC
{
    private AttackTriggerC? Attack => GetComponent<AttackTriggerC>();

    /// <summary>
    /// The attack component's bar gets a record (and a cool-down) for every shortcut: a template
    /// that lists only its first skills would otherwise leave shortcuts that no key can cast.
    /// </summary>
    private void EnsureBarCoversShortcuts()
    {
        var atk = Attack;
        if (atk is null) return;
        int n = skill.Length;
        if (atk.skill is null || atk.skill.Length < n)
        {
            var bar = new SkillSetting[n];
            atk.skill?.CopyTo(bar, 0);
            for (int i = 0; i < n; i++) bar[i] ??= new SkillSetting();
            atk.skill = bar;
        }
        if (atk.skillCoolDown.Length < atk.skill.Length) atk.skillCoolDown = Grown(atk.skillCoolDown, atk.skill.Length);
        if (atk.wait.Length < atk.skill.Length) atk.wait = Grown(atk.wait, atk.skill.Length);
    }

    private static T[] Grown<T>(T[] array, int length)
    {
        var grown = new T[length];
        array.CopyTo(grown, 0);
        return grown;
    }

    /// <summary>The attack component's record for shortcut <paramref name="i"/>, or null when there is none.</summary>
    private SkillSetting? ShortcutRecord(int i)
    {
        var bar = Attack?.skill;
        if (bar is null || (uint)i >= (uint)bar.Length) return null;
        return bar[i] ??= new SkillSetting();
    }

    /// <summary>A shortcut cannot be reassigned while it cools down or while a cast runs.</summary>
    private bool ShortcutBusy(int i)
    {
        var atk = Attack;
        if (atk is null) return false;
        return atk.isCasting || ((uint)i < (uint)atk.skillCoolDown.Length && atk.skillCoolDown[i] > 0);
    }

    /// <summary>Hands the cool-down of shortcut <paramref name="from"/> to <paramref name="to"/>.</summary>
    private void MoveCoolDown(int from, int to)
    {
        var atk = Attack;
        if (atk is null) return;
        var cd = atk.skillCoolDown;
        var wait = atk.wait;
        if ((uint)from >= (uint)cd.Length || (uint)to >= (uint)cd.Length) return;
        cd[to] = cd[from];
        cd[from] = 0;
        if ((uint)from < (uint)wait.Length && (uint)to < (uint)wait.Length)
        {
            wait[to] = wait[from];
            wait[from] = 0f;
        }
    }
}
