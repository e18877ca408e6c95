/*
 * Checks when clip events fire, what arguments they pass and what happens when no component has
 * the method. Rig puts a clip player and a Receiver on the same model and starts a one-second
 * clip; running frames then fills Receiver.Calls, which the tests compare.
 */
using Brimvale.Engine.Animation;
using Brimvale.Engine.Logging;
using Anim = Brimvale.Engine.Animation.Animation;

namespace Brimvale.Engine.Tests.Animation;

public class AnimationEventTests
{
    /// <summary>
    /// Events name these methods as strings, so renaming one here means changing the events too.
    /// </summary>
    private sealed class Receiver : Component
    {
        public readonly List<string> Calls = new();
        public void Step() => Calls.Add("Step");
        public void Hit(int power) => Calls.Add($"Hit {power}");
        public void Say(string text) => Calls.Add($"Say {text}");
    }

    /// <summary>
    /// Events are added before playback starts, so one at time 0 still counts on the first pass.
    /// The caller must dispose the returned rig.
    /// </summary>
    private static (AnimRig rig, Anim anim, Receiver rx) Rig(WrapMode mode, params AnimationEvent[] events)
    {
        var rig = new AnimRig();
        var anim = rig.Model.AddComponent<Anim>();
        var rx = rig.Model.AddComponent<Receiver>();
        var clip = AnimRig.Hold("walk", "Body", default, 1f, mode);
        foreach (var e in events) clip.AddEvent(e);
        anim.AddClip(clip, "walk");
        anim.Play("walk");
        return (rig, anim, rx);
    }

    /// <summary>
    /// With 3.2 s of play, an event at 0.5 in a loop fires at 0.5, 1.5 and 2.5, and one at 0 fires
    /// at 0, 1, 2 and 3.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Loop, 0.5f, 3.2f, 3)]     // once per loop
    [InlineData(WrapMode.Loop, 0f, 3.2f, 4)]       // at the start of each loop, the first one included
    [InlineData(WrapMode.Once, 0.5f, 3.2f, 1)]
    [InlineData(WrapMode.ClampForever, 1f, 3.2f, 1)]
    [InlineData(WrapMode.PingPong, 0.25f, 3.2f, 3)] // once per pass: 0.25, 1.75, 2.25 (3.75 not yet)
    public void EventFiresOncePerPass(WrapMode mode, float at, float seconds, int expected)
    {
        var (rig, _, rx) = Rig(mode, new AnimationEvent(at, "Step"));
        using var _r = rig;
        rig.Run(seconds, 0.1f);
        Assert.Equal(expected, rx.Calls.Count);
    }

    [Fact]
    public void EventArgumentsReachTheMethodAndFastFramesDoNotSkipOrRepeat()
    {
        var (rig, _, rx) = Rig(WrapMode.Loop, new AnimationEvent(0.3f, "Hit", 7), new AnimationEvent(0.6f, "Say", "ha"));
        using var _r = rig;
        // Two full loops; comparing the whole list checks order and count together.
        rig.Run(2.0f, 1f / 60f);
        Assert.Equal(["Hit 7", "Say ha", "Hit 7", "Say ha"], rx.Calls);
    }

    [Fact]
    public void EventWithoutReceiverWarnsOnce()
    {
        var (rig, _, rx) = Rig(WrapMode.Loop, new AnimationEvent(0.5f, "Nobody"));
        using var _r = rig;
        rig.Run(3f, 0.1f);
        // The event comes due three times in 3 s but is logged once.
        Assert.Equal(1, rig.Log.Count(LogLevel.Warning, "Nobody"));
        Assert.Empty(rx.Calls);
    }
}
