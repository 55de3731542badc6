/*
 * Checks the life of particle systems: emission counts, looping, stopping, restarting, motion and
 * copying. Make builds a system on an inactive object, applies the settings and then activates it,
 * and tests advance it with Frames. Expected counts come from rate times duration plus bursts,
 * with lifetimes long enough that particles do not die where the count matters.
 */
using System.Numerics;

namespace Metroguard.Engine.Tests.Rendering;

public sealed class ParticleTests : EngineTest
{
    private static ParticleSystem Make(Action<ParticleSystem> setup, bool active = true)
    {
        var o = new SceneObject("fx");
        // Kept inactive while it is set up, so the system starts with its final settings. Added to
        // an active object, it could begin playing with the defaults.
        o.SetActive(false);
        var ps = o.AddComponent<ParticleSystem>();
        setup(ps);
        o.SetActive(active);
        return ps;
    }

    [Theory]
    [InlineData(20f, 1f, 0, 20)]
    [InlineData(0f, 1f, 30, 30)]
    [InlineData(10f, 1f, 5, 15)]
    public void Rate_and_bursts_emit_the_expected_count_over_one_cycle(float rate, float duration, int burst, int expected)
    {
        var ps = Make(p =>
        {
            p.EmissionRate = rate;
            p.Duration = duration;
            p.Loop = false;
            p.StartLifetime = 10f;
            if (burst > 0) p.Bursts.Add(new ParticleBurst(0.1f, burst));
        });
        // 45 frames are 1.5 seconds: past the 1 second cycle but well short of the 10 second
        // lifetime, so all that was emitted is still there. The third row gives 10 * 1 + 5 = 15.
        Frames(45, 1f / 30f);
        Assert.Equal(expected, ps.ParticleCount);
        Assert.False(ps.IsEmitting);
        // Emission has ended, but the system counts as playing while its particles live.
        Assert.True(ps.IsPlaying);
    }

    [Fact]
    public void Looping_bursts_fire_each_cycle_and_capacity_caps_the_count()
    {
        var ps = Make(p =>
        {
            p.EmissionRate = 0;
            p.Duration = 0.5f;
            p.StartLifetime = 100f;
            p.Bursts.Add(new ParticleBurst(0f, 10));
            p.MaxParticles = 35;
        });
        Frames(1);
        // A burst at time 0 fires in the first frame.
        Assert.Equal(10, ps.ParticleCount);
        Frames(30); // one more second: two more cycles
        Assert.Equal(30, ps.ParticleCount);
        Frames(30);
        // Two more bursts would make 50. The limit of 35 lets through just 5 of those 20.
        Assert.Equal(35, ps.ParticleCount);
    }

    [Fact]
    public void Stop_lets_particles_run_out_then_the_stop_action_runs()
    {
        var ps = Make(p =>
        {
            p.EmissionRate = 50;
            p.StartLifetime = 0.5f;
            p.StopAction = ParticleStopAction.Destroy;
        });
        // Half a second at 50 per second makes about 25 particles, comfortably above the 10 asked
        // for.
        Frames(15);
        var n = ps.ParticleCount;
        Assert.True(n > 10);
        ps.Stop();
        Assert.False(ps.IsPlaying);
        Frames(1);
        // Stopping ends emission but leaves living particles alone, so some remain and none are
        // added.
        Assert.InRange(ps.ParticleCount, 1, n);
        Assert.True(ps.IsRunning);
        // 20 frames outlast the 0.5 second lifetime, so the last particle has died and the stop
        // action can follow.
        Frames(20);
        Assert.False(ps.IsAlive);
    }

    [Fact]
    public void Reactivating_restarts_and_inactive_systems_do_not_play()
    {
        var ps = Make(p => { p.Loop = false; p.Duration = 0.2f; p.EmissionRate = 0; p.Bursts.Add(new ParticleBurst(0, 4)); }, active: false);
        Frames(3);
        Assert.Equal(0, ps.ParticleCount);
        ps.SceneObject.SetActive(true);
        Frames(3);
        Assert.Equal(4, ps.ParticleCount);
        ps.SceneObject.SetActive(false);
        // Switching the object off clears the particles at once, without a frame in between.
        Assert.Equal(0, ps.ParticleCount);
        ps.SceneObject.SetActive(true);
        Assert.True(ps.IsPlaying);
        Frames(1);
        // The burst sits at time 0, so it can fire again just because the clock restarted. A
        // resumed system would show no particles.
        Assert.Equal(4, ps.ParticleCount);
    }

    [Fact]
    public void Particles_move_fall_and_follow_the_lifetime_curves()
    {
        var ps = Make(p =>
        {
            p.EmissionRate = 0;
            p.Bursts.Add(new ParticleBurst(0, 1));
            p.Shape = ParticleShape.Cone;
            p.ShapeAngle = 0;
            // With no angle and no radius the cone shrinks to a line, so the particle leaves
            // straight along z and the expected path is exact.
            p.ShapeRadius = 0;
            p.StartSpeed = 2f;
            p.StartLifetime = 2f;
            p.GravityModifier = 1f;
            p.SimulationSpace = ParticleSpace.World;
            p.SizeOverLifetime = LifetimeCurve.Linear(1, 0);
            p.ColorOverLifetime = ColorGradient.Between(Color.White, Color.Clear);
        });
        ps.Transform.Position = new Vector3(0, 5, 0);
        Frames(1);
        ps.Transform.Position = new Vector3(100, 0, 0); // world-space particles stay behind
        Frames(30);
        var p = ps.Particles[0];
        Assert.InRange(p.Position.X, -0.01f, 0.01f);
        Assert.True(p.Position.Z > 1.5f);
        Assert.True(p.Position.Y < 5f);
        // About one second of a two second life has passed, so age, size (1 down to 0) and alpha
        // (1 down to 0) are all near one half. At speed 2 the particle is also about 2 along z.
        Assert.InRange(p.NormalizedAge, 0.45f, 0.55f);
        Assert.InRange(p.Size, 0.45f, 0.55f);
        Assert.InRange(p.Color.A, 0.45f, 0.55f);
    }

    [Fact]
    public void Copies_start_fresh_with_the_same_settings()
    {
        var ps = Make(p => { p.EmissionRate = 0; p.Bursts.Add(new ParticleBurst(0, 7)); p.StartColor = Color.Red; });
        Frames(2);
        // The source has already emitted its 7 particles when it is copied, so a copy that took
        // over live state would not start at 0.
        var copy = SceneObject.Instantiate(ps.SceneObject).GetComponent<ParticleSystem>()!;
        Assert.Equal(0, copy.ParticleCount);
        Assert.True(copy.IsPlaying);
        // The copy needs its own list, or adding a burst to one system would change the other.
        Assert.NotSame(ps.Bursts, copy.Bursts);
        Frames(1);
        Assert.Equal(7, copy.ParticleCount);
        Assert.Equal(Color.Red, copy.Particles[0].StartColor);
    }
}
