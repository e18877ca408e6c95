using Brimvale.Engine;

namespace Brimvale.Game;

/// <summary>A control that switches groups of objects: everything in TurnOn shows, then everything in TurnOff hides.</summary>
public sealed class TurnOffMainandOnOther : Component
{
    public GameObject?[] TurnOn = [];
    public GameObject?[] TurnOff = [];

    /// <summary>
    /// A scene that starts with one of these runs at normal speed; one switched on later (a menu
    /// group inside a pause) leaves a pause that someone else made alone.
    /// </summary>
    protected override void Start()
    {
        if (Time.FrameCount <= World.Scenes.ActiveSinceFrame + 1) Time.TimeScale = 1f;
    }

    public void OpenTurnAndOff()
    {
        foreach (var go in TurnOn) go.SetActiveIfExists(true);
        foreach (var go in TurnOff) go.SetActiveIfExists(false);
    }
}
