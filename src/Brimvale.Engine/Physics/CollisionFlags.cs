namespace Brimvale.Engine.Physics;

/// <summary>Where a character controller touched something during its last move.</summary>
[Flags]
public enum CollisionFlags
{
    None = 0,
    /// <summary>Touched a wall, or a slope too steep to stand on.</summary>
    Sides = 1,
    /// <summary>Touched a ceiling.</summary>
    Above = 2,
    /// <summary>Touches ground below that it can stand on.</summary>
    Below = 4,
}
