namespace Brimvale.Engine.Animation;

/// <summary>A clip bound to one model: the mixer's target slot for each of the clip's curves (−1: none).</summary>
internal sealed class ClipBinding
{
    public ClipBinding(AnimationClip clip, int[] targets)
    {
        Clip = clip;
        Targets = targets;
    }

    public AnimationClip Clip { get; }
    public int[] Targets { get; }
}
