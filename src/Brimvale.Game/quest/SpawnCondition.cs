/*
 * Compares an event integer with conditionValue at start, each frame or on a direct call, and runs
 * the chosen action through ConditionAction when the comparison holds.
 */
using Brimvale.Engine.Content;

namespace Brimvale.Game;

public enum SpawnConditionAction { Spawn = 0, Enable = 1, Disable = 2, Delete = 3, None = 4 }

/// <summary>Acts when an event integer compares with a value as designed (a door that opens at a count).</summary>
public sealed class SpawnCondition : Component
{
    public int varId = 1;
    public int conditionValue = 1;
    public Template? targetPrefab;
    public GameObject? targetObject;
    public SpawnConditionAction eventAction = SpawnConditionAction.Spawn;
    public string sendMsgPass = "";
    public ConditionChecker condition = ConditionChecker.GreaterOrEqual;
    public bool keepUpdate;
    public bool checkFromStart = true;
    /// <summary>
    /// With this off and keepUpdate on, the action runs again on every frame the comparison holds.
    /// </summary>
    public bool stopCheckingWhenPass = true;
    public bool destroyWhenPass;
    public bool stop;
    public string note = "";

    protected override void Start()
    {
        if (checkFromStart) CheckCondition();
    }

    protected override void Update()
    {
        if (keepUpdate && !stop) CheckCondition();
    }

    public void CheckCondition()
    {
        int v = World.Shared<EventVariables>().GetInt(World, varId);
        if (EventMath.Compare(condition, v, conditionValue)) ConditionPass();
    }

    public void ConditionPass()
    {
        // The cast goes by number, so the values of SpawnConditionAction must stay in step with
        // those of ConditionDeed.
        ConditionAction.Run(this, (ConditionDeed)(int)eventAction, targetPrefab, targetObject, sendMsgPass);
        if (destroyWhenPass) Destroy(GameObject);
        // Only Update reads stop; a direct CheckCondition call still acts after a pass.
        if (stopCheckingWhenPass) stop = true;
    }
}
