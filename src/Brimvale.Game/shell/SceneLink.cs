using Brimvale.Engine;

namespace Brimvale.Game;

/// <summary>A button target that loads a scene by name, e.g. the way back to the main menu.</summary>
public sealed class SceneLink : Component
{
    public string sceneName = SceneNames.MainMenu;

    public void Load() => World.Scenes.LoadSceneAsync(sceneName);

    public void LoadNamed(string scene) => World.Scenes.LoadSceneAsync(scene);
}
