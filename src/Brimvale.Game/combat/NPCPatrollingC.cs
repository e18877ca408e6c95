using Brimvale.Engine.Animation;

namespace Brimvale.Game;

/// <summary>
/// A villager's walk between waypoints (see <see cref="WaypointPatrol"/>), with no AI: its own
/// <see cref="freeze"/> or the global freeze stands it still, and once released it stands a full
/// <see cref="WaypointPatrol.idleDuration"/> before walking on.
/// </summary>
public sealed class NPCPatrollingC : WaypointPatrol
{
    public bool freeze;

    protected override void SetUpAnimation()
    {
        if (!mainModel.Exists()) mainModel = GameObject;
        if (useMecanim && !animator.Exists()) animator = mainModel.GetComponent<Animator>();
    }

    protected override bool Holds()
    {
        if (!freeze && !World.Shared<GlobalConditions>().freezeAll) return false;
        StandStill();
        return true;
    }
}
