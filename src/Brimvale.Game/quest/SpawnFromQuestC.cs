using Brimvale.Engine.Content;

namespace Brimvale.Game;

public enum SpawmQType { Instantiate = 0, Active = 1, Deactivate = 2, Destroy = 3 }

/// <summary>
/// Spawns, shows, hides or removes something once at start while a quest is in the log with its
/// counter inside [progressAbove, progressBelow).
/// </summary>
public sealed class SpawnFromQuestC : Component
{
    public int questId = 1;
    /// <summary>The template to spawn (Instantiate).</summary>
    public Template? spawnPrefab;
    /// <summary>The scene object to switch or remove (Active, Deactivate, Destroy).</summary>
    public GameObject? spawnObject;
    public int progressAbove;
    public int progressBelow = 9999;
    public GameObject? player;
    public SpawmQType by = SpawmQType.Instantiate;

    protected override void Start()
    {
        player = World.FindWithTag(StatusC.PlayerTag);
        var log = player.Exists() ? player.GetComponent<QuestStatC>() : null;
        if (log is null || !log.CheckQuestSlot(questId)) return;
        int p = log.CheckQuestProgress(questId);
        if (p < progressAbove || p >= progressBelow) return;
        switch (by)
        {
            case SpawmQType.Instantiate:
                if (spawnPrefab is null) { Log.Warning($"{GameObject.Path}: no template to spawn"); return; }
                var made = World.Spawn(spawnPrefab, Transform.Position, Transform.Rotation);
                if (made is not null) made.Name = spawnPrefab.Name;
                break;
            case SpawmQType.Active: spawnObject.SetActiveIfExists(true); break;
            case SpawmQType.Deactivate: spawnObject.SetActiveIfExists(false); break;
            case SpawmQType.Destroy: if (spawnObject.Exists()) Destroy(spawnObject); break;
        }
    }
}
