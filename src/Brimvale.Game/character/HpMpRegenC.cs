namespace Brimvale.Game;

/// <summary>
/// Regenerates hit points and mana: every delay, a percent of the maximum (at least 1). A timer
/// runs only while its value is below the maximum and keeps what it gathered while it is full;
/// game time drives it, so nothing accrues while paused.
/// </summary>
public sealed class HpMpRegenC : Component
{
    /// <summary>Percent of the total maximum restored per tick; 0 = off.</summary>
    public int hpRegen;
    public int mpRegen = 3;
    public float hpRegenDelay = 3f;
    public float mpRegenDelay = 3f;
    public float hpTime;
    public float mpTime;
    public StatusC? stat;

    protected override void Awake() => stat ??= GetComponent<StatusC>();

    protected override void Update()
    {
        if (stat is null || !stat.Exists()) return;
        if (hpRegen >= 1 && stat.health < stat.totalMaxHealth)
        {
            if (hpTime < hpRegenDelay) hpTime += Time.DeltaTime;
            else HPRecovery();
        }
        if (mpRegen >= 1 && stat.mana < stat.totalMaxMana)
        {
            if (mpTime < mpRegenDelay) mpTime += Time.DeltaTime;
            else MPRecovery();
        }
    }

    public void HPRecovery()
    {
        if (stat is null) return;
        int d = Math.Max(1, Saturating.MulDiv(hpRegen, stat.totalMaxHealth, 100));
        stat.health = Math.Min(Saturating.Add(stat.health, d), stat.totalMaxHealth);
        hpTime = 0f;
    }

    public void MPRecovery()
    {
        if (stat is null) return;
        int d = Math.Max(1, Saturating.MulDiv(mpRegen, stat.totalMaxMana, 100));
        stat.mana = Math.Min(Saturating.Add(stat.mana, d), stat.totalMaxMana);
        mpTime = 0f;
    }
}
