using Brimvale.Engine.Content;
using Brimvale.Engine.Input;

namespace Brimvale.Game;

/// <summary>
/// The scene's player spawner. With no player yet it spawns one here; a player carried over from
/// another scene goes to the object its status names in <c>spawnPointName</c> (unless a load just
/// placed it). Either way the respawn position is recorded and the follow camera tied to the player.
/// </summary>
public sealed class SpawnPlayerC : Component
{
    public const string PlayerXKey = "PlayerX", PlayerYKey = "PlayerY", PlayerZKey = "PlayerZ";

    public Template? player;
    public Transform? mainCam;

    /// <summary>Set by a load so the next spawner leaves the player where the load put it (run-wide).</summary>
    public sealed class LoadFlag { public bool onLoadGame; }

    protected override void Awake()
    {
        var existing = World.FindWithTag(StatusC.PlayerTag);
        var flag = World.Shared<LoadFlag>();
        if (existing is null) existing = SpawnNew();
        else PlaceCarriedOver(existing, flag.onLoadGame);
        flag.onLoadGame = false;
        if (existing is null) return;
        RecordRespawn(existing);
        TieCamera(existing);
    }

    private GameObject? SpawnNew()
    {
        if (player is null)
        {
            Log.Warning($"{GameObject.Path}: no player in the scene and no player template to spawn");
            return null;
        }
        var made = World.Spawn(player, Transform.Position, Transform.Rotation);
        World.Input.CursorLock = CursorLockMode.Locked;
        World.Input.CursorVisible = false;
        return made;
    }

    private void PlaceCarriedOver(GameObject carried, bool placedByLoad)
    {
        if (placedByLoad) return;
        var pointName = carried.GetComponent<StatusC>()?.spawnPointName ?? "";
        var point = pointName.Length > 0 ? World.Find(pointName) : null;
        if (point is null) return;
        var root = carried.Transform.Root;
        root.SetPositionAndRotation(point.Transform.Position, point.Transform.Rotation);
    }

    private void RecordRespawn(GameObject p)
    {
        var pos = p.Transform.Position;
        World.Prefs.SetFloat(PlayerXKey, pos.X);
        World.Prefs.SetFloat(PlayerYKey, pos.Y);
        World.Prefs.SetFloat(PlayerZKey, pos.Z);
    }

    /// <summary>
    /// The follow camera follows the player; a camera carried over with the player stays the only
    /// one, so the scene's own main cameras go.
    /// </summary>
    private void TieCamera(GameObject p)
    {
        var attack = p.GetComponent<AttackTriggerC>();
        var kept = attack?.Maincam is { } mc && mc.GameObject.Exists() && mc.GameObject.SurvivesLoads ? mc : null;
        if (kept is not null)
        {
            foreach (var cam in World.FindAllWithTag(Camera.MainCameraTag))
                if (cam != kept.GameObject) Destroy(cam);
            mainCam = kept;
        }
        else mainCam = World.FindWithTag(Camera.MainCameraTag)?.Transform;
        var follow = mainCam?.GameObject.GetComponent<ARPGcameraC>();
        if (follow is not null) follow.target = p.Transform;
        // A player carried in still names the last scene's camera; it steers and aims by this one now.
        if (attack is not null && mainCam is not null) attack.Maincam = mainCam;
    }
}
