/*
 * Checks the life of a particle burst: when it emits, how its particles move and fade, and when
 * they end. Burst sets up a world with one emitter at (1, 2, 3), and the tests then advance time
 * through the host. The first step starts the component, which plays by itself unless playOnStart
 * is off.
 */
using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.Hosting;

namespace Brimvale.Engine.Tests.Rendering;

public class ParticleBurstTests
{
    /// <summary>
    /// Applies the settings before any frame runs, so the automatic play already uses them. The
    /// caller owns the returned world and must dispose it, hence the using block in each test.
    /// </summary>
    private static (GameWorld, HeadlessHost, ParticleBurst) Burst(Action<ParticleBurst> setup)
    {
        var world = new GameWorld();
        var go = world.CreateObject("Sparks");
        go.Transform.Position = new Vector3(1, 2, 3);
        var burst = go.AddComponent<ParticleBurst>();
        setup(burst);
        return (world, new HeadlessHost(world), burst);
    }

    [Fact]
    public void Particles_live_for_their_lifetime_and_then_die()
    {
        var (world, host, burst) = Burst(b => { b.count = 12; b.lifetime = 0.5f; });
        using (world)
        {
            host.Step(); // Start plays it (playOnStart)
            Assert.Equal(12, burst.AliveCount);
            host.RunSeconds(0.4f);
            Assert.Equal(12, burst.AliveCount);
            // The total is now 0.55 s, just past the lifetime of 0.5 s.
            host.RunSeconds(0.15f);
            Assert.Equal(0, burst.AliveCount);
            Assert.False(burst.IsAlive);
        }
    }

    [Fact]
    public void Particles_fly_out_fall_with_gravity_and_fade_toward_the_end_colour()
    {
        var (world, host, burst) = Burst(b => { b.count = 30; b.lifetime = 2f; b.speed = 4f; b.gravity = 1f; b.endColor = Color.Clear; });
        using (world)
        {
            host.Step();
            host.RunSeconds(1f);
            var ps = burst.Particles.ToArray();
            Assert.All(ps, p => Assert.True(Vector3.Distance(p.Position, new Vector3(1, 2, 3)) > 0.5f));
            // A fall of one second at 9.81 m/s² is about 4.9 units, which takes the middle of the
            // cloud from y = 2 to about -2.9, below the limit of -1.
            Assert.True(ps.Average(p => p.Position.Y) < 2f - 3f, "a second of gravity pulls the cloud well down");
            // At half of the 2 s lifetime the alpha should be about halfway to the clear end
            // colour.
            Assert.All(ps, p => Assert.InRange(burst.ColorOf(p).A, 0.3f, 0.7f));
        }
    }

    [Fact]
    public void A_paused_game_holds_particles_still_and_a_replay_adds_a_burst()
    {
        var (world, host, burst) = Burst(b => { b.count = 5; b.lifetime = 0.3f; b.playOnStart = false; });
        using (world)
        {
            host.Step();
            Assert.Equal(0, burst.AliveCount);
            burst.Play();
            burst.Play();
            // The second Play adds its 5 particles and does not replace the first 5.
            Assert.Equal(10, burst.AliveCount);
            world.Time.TimeScale = 0f;
            host.RunSeconds(1f);
            Assert.Equal(10, burst.AliveCount);
            world.Time.TimeScale = 1f;
            // The paused second did not age the particles, so they need their full 0.3 s now.
            host.RunSeconds(0.35f);
            Assert.Equal(0, burst.AliveCount);
        }
    }

    [Fact]
    public void Disabling_clears_the_particles_and_bad_settings_emit_nothing()
    {
        var (world, host, burst) = Burst(b => { b.count = 8; });
        using (world)
        {
            host.Step();
            burst.Enabled = false;
            // Disabling empties the burst at once, without a step, and also takes it off the
            // render system's list.
            Assert.Equal(0, burst.AliveCount);
            Assert.DoesNotContain(burst, world.GetSystem<RenderSystem>().Bursts);
            burst.Enabled = true;
            burst.lifetime = 0f;
            burst.Play();
            // The lifetime is made valid again, so the negative count is the only bad setting in
            // the second Play.
            burst.lifetime = 1f;
            burst.count = -3;
            burst.Play();
            Assert.Equal(0, burst.AliveCount);
        }
    }
}
