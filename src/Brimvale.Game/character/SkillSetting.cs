using Brimvale.Engine.Animation;
using Brimvale.Engine.Audio;
using Brimvale.Engine.Content;

namespace Brimvale.Game;

/// <summary>How the body behaves during an attack or a cast.</summary>
public enum whileAtk { MeleeFwd = 0, Immobile = 1, WalkFree = 2 }

/// <summary>Where a skill's object is spawned.</summary>
public enum BSpawnType { FromPlayer = 0, AtMouse = 1 }

/// <summary>
/// A skill record: the skill database keeps one per skill id, the attack component one per
/// shortcut (copied from the database when a skill is assigned).
/// </summary>
public sealed class SkillSetting
{
    public string skillName = "";
    public Sprite? icon;
    public Sprite? iconSprite;
    public Template? skillPrefab;
    public AnimationClip? skillAnimation;
    public string mecanimTriggerName = "";
    public int manaCost = 10;
    public float castTime = 0.5f;
    public float skillDelay = 0.3f;
    public int coolDown = 1;
    public string description = "";
    public Template? castEffect;
    public string sendMsg = "";
    public whileAtk whileAttack = whileAtk.Immobile;
    public BSpawnType skillSpawn = BSpawnType.FromPlayer;
    public AudioClip? soundEffect;
    public bool requireWeapon;
    public int requireWeaponType;
    public SkillAdditionHit[] multipleHit = [];
}

/// <summary>One further hit of a skill, cast after the first.</summary>
public sealed class SkillAdditionHit
{
    public Template? skillPrefab;
    public AnimationClip? skillAnimation;
    public string mecanimTriggerName = "";
    public float castTime = 0.5f;
    public float skillDelay = 0.3f;
    public AudioClip? soundEffect;

    public SkillAdditionHit Copy() => new()
    {
        skillPrefab = skillPrefab,
        skillAnimation = skillAnimation,
        mecanimTriggerName = mecanimTriggerName,
        castTime = castTime,
        skillDelay = skillDelay,
        soundEffect = soundEffect,
    };
}
