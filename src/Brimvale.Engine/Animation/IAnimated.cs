namespace Brimvale.Engine.Animation;

/// <summary>Something the animation system advances once per frame (clip players and state machines).</summary>
internal interface IAnimated
{
    void Tick(float dt);

    /// <summary>Index in the system's list, −1 when not registered.</summary>
    int SystemSlot { get; set; }
}
