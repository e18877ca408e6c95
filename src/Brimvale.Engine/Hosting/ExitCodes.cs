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

    /// <summary>
    /// True after the first frame when the first scene did not load (its content has errors): the
    /// run stops with <see cref="ContentFailed"/> instead of running an empty world.
    /// </summary>
    public static bool FirstSceneFailed(GameWorld world)
    {
        if (world.Scenes.ActiveName.Length > 0 || world.Scenes.IsLoadPending) return false;
        Console.Error.WriteLine("error: the first scene failed to load; its errors are in the log");
        world.Log.Error("The first scene failed to load; the run stops");
        return true;
    }

    /// <summary>The code a run that went to its end returns, with the expectation summary logged.</summary>
    public static int AfterRun(GameWorld world, ConsoleCommands? commands)
    {
        if (commands?.Summary() is { } summary)
        {
            if (commands.ExpectsFailed > 0) world.Log.Error(summary);
            else world.Log.Info(summary);
        }
        if (commands is { ExpectsFailed: > 0 }) return ExpectFailed;
        // The quit's own save, done here so its outcome decides the code.
        if (!world.Prefs.Flush())
        {
            world.Log.Error($"The last save failed ({world.Prefs.LastFailureCause}); progress since the last good save is lost");
            return SaveFailed;
        }
        return Ok;
    }
}
