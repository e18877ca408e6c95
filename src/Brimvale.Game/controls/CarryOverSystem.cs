using Brimvale.Engine.Scenes;

namespace Brimvale.Game;

/// <summary>
/// Keeps the player (and its pet and the mount it rides) alive across a teleport, and only a
/// teleport: any other scene load (restart, back to the menu) first removes a carried player, so
/// the next scene's spawner starts a fresh one and no menu shows a leftover hero.
/// </summary>
public sealed class CarryOverSystem : WorldSystem
{
    private readonly List<GameObject> carried = new();
    private bool tripPending;

    /// <summary>Whether a teleport's load is on its way.</summary>
    public bool TripPending => tripPending;

    public const string MountTag = "Mount";

    /// <summary>
    /// Loads <paramref name="scene"/> with the player carried over: mounts nobody rides are sent
    /// "DestroySelf", the player, its living pet and the mount it rides go along. False (and
    /// nothing changes) when a load is already on its way or there is no such scene.
    /// </summary>
    public bool Travel(GameObject? player, string scene)
    {
        if (World.Scenes.IsLoadPending) return false;
        if (World.Scenes.IndexOf(scene) < 0)
        {
            World.Log.Warning($"No scene named \"{scene}\" to travel to");
            return false;
        }
        foreach (var mount in World.FindAllWithTag(MountTag))
        {
            if (player.Exists() && Ridden(mount, player!)) Carry(mount);
            else mount.BroadcastMessage("DestroySelf", SendOptions.DontRequireReceiver);
        }
        if (player.Exists())
        {
            Carry(player);
            var pet = player.GetComponent<AttackTriggerC>()?.pet;
            if (pet.Exists() && !(pet.GetComponent<StatusC>()?.dead ?? false)) Carry(pet);
        }
        BeginTrip(World.Scenes.LoadSceneAsync(scene));
        return true;
    }

    /// <summary>The player sits on this mount (one is inside the other's hierarchy).</summary>
    private static bool Ridden(GameObject mount, GameObject player)
    {
        for (var t = player.Transform; t is not null; t = t.Parent) if (t == mount.Transform) return true;
        for (var t = mount.Transform; t is not null; t = t.Parent) if (t == player.Transform) return true;
        return false;
    }

    /// <summary>Marks an object (its root) to survive the coming teleport and later ones.</summary>
    public void Carry(GameObject? go)
    {
        if (!go.Exists()) return;
        var root = go.Transform.Root.GameObject;
        World.KeepAcrossLoads(root);
        if (!carried.Contains(root)) carried.Add(root);
    }

    /// <summary>A teleport's load was requested; a failed load ends the trip.</summary>
    public void BeginTrip(SceneLoadOperation load)
    {
        tripPending = true;
        load.Completed += op => { if (!op.Succeeded) tripPending = false; };
    }

    // After the GUI pass and before the frame's destruction and scene load.
    protected override void AfterGui()
    {
        if (tripPending || !World.Scenes.IsLoadPending || carried.Count == 0) return;
        foreach (var go in carried)
            if (go.Exists()) World.Destroy(go);
        carried.Clear();
    }

    protected override void SceneLoaded(Scene scene)
    {
        tripPending = false;
        carried.RemoveAll(go => !go.Exists());
    }
}
