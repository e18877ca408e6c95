using Brimvale.Engine.Animation;
using Brimvale.Engine.Content;

namespace Brimvale.Game;

/// <summary>
/// Beside an <see cref="AIsetC"/>: every <see cref="delay"/> seconds (from 1.5 s after it appears)
/// it picks one of its skills at random, shows the cast effect and asks the AI to cast it; the AI
/// decides on range, silence and freeze. An attempt lasts the skill's cast time plus its delay,
/// whether the AI cast it or not.
/// </summary>
public sealed class MonsterSkillC : Component
{
    /// <summary>Seconds after it appears before the first attempt may come.</summary>
    public const float BeginSeconds = 1.5f;

    public sealed class SkillSetting
    {
        public string skillName = "";
        public Template? skillPrefab;
        public AnimationClip? skillAnimation;
        public Template? castEffect;
        public float castTime = 0.5f;
        public float delayTime = 1.5f;
        public bool spawnAtPlayer;
    }

    public GameObject? mainModel;
    public float skillDistance = 4.5f;
    public float delay = 2f;
    public bool begin;
    public bool onSkill;
    public float wait;
    public GameObject? eff;
    public SkillSetting[] skillSet = [new()];

    private AIsetC? ai;
    private StatusC? status;
    // The attempt in progress, stepped on game time: the cast effect shows until castEnds, the attempt holds until attemptEnds.
    private double beginAt, castEnds, attemptEnds;
    private bool casting;

    protected override void Start()
    {
        if (!mainModel.Exists()) mainModel = GameObject;
        ai = GetComponent<AIsetC>();
        status = GetComponent<StatusC>();
        if (ai is null) Log.Warning($"{this}: no AIsetC beside it; it casts nothing");
        beginAt = Time.TimeAsDouble + BeginSeconds;
    }

    protected override void Update()
    {
        double now = Time.TimeAsDouble + 1e-6;
        if (!begin && now >= beginAt) begin = true;
        if (onSkill) StepAttempt(now);
        if (World.Shared<GlobalConditions>().freezeAll || !begin || onSkill) return;
        if (wait >= delay)
        {
            UseSkill();
            wait = 0f;
        }
        else
        {
            wait += Time.DeltaTime;
        }
    }

    /// <summary>One skill attempt.</summary>
    public void UseSkill()
    {
        if (status is not null && status.freeze) return;
        if (skillSet.Length == 0 || ai is null) return;
        var skill = skillSet.Length == 1 ? skillSet[0] : skillSet[World.Random.Range(0, skillSet.Length)];
        if (skill is null) return;
        onSkill = true;
        if (skill.castEffect is not null && mainModel.Exists())
            eff = World.Spawn(skill.castEffect, mainModel.Transform.Position, mainModel.Transform.Rotation, Transform);
        ai.ActivateSkill(skill.skillPrefab, skill.castTime, skill.delayTime, skill.skillAnimation?.Name ?? "", skillDistance, skill.spawnAtPlayer);
        casting = true;
        castEnds = Time.TimeAsDouble + skill.castTime;
        attemptEnds = castEnds + skill.delayTime;
    }

    private void StepAttempt(double now)
    {
        if (casting && now >= castEnds)
        {
            casting = false;
            if (eff.Exists()) Destroy(eff);
            eff = null;
        }
        if (!casting && now >= attemptEnds) onSkill = false;
    }
}
