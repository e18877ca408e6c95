using System.Diagnostics;
using Brimvale.Engine;
using Brimvale.Engine.Automation;

namespace Brimvale.Desktop.Hosting;

/// <summary>
/// The frame sequence both runs share, so a headless run and a windowed run of the same script give
/// the same game frame for frame: the script's actions for the frame (or, once it is done, the
/// person's input, which only the window has), the world's frame, and the checks that end the run.
/// </summary>
internal sealed class FrameDriver
{
    private readonly GameWorld world;
    private readonly ScriptPlayer? script;
    private readonly int limit;
    private readonly bool endWithScript;
    private bool scriptDone, handOverPending;

    /// <param name="frames">--frames: stop after this many.</param>
    /// <param name="endWithScript">Stop when the script is done (a headless run without --frames).</param>
    public FrameDriver(GameWorld world, ScriptPlayer? script, int? frames, bool endWithScript)
    {
        this.world = world;
        this.script = script;
        limit = frames ?? int.MaxValue;
        this.endWithScript = endWithScript && script is not null;
    }

    public int FrameCount { get; private set; }

    /// <summary>True while an input script drives the game (the real keyboard and mouse are ignored).</summary>
    public bool ScriptPlaying => script is not null && !scriptDone;

    /// <summary>The frame limit was reached, the game quit, or the script that ends the run is done.</summary>
    public bool Finished => FrameCount >= limit || world.QuitRequested || (endWithScript && scriptDone);

    /// <summary>
    /// The background warm-up (<see cref="CodePrewarm"/>). A frame that will load a scene waits for
    /// it, so a level never starts while its code is still being compiled; the first scene waits
    /// only when <see cref="WarmUpBeforeFirstScene"/> (a run that starts in a level), so the splash
    /// shows at once and the warm-up finishes behind it.
    /// </summary>
    public Task<string?>? WarmUp { get; set; }
    public bool WarmUpBeforeFirstScene { get; set; }

    /// <summary>Waits for the warm-up now (before the first frame, so no frame's time holds the wait).</summary>
    public void FinishWarmUp()
    {
        if (WarmUp is not { } warm) return;
        WarmUp = null;
        CodePrewarm.Await(warm, world);
    }

    /// <summary>Time the last world frame took, in stopwatch ticks.</summary>
    public long UpdateTicks { get; private set; }

    /// <summary>
    /// One frame of <paramref name="dt"/> seconds. While no script plays, <paramref name="liveInput"/>
    /// feeds the person's input; when a script has just ended, the keys it left down are let go and
    /// <paramref name="handOver"/> runs once first.
    /// </summary>
    public void Step(float dt, Action<GameWorld, int>? liveInput = null, Action? handOver = null)
    {
        if (ScriptPlaying)
        {
            script!.BeforeFrame(world);
            if (script.Finished) { scriptDone = true; handOverPending = true; }
        }
        else
        {
            if (handOverPending)
            {
                handOverPending = false;
                world.Input.ReleaseAll();
                if (handOver is not null)
                {
                    handOver();
                    world.Log.Info("Input script finished; the keyboard and mouse take over");
                }
            }
            liveInput?.Invoke(world, FrameCount);
        }
        if (WarmUp is not null && world.Scenes.IsLoadPending && (FrameCount > 0 || WarmUpBeforeFirstScene)) FinishWarmUp();
        long t0 = Stopwatch.GetTimestamp();
        world.Frame(dt);
        // A frame that loaded a scene is frozen anyway: the load's garbage (the old scene, the content
        // builder's scratch, the navigation bake) goes now, not in the full collection it would
        // otherwise bring about a few seconds into play (15-35 ms of one frame, here).
        if (world.Scenes.ActiveSinceFrame == world.Time.FrameCount) GC.Collect();
        UpdateTicks = Stopwatch.GetTimestamp() - t0;
        FrameCount++;
        if (endWithScript && scriptDone) world.Log.Info("Input script finished");
    }
}
