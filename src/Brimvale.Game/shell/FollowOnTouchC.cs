using System.Numerics;
using Brimvale.Engine.Physics;

namespace Brimvale.Game;

/// <summary>
/// Something the player leads somewhere (a level's lost lamb, named "Casual1" for the goal
/// trigger): once the player touches its trigger volume it trots after the player, keeping
/// <see cref="stopDistance"/> away, on its own height, facing the way it goes.
/// </summary>
public sealed class FollowOnTouchC : Component
{
    public float speed = 6f;
    public float stopDistance = 1.8f;
    /// <summary>Written: the object followed, set by the player's touch.</summary>
    public Transform? following;

    protected override void OnTriggerEnter(Collider other)
    {
        if (following is not null || !other.CompareTag(StatusC.PlayerTag)) return;
        following = other.Transform.Root;
        Log.Info($"{GameObject.Name} follows {following.GameObject.Name}");
    }

    protected override void Update()
    {
        if (following is null) return;
        if (!following.GameObject.Exists()) { following = null; return; }
        var here = Transform.Position;
        var flat = following.Position - here;
        flat.Y = 0f;
        float distance = flat.Length();
        if (!(distance > stopDistance) || !float.IsFinite(distance)) return;
        var dir = flat / distance;
        float step = Math.Min(speed * Time.DeltaTime, distance - stopDistance);
        Transform.Position = here + dir * step;
        if (Quat.LookRotation(dir) is { } facing) Transform.Rotation = facing;
    }
}
