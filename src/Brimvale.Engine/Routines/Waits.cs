namespace Brimvale.Engine.Routines;

/// <summary>
/// What a timed routine may yield:
///   null or any unknown value    resume next frame;
///   <see cref="WaitSeconds"/>    resume once that much game time has passed (frozen at time scale 0);
///   <see cref="WaitUnscaled"/>   resume once that much real time has passed;
///   <see cref="WaitFixedStep"/>  resume after the next fixed step;
///   an IEnumerator               run it as a nested routine and resume when it ends;
///   a <see cref="Routine"/>      resume when that routine ends.
/// A wait of 0 or less still yields one frame.
/// </summary>
public sealed class WaitSeconds
{
    public WaitSeconds(float seconds) { Seconds = seconds; }
    public float Seconds { get; }
}

public sealed class WaitUnscaled
{
    public WaitUnscaled(float seconds) { Seconds = seconds; }
    public float Seconds { get; }
}

public sealed class WaitFixedStep
{
    private WaitFixedStep() { }
    /// <summary>Stateless, so one shared instance is safe.</summary>
    public static readonly WaitFixedStep Instance = new();
}

/// <summary>A running timed routine; <see cref="IsRunning"/> turns false when it ends or is stopped.</summary>
public sealed class Routine
{
    internal Routine(Component owner, System.Collections.IEnumerator body, string? methodName)
    {
        Owner = owner;
        MethodName = methodName;
        stack.Push(body);
    }

    public Component Owner { get; }
    public string? MethodName { get; }
    public bool IsRunning { get; internal set; } = true;

    internal readonly Stack<System.Collections.IEnumerator> stack = new(1);
    internal WaitKind wait;
    internal double resumeAt;
    internal int notBeforeFrame;
    internal int fixedStepAtWait;
    internal Routine? waitingFor;
}

internal enum WaitKind
{
    Frame,
    Scaled,
    Unscaled,
    FixedStep,
    Routine,
}
