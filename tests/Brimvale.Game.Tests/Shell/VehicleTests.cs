/*
 * Drives the sand cart through a real GamePlay scene: the player enters with E, holds W, and
 * leaves with E. GameRun advances the world frame by frame, so key changes take effect in the
 * frames run after them. At both ends the test checks that the player's active state, the car
 * controls, the handler's current car and the camera target change together.
 */
using System.Numerics;

namespace Brimvale.Game.Tests.Shell;

/// <summary>The dunes' sand cart on the shipped content: in with the action prompt, drive, out.</summary>
public class VehicleTests : DataFolderTest
{
    [Fact]
    public void The_cart_is_entered_with_the_prompt_driven_with_the_keys_and_left_with_E()
    {
        using var run = new GameRun(DataDir, "GamePlay", w => w.Prefs.SetInt(ProgressRecords.Level, 1));
        run.UntilScene("GamePlay");
        run.Click("Canvas/BriefingPanel/Frame/Start");
        var player = run.World.FindWithTag("Player")!;
        var cart = run.Object("Level2/Sand Cart");
        var entry = run.Object("Level2/Sand Cart/Entry");
        // The player is placed straight on the entry, and the frames that follow let the game
        // notice it there before E is pressed.
        player.Transform.Position = entry.Transform.Position;
        run.Frames(5);
        // The key is down for one frame and then released, with two more frames for the result to
        // show.
        void Tap(string key) { run.World.Input.SetKey(key, true); run.Frames(1); run.World.Input.SetKey(key, false); run.Frames(2); }
        Tap("E");
        Assert.False(player.ActiveSelf);
        Assert.True(run.Object("Canvas/CarControls").ActiveSelf);
        var handler = run.World.FindObjectOfType<GamePlayHandler>()!;
        Assert.Same(cart, handler.PlayerCarCurent);
        Assert.Same(cart.Transform, run.World.FindObjectOfType<ARPGcameraC>()!.target);

        var start = cart.Transform.Position;
        run.World.Input.SetKey("W", true);
        run.Frames(90);
        run.World.Input.SetKey("W", false);
        Assert.True(Vector3.Distance(start, cart.Transform.Position) > 8f, "the cart drove off");

        Tap("E");
        Assert.True(player.ActiveSelf);
        Assert.False(run.Object("Canvas/CarControls").ActiveSelf);
        Assert.Null(handler.PlayerCarCurent);
        // Height is left out, so a difference in Y cannot make the player seem clear of the cart.
        float apart = Vector2.Distance(new Vector2(player.Transform.Position.X, player.Transform.Position.Z), new Vector2(cart.Transform.Position.X, cart.Transform.Position.Z));
        Assert.InRange(apart, 1.5f, 3f);                    // beside the cart, not inside it
        Assert.Same(player.Transform, run.World.FindObjectOfType<ARPGcameraC>()!.target);
    }
}
