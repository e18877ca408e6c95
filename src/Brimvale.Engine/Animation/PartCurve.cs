namespace Brimvale.Engine.Animation;

/// <summary>
/// The keys of one model part, named by its path below the animated object ("Body/ArmL";
/// an empty path is the animated object itself). Channels left null are not driven.
/// </summary>
public sealed class PartCurve
{
    public PartCurve(string path) { Path = path.Trim('/'); }

    public string Path { get; }
    public VectorKeys? Position { get; init; }
    public RotationKeys? Rotation { get; init; }
    public VectorKeys? Scale { get; init; }

    internal float LastKeyTime
        => MathF.Max(Position?.Times[^1] ?? 0f, MathF.Max(Rotation?.Times[^1] ?? 0f, Scale?.Times[^1] ?? 0f));
}
