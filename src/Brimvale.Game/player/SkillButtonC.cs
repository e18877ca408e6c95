using Brimvale.Engine;
using Brimvale.Engine.UI;

namespace Brimvale.Game;

/// <summary>
/// The readout on an on-screen skill button: a dark sweep over the icon and the whole seconds left
/// while the slot cools down, and a greyed icon while the mana does not cover its cost.
/// </summary>
public sealed class SkillButtonC : Component
{
    /// <summary>The skill bar slot this button casts (0 for key 1).</summary>
    public int slot;
    public AttackTriggerC? attack;
    /// <summary>The button's icon, greyed while the skill cannot be paid for.</summary>
    public Image? icon;
    /// <summary>A radial-fill overlay showing the part of the cool-down still to run.</summary>
    public Image? cover;
    public Text? seconds;
    public Color unaffordable = new(0.45f, 0.45f, 0.5f, 1f);

    private Color iconColour = Color.White;
    private int shownSeconds = -1;

    protected override void Start()
    {
        if (icon is not null) iconColour = icon.color;
    }

    protected override void Update()
    {
        // The player is spawned by the scene and outlives it: find it, and find it again after a load.
        if (attack is null || !attack.GameObject.Exists())
            attack = (World.Shared<GlobalConditions>().mainPlayer ?? World.FindWithTag(StatusC.PlayerTag))?.GetComponent<AttackTriggerC>();
        var atk = attack;
        if (atk is null || !atk.GameObject.Exists() || atk.skill is null || (uint)slot >= (uint)atk.skill.Length)
        {
            Show(0, 0f, affordable: true);
            return;
        }
        int left = slot < atk.skillCoolDown.Length ? atk.skillCoolDown[slot] : 0;
        float part = 0f;
        int total = atk.skill[slot].coolDown;
        if (left > 0 && total > 0)
        {
            float elapsed = slot < atk.wait.Length ? atk.wait[slot] : 0f;
            part = Calc.Clamp01((left - elapsed) / total);
        }
        bool affordable = atk.stat is null || atk.stat.mana >= atk.SkillCost(slot);
        Show(left, part, affordable);
    }

    private void Show(int left, float part, bool affordable)
    {
        if (cover is not null) cover.fillAmount = part;
        if (seconds is not null && left != shownSeconds)
        {
            shownSeconds = left;
            seconds.text = left > 0 ? left.ToString() : "";
        }
        if (icon is not null) icon.color = affordable ? iconColour : unaffordable;
    }
}
