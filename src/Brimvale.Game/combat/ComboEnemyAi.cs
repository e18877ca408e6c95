using Brimvale.Engine.Animation;
using Brimvale.Engine.Content;

namespace Brimvale.Game;

/// <summary>
/// The enemy AIs with a combo of attack clips and an idle wander (<see cref="AiNavMesh"/> and
/// <see cref="AIsetAdvanceC"/>): each completed strike steps <see cref="c"/> through
/// <see cref="attackAnimation"/>, pausing <see cref="comboDelay"/> between steps and
/// <see cref="attackDelay"/> after the last.
/// </summary>
public abstract class ComboEnemyAi : EnemyAi
{
    public AnimationClip?[] attackAnimation = [null];
    public int c;
    public float comboDelay = 0.3f;
    public PatrollingSetting patrolSetting = new();
    public int patrolState;
    public float patrolWait;

    /// <summary>Combo steps beyond this straight-line margin past <see cref="EnemyAi.approachDistance"/> start the combo over.</summary>
    public const float ComboKeepMargin = 0.55f;

    protected override int ComboLength => Math.Max(1, attackAnimation.Length);

    protected override AnimationClip? CurrentAttackClip
        => (uint)c < (uint)attackAnimation.Length ? attackAnimation[c] : null;

    protected override float AfterStrike()
    {
        c++;
        if (c < ComboLength) return comboDelay;
        c = 0; // the wait below is the pause after the whole combo
        return attackDelay;
    }

    protected override void ResetCombo() => c = 0;

    protected override void FollowUpCombo(float straightDistance)
    {
        if (straightDistance > approachDistance + ComboKeepMargin) c = 0;
    }

    protected override bool Wanders => patrolSetting is not null && patrolSetting.enable;

    /// <summary>Stand, turn to a random heading, walk straight on, stand again (with the character controller).</summary>
    protected override void WanderStep()
    {
        var p = patrolSetting;
        float dt = Time.DeltaTime;
        if (patrolState == 1) MoveBy(Transform.Forward * p.patrolSpeed * dt);
        if (patrolState == 0 && patrolWait >= p.idleDuration) RandomTurning();
        else if (patrolState == 1 && patrolWait >= p.moveDuration)
        {
            PlayIdle();
            patrolState = 0;
            patrolWait = 0f;
        }
        patrolWait += dt;
    }

    /// <summary>Starts a wander leg on a random whole-degree heading.</summary>
    public void RandomTurning()
    {
        var e = Transform.EulerAngles;
        Transform.EulerAngles = new System.Numerics.Vector3(e.X, World.Random.Range(0, 360), e.Z);
        PlayRun();
        patrolState = 1;
        patrolWait = 0f;
    }

    /// <summary>For skill casters beside the AI: cast <paramref name="skill"/> when the target is nearer than <paramref name="dist"/>.</summary>
    public void ActivateSkill(Template? skill, float castTime, float delay, string anim, float dist)
        => UseSkill(skill, castTime, delay, anim, dist, atTarget: false);
}
