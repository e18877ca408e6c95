using Brimvale.Engine;
using Brimvale.Engine.Audio;

namespace Brimvale.Game;

/// <summary>
/// The first scene's component: keeps its object (and the music on it) alive for the whole run,
/// applies the stored music volume and hands over to the tutorial on the very first run, to the
/// main menu afterwards. A second splash object arriving later removes itself.
/// </summary>
public sealed class SplashCode : Component
{
    /// <summary>Seconds from the splash's start to the hand-over.</summary>
    public float LoadingDelay = 2f;

    protected override void Start()
    {
        World.KeepAcrossLoads(GameObject);
        var shared = World.Shared<SplashShared>();
        if (shared.playerInstance.IsAlive() && shared.playerInstance != this)
        {
            Destroy(GameObject);
            return;
        }
        shared.playerInstance = this;

        var prefs = World.Prefs;
        if (!prefs.HasKey(ProgressRecords.MusicVolume)) prefs.SetFloat(ProgressRecords.MusicVolume, 1f);
        var source = GetComponent<AudioSource>();
        if (source is not null) source.volume = prefs.GetFloat(ProgressRecords.MusicVolume);

        Invoke(nameof(DelayOpenScene), LoadingDelay);
    }

    public void DelayOpenScene()
    {
        var prefs = World.Prefs;
        if (prefs.HasKey(ProgressRecords.FirstTime))
        {
            World.Scenes.LoadSceneAsync(SceneNames.MainMenu);
        }
        else
        {
            prefs.SetInt(ProgressRecords.FirstTime, ProgressRecords.Yes);
            World.Scenes.LoadSceneAsync(SceneNames.Tutorial);
        }
    }
}

/// <summary>Run-wide splash state: World.Shared&lt;SplashShared&gt;().</summary>
public sealed class SplashShared
{
    /// <summary>The one live splash component of this run; empty until the first one starts.</summary>
    public SplashCode? playerInstance;
}
