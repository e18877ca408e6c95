using Brimvale.Engine.Physics;

namespace Brimvale.Game;

public enum progressType { Auto = 0, Trigger = 1 }

/// <summary>
/// One unit of quest progress: counted once when the object comes into being (<c>Auto</c>), or
/// when the player walks into it (<c>Trigger</c>, then the pickup disappears if it counted).
/// </summary>
public sealed class QuestProgressiveC : Component
{
    public int questId = 1;
    public GameObject? player;
    public progressType type = progressType.Auto;

    protected override void Start()
    {
        if (type != progressType.Auto) return;
        player = World.FindWithTag(StatusC.PlayerTag);
        var log = player.Exists() ? player.GetComponent<QuestStatC>() : null;
        log?.Progress(questId);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (type != progressType.Trigger || !other.CompareTag(StatusC.PlayerTag)) return;
        var log = other.GameObject.GetComponent<QuestStatC>();
        if (log is not null && log.Progress(questId)) Destroy(GameObject);
    }
}
