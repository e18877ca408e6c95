using Brimvale.Engine;

namespace Brimvale.Game;

/// <summary>Shows the level's briefing the first time its object is active.</summary>
public sealed class ONEnableMsgFun : Component
{
    public GamePlayHandler? Gphandler;

    protected override void Start()
    {
        if (Gphandler.Exists()) Gphandler.openshowmsg();
    }
}
