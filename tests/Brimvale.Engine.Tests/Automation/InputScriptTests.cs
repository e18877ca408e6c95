/*
 * Checks the text format of input scripts, in which a line holds a frame number, an action and its
 * arguments. InputScript.Parse turns text into ScriptAction objects, Format writes an action back
 * as a line, and InputRecorder writes such lines from input events. Parse returns null when a line
 * is bad and adds the reasons to the caller's list, so the tests look at both. The last two tests
 * send actions through text and back to show that nothing is lost.
 */
using Brimvale.Engine.Automation;

namespace Brimvale.Engine.Tests.Automation;

public class InputScriptTests
{
    /// <summary>
    /// Parses a line that must hold exactly one action. If it is refused, the test fails with the
    /// parser's own reasons.
    /// </summary>
    private static ScriptAction One(string line)
    {
        var errors = new List<string>();
        var script = InputScript.Parse(line, "t", errors);
        Assert.True(script is not null, string.Join("; ", errors));
        return Assert.Single(script!.Actions);
    }

    [Fact]
    public void Every_action_reads_its_arguments()
    {
        var a = One("3 press Space");
        Assert.Equal((3, ScriptActionKind.Press, "Space"), (a.Frame, a.Kind, a.Name));
        Assert.Equal("1", One("0 press Alpha1").Name); // aliases become the key that is fed
        Assert.Equal("Fire1", One("0 release Fire1").Name);
        var axis = One("5 axis Mouse X -0.5");
        Assert.Equal(("Mouse X", -0.5f), (axis.Name, axis.Value));
        // The word clear is stored as NaN, which no number from -1 to 1 can be mistaken for. IsNaN
        // is needed because NaN == NaN is false.
        Assert.True(float.IsNaN(One("5 axis Horizontal clear").Value));
        var click = One("7 click 100.5 200");
        Assert.Equal((ScriptActionKind.Click, 100.5f, 200f), (click.Kind, click.X, click.Y));
        Assert.Equal(ScriptActionKind.Pointer, One("7 pointer 1 2").Kind);
        // Text without quotes is kept as it stands, double space included. The quoted form on the
        // next line has its escapes resolved.
        Assert.Equal("hello  world", One("8 type hello  world").Text);
        Assert.Equal("a \"b\"\n", One("8 type \"a \\\"b\\\"\\n\"").Text);
        var send = One("9 send \"Level 1/start point\" Teleport");
        Assert.Equal(("Level 1/start point", "Teleport", (object?)null), (send.Path, send.Method, send.Arg));
        // The argument's type follows from how it is written: 42 is an int, 2.5 a float, a bare
        // word a string, and quotes keep "42" a string. Arg is an object, so a value of the wrong
        // type would not be equal.
        Assert.Equal(42, One("9 send Hud SetScore 42").Arg);
        Assert.Equal(2.5f, One("9 send Hud SetSpeed 2.5").Arg);
        Assert.Equal("fast", One("9 send Hud SetMode fast").Arg);
        Assert.Equal("42", One("9 send Hud SetName \"42\"").Arg);
        Assert.Equal("shots/a.png", One("10 screenshot shots/a.png").Text);
        Assert.Equal(ScriptActionKind.Quit, One("11 quit").Kind);
        Assert.Equal(0.3f, One("12 scroll 0.3").Value);
        var stick = One("13 stick 0.5 -1");
        Assert.Equal((0.5f, -1f), (stick.X, stick.Y));
    }

    [Fact]
    public void Comments_and_blank_lines_are_skipped()
    {
        var errors = new List<string>();
        // The sample mixes an empty line, an indented comment and both kinds of line ending, none
        // of which may disturb the two actions.
        var script = InputScript.Parse("# a replay\n\n   # indented comment\r\n0 press W\r\n60 release W\n", "t", errors);
        Assert.Empty(errors);
        Assert.Equal(new[] { 0, 60 }, script!.Actions.Select(a => a.Frame));
    }

    [Theory]
    [InlineData("press Space", "not a frame number")]
    [InlineData("-1 press Space", "not a frame number")]
    [InlineData("x1 quit", "not a frame number")]
    [InlineData("5", "expected FRAME ACTION")]
    [InlineData("5 jump", "unknown action 'jump'")]
    [InlineData("5 press", "press takes one key")]
    [InlineData("5 press Spacebar", "unknown key or button 'Spacebar'")]
    [InlineData("5 release A B", "release takes one key")]
    [InlineData("5 axis Horizontal", "axis takes an axis name and a value")]
    [InlineData("5 axis Sideways 1", "unknown axis 'Sideways'")]
    [InlineData("5 axis Horizontal 2", "must be a number from -1 to 1")]
    [InlineData("5 click 10", "click takes X and Y")]
    [InlineData("5 pointer ten 20", "pointer needs two numbers")]
    [InlineData("5 type", "type needs some text")]
    [InlineData("5 send Player", "send takes PATH METHOD")]
    [InlineData("5 send \"Player Move", "a quote is not closed")]
    [InlineData("5 screenshot", "screenshot takes one PNG file name")]
    [InlineData("5 quit now", "quit takes nothing more")]
    [InlineData("5 scroll up", "is not a number")]
    [InlineData("5 stick 2 0", "stick needs two numbers from -1 to 1")]
    public void A_bad_line_is_refused_with_its_line_number_and_reason(string line, string reason)
    {
        var errors = new List<string>();
        // A comment and a good line come first, so the bad line is the third. Comments therefore
        // count in the line numbers that errors report.
        var script = InputScript.Parse("# header\n0 press W\n" + line + "\n", "run.txt", errors);
        Assert.Null(script);
        var e = Assert.Single(errors);
        Assert.StartsWith("run.txt line 3: ", e);
        Assert.Contains(reason, e);
        // The message closes with the offending line itself, so the mistake can be seen without
        // opening the script.
        Assert.EndsWith(line, e);
    }

    [Fact]
    public void Lines_out_of_frame_order_are_refused_and_every_bad_line_is_listed()
    {
        var errors = new List<string>();
        // Frame 5 after frame 10 is refused, and parsing goes on to the next line. Frame 6 is
        // below 10 as well, but that line is reported once, for its unknown action.
        Assert.Null(InputScript.Parse("10 press W\n5 release W\n6 fly\n", "t", errors));
        Assert.Equal(2, errors.Count);
        Assert.Contains("line 2: frame 5 comes after frame 10", errors[0]);
        Assert.Contains("line 3: unknown action", errors[1]);
    }

    [Fact]
    public void A_missing_script_file_is_an_error_not_a_crash()
    {
        var errors = new List<string>();
        // Load puts the failure to read into the error list and returns null, so callers need not
        // catch an exception for it.
        Assert.Null(InputScript.Load("/no/such/script.txt", errors));
        Assert.Contains("cannot read the input script", Assert.Single(errors));
    }

    [Fact]
    public void Written_actions_read_back_the_same()
    {
        // The frames never go down, because Parse would refuse that; equal frames are allowed. The
        // values are awkward on purpose: text that starts like a comment and holds quotes and a
        // backslash, a path with a space, and a string that looks like a number.
        var actions = new[]
        {
            new ScriptAction { Frame = 0, Kind = ScriptActionKind.Press, Name = "LeftShift" },
            new ScriptAction { Frame = 1, Kind = ScriptActionKind.Axis, Name = "Mouse Y", Value = 0.25f },
            new ScriptAction { Frame = 1, Kind = ScriptActionKind.Axis, Name = "Vertical", Value = float.NaN },
            new ScriptAction { Frame = 2, Kind = ScriptActionKind.Pointer, X = 12.5f, Y = 700f },
            new ScriptAction { Frame = 3, Kind = ScriptActionKind.Type, Text = "# not a \"comment\"\\" },
            new ScriptAction { Frame = 4, Kind = ScriptActionKind.Send, Path = "Canvas/Main Menu", Method = "Open", Arg = 3.0f },
            new ScriptAction { Frame = 4, Kind = ScriptActionKind.Send, Path = "Hud", Method = "SetName", Arg = "7" },
            new ScriptAction { Frame = 4, Kind = ScriptActionKind.Send, Path = "Hud", Method = "Add", Arg = -2 },
            new ScriptAction { Frame = 5, Kind = ScriptActionKind.Stick, X = -0.125f, Y = 1f },
            new ScriptAction { Frame = 6, Kind = ScriptActionKind.Screenshot, Text = "my shot.png" },
            new ScriptAction { Frame = 7, Kind = ScriptActionKind.Quit },
        };
        var errors = new List<string>();
        var text = string.Join("\n", actions.Select(InputScript.Format));
        var back = InputScript.Parse(text, "t", errors);
        Assert.True(back is not null, string.Join("; ", errors));
        Assert.Equal(actions.Length, back!.Actions.Count);
        for (int i = 0; i < actions.Length; i++)
        {
            var (a, b) = (actions[i], back.Actions[i]);
            // Arg is compared as an object, so its type has to survive too: 3.0f must not come
            // back as the int 3, nor "7" as a number.
            Assert.Equal((a.Frame, a.Kind, a.Name, a.X, a.Y, a.Text, a.Path, a.Method, a.Arg), (b.Frame, b.Kind, b.Name, b.X, b.Y, b.Text, b.Path, b.Method, b.Arg));
            Assert.Equal(a.Value, b.Value); // NaN equals NaN here
        }
    }

    [Fact]
    public void A_recording_replays_as_the_same_script()
    {
        var sw = new StringWriter();
        // The header has two lines, and both must be written as comments or the parser would
        // refuse the recording.
        using (var rec = new InputRecorder(sw, "recorded in a test\nseed 5"))
        {
            rec.Pointer(0, 10f, 20f);
            rec.Key(0, "W", true);
            rec.Text(3, "hi there");
            rec.Scroll(4, 0.1f);
            rec.Key(9, "W", false);
            rec.EndFrame();
        }
        var errors = new List<string>();
        var script = InputScript.Parse(sw.ToString(), "rec", errors);
        Assert.True(script is not null, string.Join("; ", errors));
        Assert.StartsWith("# recorded in a test", sw.ToString());
        // The same Key call gives a press for true and a release for false, in the order in which
        // the events were recorded.
        Assert.Equal(new[] { ScriptActionKind.Pointer, ScriptActionKind.Press, ScriptActionKind.Type, ScriptActionKind.Scroll, ScriptActionKind.Release },
            script!.Actions.Select(a => a.Kind));
        Assert.Equal("hi there", script.Actions[2].Text);
        // One third has no short decimal form, so Format has to write the very value that Round
        // returns. Then a replay gets the same number as a caller that rounded its input. Index 2
        // of the split line is the value, after the frame and the action.
        Assert.Equal(InputRecorder.Round(1f / 3f), float.Parse(InputScript.Format(new ScriptAction { Frame = 0, Kind = ScriptActionKind.Scroll, Value = 1f / 3f }).Split(' ')[2], System.Globalization.CultureInfo.InvariantCulture));
    }
}
