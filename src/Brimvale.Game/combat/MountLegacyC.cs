using Brimvale.Engine.Animation;

namespace Brimvale.Game;

/// <summary>The named clips of a mount and of its rider (see <see cref="MountControllerC"/>).</summary>
public sealed class MountLegacyC
{
    /// <summary>The mount standing.</summary>
    public AnimationClip? idleAnimation;
    /// <summary>The mount moving.</summary>
    public AnimationClip? movingAnimation;
    /// <summary>The rider climbing on (rider's model, layer 2).</summary>
    public AnimationClip? getOnAnimation;
    /// <summary>The rider climbing off (rider's model, layer 2).</summary>
    public AnimationClip? getOffAnimation;
    /// <summary>The rider seated, looping on layer 2 while riding.</summary>
    public AnimationClip? ridingAnimation;
}
