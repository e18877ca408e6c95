/*
 * Checks how routines and delayed calls on a component advance with the world's frames. Make
 * builds a world with one Runner, whose iterators append a word to a list at each stage; a test
 * starts them, steps a known number of frames and compares the list. Frame counts stand in for
 * time, at about 60 frames a second, so 0.5 seconds falls between 29 and 31 steps. Each test
 * disposes the world that Make returned.
 */
using System.Collections;
using Brimvale.Engine.Routines;

namespace Brimvale.Engine.Tests.Core;

public class RoutineTests
{
    private sealed class Runner : Component
    {
        public readonly List<string> log = new();

        public IEnumerator Scaled(float seconds)
        {
            log.Add("begin");
            yield return new WaitSeconds(seconds);
            log.Add("scaled");
        }

        public IEnumerator Unscaled()
        {
            yield return new WaitUnscaled(0.5f);
            log.Add("unscaled");
        }

        public IEnumerator ZeroWait()
        {
            // The frame number is part of the entry, so a test can tell in which frame each stage
            // ran and not just the order.
            log.Add($"a{Time.FrameCount}");
            yield return new WaitSeconds(0f);
            log.Add($"b{Time.FrameCount}");
            yield return null;
            log.Add($"c{Time.FrameCount}");
        }

        public IEnumerator Outer()
        {
            yield return Inner();
            log.Add("outer-done");
        }

        private IEnumerator Inner()
        {
            yield return null;
            log.Add("inner-done");
        }

        public IEnumerator Forever()
        {
            while (true)
            {
                log.Add("tick");
                yield return null;
            }
        }

        public void Ping() => log.Add("ping");
    }

    private static (TestWorld, Runner) Make()
    {
        var tw = new TestWorld();
        var r = tw.World.CreateObject("runner").AddComponent<Runner>();
        // One frame runs first, so the tests start from a component that is already part of a
        // running world.
        tw.Step();
        return (tw, r);
    }

    [Fact]
    public void Runs_synchronously_to_the_first_wait()
    {
        var (tw, r) = Make();
        r.StartRoutine(r.Scaled(1f));
        // No frame has been stepped since the start, so "begin" can only come from StartRoutine
        // itself.
        Assert.Equal(new[] { "begin" }, r.log);
        tw.Dispose();
    }

    [Fact]
    public void Scaled_waits_freeze_at_time_scale_zero_and_unscaled_ones_do_not()
    {
        var (tw, r) = Make();
        r.StartRoutine(r.Scaled(0.5f));
        r.StartRoutine(r.Unscaled());
        tw.World.Time.TimeScale = 0f;
        // 60 frames are about one second, twice the length of both waits, so only the stopped game
        // clock can hold the scaled one back.
        tw.Step(60);
        Assert.Contains("unscaled", r.log);
        Assert.DoesNotContain("scaled", r.log);
        tw.World.Time.TimeScale = 1f;
        // Half a second is about 30 frames; the extra one absorbs rounding in the summed frame
        // times.
        tw.Step(31);
        Assert.Contains("scaled", r.log);
        tw.Dispose();
    }

    [Fact]
    public void A_zero_wait_still_yields_a_frame()
    {
        var (tw, r) = Make();
        int f = tw.World.Time.FrameCount;
        r.StartRoutine(r.ZeroWait());
        tw.Step(3);
        Assert.Equal(new[] { $"a{f}", $"b{f + 1}", $"c{f + 2}" }, r.log);
        tw.Dispose();
    }

    [Fact]
    public void Nested_routines_resume_the_outer_one()
    {
        var (tw, r) = Make();
        r.StartRoutine(r.Outer());
        tw.Step(2);
        Assert.Equal(new[] { "inner-done", "outer-done" }, r.log);
        tw.Dispose();
    }

    [Fact]
    public void Routines_end_on_deactivation_and_destroy_but_survive_disabling()
    {
        var (tw, r) = Make();
        var routine = r.StartRoutine(r.Forever());
        r.Enabled = false;
        tw.Step(2);
        // One tick comes from the synchronous start and one from each of the two frames, although
        // the component is disabled.
        Assert.Equal(3, r.log.Count);
        r.GameObject.SetActive(false);
        Assert.False(routine.IsRunning);
        r.GameObject.SetActive(true);
        tw.Step(2);
        // Activating the object again does not revive the ended routine, so the count stays at 3.
        Assert.Equal(3, r.log.Count);

        var again = r.StartRoutine(nameof(Runner.Forever));
        tw.World.Destroy(r.GameObject);
        Assert.False(again!.IsRunning);
        tw.Dispose();
    }

    [Fact]
    public void Starting_on_an_inactive_object_only_logs()
    {
        var (tw, r) = Make();
        r.GameObject.SetActive(false);
        var routine = r.StartRoutine(r.Forever());
        // A refused start still returns a routine object, so IsRunning can be read. An unknown
        // name, by contrast, gives null.
        Assert.False(routine.IsRunning);
        Assert.Empty(r.log);
        Assert.True(tw.Log.Any("inactive"));
        tw.Dispose();
    }

    [Fact]
    public void Start_by_name_passes_the_argument_and_stop_by_name_ends_it()
    {
        var (tw, r) = Make();
        r.StartRoutine(nameof(Runner.Scaled), 0.1f);
        Assert.Equal(new[] { "begin" }, r.log);
        r.StopRoutine(nameof(Runner.Scaled));
        // 20 frames far outlast the 0.1 second wait, about 6 frames, so a routine still alive
        // would have added "scaled" by now.
        tw.Step(20);
        Assert.Equal(new[] { "begin" }, r.log);
        Assert.Null(r.StartRoutine("NoSuchRoutine"));
        Assert.True(tw.Log.Any("NoSuchRoutine"));
        tw.Dispose();
    }

    [Fact]
    public void Delayed_and_repeating_calls_follow_game_time_and_die_with_their_component()
    {
        var (tw, r) = Make();
        r.Invoke(nameof(Runner.Ping), 0.5f);
        Assert.True(r.IsInvoking(nameof(Runner.Ping)));
        tw.Step(29);
        Assert.Empty(r.log);
        tw.Step(2);
        Assert.Equal(new[] { "ping" }, r.log);
        Assert.False(r.IsInvoking());

        r.InvokeRepeating(nameof(Runner.Ping), 0f, 0.25f);
        tw.Step(60);
        // The list already holds one ping. Calls at 0, 0.25, 0.5 and 0.75 seconds make 5, and one
        // at 1 second makes 6; the range leaves room for rounding.
        Assert.InRange(r.log.Count, 4, 6);
        r.CancelInvoke(nameof(Runner.Ping));
        int n = r.log.Count;
        tw.Step(60);
        Assert.Equal(n, r.log.Count);

        r.Invoke("Missing", 0.1f);
        Assert.True(tw.Log.Any("Missing"));
        r.Invoke(nameof(Runner.Ping), 0.1f);
        // This destroys only the component and not its object, which must be enough to drop the
        // pending call.
        tw.World.Destroy(r);
        tw.Step(30);
        Assert.Equal(n, r.log.Count);
        tw.Dispose();
    }
}
