/*
 * Tests small level and menu scripts one at a time, without the game's scenes or a data folder.
 * Each test builds the few objects its script needs in a Bare world, runs frames through the
 * headless host and looks at the outcome. Setup comes before the first frame wherever a script
 * reads its fields or the preferences at start.
 */
using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.Hosting;
using Brimvale.Engine.Physics;
using Brimvale.Engine.Platform;
using Brimvale.Engine.UI;

namespace Brimvale.Game.Tests.Shell;

public class LevelScriptTests
{
    /// <summary>
    /// Pairs a fresh world with a host that steps it. The host is built over the world, so the
    /// world must be created first.
    /// </summary>
    private sealed class Bare : IDisposable
    {
        public Bare() { World = new GameWorld(); Host = new HeadlessHost(World); }
        public GameWorld World { get; }
        public HeadlessHost Host { get; }
        public void Frames(int n = 1) => Host.Run(n);
        public void Dispose() => World.Dispose();
    }

    [Theory]
    [InlineData("Casual1", true)]
    [InlineData("Goblin", false)]
    public void The_goal_trigger_answers_only_to_the_goal_carrier(string name, bool reached)
    {
        using var b = new Bare();
        var flag = b.World.CreateObject("Flag");
        var complete = b.World.CreateObject("Complete");
        flag.SetActive(false);
        complete.SetActive(false);
        var goal = b.World.CreateObject("Goal");
        goal.AddComponent<BoxCollider>().isTrigger = true;
        var check = goal.AddComponent<PlayerTriggerCheck>();
        check.casualInChild = flag;
        check.LevelCompleteObj = complete;
        var carrier = b.World.CreateObject(name);
        // The carrier starts 10 units away and two frames pass, so that the move to the origin is
        // a real entry into the trigger.
        carrier.Transform.Position = new Vector3(10, 0, 0);
        carrier.AddComponent<CharacterController>();
        b.Frames(2);
        carrier.Transform.Position = Vector3.Zero;
        b.Frames(3);
        Assert.Equal(reached, flag.ActiveSelf);
        Assert.Equal(reached, complete.ActiveSelf);
        // The goal carrier is switched off on arrival, while any other body stays active and
        // changes nothing.
        Assert.Equal(!reached, carrier.ActiveSelf);
    }

    /// <summary>
    /// Levels count from 0, so 2 is the third level, where the control is destroyed, and 3 is the
    /// fourth, where it stays.
    /// </summary>
    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void The_skip_control_shows_from_the_fourth_level_on(int level, bool stays)
    {
        using var b = new Bare();
        b.World.Prefs.SetInt(ProgressRecords.Level, level);
        var skip = b.World.CreateObject("Skip");
        skip.AddComponent<skipButtonCode>();
        b.Frames(2);
        Assert.Equal(stays, skip.Exists());
    }

    [Fact]
    public void Level_buttons_unlock_as_the_record_grows()
    {
        using var b = new Bare();
        var buttons = Enumerable.Range(0, 6).Select(i => b.World.CreateObject("L" + i).AddComponent<Button>()).ToArray();
        var handler = b.World.CreateObject("Unlocks").AddComponent<LevelUnlockHandler>();
        handler.buttons = buttons;
        b.Frames(2);
        // With no record stored, just the first button is open.
        Assert.Equal([true, false, false, false, false, false], buttons.Select(x => x.interactable));
        // 40 is far more than the six buttons, so this also checks that a large record does not
        // run past the array; one frame is enough for the change to show.
        b.World.Prefs.SetInt(LevelUnlockHandler.LevelsUnlockedKey, 40);
        b.Frames();
        Assert.All(buttons, x => Assert.True(x.interactable));
    }

    [Fact]
    public void A_menu_group_switched_on_during_a_pause_leaves_the_pause_alone()
    {
        using var b = new Bare();
        b.Frames(3);
        // The pause is set before the group exists, so its start-up runs while time stands still
        // and must not set the scale back to 1.
        b.World.Time.TimeScale = 0f;
        var group = b.World.CreateObject("Group");
        group.AddComponent<TurnOffMainandOnOther>();
        b.Frames(2);
        Assert.Equal(0f, b.World.Time.TimeScale);
    }

    [Theory]
    [InlineData(false, "Welcome Ada")]
    [InlineData(true, "Authentication failed.")]
    public void Signing_in_answers_after_the_delay_and_the_message_stays(bool fails, string status)
    {
        using var b = new Bare();
        var platform = b.World.GetSystem<PlatformServices>();
        platform.Settings = new PlatformSettings { SignInSeconds = 0.5f, SignInFails = fails, SignInUserName = "Ada" };
        var gui = b.World.CreateObject("SignIn").AddComponent<MainGui>();
        b.Frames();
        bool answered = false;
        gui.mWaitingForAuth = true;
        // The callback plays the part of the sign-in button: it clears the waiting flag and sets
        // the text that must survive.
        platform.GameServices.SignIn(ok => { answered = true; gui.mWaitingForAuth = false; gui.mStatusText = ok ? "Welcome " + platform.GameServices.UserName : "Authentication failed."; });
        // The delay is 0.5 seconds, so 0.3 is too early and 0.3 + 0.4 = 0.7 is past it.
        b.Host.RunSeconds(0.3f);
        Assert.False(answered);
        b.Host.RunSeconds(0.4f);
        Assert.True(answered);
        // These extra frames would reveal the GUI overwriting the status text.
        b.Frames(10);
        Assert.Equal(status, gui.mStatusText);
        Assert.Equal(!fails, platform.GameServices.IsSignedIn);
        platform.GameServices.SignOut();
        Assert.False(platform.GameServices.IsSignedIn);
    }
}
