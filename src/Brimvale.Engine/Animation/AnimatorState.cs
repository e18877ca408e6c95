namespace Brimvale.Engine.Animation;

/// <summary>A state of a state machine: the clip it plays (by name; none for an empty state) and its ways out.</summary>
public sealed class AnimatorState
{
    public required string Name { get; init; }

    /// <summary>Name of a clip from the clips folder; null plays nothing (lower layers show through).</summary>
    public string? Clip { get; init; }

    /// <summary>The clip itself when the content loader found it; else it is looked up by name at run time.</summary>
    public AnimationClip? ResolvedClip { get; internal set; }

    public float Speed { get; init; } = 1f;

    /// <summary>Overrides the clip's own wrap mode: true loops, false holds the last frame.</summary>
    public bool? Loop { get; init; }

    public IReadOnlyList<AnimatorTransition> Transitions { get; init; } = [];

    public override string ToString() => Name;
}
