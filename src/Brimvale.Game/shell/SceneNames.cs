/*
 * Scene names as constants, which SplashCode, TutorialGuide and SceneLink pass to LoadSceneAsync
 * to pick the scene by name.
 */
namespace Brimvale.Game;

public static class SceneNames
{
    public const string Splash = "Splash";
    public const string Tutorial = "Tutorial";
    public const string MainMenu = "MainMenu";
    public const string GamePlay = "GamePlay";
    public const string HorseMode = "HorseMode";
    public const string Title = "Title";
}
