using Brimvale.Engine.Physics;

namespace Brimvale.Game;

/// <summary>
/// A checkpoint: the player walking into its trigger volume becomes the respawn position ("PlayerX",
/// "PlayerY", "PlayerZ"), where a retry after a death brings the hero back.
/// </summary>
public sealed class CheckPointC : Component
{
    public GameObject? player;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(StatusC.PlayerTag)) return;
        player = other.GameObject;
        SaveData();
    }

    public void SaveData()
    {
        if (!player.Exists()) return;
        var prefs = World.Prefs;
        using (prefs.BeginBatch())
        {
            prefs.SetInt(SaveKeys.PreviousSave, SaveKeys.Marker);
            StoredCharacter.WritePosition(prefs, null, player!.Transform.Position);
        }
        Log.Info("Saved");
    }
}
