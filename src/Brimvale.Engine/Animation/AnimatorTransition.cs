namespace Brimvale.Engine.Animation;

/// <summary>
/// A way out of a state (or out of any state): taken when every condition holds and, with an
/// <see cref="ExitTime"/>, once the state has played that far. The new state fades in over
/// <see cref="Duration"/> seconds, starting at <see cref="Offset"/> (normalised) of its clip.
/// </summary>
public sealed class AnimatorTransition
{
    public required string To { get; init; }
    public IReadOnlyList<AnimatorCondition> Conditions { get; init; } = [];

    /// <summary>Normalised time (0.9 = 90 % of the clip); null: no exit time. On a looping state, that point of each loop.</summary>
    public float? ExitTime { get; init; }

    /// <summary>Cross-fade in seconds.</summary>
    public float Duration { get; init; } = 0.2f;

    public float Offset { get; init; }

    /// <summary>Only for any-state transitions: may restart the state it leads to while it plays.</summary>
    public bool CanTransitionToSelf { get; init; }

    internal int ToIndex { get; set; } = -1;

    public override string ToString()
        => $"→ {To}" + (Conditions.Count > 0 ? " when " + string.Join(", ", Conditions) : "") + (ExitTime is { } e ? $" at {e}" : "");
}
