namespace Brimvale.Game;

/// <summary>Idle wander of an enemy: stand <see cref="idleDuration"/>, walk <see cref="moveDuration"/> on a random heading, repeat.</summary>
public sealed class PatrollingSetting
{
    public bool enable;
    public float patrolSpeed = 4f;
    public float idleDuration = 1.5f;
    public float moveDuration = 1.5f;
}
