namespace Brimvale.Game;

/// <summary>
/// One entry of a character's element table: the damage multiplier in percent for one attack
/// element (0 Normal, 1 Fire, 2 Ice, 3 Earth, 4 Lightning).
/// </summary>
public sealed class Elem
{
    /// <summary>A label for designers only.</summary>
    public string elementName = "";
    public int effective = 100;

    public Elem() { }
    public Elem(string name, int effective = 100) { elementName = name; this.effective = effective; }
}

/// <summary>Resistances to the abnormal states, in percentage points (100 or more: never lands).</summary>
public sealed class Resist
{
    public int poisonResist;
    public int silenceResist;
    public int webResist;
    public int stunResist;

    public Resist() { }

    public Resist(int poison, int silence, int web, int stun)
    {
        poisonResist = poison;
        silenceResist = silence;
        webResist = web;
        stunResist = stun;
    }
}

/// <summary>Hidden effects that worn equipment gives (rewritten by the inventory).</summary>
public sealed class HiddenStat
{
    /// <summary>The movement controller allows a second jump.</summary>
    public bool doubleJump;
    /// <summary>Added to the life-drain percent of every attack the player spawns.</summary>
    public int drainTouch;
    /// <summary>Chance to guard an incoming hit: N guards with probability (N + 1) in 100.</summary>
    public int autoGuard;
    /// <summary>Percent taken off the mana cost of the player's skills.</summary>
    public int mpReduce;
}

/// <summary>The six stats that <see cref="AutoCalculateStatus"/> interpolates between level 1 and the top level.</summary>
public sealed class StatusParam
{
    public int atk = 5;
    public int def = 5;
    public int matk = 5;
    public int mdef = 5;
    public int maxHealth = 100;
    public int maxMana = 100;
}

/// <summary>The abnormal states an attack can inflict, numbered as <see cref="StatusC.ApplyAbnormalStat"/> takes them.</summary>
public enum AbStat
{
    Poison = 0,
    Silence = 1,
    Stun = 2,
    WebbedUp = 3,
}

/// <summary>What one status point buys, numbered as the status windows offer it.</summary>
public enum StatusChoice
{
    /// <summary>atk + 1.</summary>
    Str = 0,
    /// <summary>def + 1 and maxHealth + 5.</summary>
    Def = 1,
    /// <summary>matk + 1 and maxMana + 3.</summary>
    Matk = 2,
    /// <summary>mdef + 1.</summary>
    Mdef = 3,
}
