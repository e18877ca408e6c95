namespace Brimvale.Game;

/// <summary>
/// On a child attack object: takes the rolled damage, the side and the shooter of its parent
/// attack object's carrier (<see cref="master"/>), so it hits as hard as its parent, for the same
/// side, and never its own shooter, without a Setting of its own.
/// </summary>
public sealed class BulletChildGetDamageC : Component
{
    public GameObject? master;

    protected override void Start()
    {
        var own = GetComponent<BulletStatusC>();
        var from = master.Exists() ? master.GetComponent<BulletStatusC>() : null;
        if (own is null || from is null || from == own)
        {
            Log.Warning($"{this}: needs a BulletStatusC here and one on its master; it keeps its own damage");
            return;
        }
        own.totalDamage = from.totalDamage;
        own.shooterTag = from.shooterTag;
        own.shooter = from.shooter;
    }
}
