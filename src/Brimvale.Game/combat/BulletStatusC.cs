using System.Globalization;
using System.Numerics;
using Brimvale.Engine.Content;
using Brimvale.Engine.Physics;

namespace Brimvale.Game;

/// <summary>
/// The damage carrier on every attack object. The spawner calls <see cref="Setting"/> right after
/// spawning; when a collider of the other side enters the trigger volume the carrier deals the
/// rolled damage through the target's status, shows a popup, and may turn critical, knock back,
/// explode, drain life and destroy itself.
/// </summary>
public sealed class BulletStatusC : Component
{
    /// <summary>Lower bound of the weapon roll.</summary>
    public int damage = 10;
    /// <summary>Upper bound of the weapon roll (excluded).</summary>
    public int damageMax = 20;
    /// <summary>The attacker's attack stat (filled by Setting).</summary>
    public int playerAttack = 5;
    /// <summary>What a hit applies (rolled by Setting, doubled by a critical).</summary>
    public int totalDamage;
    /// <summary>Spread of the damage in percent, 0 to 100.</summary>
    public int variance = 15;
    public int criticalChance;
    /// <summary>"Player" or "Enemy": the side that fired.</summary>
    public string shooterTag = CombatTags.Player;
    public GameObject? shooter;
    public Template? Popup;
    public Template? hitEffect;
    /// <summary>Send "Flinch" with the hit direction to the target.</summary>
    public bool flinch;
    /// <summary>Stay alive after a hit.</summary>
    public bool penetrate;
    /// <summary>The text of the last hit, as the target's status answered it.</summary>
    public string popDamage = "";
    public AtkType AttackType = AtkType.Physic;
    public Elementala element = Elementala.Normal;
    /// <summary>Percent of the dealt damage that heals the shooter.</summary>
    public int drainHp;
    public BombHit bombHitSetting = new();

    public const float CriticalShake = 0.5f, CriticalShakeSeconds = 0.35f;
    public const float DrainPopupHeight = 0.75f;
    public static readonly Color Red = new(1f, 0f, 0f, 1f), Green = new(0f, 1f, 0f, 1f);

    /// <summary>Integer draws in [min, max); tests replace it to script the rolls.</summary>
    internal Func<int, int, int>? Draw;

    private readonly List<Collider> overlap = new();

    protected override void Awake()
    {
        variance = Math.Clamp(variance, 0, 100);
        bombHitSetting ??= new BombHit();
    }

    protected override void ResetForReuse()
    {
        damage = 10;
        damageMax = 20;
        playerAttack = 5;
        totalDamage = 0;
        variance = 15;
        criticalChance = 0;
        shooterTag = CombatTags.Player;
        shooter = null;
        Popup = null;
        hitEffect = null;
        flinch = false;
        penetrate = false;
        popDamage = "";
        AttackType = AtkType.Physic;
        element = Elementala.Normal;
        drainHp = 0;
        // The record is this carrier's own (an explosion switches it off): refilled, not replaced.
        if (bombHitSetting is null) bombHitSetting = new BombHit();
        else bombHitSetting.Reset();
        Draw = null;
        overlap.Clear();
    }

    private int Roll(int min, int max) => Draw?.Invoke(min, max) ?? World.Random.Range(min, max);

    /// <summary>Takes the attacker's stats and side and rolls <see cref="totalDamage"/>.</summary>
    public void Setting(int str, int mag, string tag, GameObject? owner)
    {
        playerAttack = AttackType == AtkType.Physic ? str : mag;
        shooterTag = tag ?? "";
        shooter = owner;
        int roll = Roll(damage, damageMax);
        int spread = Math.Clamp(variance, 0, 100);
        int percent = Roll(100 - spread, 100 + spread);
        totalDamage = Calc.Div(Calc.Mul(Calc.Add(playerAttack, roll), percent), 100);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var target = other.GameObject;
        if (!CombatTags.Hits(shooterTag, target.Tag)) return;
        var status = StatusOf(target);
        if (status is null) return; // a tagged object without a status takes no hits
        if (shooterTag == CombatTags.Player) PlayerSideHit(target, status);
        else EnemySideHit(target, status);
        if (GetComponent<AbnormalStatAttackC>() is { } statusAttack)
        {
            statusAttack.shooterTag = shooterTag;
            statusAttack.OnHit(target);
        }
        CommonTail(target);
    }

    private static StatusC? StatusOf(GameObject target) => target.GetComponent<StatusC>() ?? target.GetComponentInParent<StatusC>();

    private void PlayerSideHit(GameObject target, StatusC status)
    {
        var popup = SpawnPopup(target.Transform.Position, Transform.Rotation);
        if (criticalChance >= 1)
        {
            if (criticalChance >= 100) criticalChance = 100;
            if (Roll(0, 100) <= criticalChance)
            {
                ShakeCamera();
                if (popup is not null) popup.critical = true;
                // A penetrating shot keeps the doubled value for its later hits; saturate, never wrap.
                totalDamage = totalDamage > int.MaxValue / 2 ? int.MaxValue : totalDamage * 2;
            }
        }
        popDamage = Apply(status);
        if (shooter.Exists() && shooter.GetComponent<ShowEnemyHealthC>() is { } display)
            display.GetHP(status.maxHealth, target, status.DisplayName);
        if (popup is not null) popup.damage = popDamage;
    }

    private void EnemySideHit(GameObject target, StatusC status)
    {
        popDamage = Apply(status);
        var popup = SpawnPopup(Transform.Position, Transform.Rotation);
        if (popup is null) return;
        popup.damage = popDamage;
        popup.SetColor(Red);
    }

    private string Apply(StatusC status) => AttackType == AtkType.Physic
        ? status.OnDamage(totalDamage, (int)element)
        : status.OnMagicDamage(totalDamage, (int)element);

    private void CommonTail(GameObject target)
    {
        if (hitEffect is not null) World.Spawn(hitEffect, Transform.Position, Transform.Rotation);
        if (flinch) target.SendMessage("Flinch", HitDirection(target));
        if (bombHitSetting.enable) ExplosionDamage();
        DrainForShooter();
        if (!penetrate) Destroy(GameObject);
    }

    /// <summary>Unit vector from the attack to the target; zero when they coincide.</summary>
    private Vector3 HitDirection(GameObject target)
    {
        var d = target.Transform.Position - Transform.Position;
        float len = d.Length();
        return len <= 0.00001f ? Vector3.Zero : d / len;
    }

    /// <summary>
    /// Life drain: a share of the damage the last hit dealt heals the shooter. Answers that are
    /// not a number ("Guard", "Evaded", "Invulnerable", or anything else) drain nothing.
    /// </summary>
    private void DrainForShooter()
    {
        if (drainHp <= 0 || !shooter.Exists()) return;
        if (!int.TryParse(popDamage, NumberStyles.Integer, CultureInfo.InvariantCulture, out int dealt)) return;
        long product = (long)drainHp * dealt;
        int heal = product < 100 ? 1 : Saturating.Clamp(product / 100);
        var popup = SpawnPopup(shooter.Transform.Position + new Vector3(0f, DrainPopupHeight, 0f), Transform.Rotation);
        if (popup is not null)
        {
            popup.damage = heal.ToString(CultureInfo.InvariantCulture);
            popup.SetColor(Green);
        }
        shooter.GetComponent<StatusC>()?.Heal(heal, 0);
    }

    /// <summary>Damages every collider of the other side within the blast radius, once per carrier.</summary>
    public void ExplosionDamage()
    {
        var bomb = bombHitSetting;
        if (bomb is null || !bomb.enable) return;
        bomb.enable = false;
        var physics = World.GetSystem<PhysicsWorld>();
        overlap.Clear();
        physics.OverlapSphere(Transform.Position, bomb.bombRadius, overlap);
        if (bomb.bombEffect is not null) World.Spawn(bomb.bombEffect, Transform.Position, Transform.Rotation);
        foreach (var c in overlap)
        {
            if (!c.Exists() || c.GameObject.IsDestroyRequested) continue;
            if (shooterTag == CombatTags.Player && c.GameObject.Tag == CombatTags.Enemy) DealDamageOnly(c, red: false);
            else if (shooterTag == CombatTags.Enemy && c.GameObject.Tag is CombatTags.Player or CombatTags.Ally) DealDamageOnly(c, red: true);
        }
        overlap.Clear();
    }

    /// <summary>Damage one target without the contact extras (no critical, drain or destruction).</summary>
    public void DealDamageOnly(Collider target, bool red)
    {
        var go = target.GameObject;
        var status = StatusOf(go);
        if (status is null) return;
        popDamage = Apply(status);
        var popup = SpawnPopup(go.Transform.Position, go.Transform.Rotation);
        if (popup is not null)
        {
            popup.damage = popDamage;
            if (red) popup.SetColor(Red);
        }
        if (hitEffect is not null) World.Spawn(hitEffect, go.Transform.Position, go.Transform.Rotation);
        if (flinch) go.SendMessage("Flinch", HitDirection(go));
    }

    /// <summary>The popup's component, or null when the carrier has no popup template.</summary>
    private DamagePopupC? SpawnPopup(Vector3 at, Quaternion rotation)
    {
        if (Popup is null) return null;
        var go = World.Spawn(Popup, at, rotation);
        return go.GetComponent<DamagePopupC>();
    }

    private void ShakeCamera()
    {
        var cam = Camera.Main(World);
        cam?.GetComponent<ARPGcameraC>()?.Shake(CriticalShake, CriticalShakeSeconds);
    }
}
