/*
 * Tests the on-screen stick in the gameplay scene, once through the mouse pointer and once through
 * touches. Both tests run at 1920 by 1080 and read the resulting position from JoystickCanvas
 * after a frame has passed.
 */
using System.Numerics;
using Brimvale.Engine.UI;

namespace Brimvale.Game.Tests.Shell;

public class JoystickTests : DataFolderTest
{
    /// <summary>
    /// The limit is 50 units, and each axis is divided and clamped on its own: (80, 20) gives 80 /
    /// 50, clamped to 1, and 20 / 50 = 0.4.
    /// </summary>
    [Theory]
    [InlineData(80, 20, 1, 0.4)]
    [InlineData(-30, -30, -0.6, -0.6)]
    [InlineData(200, 200, 1, 1)]     // the reachable area is a square: the corner gives (1, 1)
    [InlineData(10, -5, 0.2, -0.1)]  // no dead zone
    public void Dragging_the_knob_gives_the_offset_over_the_limit_and_release_recentres(float dx, float dy, float x, float y)
    {
        // At the reference resolution one screen pixel is one canvas unit.
        using var run = new GameRun(DataDir, "GamePlay", w => w.Prefs.SetInt("ClearLevels", 1), 1920, 1080);
        run.UntilScene("GamePlay");
        run.Click("Canvas/BriefingPanel/Frame/Start");
        var knob = run.Object("Canvas/TouchControls/StickBase/Knob");
        var stick = knob.GetComponent<JoystickCanvas>()!;
        var centre = knob.GetComponent<RectTransform>()!.ScreenRect.Center;

        run.Pointer(centre.X, centre.Y);
        run.World.Input.SetKey("Mouse0", true);
        // The press needs a frame of its own, so that the knob is held before the pointer moves.
        run.Frames(1);
        Assert.True(stick.press);
        run.Pointer(centre.X + dx, centre.Y - dy); // window y grows downwards
        run.Frames(1);
        Assert.Equal(x, stick.position.X, 3);
        Assert.Equal(y, stick.position.Y, 3);

        run.World.Input.SetKey("Mouse0", false);
        run.Frames(1);
        Assert.False(stick.press);
        Assert.Equal(Vector2.Zero, stick.position);
        Assert.Equal(Vector3.Zero, knob.GetComponent<RectTransform>()!.LocalPosition);
    }

    [Fact]
    public void A_later_moving_touch_drives_the_knob()
    {
        using var run = new GameRun(DataDir, "GamePlay", null, 1920, 1080);
        run.UntilScene("GamePlay");
        var knob = run.Object("Canvas/TouchControls/StickBase/Knob");
        var stick = knob.GetComponent<JoystickCanvas>()!;
        var rt = knob.GetComponent<RectTransform>()!;
        var c = rt.Position;
        // Set by hand, because no pointer press precedes the touches here.
        stick.press = true;
        // The first touch rests and would give 10 / 50 = 0.2; the second moves and must win with
        // -25 / 50 = -0.5 and 5 / 50 = 0.1. Touch y grows upwards, unlike the window y of Pointer.
        run.World.Input.SetTouches([
            new Engine.Input.Touch(0, new Vector2(c.X + 10, c.Y), Vector2.Zero, Engine.Input.TouchPhase.Stationary),
            new Engine.Input.Touch(1, new Vector2(c.X - 25, c.Y + 5), Vector2.Zero, Engine.Input.TouchPhase.Moved),
        ]);
        run.Frames(1);
        Assert.Equal(-0.5f, stick.position.X, 3);
        Assert.Equal(0.1f, stick.position.Y, 3);
    }
}
