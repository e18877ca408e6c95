/*
 * Checks an event flag against condition at start, each frame or on a direct call; a match runs
 * the chosen action, and a mismatch can hide targetObject.
 */
using Brimvale.Engine.Content;

namespace Brimvale.Game;

/// <summary>Acts when an event flag has the given value; can keep its target hidden until then.</summary>
public sealed class SpawnConditionBool : Component
{
    public int boolId = 1;
    public bool condition = true;
    public Template? targetPrefab;
    public GameObject? targetObject;
    public SpawnConditionAction eventAction = SpawnConditionAction.Spawn;
    public string sendMsgPass = "";
    public bool keepUpdate;
    public bool checkFromStart = true;
    public bool stopCheckingWhenPass = true;
    public bool destroyWhenPass;
    /// <summary>
    /// Hides the target on each failed check; a later pass shows it again only if the chosen action
    /// does.
    /// </summary>
    public bool disableWhenFail;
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
        // Tests equality, not truth: with condition false, the check passes while the flag is off.
        if (World.Shared<EventVariables>().GetBool(World, boolId) == condition) ConditionPass();
        else if (disableWhenFail && targetObject.Exists()) targetObject.SetActive(false);
    }

    public void ConditionPass()
    {
        ConditionAction.Run(this, (ConditionDeed)(int)eventAction, targetPrefab, targetObject, sendMsgPass);
        if (destroyWhenPass) Destroy(GameObject);
        // Ends the per-frame checks, so a flag that flips back later no longer hides the target
        // through Update.
        if (stopCheckingWhenPass) stop = true;
    }
}
