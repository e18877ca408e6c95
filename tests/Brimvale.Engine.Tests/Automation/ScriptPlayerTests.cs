/*
 * Runs text input scripts through ScriptPlayer in a headless world and checks what components, the
 * log and the expectation counters show afterwards. A script is parsed into an InputScript and
 * given to a player, whose BeforeFrame is hooked into a HeadlessHost, so the commands of a frame
 * are in place when components update in it. The host then runs until a quit command or its frame
 * limit. Malformed lines are tested on the parser alone, with no world. Frame numbers count from 0
 * in the scripts and in the expected values.
 */
using System.Numerics;
using Brimvale.Engine.Automation;
using Brimvale.Engine.Hosting;
using Brimvale.Engine.Logging;

namespace Brimvale.Engine.Tests.Automation;

public class ScriptPlayerTests
{
    /// <summary>Writes down what the input service shows it each frame, and takes messages.</summary>
    private sealed class Probe : Component
    {
        public readonly List<int> JumpDown = new(), JumpUp = new(), FireDown = new(), MouseUp = new();
        public readonly List<Vector2> ClickAt = new();
        /// <summary>
        /// Grows by each frame's typed text, so text delivered twice would show up as a repeat.
        /// </summary>
        public string Typed = "";
        /// <summary>
        /// Keeps the largest axis value seen, starting from 0, so a negative axis leaves no trace
        /// here.
        /// </summary>
        public float MaxHorizontal;
        public int Score;
        public string? Name2;
        /// <summary>
        /// Counts this component's own updates. It equals the script's frame number only because
        /// the probe's first Update falls in frame 0.
        /// </summary>
        public int Frame;

        /// <summary>
        /// Samples the input once per frame. Frame is raised last, so the lists hold the zero-based
        /// number of the frame in which an event was seen.
        /// </summary>
        protected internal override void Update()
        {
            var input = World.Input;
            if (input.GetButtonDown("Jump")) JumpDown.Add(Frame);
            if (input.GetButtonUp("Jump")) JumpUp.Add(Frame);
            if (input.GetButtonDown("Fire1")) FireDown.Add(Frame);
            if (input.GetMouseButtonDown(0)) ClickAt.Add(input.PointerPosition);
            if (input.GetMouseButtonUp(0)) MouseUp.Add(Frame);
            Typed += input.TypedText;
            MaxHorizontal = Math.Max(MaxHorizontal, input.GetAxis("Horizontal"));
            Frame++;
        }

        /// <summary>
        /// The scripts reach the two setters by name through send, so renaming either one breaks
        /// scripts and not the build.
        /// </summary>
        public void SetScore(int value) => Score = value;
        public void SetName(string value) => Name2 = value;
    }

    /// <summary>
    /// Puts the probe on a child object, and both names contain spaces, so scripts must quote the
    /// path "Level 1/start point". The caller has to dispose the world.
    /// </summary>
    private static (GameWorld, Probe, MemoryLogSink) World()
    {
        var world = new GameWorld();
        var log = new MemoryLogSink();
        world.Log.AddSink(log);
        var root = world.CreateObject("Level 1");
        var child = world.CreateObject("start point", root.Transform);
        var probe = child.AddComponent<Probe>();
        return (world, probe, log);
    }

    /// <summary>
    /// Throws with the parser's messages when a script is refused, so a typo in a test fails here
    /// and not later as a null reference.
    /// </summary>
    private static InputScript Script(string text)
    {
        var errors = new List<string>();
        return InputScript.Parse(text, "test", errors) ?? throw new InvalidOperationException(string.Join("; ", errors));
    }

    [Fact]
    public void A_script_drives_keys_clicks_typing_axes_and_messages_on_its_frames()
    {
        var (world, probe, log) = World();
        using (world)
        {
            var player = new ScriptPlayer(Script("""
                # the probe starts on frame 0, so its frame numbers are the script's
                2 press Space
                4 release Space
                5 click 100 200
                6 press Fire1
                6 type héllo
                7 axis Horizontal 0.5
                8 send "Level 1/start point" SetScore 42
                8 send "Level 1/start point" SetName "007"
                9 send Nowhere SetScore 1
                9 screenshot nothing.png
                12 quit
                """));
            var host = new HeadlessHost(world) { BeforeFrame = player.BeforeFrame };
            // The limit of 1000 is only a backstop; the quit on frame 12 ends the run.
            int ran = host.Run(1000);

            Assert.Equal(13, ran); // frames 0..12, the last one carrying the quit
            Assert.True(player.Finished);
            Assert.Equal(new[] { 2 }, probe.JumpDown);
            Assert.Equal(new[] { 4 }, probe.JumpUp);
            // The script gives y = 200 from the top and the probe sees 720 - 200 = 520. The screen
            // size is not set here, so this relies on the world's default height being 720.
            Assert.Equal(new[] { new Vector2(100, 720 - 200) }, probe.ClickAt); // window y flipped once
            Assert.Equal(new[] { 6 }, probe.MouseUp); // down on its frame, up the next
            Assert.Equal(new[] { 5, 6 }, probe.FireDown); // Mouse0 counts as Fire1, then Fire1 itself
            Assert.Equal("héllo", probe.Typed);
            Assert.Equal(0.5f, probe.MaxHorizontal);
            Assert.Equal(42, probe.Score);
            // The quotes keep the argument as text; read as a number it would lose its leading
            // zeros.
            Assert.Equal("007", probe.Name2);
            Assert.True(log.Any("no object at 'Nowhere'"), "a missing target is logged");
            Assert.True(log.Any("screenshot nothing.png skipped"), "headless runs skip screenshots with a note");
            Assert.True(world.QuitRequested);
        }
    }

    [Fact]
    public void The_same_script_gives_the_same_run_twice()
    {
        // Builds a new world, probe and player on each call, so nothing carries over between the
        // two runs.
        string Run()
        {
            var (world, probe, _) = World();
            using (world)
            {
                var player = new ScriptPlayer(Script("0 press D\n30 release D\n31 press Space\n32 release Space\n40 quit"));
                var host = new HeadlessHost(world) { BeforeFrame = player.BeforeFrame };
                host.Run(100);
                // The R format writes the float so that it reads back exactly, which makes even a
                // last-digit difference in the axis visible.
                return $"{probe.MaxHorizontal:R} {string.Join(",", probe.JumpDown)} {world.Time.FrameCount}";
            }
        }
        // Compares one run with another and not with fixed values, so a change in axis behaviour
        // passes as long as it is repeatable.
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void Messages_with_an_argument_the_method_cannot_take_are_logged_not_thrown()
    {
        var (world, probe, log) = World();
        using (world)
        {
            // "lots" cannot become the int that SetScore takes, and the second message names a
            // method that does not exist. There is no quit, so the limit of 2 ends the run.
            var player = new ScriptPlayer(Script("0 send \"Level 1/start point\" SetScore lots\n0 send \"Level 1/start point\" NoSuchMethod"));
            new HeadlessHost(world) { BeforeFrame = player.BeforeFrame }.Run(2);
            Assert.Equal(0, probe.Score);
            Assert.True(log.Any("SetScore needs an argument"));
            Assert.True(log.Any("NoSuchMethod has no receiver"));
        }
    }
}

public class ClickOnElementTests
{
    [Fact]
    public void A_click_by_path_presses_and_releases_at_the_elements_centre()
    {
        using var world = new GameWorld();
        world.Screen.Width = 1280;
        world.Screen.Height = 720;
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<Brimvale.Engine.UI.Canvas>();
        var button = world.CreateObject("Go", canvas.Transform);
        var rect = button.AddComponent<Brimvale.Engine.UI.RectTransform>();
        rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 0.5f);
        rect.sizeDelta = new Vector2(200, 100);
        var errors = new List<string>();
        // The pointer is parked at 10 10 first, so its later position must come from the click.
        // The click on frame 3 names an object that was never created.
        var script = InputScript.Parse("0 pointer 10 10\n2 click Canvas/Go\n3 click Canvas/Gone\n6 quit", "test", errors)!;
        Assert.Empty(errors);
        var player = new ScriptPlayer(script);
        var seen = new List<(bool down, Vector2 at)>();
        var host = new HeadlessHost(world) { BeforeFrame = player.BeforeFrame };
        var log = new MemoryLogSink();
        world.Log.AddSink(log);
        // Steps one frame at a time, so the index into seen is the frame number. Six steps cover
        // frames 0 to 5, and the quit on frame 6 is not reached.
        for (int i = 0; i < 6; i++)
        {
            host.Run(1);
            seen.Add((world.Input.GetKey("Mouse0"), world.Input.PointerPosition));
        }
        var centre = rect.ScreenRect;
        // The variable centre holds the whole rectangle; its middle is worked out here, with y
        // flipped against the screen height of 720 because the pointer counts y the other way.
        var mid = new Vector2(centre.X + centre.Width / 2, 720 - (centre.Y + centre.Height / 2));
        Assert.True(seen[2].down);
        Assert.Equal(mid, seen[2].at);
        Assert.Equal(mid, seen[3].at);                       // released over the element
        Assert.True(log.Any("no active UI element at 'Canvas/Gone'"));
        Assert.Equal(1, player.Commands.ExpectsFailed); // a click that finds nothing fails the run
        // The press from frame 2 is up again on frame 3, and the failed click on that frame
        // presses nothing.
        Assert.False(seen[3].down);
    }
}

public class PrefActionTests
{
    [Fact]
    public void A_script_writes_progress_records_and_checks_them()
    {
        using var world = new GameWorld();
        var errors = new List<string>();
        // The values are written on frame 0 and checked on frame 2. Four of the five checks hold,
        // including the one that expects an absent key to equal null; 4 > 9 is the one that fails.
        var script = InputScript.Parse("""
            0 pref ClearLevels int 4
            0 pref PlayerName string "Ada Lov"
            0 pref Music float 0.25
            2 expect pref ClearLevels == 4
            2 expect pref PlayerName == "Ada Lov"
            2 expect pref Music < 0.3
            2 expect pref Missing == null
            2 expect pref ClearLevels > 9
            3 quit
            """, "test", errors)!;
        Assert.Empty(errors);
        var player = new ScriptPlayer(script);
        new HeadlessHost(world) { BeforeFrame = player.BeforeFrame }.Run(10);
        Assert.Equal(4, world.Prefs.GetInt("ClearLevels"));
        Assert.Equal(5, player.Commands.ExpectsRun);
        // A failed check is counted and does not throw, so the run carries on to its quit.
        Assert.Equal(1, player.Commands.ExpectsFailed);
    }

    /// <summary>
    /// The cases are a value that is not a whole number, a kind that is not accepted, and a line
    /// with neither kind nor value.
    /// </summary>
    [Theory]
    [InlineData("0 pref Coins int many")]
    [InlineData("0 pref Coins bool 1")]
    [InlineData("0 pref Coins")]
    public void A_malformed_pref_line_is_refused(string line)
    {
        var errors = new List<string>();
        Assert.Null(InputScript.Parse(line, "test", errors));
        Assert.NotEmpty(errors);
    }
}
