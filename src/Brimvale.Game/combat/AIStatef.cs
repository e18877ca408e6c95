namespace Brimvale.Game;

/// <summary>What a companion's brain (<see cref="AIfriendC"/>) is doing.</summary>
public enum AIStatef
{
    /// <summary>Chasing its enemy.</summary>
    Moving = 0,
    /// <summary>In striking range (a strike series runs or is about to).</summary>
    Pausing = 1,
    /// <summary>Does nothing until a flinch or a finished series moves it on.</summary>
    Escape = 2,
    /// <summary>Standing near its master, watching for enemies.</summary>
    Idle = 3,
    /// <summary>Walking back to its master.</summary>
    FollowMaster = 4,
}

/// <summary>How a companion moves while it strikes.</summary>
public enum AIatkType
{
    /// <summary>Strikes where it stands.</summary>
    Immobile = 0,
    /// <summary>Dashes forward about a unit with each strike.</summary>
    MeleeDash = 1,
}
