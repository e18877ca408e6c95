using System.Globalization;

namespace Brimvale.Game;

/// <summary>A candidate chain of a <see cref="ConditionActivateEvent"/> and the value from which it is chosen.</summary>
public sealed class EventSetta
{
    public EventActivator? events;
    public int progress;
}

/// <summary>Starts one of several chains, the one with the highest threshold an event integer has reached.</summary>
public sealed class ConditionActivateEvent : Component
{
    public int varId = 1;
    public EventSetta[] eventStep = [new(), new()];
    public bool notAtvIfFreeze;

    /// <summary>The record chosen for value <paramref name="v"/>: from the last down to 1, the first reached; else 0.</summary>
    public int Choose(int v)
    {
        for (int i = eventStep.Length - 1; i >= 1; i--)
            if (eventStep[i] is { } record && record.progress <= v) return i;
        return 0;
    }

    public void StartEvent()
    {
        if (notAtvIfFreeze && World.Shared<GlobalConditions>().freezeAll) return;
        if (eventStep.Length == 0) { Log.Warning($"{GameObject.Path}: no chains to choose from"); return; }
        int v = World.Shared<EventVariables>().GetInt(World, varId);
        int chosen = Choose(v);
        Log.Info(chosen.ToString(CultureInfo.InvariantCulture) + " : Progress " + v.ToString(CultureInfo.InvariantCulture));
        var chain = eventStep[chosen]?.events;
        if (chain is null) Log.Warning($"{GameObject.Path}: chain {chosen} is not set");
        else chain.ActivateEvent();
    }
}
