using Brimvale.Engine.Scenes;

namespace Brimvale.Game;

/// <summary>
/// Keeps the player (and its pet) alive across a teleport, and only a
/// teleport: any other scene load (restart, back to the menu) first removes a carried player, so
/// the next scene's spawner starts a fresh one and no menu shows a leftover hero.
/// </summary>
public sealed class CarryOverSystem : WorldSystem
{
    private readonly List<GameObject> carried = new();
    private bool tripPending;
    private int placePetsAtFrame = -1;

    /// <summary>Where a carried pet appears beside its master after the trip: behind it and a little above.</summary>
    public static readonly System.Numerics.Vector3 PetArrivalOffset = new(0f, 0.3f, -1.5f);

    /// <summary>Whether a teleport's load is on its way.</summary>
    public bool TripPending => tripPending;

    public const string MountTag = "Mount";

    /// <summary>
    /// Loads <paramref name="scene"/> with the player carried over: every mount is sent
    /// "DestroySelf" (a ridden one drops its rider first), the player and its living pet go along. False (and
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
        // Every mount goes; a ridden one first puts its rider down, so the player travels alone.
        foreach (var mount in World.FindAllWithTag(MountTag))
            mount.BroadcastMessage("DestroySelf", SendOptions.DontRequireReceiver);
        if (player.Exists())
        {
            Carry(player);
            var pet = player.GetComponent<AttackTriggerC>()?.pet;
            if (pet.Exists() && !(pet.GetComponent<StatusC>()?.dead ?? false)) Carry(pet);
        }
        BeginTrip(World.Scenes.LoadSceneAsync(scene));
        return true;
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
        if (tripPending) placePetsAtFrame = World.Time.FrameCount + 1;
        tripPending = false;
        carried.RemoveAll(go => !go.Exists());
    }

    // The frame after the load the new scene has placed the player (its spawner, or the level
    // controller's start); carried pets then join it instead of walking in from the old scene's spot.
    protected override void EndOfFrame()
    {
        if (placePetsAtFrame < 0 || World.Time.FrameCount < placePetsAtFrame) return;
        placePetsAtFrame = -1;
        foreach (var go in carried)
        {
            var ally = go.Exists() ? go.GetComponent<AIfriendC>() : null;
            if (ally?.master is not { } master || !master.Exists()) continue;
            var t = master.Transform;
            go.Transform.Position = t.Position + System.Numerics.Vector3.Transform(PetArrivalOffset, t.Rotation);
        }
    }
}
