using System.Runtime.CompilerServices;

namespace Brimvale.Game.Tests.Endurance;

/// <summary>
/// The run-wide condition stores name the player but do not keep a player that is gone (found by
/// the soak: a player left behind by a scene load kept its level in memory until the next one).
/// </summary>
public sealed class PlayerReferenceTests : DataFolderTest
{
    [Fact]
    public void ConditionStores_DoNotKeepADestroyedPlayer()
    {
        using var run = new GameRun(DataDir, scene: "GamePlay");
        run.Frames(5);
        var weak = RememberAndDestroy(run);
        run.World.Scenes.LoadScene("MainMenu");
        run.UntilScene("MainMenu");
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(weak.TryGetTarget(out _), "the left player is still held");
        Assert.Null(run.World.Shared<GlobalConditions>().mainPlayer);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference<GameObject> RememberAndDestroy(GameRun run)
    {
        var player = run.Object("Player");
        run.World.Shared<GlobalConditions>().mainPlayer = player;
        run.World.Shared<EventVariables>().mainPlayer = player;
        Assert.Same(player, run.World.Shared<GlobalConditions>().mainPlayer);
        run.World.Destroy(player);
        return new WeakReference<GameObject>(player);
    }
}
