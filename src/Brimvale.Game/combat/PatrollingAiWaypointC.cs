namespace Brimvale.Game;

/// <summary>
/// Beside an <see cref="AIsetC"/>: between chases the monster walks its waypoints (see
/// <see cref="WaypointPatrol"/>). A chase or a global freeze holds the walk and its timer where they are.
/// </summary>
public sealed class PatrollingAiWaypointC : WaypointPatrol
{
    public AIsetC? ai;

    public PatrollingAiWaypointC()
    {
        waypoints = new GameObject?[3];
    }

    protected override void SetUpAnimation()
    {
        ai = GetComponent<AIsetC>();
        if (ai is null)
        {
            if (!mainModel.Exists()) mainModel = GameObject;
            return;
        }
        mainModel = ai.mainModel.Exists() ? ai.mainModel : GameObject;
        useMecanim = ai.useMecanim;
        movingAnimation = ai.movingAnimation;
        idleAnimation = ai.idleAnimation;
        if (useMecanim) animator = ai.animator.Exists() ? ai.animator : mainModel.GetComponent<Brimvale.Engine.Animation.Animator>();
    }

    protected override void Start()
    {
        if (ai is null) Log.Warning($"{this}: no AIsetC beside it; it never patrols");
    }

    protected override bool Holds()
        => ai is null || World.Shared<GlobalConditions>().freezeAll || ai.followState != AIState.Idle;
}
