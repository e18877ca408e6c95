namespace Brimvale.Game;

/// <summary>
/// A marker on the player object: when present, mounting or dismounting resets the attack
/// component's aiming to normal, hands the follow camera to the mount and clears its lock-on.
/// </summary>
public sealed class SwitchAimModeC : Component
{
}
