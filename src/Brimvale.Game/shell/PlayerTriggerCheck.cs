using Brimvale.Engine.Physics;

namespace Brimvale.Game;

/// <summary>
/// A level's goal trigger: when the object named "Casual1" (the goal carrier) enters, it is hidden
/// and both target objects show (the level-complete object then ends the level).
/// </summary>
public sealed class PlayerTriggerCheck : Component
{
    public const string GoalCarrierName = "Casual1";

    public GameObject? casualInChild;
    public GameObject? LevelCompleteObj;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Name != GoalCarrierName) return;
        casualInChild.SetActiveIfExists(true);
        other.GameObject.SetActive(false);
        LevelCompleteObj.SetActiveIfExists(true);
    }
}
