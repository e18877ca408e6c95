using Brimvale.Engine.Animation;
using Brimvale.Engine.Content;

namespace Brimvale.Game;

/// <summary>
/// The simple character-controller enemy: one attack clip, every strike followed by
/// <see cref="EnemyAi.attackDelay"/>. Its wander and skills come from companions beside it,
/// which call <see cref="ActivateSkill"/>. A stun keeps it in the chase state.
/// </summary>
public sealed class AIsetC : EnemyAi
{
    public AnimationClip? attackAnimation;

    protected override int ComboLength => 1;
    protected override AnimationClip? CurrentAttackClip => attackAnimation;
    protected override float AfterStrike() => attackDelay;
    protected override void ResetCombo() { }
    protected override bool AddsAudioSource => false;
    protected override bool StunForcesChase => true;

    protected override void ChaseStep()
    {
        MoveBy(Transform.Forward * speed * Time.DeltaTime);
        FaceTarget();
    }

    /// <summary>Casts <paramref name="skill"/> when the target is nearer than <paramref name="dist"/>; with <paramref name="atTarget"/> it lands on the target.</summary>
    public void ActivateSkill(Template? skill, float castTime, float delay, string anim, float dist, bool atTarget)
        => UseSkill(skill, castTime, delay, anim, dist, atTarget);
}
