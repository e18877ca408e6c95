namespace Brimvale.Engine.Timing;

/// <summary>
/// The world's clocks. Game time advances by the unscaled frame time × <see cref="TimeScale"/>;
/// at time scale 0 it stands still and no fixed step runs, while frames, late updates and the GUI
/// pass go on.
/// </summary>
public sealed class GameTime
{
    private readonly Logging.Log log;
    private float timeScale = 1f;

    internal GameTime(Logging.Log log) { this.log = log; }

    public double TimeAsDouble { get; private set; }
    public double UnscaledTimeAsDouble { get; private set; }

    /// <summary>Game time in seconds since the world started.</summary>
    public float TimeSeconds => (float)TimeAsDouble;
    public float UnscaledTime => (float)UnscaledTimeAsDouble;

    /// <summary>Scaled frame time (0 while paused); inside a fixed step it is the fixed step.</summary>
    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; private set; }

    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>At most this many fixed steps catch up in one frame; the rest of the backlog is dropped.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    /// <summary>Frames begun so far: 1 during the first frame.</summary>
    public int FrameCount { get; private set; }
    public int FixedStepCount { get; private set; }
    public bool InFixedStep { get; private set; }

    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
            {
                log.Warning($"Time scale {value} refused: it must be a finite value of 0 or more");
                return;
            }
            timeScale = value;
        }
    }

    private double fixedAccumulator;
    private float frameDelta;

    internal void BeginFrame(float unscaledDelta)
    {
        if (!(unscaledDelta >= 0f) || float.IsInfinity(unscaledDelta)) unscaledDelta = 0f;
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        UnscaledTimeAsDouble += unscaledDelta;
        frameDelta = unscaledDelta * timeScale;
        DeltaTime = frameDelta;
        TimeAsDouble += frameDelta;
        fixedAccumulator += frameDelta;
    }

    /// <summary>Number of fixed steps this frame owes, capped; the accumulator keeps the remainder.</summary>
    internal int TakeFixedSteps()
    {
        if (FixedDeltaTime <= 0f) return 0;
        int n = 0;
        while (fixedAccumulator >= FixedDeltaTime - 1e-9 && n < MaxFixedStepsPerFrame)
        {
            fixedAccumulator -= FixedDeltaTime;
            n++;
        }
        if (n == MaxFixedStepsPerFrame && fixedAccumulator >= FixedDeltaTime) fixedAccumulator = 0;
        return n;
    }

    internal void EnterFixedStep()
    {
        InFixedStep = true;
        DeltaTime = FixedDeltaTime;
        FixedStepCount++;
    }

    internal void ExitFixedStep()
    {
        InFixedStep = false;
        DeltaTime = frameDelta;
    }

}
