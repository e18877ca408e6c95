using Brimvale.Engine;

namespace Brimvale.Demo;

/// <summary>
/// A built-in demo for the window while the world has no content of its own: scenes "Demo" (a
/// courtyard, the default) and "Stress" (the frame-time test), with their 2D layer.
/// </summary>
public static class DemoScenes
{
    public static readonly string[] SceneNames = ["Demo", "Stress"];

    /// <summary>Installs the demo when the world has no scene source; true when it did.</summary>
    public static bool InstallIfNoContent(GameWorld world, string? sceneName)
    {
        if (world.Scenes.Source is not null) return false;
        world.Scenes.Source = new CodeSceneSource()
            .Add("Demo", CourtyardScene.Build)
            .Add("Stress", StressScene.Build);
        world.Scenes.SetBuildList(SceneNames);
        world.GetSystem<DemoOverlay>();
        world.Log.Info("No game content: showing the built-in demo");
        world.Scenes.LoadScene(sceneName ?? SceneNames[0]);
        return true;
    }
}
