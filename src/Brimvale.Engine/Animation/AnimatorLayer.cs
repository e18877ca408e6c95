namespace Brimvale.Engine.Animation;

/// <summary>
/// One layer of a state machine. Layers further down the list override those above them with
/// their <see cref="Weight"/>, on the parts under <see cref="Mask"/> only (all parts when empty).
/// </summary>
public sealed class AnimatorLayer
{
    public required string Name { get; init; }
    public float Weight { get; init; } = 1f;

    /// <summary>Part paths whose subtrees this layer drives ("Body/ArmR").</summary>
    public IReadOnlyList<string> Mask { get; init; } = [];

    /// <summary>The state the layer starts in; null: the first state.</summary>
    public string? DefaultState { get; init; }

    public IReadOnlyList<AnimatorState> States { get; init; } = [];

    /// <summary>Transitions checked from whichever state plays, before the state's own.</summary>
    public IReadOnlyList<AnimatorTransition> AnyState { get; init; } = [];

    internal int DefaultIndex { get; set; }

    public int IndexOf(string stateName)
    {
        for (int i = 0; i < States.Count; i++) if (States[i].Name == stateName) return i;
        return -1;
    }

    public override string ToString() => Name;
}
