using Brimvale.Engine.Content;
using Brimvale.Engine.Physics;

namespace Brimvale.Game;

/// <summary>Buffs a healing skill can grant (the status's buff numbers; 0 none).</summary>
public enum BuffType { None = 0, Barrier = 1, MagicBarrier = 2, Brave = 3, Faith = 4 }

/// <summary>
/// On a healing skill's spawned object: when it starts it heals (and buffs) its caster, or every
/// friendly character within <see cref="effectRadius"/>, once each, then removes itself.
/// </summary>
public sealed class HealingSkillC : Component
{
    public int hpRestore;
    public int variance = 15;
    public Template? Popup;
    public BuffType buffs = BuffType.None;
    public int statusAmount;
    public float statusDuration = 5.5f;
    public string shooterTag = StatusC.PlayerTag;
    public Template? hitEffect;
    public float effectRadius;

    /// <summary>Draws from [a, b); tests replace it.</summary>
    internal Func<int, int, int>? RangeDraw;

    protected override void Start()
    {
        if (effectRadius > 0f) ApplyRadiusEffect();
        else
        {
            var caster = GetComponent<BulletStatusC>()?.shooter;
            if (caster.Exists()) ApplyEffect(caster);
            else Log.Info($"{this}: no caster to heal");
        }
        Destroy(GameObject);
    }

    /// <summary>Heals and buffs every friendly character in the radius, each once however many colliders it has.</summary>
    public void ApplyRadiusEffect()
    {
        var physics = World.GetSystem<PhysicsWorld>();
        var seen = new HashSet<StatusC>();
        foreach (var c in physics.OverlapSphere(Transform.Position, effectRadius, ~0, QueryTriggers.Collide))
        {
            var status = c.GetComponentInParent<StatusC>();
            if (status is null || !(Accepts(c.GameObject) || Accepts(status.GameObject)) || !seen.Add(status)) continue;
            ApplyEffect(status.GameObject);
        }
    }

    private bool Accepts(GameObject target) => shooterTag switch
    {
        StatusC.PlayerTag => target.Tag is StatusC.PlayerTag or "Ally",
        "Enemy" => target.Tag == "Enemy",
        _ => false,
    };

    /// <summary>Heals the target by the rolled amount with a popup, shows the hit effect and starts the buff.</summary>
    public void ApplyEffect(GameObject target)
    {
        if (!target.Exists()) return;
        var status = target.GetComponent<StatusC>() ?? target.GetComponentInParent<StatusC>();
        var at = target.Transform.Position;
        if (hpRestore >= 1 && status is not null)
        {
            variance = Math.Clamp(variance, 1, 100);
            int r = Draw(100 - variance, 100 + variance);
            // Each target rolls from the skill's own amount.
            int amount = (int)((long)hpRestore * r / 100);
            status.Heal(amount, 0);
            if (Popup is not null)
            {
                var popup = World.Spawn(Popup, at, Transform.Rotation);
                var text = popup.GetComponent<DamagePopupC>() ?? popup.GetComponentInChildren<DamagePopupC>();
                if (text is not null) text.damage = amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
        }
        if (hitEffect is not null) World.Spawn(hitEffect, at);
        if (buffs != BuffType.None && status is not null) status.ApplyBuff((int)buffs, statusDuration, statusAmount);
    }

    private int Draw(int a, int b) => RangeDraw is { } d ? d(a, b) : World.Random.Range(a, b);
}
