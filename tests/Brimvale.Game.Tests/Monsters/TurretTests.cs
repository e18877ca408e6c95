/*
 * Drives a turret in a simulated rig and judges it by its lock, its shot counter and the times of
 * the probe bullets it fires. Turret builds one with a 0.2 s start delay and lets a test change
 * fields before activation; Shooter supplies the status whose attack value becomes the turret's
 * strength. A test then runs the rig for a stretch and checks the state or compares shot counts
 * around it.
 */
using System.Numerics;
using Brimvale.Engine.Physics;
using Brimvale.Game;
using Brimvale.Game.Tests.Enemies;

namespace Brimvale.Game.Tests.Monsters;

/// <summary>The turret: settling, choosing the nearest opponent, volleys, and the end of its fire.</summary>
public sealed class TurretTests : IDisposable
{
    private readonly EnemyRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>An enemy-side turret set up as a spawner does: carrier Setting right after it appears.</summary>
    private TurretC Turret(GameObject? shooter, Action<TurretC>? setup = null, bool withBullet = true)
    {
        var go = rig.World.CreateObject("Turret");
        // Kept inactive until the collider, the carrier and the fields, including the test's own
        // setup, are in place, so the turret does not start on default values. The side and the
        // shooter arrive later, through Setting after activation.
        go.SetActive(false);
        go.AddComponent<SphereCollider>().isTrigger = true;
        var carrier = go.AddComponent<BulletStatusC>();
        carrier.penetrate = true;
        var turret = go.AddComponent<TurretC>();
        turret.bullet1 = withBullet ? rig.Probe : null;
        turret.startDelay = 0.2f;
        turret.speed = 0f;
        setup?.Invoke(turret);
        go.SetActive(true);
        carrier.Setting(5, 5, "Enemy", shooter);
        return turret;
    }

    private GameObject Shooter(int atk)
    {
        var go = rig.World.CreateObject("Tinker");
        go.Tag = "Enemy";
        go.Transform.Position = new Vector3(0, 0, -5);
        go.AddComponent<StatusC>().atk = atk;
        return go;
    }

    [Fact]
    public void It_locks_on_the_nearest_opponent_fires_volleys_and_stops_when_the_target_is_gone()
    {
        var near = rig.Target(new Vector3(3, 0, 0));
        var far = rig.Target(new Vector3(-8, 0, 0));
        rig.Target(new Vector3(0, 0, 4), tag: "Enemy");   // never hunted by an enemy-side turret
        var turret = Turret(Shooter(atk: 12), t => { t.radius = 6f; });
        rig.Run(0.5f);
        Assert.Equal(1, turret.state);
        Assert.Same(near.Transform, turret.lockTarget);
        Assert.Equal("Player", turret.targetTag);
        Assert.Equal(12, turret.str);
        Assert.True(turret.Transform.Forward.X > 0.99f, "turned to the target");
        Assert.InRange(rig.Shots.Times[0], 0.2, 0.3);  // fired on settling at 0.2 s

        // Volleys of three, 0.2 s apart, then a 1 s pause; the first comes as it settles.
        rig.Run(2f);
        var times = rig.Shots.Times;
        Assert.True(times.Count >= 4, $"{times.Count} shots");
        Assert.Equal(0.2, times[1] - times[0], 2);
        Assert.Equal(0.2, times[2] - times[1], 2);
        // The gap between volleys is the 0.2 s after the third shot plus the 1 s pause, 1.2 s
        // together.
        Assert.Equal(1.2, times[3] - times[2], 2);

        // The far one is outside the radius: with the target gone the turret falls silent.
        rig.World.Destroy(near);
        // A short run lets the turret notice the loss before the count is taken. The 2 s that
        // follow exceed the 1.2 s gap between volleys, so silence cannot be an ordinary pause.
        rig.Run(0.3f);
        int fired = turret.shotsFired;
        rig.Run(2f);
        Assert.Equal(fired, turret.shotsFired);
        Assert.True(far.Exists());
    }

    [Fact]
    public void Without_a_shooter_status_or_a_bullet_it_neither_fails_nor_fires_wrongly()
    {
        rig.Target(new Vector3(2, 0, 0));
        var statusless = rig.World.CreateObject("Statue");
        var armed = Turret(statusless);
        var unarmed = Turret(Shooter(atk: 3), withBullet: false);
        rig.Run(1.5f);
        // The statue has no StatusC to read an attack value from, so strength stays 0 while firing
        // goes on.
        Assert.Equal(0, armed.str);
        Assert.True(armed.shotsFired > 0);
        Assert.Equal(0, unarmed.shotsFired);
        Assert.Empty(rig.Log.Errors);
    }

    [Fact]
    public void Waits_of_zero_still_give_each_shot_its_own_frame()
    {
        rig.Target(new Vector3(2, 0, 0));
        var turret = Turret(Shooter(atk: 1), t => { t.continueDelay = 0f; t.attackDelay = 0f; });
        rig.Run(0.3f);
        int before = turret.shotsFired;
        rig.Frames(10);
        // Ten frames may hold ten shots at most, one per frame; a firing loop that did not yield
        // on a zero wait would exceed that or hang.
        Assert.InRange(turret.shotsFired - before, 1, 10);
    }

    [Fact]
    public void A_turret_without_lock_on_stays_put_and_fires_along_its_muzzle_until_it_expires()
    {
        // At a speed of 20 any movement would show plainly within the first second. The two runs
        // add up to 2.5 s, past the 2 s duration.
        var turret = Turret(Shooter(atk: 1), t => { t.lockon = false; t.speed = 20f; t.duration = 2f; });
        var at = turret.Transform.Position;
        rig.Run(1f);
        Assert.True(Vector3.Distance(at, turret.Transform.Position) < 1e-4f);
        Assert.True(turret.shotsFired > 0);
        rig.Run(1.5f);
        Assert.False(turret.GameObject.Exists());
    }

    [Fact]
    public void Spawned_during_a_global_freeze_it_never_fires()
    {
        rig.Target(new Vector3(2, 0, 0));
        rig.World.Shared<GlobalConditions>().freezeAll = true;
        var turret = Turret(Shooter(atk: 1));
        // 0.4 s carries the frozen world past the 0.2 s start delay, so the freeze is lifted after
        // the moment the turret would have settled.
        rig.Run(0.4f);
        rig.World.Shared<GlobalConditions>().freezeAll = false;
        rig.Run(2f);
        Assert.Equal(0, turret.shotsFired);
    }
}
