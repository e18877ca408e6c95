namespace Brimvale.Game;

/// <summary>On a skill's or event's spawned object: grants the player experience when it starts.</summary>
public sealed class GainEXPC : Component
{
    public int expGain = 20;
    public GameObject? player;

    protected override void Start()
    {
        player = World.FindWithTag(StatusC.PlayerTag);
        if (player is null)
        {
            Log.Info($"{this}: no object tagged \"{StatusC.PlayerTag}\"; no experience granted");
            return;
        }
        player.GetComponent<StatusC>()?.gainEXP(expGain);
    }
}
