using System.Numerics;

namespace Brimvale.Game;

/// <summary>
/// On the minimap camera: follows its target over the ground at the camera's own height, without
/// turning. With no target it takes the first object tagged "Player" (and follows from the next
/// frame), so a player spawned or carried in later is found.
/// </summary>
public sealed class MinimapCameraC : Component
{
    public Transform? target;

    protected override void Update()
    {
        if (target is not null && target.GameObject.Exists())
        {
            var t = target.Position;
            Transform.Position = new Vector3(t.X, Transform.Position.Y, t.Z);
            return;
        }
        FindTarget();
    }

    public void FindTarget()
    {
        if (target is not null && target.GameObject.Exists()) return;
        target = World.FindWithTag(StatusC.PlayerTag)?.Transform;
    }
}
