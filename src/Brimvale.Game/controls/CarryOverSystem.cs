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
