using System.Numerics;
using Brimvale.Engine.Animation;
using Brimvale.Engine.Physics;

namespace Brimvale.Game;

/// <summary>
/// What the wander and patrol components share: playing the stand and walk animations (the state
/// machine's "run", or a 0.2 s cross-fade to the clip) and moving with the character controller,
/// or the transform where there is none.
/// </summary>
internal static class PatrolMotion
{
    public const float FadeSeconds = 0.2f;
    /// <summary>A waypoint this near horizontally counts as reached.</summary>
    public const float ArrivalDistance = 0.2f;

    public static void Play(GameObject? model, bool useMecanim, Animator? animator, AnimationClip? clip, bool run)
    {
        if (useMecanim && animator.Exists()) animator.SetBool("run", run);
        if (useMecanim || clip is null || !model.Exists()) return;
        var clips = model.GetComponent<Animation>();
        if (clips is null) return;
        if (clips.GetState(clip.Name) is null && clips.AddClip(clip, clip.Name) is null) return;
        clips.CrossFade(clip.Name, FadeSeconds);
    }

    public static void Move(Component mover, Vector3 delta)
    {
        var controller = mover.GetComponent<CharacterController>();
        if (controller is not null && controller.IsActiveAndEnabled) controller.Move(delta);
        else mover.Transform.Position += delta;
    }

    /// <summary>Turns to a random whole-degree heading, keeping pitch and roll.</summary>
    public static void RandomHeading(Component mover)
    {
        var euler = mover.Transform.EulerAngles;
        mover.Transform.Rotation = Quat.Euler(euler.X, mover.World.Random.Range(0, 360), euler.Z);
    }

    /// <summary>Horizontal distance from the mover to a point.</summary>
    public static float FlatDistance(Vector3 from, Vector3 to)
    {
        float dx = to.X - from.X, dz = to.Z - from.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>Turns the mover to face <paramref name="point"/> horizontally (no turn when standing on it).</summary>
    public static void FaceFlat(Transform t, Vector3 point)
    {
        var own = t.Position;
        if (FlatDistance(own, point) < 1e-4f) return;
        t.LookAt(new Vector3(point.X, own.Y, point.Z));
    }
}
