namespace Brimvale.Game;

/// <summary>Marks the object whose audio source plays the music, so the menu can find it.</summary>
public sealed class MusicScript : Component
{
}
