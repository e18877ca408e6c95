using System.Numerics;

namespace Brimvale.Game;

/// <summary>
/// Switches the enemy AI on the same object between a close-range and a long-range attack mode by
/// the horizontal distance to its target: long range from <see cref="switchInRange"/> on, close
/// range below it. Each mode brings its range, speed, clips, attack object and timings, and shows
/// its own weapon.
/// </summary>
public sealed class AiAdvanceSwitchModeC : Component
{
    public AiModeSet[] modeSetting = [new(), new()];
    public AiModeSet closeRangeSet = new();
    public AiModeSet longRangeSet = new();
    public float switchInRange = 5.5f;
    public int m;
    public GameObject? closeRangeweaponMesh;
    public GameObject? longRangeweaponMesh;

    private ComboEnemyAi? ai;

    protected override void Start()
    {
        if (modeSetting.Length < 2) modeSetting = [closeRangeSet, longRangeSet];
        modeSetting[0] = closeRangeSet;
        modeSetting[1] = longRangeSet;
        ai = GetComponent<ComboEnemyAi>();
        if (ai is null) Log.Warning($"{this}: no enemy AI with attack modes on this object");
    }

    protected override void Update()
    {
        if (ai is null || !ai.followTarget.Exists()) return;
        var own = Transform.Position;
        var t = ai.followTarget.Transform.Position;
        float d = Vector3.Distance(own, new Vector3(t.X, own.Y, t.Z));
        if (m == 0 && d >= switchInRange) { SwitchMode(1); m = 1; }
        else if (m == 1 && d < switchInRange) { SwitchMode(0); m = 0; }
    }

    /// <summary>
    /// Applies mode 0 (close) or 1 (long). A mode that leaves its attack point, attack object or
    /// clips unset keeps the AI's current ones: an unset field would otherwise strike with nothing.
    /// </summary>
    public void SwitchMode(int mode)
    {
        ai ??= GetComponent<ComboEnemyAi>();
        if (ai is null || (uint)mode >= (uint)modeSetting.Length || modeSetting[mode] is null) return;
        var set = modeSetting[mode];
        ai.c = 0;
        ai.approachDistance = set.approachDistance;
        ai.speed = set.speed;
        if (set.bulletPrefab is not null) ai.bulletPrefab = set.bulletPrefab;
        if (set.attackPoint.Exists()) ai.attackPoint = set.attackPoint;
        ai.attackCast = set.attackCast;
        ai.comboDelay = set.comboDelay;
        ai.attackDelay = set.attackDelay;
        if (HasClip(set.attackAnimation)) ai.attackAnimation = set.attackAnimation;
        ai.attackVoice = set.attackVoice;
        if (mode == 0)
        {
            closeRangeweaponMesh.SetActiveIfExists(true);
            longRangeweaponMesh.SetActiveIfExists(false);
        }
        else if (mode == 1)
        {
            closeRangeweaponMesh.SetActiveIfExists(false);
            longRangeweaponMesh.SetActiveIfExists(true);
        }
    }

    private static bool HasClip(Brimvale.Engine.Animation.AnimationClip?[]? clips)
    {
        if (clips is null) return false;
        foreach (var clip in clips) if (clip is not null) return true;
        return false;
    }
}
