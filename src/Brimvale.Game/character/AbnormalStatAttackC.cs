using Brimvale.Engine.Physics;

namespace Brimvale.Game;

/// <summary>
/// On an attack object: inflicts an abnormal state on the characters of the other side it
/// touches. The side comes from the damage carrier beside it, read at Start, after the spawner's
/// Setting has filled it. With a carrier beside it, the carrier hands it each hit before it may
/// destroy itself, so a one-hit shot still inflicts whatever the order of the two components.
/// </summary>
public sealed class AbnormalStatAttackC : Component
{
    public AbStat inflictStatus = AbStat.Poison;
    /// <summary>Percent chance to try; the state's own land roll follows.</summary>
    public int chance = 100;
    public float statusDuration = 5.5f;
    public string shooterTag = CombatTags.Player;

    /// <summary>Draws a random integer in [0, 100); tests replace it to script the rolls.</summary>
    internal Func<int>? PercentDraw;

    protected override void Start()
    {
        var carrier = GetComponent<BulletStatusC>();
        if (carrier is not null) shooterTag = carrier.shooterTag;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (GetComponent<BulletStatusC>() is null) OnHit(other.GameObject);
    }

    /// <summary>A contact of the attack object with <paramref name="target"/>: inflicts when it is of the other side.</summary>
    internal void OnHit(GameObject target)
    {
        if (!CombatTags.Hits(shooterTag, target.Tag)) return;
        InflictAbnormalStats(target);
    }

    /// <summary>Rolls <see cref="chance"/> and, when it comes up, starts the state on the target's status.</summary>
    public void InflictAbnormalStats(GameObject? target)
    {
        var status = target.Exists() ? target.GetComponent<StatusC>() ?? target.GetComponentInParent<StatusC>() : null;
        if (status is null || chance < 1) return;
        int r = PercentDraw?.Invoke() ?? World.Random.Range(0, 100);
        if (r <= chance) status.ApplyAbnormalStat((int)inflictStatus, statusDuration);
    }
}
