using Brimvale.Engine.Automation;

namespace Brimvale.Engine.Hosting;

/// <summary>
/// What the game's process returns: 0 a clean run; 1 content that does not load (--check-content,
/// a first scene that fails); 2 a bad command line or input script; 3 an input script's expectation
/// failed; 4 the last save of the player's data failed.
/// </summary>
public static class ExitCodes
{
    public const int Ok = 0;
    public const int ContentFailed = 1;
    public const int BadUsage = 2;
    public const int ExpectFailed = 3;
    public const int SaveFailed = 4;

    /// <summary>The code a run that went to its end returns, with the expectation summary logged.</summary>
    public static int AfterRun(GameWorld world, ConsoleCommands? commands)
    {
        if (commands?.Summary() is { } summary)
        {
            if (commands.ExpectsFailed > 0) world.Log.Error(summary);
            else world.Log.Info(summary);
        }
        if (commands is { ExpectsFailed: > 0 }) return ExpectFailed;
        return Ok;
    }
}
