/*
 * Checks the state machine player, from conditions and triggers to fades, masked layers, wrong
 * names and a missing controller. Rig parses the Hero text, puts three clips in the world's
 * animation library under the names that the states use, and assigns the controller. Tests then
 * set parameters and advance frames, because transitions are taken during a frame, whereas Play
 * switches at once. Results are read as state names, clip lengths and part positions.
 */
using System.Numerics;
using System.Text.Json;
using Brimvale.Engine.Animation;
using Brimvale.Engine.Logging;

namespace Brimvale.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// One axis per clip, so a part's position shows which clip, or which mix of clips, set it.
    /// </summary>
    private static readonly Vector3 IdlePos = new(1, 0, 0), RunPos = new(0, 0, 1), SwingPos = new(0, 2, 0);

    /// <summary>
    /// Each way out of Idle uses another kind of condition. A list of conditions needs all of them:
    /// at speed 0 "speed &lt; 2" holds, but Idle stays because "speed &gt; 0.1" does not. Walk
    /// reuses the run clip at half speed, Attack leaves by exitTime alone, and Hurt has no
    /// transition of its own. The Upper layer is limited to ArmR and starts in a state without a
    /// clip.
    /// </summary>
    private const string Hero = """
    {
      "parameters": { "run": false, "speed": 0.0, "weaponType": 0, "attack": "trigger", "hurt": false },
      "layers": [
        {
          "name": "Base",
          "default": "Idle",
          "states": {
            "Idle":   { "clip": "idle", "transitions": [ { "to": "Run", "when": "run", "duration": 0.2 },
                                                         { "to": "Walk", "when": ["speed > 0.1", "speed < 2"], "duration": 0 },
                                                         { "to": "Axe", "when": "weaponType == 2", "duration": 0 } ] },
            "Run":    { "clip": "run", "transitions": [ { "to": "Idle", "when": "!run", "duration": 0 } ] },
            "Walk":   { "clip": "run", "speed": 0.5, "transitions": [ { "to": "Idle", "when": "speed < 0.1", "duration": 0 } ] },
            "Axe":    { "clip": "idle", "transitions": [ { "to": "Idle", "when": "weaponType != 2", "duration": 0 } ] },
            "Attack": { "clip": "swing", "transitions": [ { "to": "Idle", "exitTime": 0.9, "duration": 0 } ] },
            "Hurt":   { "clip": "swing", "loop": true },
            "Empty":  {}
          },
          "anyState": [ { "to": "Attack", "when": "attack", "duration": 0 }, { "to": "Hurt", "when": "hurt", "duration": 0 } ]
        },
        { "name": "Upper", "mask": "Body/ArmR", "default": "Nothing",
          "states": { "Nothing": {}, "Wave": { "clip": "swing", "loop": true } } }
      ]
    }
    """;

    /// <summary>
    /// Without a list the messages are lost, so leave it out only for text known to parse; the
    /// result is assumed not to be null.
    /// </summary>
    private static AnimatorController Parse(string json, List<string>? errors = null)
    {
        errors ??= new List<string>();
        using var doc = JsonDocument.Parse(json);
        var c = StateMachineJson.Parse("hero", doc.RootElement, errors);
        return c!;
    }

    /// <summary>
    /// The clip lengths 1, 0.8 and 0.5 differ, so a length tells which clip is current. Swing gets
    /// no wrap mode here; the states Hurt and Wave make it loop with their own "loop" setting.
    /// Every clip drives both Body and ArmR, so a masked layer shows as a difference between the
    /// two.
    /// </summary>
    private static (AnimRig rig, Animator animator) Rig()
    {
        var errors = new List<string>();
        var controller = Parse(Hero, errors);
        Assert.Empty(errors);
        var rig = new AnimRig();
        var lib = rig.World.GetSystem<AnimationSystem>().Library;
        lib.Add(new AnimationClip("idle", [new PartCurve("Body") { Position = VectorKeys.Of((0, IdlePos)) },
                                           new PartCurve("Body/ArmR") { Position = VectorKeys.Of((0, IdlePos)) }], 1f, WrapMode.Loop));
        lib.Add(new AnimationClip("run", [new PartCurve("Body") { Position = VectorKeys.Of((0, RunPos)) },
                                          new PartCurve("Body/ArmR") { Position = VectorKeys.Of((0, RunPos)) }], 0.8f, WrapMode.Loop));
        lib.Add(new AnimationClip("swing", [new PartCurve("Body") { Position = VectorKeys.Of((0, SwingPos)) },
                                            new PartCurve("Body/ArmR") { Position = VectorKeys.Of((0, SwingPos)) }], 0.5f));
        var animator = rig.Model.AddComponent<Animator>();
        animator.controller = controller;
        return (rig, animator);
    }

    private static string State(Animator a, int layer = 0) => a.GetCurrentStateInfo(layer).Name;

    [Fact]
    public void TriggerTakesTheAnyStateTransitionOnceAndExitTimeReturns()
    {
        var (rig, a) = Rig();
        using var _ = rig;
        rig.Run(0.1f);
        Assert.Equal("Idle", State(a));
        a.SetTrigger("attack");
        // GetBool also reads a trigger, and answers true until a transition uses it up.
        Assert.True(a.GetBool("attack"));
        rig.World.Frame(0.02f);
        Assert.Equal("Attack", State(a));
        Assert.False(a.GetBool("attack")); // consumed
        Assert.Equal(0.5f, a.GetCurrentClipLength(0));
        VectorAssert.Near(SwingPos, rig.Part("Body").LocalPosition);

        rig.Run(0.5f); // past 0.9 × 0.5 s
        Assert.Equal("Idle", State(a));

        // A trigger set and reset before the frame does nothing.
        a.SetTrigger("attack");
        a.ResetTrigger("attack");
        rig.World.Frame(0.02f);
        Assert.Equal("Idle", State(a));
    }

    /// <summary>
    /// Each row sets one parameter, expects the matching state, then undoes the value. Speed 0.5
    /// lies between Walk's limits of 0.1 and 2, and speed 0 falls below the 0.1 that leads back.
    /// Axe is entered at weaponType 2 and left at any other value.
    /// </summary>
    [Theory]
    [InlineData("run", "Run")]
    [InlineData("speed", "Walk")]
    [InlineData("weaponType", "Axe")]
    [InlineData("hurt", "Hurt")]
    public void ConditionsOfEachKindLeadOutAndBack(string parameter, string expected)
    {
        var (rig, a) = Rig();
        using var _ = rig;
        rig.World.Frame(0.02f);
        switch (parameter)
        {
            case "speed": a.SetFloat("speed", 0.5f); break;
            case "weaponType": a.SetInteger("weaponType", 2); break;
            // Covers both "run" and "hurt", which are bools.
            default: a.SetBool(parameter, true); break;
        }
        rig.World.Frame(0.02f);
        Assert.Equal(expected, State(a));
        rig.Run(0.5f);
        Assert.Equal(expected, State(a)); // a held bool does not restart an any-state target

        switch (parameter)
        {
            case "speed": a.SetFloat("speed", 0f); break;
            case "weaponType": a.SetInteger("weaponType", 1); break;
            case "hurt": return; // Hurt has no way out but the any-state ones
            default: a.SetBool(parameter, false); break;
        }
        rig.Run(0.3f);
        Assert.Equal("Idle", State(a));
    }

    [Fact]
    public void CrossFadeBlendsAndCountsTheNewStateAsCurrent()
    {
        var (rig, a) = Rig();
        using var _ = rig;
        rig.World.Frame(0.02f);
        a.SetBool("run", true);
        rig.World.Frame(0.1f);  // transition starts, 0.2 s long
        Assert.Equal("Run", State(a));
        Assert.True(a.IsInTransition(0));
        // This is run's length: the state being entered is reported while idle is still fading
        // out.
        Assert.Equal(0.8f, a.GetCurrentClipLength());
        // The frame that starts a transition does not advance it. This one brings it to 0.1 of 0.2
        // s, an even mix, and the next one completes it.
        rig.World.Frame(0.1f);
        VectorAssert.Near((IdlePos + RunPos) / 2, rig.Part("Body").LocalPosition);
        rig.World.Frame(0.1f);
        Assert.False(a.IsInTransition(0));
        VectorAssert.Near(RunPos, rig.Part("Body").LocalPosition);
    }

    [Fact]
    public void PlaySwitchesAtOnceOnEveryLayerWithTheStateAndAMaskedLayerOverridesItsParts()
    {
        var (rig, a) = Rig();
        using var _ = rig;
        // With no layer given, the state is looked for on the layers and found on Upper. The
        // switch shows before any frame has run.
        Assert.True(a.Play("Wave"));
        Assert.Equal("Wave", State(a, 1));
        Assert.Equal(1, a.GetCurrentClipCount(1));
        rig.World.Frame(0.02f);
        // Swing has a curve for Body too, but the mask keeps it to the arm, so Body stays with the
        // base layer.
        VectorAssert.Near(IdlePos, rig.Part("Body").LocalPosition);
        VectorAssert.Near(SwingPos, rig.Part("Body/ArmR").LocalPosition);

        // Half weight leaves the other half of the arm to idle on the base layer.
        a.SetLayerWeight(1, 0.5f);
        rig.World.Frame(0.02f);
        VectorAssert.Near((IdlePos + SwingPos) / 2, rig.Part("Body/ArmR").LocalPosition);

        // A state without a clip reports length 0 and count 0. Layers that do not exist, such as
        // 7, -1 and 9 where there are only two, give the same zeros or None instead of throwing.
        Assert.True(a.Play("Empty", 0));
        Assert.Equal(0f, a.GetCurrentClipLength(0));
        Assert.Equal(0, a.GetCurrentClipCount(0));
        Assert.Equal(0f, a.GetCurrentClipLength(7));
        Assert.Equal(0, a.GetCurrentClipCount(-1));
        Assert.Equal(AnimatorStateInfo.None, a.GetCurrentStateInfo(9));
    }

    [Fact]
    public void UnknownNamesAndWrongKindsWarnOncePerNameAndAreIgnored()
    {
        var (rig, a) = Rig();
        using var _ = rig;
        // Three rounds show that a repeated mistake is still logged once per name.
        for (int i = 0; i < 3; i++)
        {
            a.SetBool("jump", true);
            Assert.False(a.GetBool("jump"));
            Assert.False(a.Play("Fly"));
            a.SetFloat("run", 1f);      // run is a bool
            Assert.Equal(0, a.GetInteger("speed")); // speed is a float
        }
        Assert.Equal(1, rig.Log.Count(LogLevel.Warning, "'jump'"));
        Assert.Equal(1, rig.Log.Count(LogLevel.Warning, "'Fly'"));
        Assert.Equal(1, rig.Log.Count(LogLevel.Warning, "'run'"));
        Assert.Equal(1, rig.Log.Count(LogLevel.Warning, "'speed'"));
        Assert.Equal(0, rig.Log.Count(LogLevel.Error));
        // The SetFloat calls on this bool left its value alone.
        Assert.False(a.GetBool("run"));
    }

    [Fact]
    public void WithoutAControllerEverythingIsQuietAndZero()
    {
        using var rig = new AnimRig();
        var a = rig.Model.AddComponent<Animator>();
        a.SetBool("run", true);
        a.SetTrigger("attack");
        Assert.False(a.Play("Idle"));
        rig.Run(0.1f);
        Assert.Equal(0f, a.GetCurrentClipLength(0));
        Assert.Equal(0, a.GetCurrentClipCount(0));
        Assert.Equal("", a.GetCurrentStateInfo().Name);
        // All the calls and frames above leave a single log line between them.
        Assert.Single(rig.Log.Lines);
    }

    [Fact]
    public void LoopingStateLeavesAtTheExitPointOfALoop()
    {
        // The condition holds from the start, but exitTime 1 makes the transition wait for the end
        // of a pass, at 1 × 0.8 s.
        var controller = Parse("""
        { "parameters": { "go": false },
          "states": { "Loop": { "clip": "run", "transitions": [ { "to": "Done", "when": "go", "exitTime": 1, "duration": 0 } ] },
                      "Done": {} } }
        """);
        var (rig, a) = Rig();
        using var _ = rig;
        // Replaces the Hero controller but keeps the clip library that Rig filled. The parameter
        // is set afterwards because only the new controller declares "go".
        a.controller = controller;
        a.SetBool("go", true);
        rig.Run(0.7f, 0.05f); // clip is 0.8 s
        Assert.Equal("Loop", State(a));
        // Three more frames bring the clip from 0.7 to 0.85 s, past the exit point at 0.8.
        rig.Run(0.15f, 0.05f);
        Assert.Equal("Done", State(a));
    }
}
