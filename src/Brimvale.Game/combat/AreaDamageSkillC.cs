using System.Numerics;
using Brimvale.Engine.Content;
using Brimvale.Engine.Physics;

namespace Brimvale.Game;

/// <summary>
/// Beside a damage carrier: hurts every opponent within <see cref="radius"/> at once, then again
/// every <see cref="delayPerHit"/> seconds until the object ends after <see cref="duration"/>
/// (never, at 0 or less). Each pulse rolls the spread on the carrier's damage; there is no
/// critical, drain or explosion in a pulse. The carrier's own shooter is never hurt.
/// </summary>
public sealed class AreaDamageSkillC : Component
{
    public float radius = 5f;
    public float delayPerHit = 1f;
    public float duration = 3.1f;
    public Elementala element = Elementala.Normal;
    public AtkType attackType = AtkType.Physic;
    public float wait;
    public BulletStatusC? bl;
    public int variance = 15;
    public Template? popup;
    public Template? hitEffect;

    /// <summary>Pulses so far.</summary>
    public int pulses;

    private readonly List<Collider> inRange = new();

    protected override void Start()
    {
        bl = GetComponent<BulletStatusC>();
        if (bl is null) Log.Warning($"{this}: no BulletStatusC beside it; its pulses deal nothing");
        else
        {
            hitEffect = bl.hitEffect;
            popup = bl.Popup;
            element = bl.element;
            attackType = bl.AttackType;
            variance = Math.Clamp(bl.variance, 0, 100);
        }
        ApplyDamage();
        if (duration > 0f) Destroy(GameObject, duration);
    }

    protected override void Update()
    {
        if (wait >= delayPerHit)
        {
            ApplyDamage();
            wait = 0f;
        }
        else wait += Time.DeltaTime;
    }

    /// <summary>One pulse: every opponent's collider in the radius is damaged (once per collider).</summary>
    public void ApplyDamage()
    {
        pulses++;
        if (bl is null) return;
        World.GetSystem<PhysicsWorld>().OverlapSphere(Transform.Position, radius, inRange);
        foreach (var c in inRange)
        {
            if (!c.Exists()) continue;
            var go = c.GameObject;
            if (go.IsDestroyRequested || !CombatTags.Hits(bl.shooterTag, go.Tag)) continue;
            if (bl.shooter.Exists() && (go == bl.shooter || go.Transform.IsChildOf(bl.shooter.Transform))) continue;
            Damage(go);
        }
        inRange.Clear();
    }

    /// <summary>Damages one target with the carrier's rolled damage and this area's spread.</summary>
    public void Damage(GameObject target)
    {
        if (bl is null || !target.Exists()) return;
        var status = target.GetComponent<StatusC>() ?? target.GetComponentInParent<StatusC>();
        if (status is null) return;
        var at = target.Transform.Position;
        if (hitEffect is not null) World.Spawn(hitEffect, at, Transform.Rotation);
        int percent = World.Random.Range(100 - variance, 100 + variance);
        int amount = Calc.Div(Calc.Mul(bl.totalDamage, percent), 100);
        string text = attackType == AtkType.Physic ? status.OnDamage(amount, (int)element) : status.OnMagicDamage(amount, (int)element);
        if (popup is not null && World.Spawn(popup, at, Transform.Rotation).GetComponent<DamagePopupC>() is { } shown) shown.damage = text;
        if (bl.flinch)
        {
            var d = at - Transform.Position;
            float len = d.Length();
            target.SendMessage("Flinch", len <= 0.00001f ? Vector3.Zero : d / len);
        }
        if (text is StatusC.Evaded or StatusC.Guard or StatusC.Invulnerable) return;
        GetComponent<AbnormalStatAttackC>()?.InflictAbnormalStats(target);
    }
}
