using System.Numerics;
using Brimvale.Engine.Content;

namespace Brimvale.Game;

/// <summary>
/// On a death body: when it comes into being, each entry rolls its chance and the winners are
/// spawned around it (on the positive x and z sides, up to <see cref="randomPosition"/> away,
/// <see cref="dropUpward"/> above). Entries are independent, so several may drop at once.
/// </summary>
public sealed class DropItemC : Component
{
    public ItemDrop[] itemDropSetting = [new()];
    public float randomPosition = 1f;
    public float dropUpward;

    /// <summary>One possible drop: the template and its chance in percent (r in [0, 100) drops when r ≤ the chance).</summary>
    public sealed class ItemDrop
    {
        public Template? itemPrefab;
        public int dropChance;
    }

    protected override void Awake()
    {
        var random = World.Random;
        var at = Transform.Position;
        foreach (var drop in itemDropSetting ?? [])
        {
            if (drop is null) continue;
            int r = random.Range(0, 100);
            if (r > drop.dropChance || drop.itemPrefab is null) continue;
            float spread = MathF.Max(0f, randomPosition);
            var offset = new Vector3(random.Range(0f, spread), dropUpward, random.Range(0f, spread));
            World.Spawn(drop.itemPrefab, at + offset);
        }
    }
}
