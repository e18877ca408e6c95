using Brimvale.Engine;

namespace Brimvale.Game;

/// <summary>A control that switches groups of objects: everything in TurnOn shows, then everything in TurnOff hides.</summary>
public sealed class TurnOffMainandOnOther : Component
{
    public GameObject?[] TurnOn = [];
    public GameObject?[] TurnOff = [];

    protected override void Start() => Time.TimeScale = 1f;

    public void OpenTurnAndOff()
    {
        foreach (var go in TurnOn) go.SetActiveIfExists(true);
        foreach (var go in TurnOff) go.SetActiveIfExists(false);
    }
}
