/*
 * Checks how clips and state machines are read from JSON, without any world or files. ClipErrors
 * and MachineErrors parse a text and return the messages that the parser added to a list, so one
 * text can yield several messages and still a usable clip. The theories pair a faulty text with a
 * fragment of the expected message, which must also start with the kind and name of the asset.
 */
using System.Numerics;
using System.Text.Json;
using Brimvale.Engine.Animation;

namespace Brimvale.Engine.Tests.Animation;

public class AnimationJsonTests
{
    /// <summary>
    /// The text must be well-formed JSON, since JsonDocument.Parse throws otherwise; only mistakes
    /// of meaning reach the list. The document is disposed on return, so the clip must hold its own
    /// values by then.
    /// </summary>
    private static List<string> ClipErrors(string json, out AnimationClip? clip)
    {
        var errors = new List<string>();
        using var doc = JsonDocument.Parse(json);
        clip = AnimationClipJson.Parse("test", doc.RootElement, errors);
        return errors;
    }

    /// <summary>
    /// The parsed controller is dropped, as only the messages matter here.
    /// </summary>
    private static List<string> MachineErrors(string json)
    {
        var errors = new List<string>();
        using var doc = JsonDocument.Parse(json);
        StateMachineJson.Parse("test", doc.RootElement, errors);
        return errors;
    }

    /// <summary>
    /// At frameRate 10 the time "5f" is 5 / 10 = 0.5 s. No length is given, so it comes from the
    /// last key, at 1 s on Body.
    /// </summary>
    [Fact]
    public void ClipReadsChannelsTimesInSecondsOrFramesAndEvents()
    {
        var errors = ClipErrors("""
        { "frameRate": 10, "wrapMode": "loop", "_note": "designer notes are skipped",
          "parts": {
            "Body":      { "position": { "1": [0, 2, 0], "0": [0, 1, 0] } },
            "Body/ArmL": { "rotation": { "0": [0, 0, 0], "5f": [90, 0, 0] }, "scale": { "0": 2 } }
          },
          "events": [ { "time": "5f", "function": "Hit", "arg": 3 }, { "time": 0.1, "function": "Say", "arg": "ho" },
                      { "time": 0.2, "function": "Push", "arg": 1.5 }, { "time": 0.3, "function": "Step" } ] }
        """, out var clip);
        Assert.Empty(errors);
        Assert.Equal(1f, clip!.Length);
        Assert.Equal(WrapMode.Loop, clip.WrapMode);
        VectorAssert.Near(new Vector3(0, 1.5f, 0), clip.Curves[0].Position!.Sample(0.5f)); // keys sorted by time
        // Half of the way from 0 to 90 degrees, which the keys cover in 0.5 s.
        Assert.Equal(45f, Quat.Angle(Quaternion.Identity, clip.Curves[1].Rotation!.Sample(0.25f)), 1);
        // A single number for scale applies to all three axes; rotation refuses that form, as a
        // row below shows.
        VectorAssert.Near(new Vector3(2), clip.Curves[1].Scale!.Sample(0f));
        // Events come out in time order, 0.1, 0.2, 0.3 and 0.5, although Hit is written first.
        Assert.Equal(["Say", "Push", "Step", "Hit"], clip.Events.Select(e => e.Function));
        // The argument keeps its kind: text, float, null when absent, and int for a whole number.
        // The cast makes the expected list one of objects.
        Assert.Equal([(object?)"ho", 1.5f, null, 3], clip.Events.Select(e => e.Argument));
        Assert.Equal(0.5f, clip.Events[3].Time);
    }

    /// <summary>
    /// The row with "0.5" and "15f" gives no frameRate and still collides, so the default is 30
    /// frames a second: 15 / 30 = 0.5. Unknown keys are errors, while the "_note" key in the test
    /// above passes.
    /// </summary>
    [Theory]
    [InlineData("""[1, 2]""", "expected an object")]
    [InlineData("""{ "parts": {}, "wrapMode": "Sometimes" }""", "\"wrapMode\" must be one of")]
    [InlineData("""{ "parts": {}, "lenght": 1 }""", "unknown key \"lenght\"")]
    [InlineData("""{ "parts": { "Body": { "position": { "half": [0, 0, 0] } } } }""", "key \"half\" is not a time")]
    [InlineData("""{ "parts": { "Body": { "position": { "0": [0, 0] } } } }""", "expected [x, y, z]")]
    [InlineData("""{ "parts": { "Body": { "rotation": { "0": 5 } } } }""", "expected [x, y, z], got the number 5")]
    [InlineData("""{ "parts": { "Body": { "spin": {} } } }""", "unknown channel \"spin\"")]
    [InlineData("""{ "parts": { "Body": { "position": { "0.5": [0, 0, 0], "15f": [0, 0, 0] } } } }""", "two keys at 0.5")]
    [InlineData("""{ "parts": {}, "events": [ { "function": "Hit" } ] }""", "\"time\" is missing")]
    [InlineData("""{ "parts": {}, "events": [ { "time": 0.2, "function": "Hit", "arg": [1] } ] }""", "\"arg\" must be text or a number")]
    [InlineData("""{ "wrapMode": "Loop" }""", "no \"parts\"")]
    [InlineData("""{ "length": 1, "parts": {}, "events": [ { "time": 2, "function": "Hit" } ] }""", "comes after the end of the clip")]
    public void ClipErrorsNameThePlaceAndWhatWasExpected(string json, string expected)
    {
        var errors = ClipErrors(json, out _);
        // Both conditions apply to the same message, so the fragment cannot come from one and the
        // prefix from another.
        Assert.Contains(errors, e => e.Contains(expected) && e.StartsWith("clip 'test'"));
    }

    /// <summary>
    /// The errors are the key "x" and the number given for Head. Body keeps its good key at 0 and
    /// so still yields a curve; Head yields none.
    /// </summary>
    [Fact]
    public void ClipWithBadPartsKeepsTheGoodOnes()
    {
        var errors = ClipErrors("""{ "parts": { "Body": { "position": { "0": [0, 1, 0], "x": [0, 0, 0] } }, "Head": 3 } }""", out var clip);
        Assert.Equal(2, errors.Count);
        Assert.Single(clip!.Curves);
    }

    /// <summary>
    /// A row may cause more messages than the one it looks for: in the first, "run" is not declared
    /// either. An empty "states" object counts as having none, and any-state transitions do not
    /// accept an exitTime.
    /// </summary>
    [Theory]
    [InlineData("""{ "states": { "A": { "clip": "a", "transitions": [ { "to": "B", "when": "run" } ] } } }""", "transition to unknown state 'B'")]
    [InlineData("""{ "states": { "A": { "transitions": [ { "to": "A", "when": "jump" } ] } } }""", "'jump' names no parameter")]
    [InlineData("""{ "parameters": { "speed": 0.0 }, "states": { "A": { "transitions": [ { "to": "A", "when": "speed" } ] } } }""", "compare numbers with > or <")]
    [InlineData("""{ "parameters": { "speed": 0.0 }, "states": { "A": { "transitions": [ { "to": "A", "when": "speed == 1" } ] } } }""", "needs an int parameter")]
    [InlineData("""{ "parameters": { "run": true }, "states": { "A": { "transitions": [ { "to": "A", "when": "run > 1" } ] } } }""", "test bools by name")]
    [InlineData("""{ "parameters": { "n": 0 }, "states": { "A": { "transitions": [ { "to": "A", "when": "n >= 1" } ] } } }""", "there is no >= or <=")]
    [InlineData("""{ "states": { "A": { "transitions": [ { "to": "A" } ] } } }""", "neither a condition nor an exitTime")]
    [InlineData("""{ "parameters": { "x": "vector" }, "states": { "A": {} } }""", "parameter \"x\"")]
    [InlineData("""{ "states": { "A": { "clip": "a" } }, "default": "B" }""", "default state 'B'")]
    [InlineData("""{ "layers": [ { "name": "L", "states": {} } ] }""", "no \"states\"")]
    [InlineData("""{ "states": { "A": { "clips": "a" } } }""", "unknown key \"clips\"")]
    [InlineData("""{ "states": { "A": {} }, "anyState": [ { "to": "A", "exitTime": 1 } ] }""", "unknown key \"exitTime\"")]
    public void StateMachineErrorsNameThePlace(string json, string expected)
    {
        var errors = MachineErrors(json);
        Assert.Contains(errors, e => e.Contains(expected) && e.StartsWith("state machine 'test'"));
    }
}
