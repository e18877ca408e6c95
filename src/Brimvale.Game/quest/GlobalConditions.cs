using Brimvale.Engine;

namespace Brimvale.Game;

/// <summary>
/// The run-wide condition store (World.Shared&lt;GlobalConditions&gt;()): who the player is, the freeze
/// flags and the condition counters. It lives for the whole run and survives scene loads; nothing
/// resets it when a level loads.
/// </summary>
public sealed class GlobalConditions
{
    public const int EventVarCount = 20;

    /// <summary>
    /// The player character. Held weakly: this state lives for the whole run, and a player left
    /// behind by a scene load would otherwise keep its level in memory until the next one is set.
    /// </summary>
    public GameObject? mainPlayer
    {
        get => mainPlayerRef.TryGetTarget(out var go) ? go : null;
        set => mainPlayerRef.SetTarget(value);
    }

    private readonly WeakReference<GameObject?> mainPlayerRef = new(null);

    /// <summary>Condition counters tested by conditional events; saved as "GlobalVar".</summary>
    public readonly int[] eventVar = new int[EventVarCount];

    /// <summary>The player is frozen (event chains, window dialogue, canvas shop).</summary>
    public bool freezeAll;

    /// <summary>The player is on a mount.</summary>
    public bool freezePlayer;

    /// <summary>The player is using a station (immediate-mode shop or crafting).</summary>
    public bool interacting;

    /// <summary>The follow camera is locked.</summary>
    public bool freezeCam;

    /// <summary>Index of the chosen character.</summary>
    public int playerId;
}

/// <summary>
/// Event variables shared by every event step and trigger (World.Shared&lt;EventVariables&gt;()).
/// Indices come from designer data, so the accessors below refuse out-of-range ones with a warning
/// instead of throwing.
/// </summary>
public sealed class EventVariables
{
    public const int Count = 300;

    /// <summary>Event integers; saved as "GlobalInt".</summary>
    public readonly int[] globalInt = new int[Count];

    /// <summary>Event flags; saved as "GlobalBool".</summary>
    public readonly bool[] globalBoolean = new bool[Count];

    /// <summary>The event steps' own reference to the player, filled on first need (held weakly, as above).</summary>
    public GameObject? mainPlayer
    {
        get => mainPlayerRef.TryGetTarget(out var go) ? go : null;
        set => mainPlayerRef.SetTarget(value);
    }

    private readonly WeakReference<GameObject?> mainPlayerRef = new(null);

    /// <summary>True while an event chain that freezes the player runs.</summary>
    public bool onInteracting;

    public int GetInt(GameWorld world, int index) => Check(world, index, "globalInt") ? globalInt[index] : 0;

    public void SetInt(GameWorld world, int index, int value)
    {
        if (Check(world, index, "globalInt")) globalInt[index] = value;
    }

    public bool GetBool(GameWorld world, int index) => Check(world, index, "globalBoolean") && globalBoolean[index];

    public void SetBool(GameWorld world, int index, bool value)
    {
        if (Check(world, index, "globalBoolean")) globalBoolean[index] = value;
    }

    /// <summary>Sets every event integer to 0 and every flag to false (a new game).</summary>
    public void Clear()
    {
        Array.Clear(globalInt);
        Array.Clear(globalBoolean);
    }

    private static bool Check(GameWorld world, int index, string array)
    {
        if ((uint)index < Count) return true;
        world.Log.Warning($"{array} index {index} is outside 0 to {Count - 1}; ignored");
        return false;
    }
}
