using System.Globalization;
using Brimvale.Engine.UI;

namespace Brimvale.Game;

/// <summary>
/// The canvas health bar of the heads-up display: health and mana bars that ease toward the
/// player's values on real time (so they move while the game is paused), the experience bar, the
/// level and the two numbers, and the skill shortcuts with their icons and cool-downs. It removes
/// itself once the player is gone.
/// </summary>
public sealed class HealthBarCanvasC : Component
{
    public const int Shortcuts = 8;
    /// <summary>Fill per second of real time at which the health and mana bars ease.</summary>
    public const float EaseRate = 1f;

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
        var a = new SkillShortCutUI[Shortcuts];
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
        var s = player.GetComponent<StatusC>();
        if (s is null) return;
        float elapsed = Time.UnscaledDeltaTime;
        Ease(hpBar, Share(s.health, s.totalMaxHealth), elapsed);
        Ease(mpBar, Share(s.mana, s.totalMaxMana), elapsed);
        if (expBar.Exists()) expBar.fillAmount = Share(s.exp, s.maxExp);
        if (lvText.Exists()) lvText.text = s.level.ToString(CultureInfo.InvariantCulture);
        if (hpText.Exists()) hpText.text = Pair(s.health, s.totalMaxHealth);
        if (mpText.Exists()) mpText.text = Pair(s.mana, s.totalMaxMana);
        var attack = player.GetComponent<AttackTriggerC>();
        if (attack is not null) ShowShortcuts(attack);
    }

    /// <summary>value / max as a fill; a maximum of 0 or less shows an empty bar.</summary>
    public static float Share(int value, int max) => max <= 0 ? 0f : Math.Clamp((float)value / max, 0f, 1f);

    private static string Pair(int a, int b) => a.ToString(CultureInfo.InvariantCulture) + "/" + b.ToString(CultureInfo.InvariantCulture);

    private static void Ease(Image? bar, float target, float elapsed)
    {
        if (!bar.Exists()) return;
        float f = bar.fillAmount;
        float step = EaseRate * elapsed;
        if (target > f) f = MathF.Min(f + step, target);
        if (target < f) f = MathF.Max(f - step, target);
        bar.fillAmount = f;
    }

    /// <summary>Icons follow the attack component's shortcuts; a cool-down shows its seconds left over a dark square.</summary>
    private void ShowShortcuts(AttackTriggerC attack)
    {
        if (skillShortcuts is null) return;
        for (int i = 0; i < skillShortcuts.Length; i++)
        {
            var ui = skillShortcuts[i];
            if (ui is null) continue;
            var skill = attack.skill is not null && i < attack.skill.Length ? attack.skill[i] : null;
            if (ui.skillIcon.Exists())
            {
                var icon = skill?.iconSprite ?? skill?.icon;
                if (ui.skillIcon.sprite != icon) ui.skillIcon.sprite = icon;
                ui.skillIcon.Enabled = icon is not null;
            }
            int c = attack.skillCoolDown is not null && i < attack.skillCoolDown.Length ? attack.skillCoolDown[i] : 0;
            bool cooling = c >= 1;
            if (ui.coolDownText.Exists())
            {
                ui.coolDownText.GameObject.SetActive(cooling);
                if (cooling) ui.coolDownText.text = c.ToString(CultureInfo.InvariantCulture);
            }
            ui.coolDownBackground.SetActiveIfExists(cooling);
        }
    }
}
