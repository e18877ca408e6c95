using System.Numerics;
using Brimvale.Engine.Navigation;

namespace Brimvale.Game;

/// <summary>
/// The enemy that hunts over the navigation mesh: picks the nearest player or ally, chases it with
/// its <see cref="NavMeshAgent"/>, and attacks in range with a combo of clips. A knock-back or a
/// teleport moves it with the character controller; the agent picks up from wherever it was put.
/// </summary>
public sealed class AiNavMesh : ComboEnemyAi
{
    /// <summary>
    /// The agent brakes this far inside the attack range: an agent stopping exactly at the range
    /// would stand a hair outside it and run on the spot instead of attacking.
    /// </summary>
    public const float StopInside = 0.25f;

    public NavMeshAgent? agent;

    protected override bool ChecksLineOfFire => true;

    protected override bool HoldsStillWhileAttacking => false;

    protected override void SetUpMover()
    {
        agent = GetComponent<NavMeshAgent>();
        SyncAgent();
    }

    /// <summary>The agent follows the AI's range and speed (a mode switch may change them).</summary>
    private void SyncAgent()
    {
        if (agent is null) return;
        agent.stoppingDistance = MathF.Max(0f, approachDistance - StopInside);
        agent.speed = speed;
    }

    protected override void Update()
    {
        SyncAgent();
        base.Update();
    }

    protected override void StopOwnMotion()
    {
        if (agent is not null) agent.velocity = Vector3.Zero;
    }

    protected override void ChaseStep() => PathFinding(followTarget!.Transform.Position);

    public override void PathFinding(Vector3 target) => agent?.SetDestination(target);
}
