namespace Brimvale.Game;

/// <summary>
/// Detaches its object from its parent when it starts (keeping where it is), and removes the
/// object once the player it belongs with is gone. It waits for a player to exist first: an
/// object placed before the spawner made the player is not removed on its first frame.
/// </summary>
public sealed class Unparent : Component
{
    public GameObject? player;

    private bool sawPlayer;

    protected override void Start()
    {
        Transform.SetParent(null, keepWorldPose: true);
        if (!player.Exists()) player = World.FindWithTag(StatusC.PlayerTag);
    }

    protected override void Update()
    {
        if (player.Exists())
        {
            sawPlayer = true;
            return;
        }
        if (!sawPlayer)
        {
            player = World.FindWithTag(StatusC.PlayerTag);
            if (player.Exists()) sawPlayer = true;
            return;
        }
        Destroy(GameObject);
    }
}
