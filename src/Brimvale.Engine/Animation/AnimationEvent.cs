namespace Brimvale.Engine.Animation;

/// <summary>
/// A call, by method name, to the components of the animated object when the playhead passes
/// <see cref="Time"/> (once per loop). The argument is a string, a float, an int or nothing.
/// </summary>
public sealed class AnimationEvent
{
    public AnimationEvent(float time, string function, object? argument = null)
    {
        if (argument is not (null or string or float or int))
            throw new ArgumentException("an event argument is a string, a float or an int", nameof(argument));
        Time = time;
        Function = function;
        Argument = argument;
    }

    public float Time { get; }
    public string Function { get; }

    /// <summary>Boxed once here so that firing the event allocates nothing for it.</summary>
    public object? Argument { get; }

    public override string ToString() => Argument is null ? $"{Function}@{Time}" : $"{Function}({Argument})@{Time}";
}
