using Brimvale.Engine.Content;

namespace Brimvale.Game;

/// <summary>Acts once a condition counter of the run-wide store reaches a value (then, by default, removes itself).</summary>
public sealed class GlobalConditionC : Component
{
    public int eventId = 1;
    public int conditionValue = 1;
    /// <summary>The template a <c>Spawn</c> makes.</summary>
    public Template? targetPrefab;
    /// <summary>The scene object <c>Enable</c>, <c>Delete</c> and <c>None</c> act on.</summary>
    public GameObject? targetObject;
    public EvAction eventAction = EvAction.Spawn;
    public string sendMsgTo = "";
    public bool keepUpdate;
    public bool checkFromStart = true;
    public bool destroyWhenPass = true;

    protected override void Start()
    {
        if (checkFromStart) CheckCondition();
    }

    protected override void Update()
    {
        if (keepUpdate) CheckCondition();
    }

    public void CheckCondition()
    {
        var counters = World.Shared<GlobalConditions>().eventVar;
        if ((uint)eventId >= (uint)counters.Length)
        {
            Log.Warning($"{GameObject.Path}: condition counter {eventId} is outside 0 to {counters.Length - 1}");
            keepUpdate = false;
            return;
        }
        if (counters[eventId] < conditionValue) return;
        var deed = eventAction switch
        {
            EvAction.Spawn => ConditionDeed.Spawn,
            EvAction.Enable => ConditionDeed.Enable,
            EvAction.Delete => ConditionDeed.Delete,
            _ => ConditionDeed.None,
        };
        ConditionAction.Run(this, deed, targetPrefab, targetObject, sendMsgTo);
        if (destroyWhenPass) Destroy(GameObject);
    }
}
