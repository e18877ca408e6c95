namespace Brimvale.Game;

/// <summary>Reaching <see cref="level"/> teaches <see cref="skillId"/>.</summary>
public sealed class LearnSkillLV
{
    public int level = 1;
    public int skillId;
}

/// <summary>One button of the skill tree: the skill, what unlocks it and what learning it costs.</summary>
public sealed class SkillSlot
{
    public string skillName = "";
    public int skillId;
    public int[] unlockConditionId = [];
    public int unlockLevel = 1;
    public int skPointUse = 1;
    public bool learned;
    public bool locked;
}

/// <summary>The on-screen controls of one skill shortcut.</summary>
public sealed class SkillShortCutUI
{
    public Brimvale.Engine.UI.Image? skillIcon;
    public GameObject? coolDownBackground;
    public Brimvale.Engine.UI.Text? coolDownText;
}
