namespace Brimvale.Engine.Animation;

/// <summary>What a state-machine layer plays now. Empty (no name, length 0) when nothing does.</summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, float Speed, bool Loop)
{
    public static readonly AnimatorStateInfo None = new("", 0f, 0f, 0f, false);

    public bool IsName(string name) => Name == name;
}
