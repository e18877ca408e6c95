/*
 * Runs the visual effects in a headless world and reads their state instead of pixels. The timed
 * tests drive frames through HeadlessHost, at 60 a second, and then look at flash amounts or
 * living particles. Ground dressing needs no frames, because its pieces are computed on request
 * from its settings. Time limits are set a little past the effect's own length, so the exact frame
 * on which it ends does not matter.
 */
using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.Hosting;

namespace Brimvale.Engine.Tests.Rendering;

/// <summary>The engine side of the world's look: hit flashes, ground dressing, trails and one-shot effects.</summary>
public class LookTests
{
    [Fact]
    public void A_hit_flash_whitens_every_shape_of_the_character_and_fades_back_over_its_length()
    {
        using var world = new GameWorld();
        var host = new HeadlessHost(world);
        var goblin = world.CreateObject("Goblin");
        var body = goblin.AddComponent<ShapeRenderer>();
        var head = world.CreateObject("Head");
        head.Transform.SetParent(goblin.Transform);
        var headShape = head.AddComponent<ShapeRenderer>();
        host.Step();

        HitFlash.Play(goblin, 0.2f);
        Assert.Equal(1f, body.FlashAmount);
        Assert.Equal(1f, headShape.FlashAmount);
        // Half of the 0.2 s has passed, so the amount should be near the middle. The wide range
        // allows any smooth fade.
        host.RunSeconds(0.1f);
        Assert.InRange(body.FlashAmount, 0.2f, 0.8f);
        // This brings the total to 0.25 s, past the end of the flash.
        host.RunSeconds(0.15f);
        Assert.Equal(0f, body.FlashAmount);
        Assert.Equal(0f, headShape.FlashAmount);

        // A second hit restarts it on the same component; a destroyed target is ignored.
        HitFlash.Play(goblin);
        // The search covers the children too, so a second component on the head would also fail.
        Assert.Single(goblin.GetComponentsInChildren<HitFlash>());
        Assert.Equal(1f, body.FlashAmount);
        HitFlash.Play(null);
    }

    [Fact]
    public void Paused_time_holds_a_flash()
    {
        using var world = new GameWorld();
        var host = new HeadlessHost(world);
        var go = world.CreateObject("Troll");
        var shape = go.AddComponent<ShapeRenderer>();
        host.Step();
        HitFlash.Play(go, 0.1f);
        world.Time.TimeScale = 0f;
        // The host runs for five times the flash length, but at time scale 0 the flash must not
        // fade at all.
        host.RunSeconds(0.5f);
        Assert.Equal(1f, shape.FlashAmount);
    }

    [Theory]
    [InlineData(500, 0f)]
    [InlineData(300, 8f)]
    [InlineData(50, 200f)] // a clear circle wider than the area: gives up instead of spinning
    public void Ground_dressing_places_the_same_pieces_every_time_inside_its_area_and_outside_the_clearing(int count, float clear)
    {
        using var world = new GameWorld();
        var go = world.CreateObject("Grass");
        go.Transform.Position = new Vector3(10, 0, -4);
        var d = go.AddComponent<GroundDressing>();
        d.count = count;
        // The area is centred on the object at (10, -4), so 30 by 20 gives x from -5 to 25 and z
        // from -14 to 6, the ranges checked below.
        d.area = new Vector2(30, 20);
        d.clearRadius = clear;
        d.clearCentre = new Vector2(10, -4);
        var first = d.Pieces();
        // Asking twice with the same settings must give equal lists, which keeps the ground from
        // changing between calls.
        Assert.Equal(first, d.Pieces());
        Assert.True(first.Count <= count);
        // Where there is room, every piece must be placed. With a clear radius of 200 none can be,
        // since the farthest corner is only about 18 from the centre.
        if (clear < 50f) Assert.True(first.Count == count, $"{first.Count} of {count} placed");
        Assert.All(first, p =>
        {
            Assert.InRange(p.Position.X, -5f, 25f);
            Assert.InRange(p.Position.Z, -14f, 6f);
            Assert.True(Vector2.Distance(new Vector2(p.Position.X, p.Position.Z), d.clearCentre) >= clear);
        });
        // With no pieces placed, the checks on the strip and the seed would have nothing to
        // compare.
        if (first.Count == 0) return;
        // A bare strip: nothing inside it.
        d.clearAreas.Add(new Vector4(10, -4, 4, 20));
        // The strip is given as centre x, centre z, width and depth. It spans the full depth of
        // the area, so only x from 8 to 12 needs checking.
        Assert.DoesNotContain(d.Pieces(), p => MathF.Abs(p.Position.X - 10) <= 2f);
        d.clearAreas.Clear();
        d.seed = 2;
        // The strip is removed first, so the seed is the only setting that differs from the first
        // list.
        Assert.NotEqual(first, d.Pieces());
    }

    [Fact]
    public void A_trail_lays_particles_along_a_fast_path_and_none_while_the_object_moves_slowly()
    {
        using var world = new GameWorld();
        var host = new HeadlessHost(world);
        var blade = world.CreateObject("Blade");
        var burst = blade.AddComponent<ParticleBurst>();
        // Turns off the opening burst, so any particle alive later comes from the trail.
        burst.playOnStart = false;
        burst.trailSpeed = 5f;
        burst.trailPerUnit = 10f;
        burst.lifetime = 1f;
        host.Step();
        host.Step();
        blade.Transform.Position += new Vector3(0.01f, 0, 0); // 0.6 units a second: too slow
        host.Step();
        Assert.Equal(0, burst.AliveCount);
        blade.Transform.Position += new Vector3(1f, 0, 0); // 60 units a second: a swing
        host.Step();
        // One unit at 10 particles per unit gives 10, with one either way for rounding at the
        // ends.
        Assert.InRange(burst.AliveCount, 9, 11);
        // The particles are spread along the path from x = 0 to 1.01, with a little slack, and not
        // bunched at the end.
        Assert.All(burst.Particles.ToArray(), p => Assert.InRange(p.Position.X, 0f, 1.02f));
    }

    [Fact]
    public void A_one_shot_effect_destroys_itself_when_its_particles_are_gone_and_a_repeating_one_plays_again()
    {
        using var world = new GameWorld();
        var host = new HeadlessHost(world);
        var puff = world.CreateObject("Puff");
        var b = puff.AddComponent<ParticleBurst>();
        b.lifetime = 0.2f;
        b.destroyWhenDone = true;
        var embers = world.CreateObject("Embers");
        var e = embers.AddComponent<ParticleBurst>();
        e.count = 3;
        e.lifetime = 0.1f;
        // The particles live for 0.1 s of each 0.25 s period, so there are moments with none
        // showing.
        e.repeatEvery = 0.25f;
        host.Step();
        Assert.True(b.IsAlive);
        // Longer than the lifetime of 0.2 s, so the puff's object must be gone, not merely empty.
        host.RunSeconds(0.35f);
        Assert.False(puff.Exists());
        host.RunSeconds(1f);
        Assert.True(embers.Exists());
        // 20 frames cover about 0.32 s, more than one period, so the check doesn't depend on where
        // in the cycle it starts.
        Assert.True(ShowsWithin(host, e, frames: 20), "a repeating burst plays again within its period");
    }

    [Fact]
    public void A_burst_that_takes_a_destroyed_bursts_particle_array_starts_with_only_its_own_particles()
    {
        using var world = new GameWorld();
        var host = new HeadlessHost(world);
        var first = world.CreateObject("Spark");
        var a = first.AddComponent<ParticleBurst>();
        a.count = 40;
        host.Step();
        Assert.Equal(40, a.AliveCount);
        world.Destroy(first);
        host.Step();
        var second = world.CreateObject("Spark");
        var b = second.AddComponent<ParticleBurst>();
        b.count = 10;
        host.Step();
        // The first burst held 40 particles. A count of exactly 10 shows that none of them were
        // taken over with the array.
        Assert.Equal(10, b.AliveCount);
        Assert.All(b.Particles.ToArray(), p => Assert.True(p.Age < 0.1f, "a particle left from the destroyed burst"));
        // The destroyed burst can still be read through its old reference and reports no
        // particles.
        Assert.Equal(0, a.AliveCount);
    }

    /// <summary>
    /// Looks before each step, so particles already showing count at once. It returns false once
    /// the given number of looks has found none.
    /// </summary>
    private static bool ShowsWithin(HeadlessHost host, ParticleBurst e, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            if (e.AliveCount > 0) return true;
            host.Step();
        }
        return false;
    }
}
