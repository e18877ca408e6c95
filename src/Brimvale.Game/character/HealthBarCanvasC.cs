using System.Globalization;
using Brimvale.Engine.UI;

namespace Brimvale.Game;

/// <summary>
/// The player's health bar canvas: hit points and mana ease toward their share at one full bar a
/// second of real time (so they move while paused), experience jumps at once, the level and the
/// numbers as text, and the cool-downs of the eight skill shortcuts.
/// </summary>
public sealed class HealthBarCanvasC : Component
{
    public Image? hpBar;
    public Image? mpBar;
    public Image? expBar;
    public Text? hpText;
    public Text? mpText;
    public Text? lvText;
    public GameObject? player;
    public SkillShortCutUI[] skillShortcuts = NewShortcuts();

    private static SkillShortCutUI[] NewShortcuts()
    {
        var a = new SkillShortCutUI[SkillWindowC.ShortcutCount];
        for (int i = 0; i < a.Length; i++) a[i] = new SkillShortCutUI();
        return a;
    }

    protected override void Start()
    {
        if (!player.Exists()) player = World.FindWithTag(StatusC.PlayerTag);
    }

    protected override void Update()
    {
        if (!player.Exists())
        {
            Destroy(GameObject);
            return;
        }
        var stat = player.GetComponent<StatusC>();
        if (stat is null) return;
        float step = Time.UnscaledDeltaTime;
        if (hpBar is not null) hpBar.fillAmount = Ease(hpBar.fillAmount, Share(stat.health, stat.totalMaxHealth), step);
        if (mpBar is not null) mpBar.fillAmount = Ease(mpBar.fillAmount, Share(stat.mana, stat.totalMaxMana), step);
        if (expBar is not null) expBar.fillAmount = Share(stat.exp, stat.maxExp);
        // Texts are made only when their numbers change, so a quiet frame allocates nothing.
        if (stat.level != shownLevel || stat.health != shownHp || stat.totalMaxHealth != shownMaxHp || stat.mana != shownMp || stat.totalMaxMana != shownMaxMp)
        {
            shownLevel = stat.level; shownHp = stat.health; shownMaxHp = stat.totalMaxHealth; shownMp = stat.mana; shownMaxMp = stat.totalMaxMana;
            if (lvText is not null) lvText.text = stat.level.ToString(CultureInfo.InvariantCulture);
            if (hpText is not null) hpText.text = Fraction(stat.health, stat.totalMaxHealth);
            if (mpText is not null) mpText.text = Fraction(stat.mana, stat.totalMaxMana);
        }
        var atk = player.GetComponent<AttackTriggerC>();
        ShowIcons(atk);
        UiMasterC.ShowCoolDowns(skillShortcuts, atk);
    }

    private int shownLevel = -1, shownHp = -1, shownMaxHp = -1, shownMp = -1, shownMaxMp = -1;

    /// <summary>Each shortcut shows its skill's icon; a shortcut with no skill shows none.</summary>
    private void ShowIcons(AttackTriggerC? atk)
    {
        var skills = atk?.skill;
        for (int i = 0; i < skillShortcuts.Length; i++)
        {
            if (skillShortcuts[i]?.skillIcon is not { } icon) continue;
            var sprite = skills is not null && i < skills.Length ? skills[i]?.iconSprite : null;
            if (!ReferenceEquals(icon.sprite, sprite)) icon.sprite = sprite;
            bool on = sprite is not null;
            if (icon.Enabled != on) icon.Enabled = on;
        }
    }

    /// <summary>value / max as a float in 0..1; a maximum of 0 (or less) shows an empty bar.</summary>
    public static float Share(int value, int max) => max <= 0 ? 0f : Math.Clamp((float)value / max, 0f, 1f);

    /// <summary>Moves <paramref name="fill"/> toward <paramref name="target"/> by at most <paramref name="step"/>.</summary>
    public static float Ease(float fill, float target, float step)
    {
        if (target > fill) fill = Math.Min(fill + step, target);
        if (target < fill) fill = Math.Max(fill - step, target);
        return fill;
    }

    private static string Fraction(int a, int b) =>
        a.ToString(CultureInfo.InvariantCulture) + "/" + b.ToString(CultureInfo.InvariantCulture);
}
