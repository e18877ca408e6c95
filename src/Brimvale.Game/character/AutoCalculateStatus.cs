namespace Brimvale.Game;

/// <summary>
/// Sets a character's six stats for its level by interpolating between the level-1 values and
/// the top-level values, once before its first frame (and whenever asked again).
/// </summary>
public sealed class AutoCalculateStatus : Component
{
    public int currentLv = 1;
    public int maxLevel = 100;
    public StatusParam minStatus = new();
    public StatusParam maxStatus = new();
    /// <summary>Scratch: after a run, the two terms of the mana computation.</summary>
    public int min;
    public int max;

    protected override void Start() => CalculateStatLv();

    public void CalculateStatLv()
    {
        var status = GetComponent<StatusC>();
        if (status is null) return;
        if (maxLevel <= 1)
        {
            // One level only: there is nothing to interpolate (and the formula would divide by 0).
            Log.Warning($"{GameObject.Name}: AutoCalculateStatus needs a maxLevel above 1; using the level-1 stats");
        }
        int level = status.level;
        currentLv = level;
        minStatus ??= new StatusParam();
        maxStatus ??= new StatusParam();
        status.atk = Stat(minStatus.atk, maxStatus.atk, level);
        status.def = Stat(minStatus.def, maxStatus.def, level);
        status.matk = Stat(minStatus.matk, maxStatus.matk, level);
        status.mdef = Stat(minStatus.mdef, maxStatus.mdef, level);
        status.maxHealth = Stat(minStatus.maxHealth, maxStatus.maxHealth, level);
        status.health = status.maxHealth;
        status.maxMana = Stat(minStatus.maxMana, maxStatus.maxMana, level);
        status.mana = status.maxMana;
        status.CalculateStatus();
    }

    /// <summary>low × (M − L) / (M − 1) + high × (L − 1) / (M − 1), each quotient truncated.</summary>
    private int Stat(int low, int high, int level)
    {
        int m = maxLevel;
        if (m <= 1) { min = low; max = 0; return low; }
        min = Calc.Div(Calc.Mul(low, Calc.Sub(m, level)), Calc.Sub(m, 1));
        max = Calc.Div(Calc.Mul(high, Calc.Sub(level, 1)), Calc.Sub(m, 1));
        return Calc.Add(min, max);
    }
}
