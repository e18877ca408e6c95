namespace Brimvale.Game;

/// <summary>
/// Placed in a scene that keeps no save (a mini-game such as the horse ride): the player's save
/// menu stays shut there and Escape is left to the scene's own panels.
/// </summary>
public sealed class NoSaveArea : Component
{
}
