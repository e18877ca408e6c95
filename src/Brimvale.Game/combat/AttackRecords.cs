using Brimvale.Engine.Content;

namespace Brimvale.Game;

/// <summary>Which attacker stat an attack carries and which damage operation it calls.</summary>
public enum AtkType
{
    Physic = 0,
    Magic = 1,
}

/// <summary>The element of an attack: the index into the target's element table.</summary>
public enum Elementala
{
    Normal = 0,
    Fire = 1,
    Ice = 2,
    Earth = 3,
    Lightning = 4,
}

/// <summary>Area explosion settings of a damage carrier; it explodes at most once.</summary>
public sealed class BombHit
{
    public bool enable;
    public Template? bombEffect;
    public float bombRadius = 20f;

    /// <summary>Back to a new record's values (a pooled carrier keeps its own).</summary>
    public void Reset()
    {
        enable = false;
        bombEffect = null;
        bombRadius = 20f;
    }
}

/// <summary>The sides and tags attacks decide by.</summary>
public static class CombatTags
{
    public const string Player = "Player", Ally = "Ally", Enemy = "Enemy", Wall = "Wall";

    /// <summary>Whether an attack fired by <paramref name="shooterTag"/> hits an object tagged <paramref name="targetTag"/>.</summary>
    public static bool Hits(string shooterTag, string targetTag) => shooterTag switch
    {
        Player => targetTag == Enemy,
        Enemy => targetTag is Player or Ally,
        _ => false,
    };
}
