namespace Brimvale.Game;

/// <summary>What an enemy AI is doing: the states of its per-frame decision step.</summary>
public enum AIState
{
    /// <summary>Chasing its target.</summary>
    Moving = 0,
    /// <summary>In attack range (or waiting after a blocked attack).</summary>
    Pausing = 1,
    /// <summary>No chase; may wander.</summary>
    Idle = 2,
    /// <summary>Never entered by the AIs themselves; set from outside it makes them only pick targets.</summary>
    Patrol = 3,
}
