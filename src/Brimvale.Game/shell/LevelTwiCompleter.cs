namespace Brimvale.Game;

/// <summary>Shows the level's end message the first time its object is active.</summary>
public sealed class LevelTwiCompleter : Component
{
    public GamePlayHandler? Gphandler;

    protected override void Start()
    {
        Gphandler ??= World.FindObjectOfType<GamePlayHandler>();
        if (Gphandler.Exists()) Gphandler.AllPanelsFun((int)GamePlayHandler.LevelPanel.Goal);
        else Log.Warning($"{GameObject.Path}: no level controller to show the end message");
    }
}
