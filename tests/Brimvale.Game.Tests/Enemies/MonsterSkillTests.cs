using System.Numerics;
using Brimvale.Game;

namespace Brimvale.Game.Tests.Enemies;

/// <summary>The skill caster beside the character-controller AI.</summary>
public sealed class MonsterSkillTests : IDisposable
{
    private readonly EnemyRig rig = new();

    public void Dispose() => rig.Dispose();

    [Theory]
    [InlineData(3f, true)]
    [InlineData(6f, false)]  // out of the 4.5 skill range: the attempt runs, nothing is cast
    public void The_first_skill_lands_on_the_target_after_the_start_delay_interval_and_cast(float range, bool lands)
    {
        var target = rig.Target(new Vector3(0, 0, range));
        // Strikes out of reach: only the skill can spawn anything.
        var ai = rig.Enemy<AIsetC>(Vector3.Zero, a => { a.approachDistance = 0.5f; a.speed = 0f; a.bulletPrefab = null; });
        var caster = ai.GameObject.AddComponent<MonsterSkillC>();
        caster.skillSet[0].skillPrefab = rig.Probe;
        caster.skillSet[0].spawnAtPlayer = true;
        double born = rig.Now;
        Assert.True(rig.RunUntil(() => caster.onSkill, 5f));
        Assert.InRange(rig.Now - born, 3.45, 3.6); // 1.5 s before the first, then the 2 s interval
        rig.Run(0.6f);
        if (!lands)
        {
            Assert.Empty(rig.Shots.Times);
            Assert.True(caster.onSkill); // cast time and delay are spent either way
            return;
        }
        var shot = Assert.Single(rig.Shots.Times);
        Assert.InRange(shot - born, 3.95, 4.1);
        Assert.True(Vector3.Distance(rig.Shots.Shots[0].Transform.Position, target.Transform.Position) < 1e-3f);
        Assert.True(rig.RunUntil(() => !caster.onSkill, 2f));
        Assert.False(ai.castSkill);
    }
}
