using Brimvale.Engine.Physics;

namespace Brimvale.Game;

/// <summary>
/// Sends the player to another scene when it walks into this trigger: its status learns the
/// spawn point to appear at, mounts are sent "DestroySelf" (a ridden one puts its rider down
/// first), and the player and its pet go along to <see cref="teleportToMap"/>, whose spawner places them.
/// </summary>
public sealed class TeleporterC : Component
{
    public string teleportToMap = "Level1";
    public string spawnPointName = "PlayerSpawn1";
    /// <summary>Also teleport while the player rides (the store's freezePlayer set).</summary>
    public bool allowMountEnter = true;

    protected override void OnTriggerEnter(Collider other)
    {
        var go = other.GameObject;
        if (!go.CompareTag(StatusC.PlayerTag)) return;
        // A "Player" part with no status (a weapon, a sensor) is not the player.
        var status = go.GetComponent<StatusC>();
        if (status is null) return;
        if (!allowMountEnter && World.Shared<GlobalConditions>().freezePlayer) return;
        if (World.Scenes.IsLoadPending) return; // a second entry, or another teleporter, in the same step
        status.spawnPointName = spawnPointName;
        Travel(go);
    }

    /// <summary>Loads <see cref="teleportToMap"/> with the player carried over.</summary>
    public void ChangeMap() => Travel(World.FindWithTag(StatusC.PlayerTag));

    private void Travel(GameObject? player)
    {
        if (World.GetSystem<CarryOverSystem>().Travel(player, teleportToMap))
            Log.Info($"Teleport to {teleportToMap} at {spawnPointName}");
    }
}
