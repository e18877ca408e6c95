using Brimvale.Engine.Animation;

namespace Brimvale.Game;

/// <summary>
/// Limits chosen clips of a model to its upper body (from <see cref="upperBody"/> down), so they
/// play over the legs' own clip: a swing while running. Runs once at creation.
/// </summary>
public sealed class UpperBodyAnimationMixC : Component
{
    public GameObject? mainModel;
    public Transform? upperBody;
    public AnimationClip?[] animationFile = new AnimationClip?[1];

    protected override void Awake()
    {
        if (!mainModel.Exists()) mainModel = GetComponent<StatusC>()?.mainModel;
        if (!mainModel.Exists() || upperBody is null) return;
        var player = mainModel.GetComponent<Animation>() ?? mainModel.GetComponentInChildren<Animation>();
        if (player is null) return;
        foreach (var clip in animationFile ?? [])
        {
            if (clip is null) break;
            var state = player[clip.Name] ?? player.AddClip(clip, clip.Name);
            state?.AddMixingTransform(upperBody);
        }
    }
}
