using System.Numerics;

namespace Brimvale.Game;

/// <summary>
/// The enemy that chases with its character controller (straight at the target, turning as it
/// goes) and attacks with a combo; the mode switch <see cref="AiAdvanceSwitchModeC"/> drives it.
/// </summary>
public sealed class AIsetAdvanceC : ComboEnemyAi
{
    protected override void ChaseStep()
    {
        MoveBy(Transform.Forward * speed * Time.DeltaTime);
        FaceTarget();
    }

    public override void PathFinding(Vector3 target) { }
}
