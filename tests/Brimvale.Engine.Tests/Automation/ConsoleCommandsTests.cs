/*
 * Runs console commands such as inspect, set, expect and send against a live world and checks what
 * they change, count and log. Setup builds a world with a Hero whose Target component has fields
 * of many kinds. Run parses a line with InputScript.ParseCommand and hands the action to Execute,
 * while RunTyped takes the raw text as a user would type it. Results are read from the target, the
 * log sink and the ExpectsRun and ExpectsFailed counters. The remaining tests cover script parsing
 * and formatting, the recorder and the ring of recent log lines.
 */
using System.Numerics;
using Brimvale.Engine.Automation;
using Brimvale.Engine.Hosting;
using Brimvale.Engine.Logging;

namespace Brimvale.Engine.Tests.Automation;

public class ConsoleCommandsTests
{
    public enum Mood { Calm, Angry }

    /// <summary>
    /// A nested object for the set test, which writes hp alone and expects speed to keep its 2.
    /// </summary>
    public sealed class Stats
    {
        public int hp = 10;
        public float speed = 2f;
    }

    /// <summary>
    /// The order and the starting values of these members are part of the tests: inspect is
    /// expected to print them in this order, and the expect cases compare with values such as 3 and
    /// 1.5. A member added or reordered here changes the inspect text.
    /// </summary>
    private sealed class Target : Component
    {
        public int count = 3;
        public float speed = 1.5f;
        public string label = "hello";
        public bool armed = false;
        public Mood mood = Mood.Calm;
        public Vector3 offset = new(1, 2, 3);
        public Color tint = Color.Red;
        public GameObject? follow;
        public Stats stats = new();
        public List<int> marks = [1, 2];
        public readonly int fixedValue = 7;
        /// <summary>
        /// Computed, so it shows that inspect and expect read properties too: 3 * 2 gives the 6
        /// they look for.
        /// </summary>
        public int Doubled => count * 2;

        /// <summary>
        /// Reached by name through the send command, with the argument read from the typed line.
        /// </summary>
        public void Bump(int by) => count += by;
    }

    /// <summary>
    /// The caller owns the returned world, which is why the tests wrap their work in using (world).
    /// The objects can be found at "Level 1/Goal" and "Level 1/Hero"; the space in the path is why
    /// commands put it in quotes.
    /// </summary>
    private static (GameWorld World, Target Target, MemoryLogSink Log, ConsoleCommands Console) Setup()
    {
        var world = new GameWorld();
        var log = new MemoryLogSink();
        world.Log.AddSink(log);
        var root = world.CreateObject("Level 1");
        world.CreateObject("Goal", root.Transform);
        var go = world.CreateObject("Hero", root.Transform);
        return (world, go.AddComponent<Target>(), log, new ConsoleCommands());
    }

    private static void Run(GameWorld world, ConsoleCommands console, string command)
    {
        // A line that does not parse gives null and a problem text, and throws here. A command
        // that parses but cannot be carried out gets as far as Execute and shows up as a log
        // warning instead.
        var action = InputScript.ParseCommand(command, out var problem) ?? throw new InvalidOperationException(problem);
        console.Execute(world, action);
    }

    [Fact]
    public void Inspect_shows_public_fields_as_json_with_vectors_enums_colours_and_references_as_paths()
    {
        var (world, target, log, console) = Setup();
        using (world)
        {
            // Without this the field would be null and there would be no path for inspect to
            // print.
            target.follow = world.FindPath("Level 1/Goal");
            Run(world, console, "inspect \"Level 1/Hero\" Target");
            // Assert.Single also proves that the whole answer is one log message. The component's
            // enabled flag comes first, ahead of the fields of Target.
            Assert.Equal("inspect Level 1/Hero: {\"enabled\": true, \"count\": 3, \"speed\": 1.5, \"label\": \"hello\", \"armed\": false, " +
                "\"mood\": \"Calm\", \"offset\": [1, 2, 3], \"tint\": \"#FF0000\", \"follow\": \"Level 1/Goal\", " +
                "\"stats\": {\"hp\": 10, \"speed\": 2}, \"marks\": [1, 2], \"fixedValue\": 7, \"Doubled\": 6}", Assert.Single(log.Messages));
        }
    }

    [Fact]
    public void Set_reads_values_as_content_does_and_references_by_path()
    {
        var (world, target, log, console) = Setup();
        using (world)
        {
            Run(world, console, "set \"Level 1/Hero\" Target count 12");
            // The rest of the line is the value, so a label of several words needs no quotes.
            Run(world, console, "set \"Level 1/Hero\" Target label two words here");
            Run(world, console, "set \"Level 1/Hero\" Target mood Angry");
            Run(world, console, "set \"Level 1/Hero\" Target offset [4, 5, 6]");
            Run(world, console, "set \"Level 1/Hero\" Target tint #00FF00");
            Run(world, console, "set \"Level 1/Hero\" Target stats {\"hp\": 99}");
            Run(world, console, "set \"Level 1/Hero\" Target follow \"Level 1/Goal\"");
            // Members that Target does not declare can be set as well: enabled reaches the
            // component's Enabled, and position on the next line reaches Transform.Position.
            Run(world, console, "set \"Level 1/Hero\" Target enabled false");
            Run(world, console, "set \"Level 1/Hero\" Transform position [1, 0, 2]");
            // A set that is refused logs a warning, so this check fails with the reason before the
            // values are compared.
            Assert.DoesNotContain(log.Lines, l => l.Level != LogLevel.Info);
            Assert.Equal(12, target.count);
            Assert.Equal("two words here", target.label);
            Assert.Equal(Mood.Angry, target.mood);
            Assert.Equal(new Vector3(4, 5, 6), target.offset);
            Assert.Equal(Color.Green, target.tint);
            Assert.Equal((99, 2f), (target.stats.hp, target.stats.speed)); // merged into what was there, as content merges
            Assert.Same(world.FindPath("Level 1/Goal"), target.follow);
            Assert.False(target.Enabled);
            Assert.Equal(new Vector3(1, 0, 2), target.Transform.Position);
        }
    }

    /// <summary>
    /// All these lines parse and fail only when they are carried out. The spawn case fails because
    /// the world from Setup was given no content.
    /// </summary>
    [Theory]
    [InlineData("set Nobody Target count 1", "no object at 'Nobody'")]
    [InlineData("set \"Level 1/Hero\" Missing count 1", "has no component Missing; it has: GameObject, Transform, Target")]
    [InlineData("set \"Level 1/Hero\" Target nothing 1", "Target has no public field 'nothing'; its fields are: enabled, count,")]
    [InlineData("set \"Level 1/Hero\" Target count lots", "expected a whole number")]
    [InlineData("set \"Level 1/Hero\" Target fixedValue 1", "is read-only")]
    [InlineData("set \"Level 1/Hero\" Target follow Nowhere", "no object at 'Nowhere'")]
    [InlineData("inspect \"Level 1/Hero\" Missing", "has no component Missing")]
    [InlineData("spawn Goblin 0 0 0", "no content is loaded")]
    public void Bad_paths_components_fields_and_values_are_told_in_one_line_and_change_nothing(string command, string told)
    {
        var (world, target, log, console) = Setup();
        using (world)
        {
            Run(world, console, command);
            var line = Assert.Single(log.Lines);
            Assert.Equal(LogLevel.Warning, line.Level);
            Assert.Contains(told, line.Message);
            Assert.Equal(3, target.count);
            // A refused set, inspect or spawn must not be counted as an expect.
            Assert.Equal(0, console.ExpectsRun);
        }
    }

    /// <summary>
    /// Quotes are optional around text but make the value a string, so label == "hello" holds while
    /// count == "3" does not. A boolean is not matched by a number, so armed == 0 fails. A field
    /// that does not exist makes the expect fail.
    /// </summary>
    [Theory]
    [InlineData("count == 3", true)]
    [InlineData("count != 3", false)]
    [InlineData("count < 4", true)]
    [InlineData("count >= 4", false)]
    [InlineData("speed == 1.5", true)]
    [InlineData("speed > 1.49", true)]
    [InlineData("label == hello", true)]
    [InlineData("label == \"hello\"", true)]
    [InlineData("label != hello", false)]
    [InlineData("armed == false", true)]
    [InlineData("armed == true", false)]
    [InlineData("armed == 0", false)]
    [InlineData("mood == Calm", true)]
    [InlineData("offset == [1,2,3]", true)]
    [InlineData("offset != [1,2,3]", false)]
    [InlineData("follow == null", true)]
    [InlineData("count == \"3\"", false)]
    [InlineData("Doubled == 6", true)]
    [InlineData("nothing == 1", false)]
    public void Expect_compares_numbers_strings_booleans_and_vectors(string comparison, bool holds)
    {
        var (world, _, log, console) = Setup();
        using (world)
        {
            Run(world, console, "expect \"Level 1/Hero\" Target " + comparison);
            Assert.Equal(1, console.ExpectsRun);
            // Each comparison is counted as run whether or not it holds, and only a false one adds
            // to the failures.
            Assert.Equal(holds ? 0 : 1, console.ExpectsFailed);
            // The message names frame 0 because the world has not been stepped.
            Assert.Equal(!holds, log.Any("expect failed at frame 0: Level 1/Hero Target "));
        }
    }

    [Fact]
    public void Exists_and_missing_follow_the_object_through_its_destroy()
    {
        var (world, _, _, console) = Setup();
        using (world)
        {
            var host = new HeadlessHost(world);
            Run(world, console, "expect \"Level 1/Goal\" exists");
            Run(world, console, "expect \"Level 1/Gone\" missing");
            world.Destroy(world.FindPath("Level 1/Goal"));
            // The object is expected to be gone once a frame has run, so the step has to come
            // between Destroy and the next expect.
            host.Step();
            Run(world, console, "expect \"Level 1/Goal\" missing");
            Run(world, console, "expect \"Level 1/Goal\" exists");
            // Four expects ran. The last one asks for the goal after it was destroyed and is the
            // one that fails.
            Assert.Equal((4, 1), (console.ExpectsRun, console.ExpectsFailed));
        }
    }

    /// <summary>
    /// The leading 10 is the frame number of a script line. These mistakes are found while parsing,
    /// so no script is returned and nothing can run.
    /// </summary>
    [Theory]
    [InlineData("10 expect A B c ~= 3", "'~=' is not a comparison")]
    [InlineData("10 expect A B c ==", "expect takes PATH COMPONENT FIELD OP VALUE")]
    [InlineData("10 spawn Goblin 1 two 3", "spawn needs three numbers")]
    [InlineData("10 set A B c", "set takes PATH COMPONENT FIELD VALUE")]
    [InlineData("10 inspect", "inspect takes PATH")]
    public void Bad_console_lines_stop_the_script_before_it_runs(string line, string problem)
    {
        var errors = new List<string>();
        Assert.Null(InputScript.Parse(line, "s.txt", errors));
        Assert.Contains(problem, Assert.Single(errors));
    }

    /// <summary>
    /// The second line keeps the quotes round its value and the fourth quotes a name with a space,
    /// so Format has to put quotes back where the written line had them.
    /// </summary>
    [Theory]
    [InlineData("5 inspect \"Level 1/Hero\" Target")]
    [InlineData("5 set Hero Target label \"two words\"")]
    [InlineData("5 set Hero Target offset [1, 2, 3]")]
    [InlineData("5 spawn Goblin 1.5 0 -2 \"Goblin Chief\"")]
    [InlineData("5 expect Hero Target label == \"a b\"")]
    [InlineData("5 expect Hero exists")]
    public void Console_lines_read_back_as_written(string line)
    {
        var errors = new List<string>();
        var script = InputScript.Parse(line, "s.txt", errors)!;
        Assert.Empty(errors);
        Assert.Equal(line, InputScript.Format(script.Actions[0]));
    }

    [Fact]
    public void Typed_lines_are_echoed_and_run_sends_included_and_input_actions_are_turned_away()
    {
        var (world, target, log, console) = Setup();
        using (world)
        {
            console.RunTyped(world, "set \"Level 1/Hero\" Target count 5");
            console.RunTyped(world, "send \"Level 1/Hero\" Bump 2");
            console.RunTyped(world, "press Space");
            // Set gives 5 and Bump adds 2, so 7 is expected. No frame is run in between, so send
            // has to act at once.
            console.RunTyped(world, "expect \"Level 1/Hero\" Target count == 7");
            console.RunTyped(world, "inspect");
            Assert.Equal(7, target.count);
            Assert.Equal((1, 0), (console.ExpectsRun, console.ExpectsFailed));
            // The line is echoed even though the command itself is turned away.
            Assert.Contains("> press Space", log.Messages);
            Assert.True(log.Any("console: press works in input scripts"));
            Assert.True(log.Any("console: inspect takes PATH"));
        }
    }

    [Fact]
    public void A_typed_command_is_recorded_at_the_frame_it_was_typed_on()
    {
        var (world, _, _, console) = Setup();
        using (world)
        {
            var text = new StringWriter();
            // The recorder is disposed before the text is read, so its output is complete by then.
            using (var recorder = new InputRecorder(text))
            {
                // RunTyped hands back the parsed action, and the recorder writes it with the frame
                // number given here.
                recorder.Command(42, console.RunTyped(world, "set \"Level 1/Hero\" Target label two words")!);
                recorder.Command(43, console.RunTyped(world, "expect \"Level 1/Hero\" Target label == \"two words\"")!);
            }
            Assert.Equal(["42 set \"Level 1/Hero\" Target label two words", "43 expect \"Level 1/Hero\" Target label == \"two words\""],
                text.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        }
    }

    [Fact]
    public void The_recent_lines_ring_keeps_the_newest_in_order()
    {
        var ring = new RecentLogSink(3);
        for (int i = 1; i <= 5; i++) ring.Write(LogLevel.Info, "line " + i);
        Assert.Equal(["line 3", "line 4", "line 5"], Enumerable.Range(0, ring.Count).Select(i => ring[i].Message));
    }
}
