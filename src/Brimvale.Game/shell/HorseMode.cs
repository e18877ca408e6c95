namespace Brimvale.Game;

/// <summary>The menu control that starts the horse ride.</summary>
public sealed class HorseMode : Component
{
    public void PlayGame() => World.Scenes.LoadScene(SceneNames.HorseMode);
}
