/*
 * Awake finds the model's Animation player and writes one shared speed into the state of each
 * listed clip, so changing the fields afterwards has no effect.
 */
using Brimvale.Engine.Animation;

namespace Brimvale.Game;

/// <summary>Plays chosen clips of a model faster or slower (their playback speed), once at creation.</summary>
public sealed class SetAnimationSpeedC : Component
{
    public GameObject? model;
    public AnimationClip?[] animations = new AnimationClip?[1];
    public float speed = 1.5f;

    protected override void Awake()
    {
        if (!model.Exists())
        {
            Log.Info("Please assign the model");
            return;
        }
        // A player on the model itself wins; the children are searched only when it has none.
        var player = model.GetComponent<Animation>() ?? model.GetComponentInChildren<Animation>();
        if (player is null) return;
        foreach (var clip in animations ?? [])
        {
            if (clip is null) continue;
            // Matched by clip name; a name without a state is skipped.
            var state = player[clip.Name];
            if (state is not null) state.speed = speed;
        }
    }
}
