/*
 * Checks how many particles are alive as systems emit, expire, stop and hit the quality budget.
 * Each test builds its emitters inside a scene harness, advances simulated time by frames or
 * seconds, then compares counts with rate times time. Long lifetimes are used where deaths would
 * disturb the count.
 */
using Quartermile.Engine.Core;
using Quartermile.Engine.Hosting;
using Quartermile.Engine.Rendering;

namespace Quartermile.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    private static (SceneHarness, ParticleSystem) Emitter(float rate, float lifetime)
    {
        ParticleSystem ps = null!;
        var h = new SceneHarness(() =>
        {
            ps = new GameObject("smoke").AddComponent<ParticleSystem>();
            var main = ps.main;
            main.startLifetime = lifetime;
            var emission = ps.emission;
            emission.rateOverTime = rate;
        });
        h.Frames(1);
        return (h, ps);
    }

    [Theory]
    [InlineData(50f, 60)]
    [InlineData(12f, 30)]
    [InlineData(200f, 144)]
    public void A_rate_emits_that_many_particles_in_one_second_whatever_the_frame_rate(float rate, int fps)
    {
        ParticleSystem ps = null!;
        using var h = new SceneHarness(() =>
        {
            ps = new GameObject("smoke").AddComponent<ParticleSystem>();
            var main = ps.main;
            main.startLifetime = 10f;
            var emission = ps.emission;
            emission.rateOverTime = rate;
        }, fps: fps);
        h.Frames(1);
        // Counting starts after the first frame, so start-up emission is left out.
        int before = ps.particleCount;
        h.Frames(fps);
        // At 12 per second and 30 frames each frame owes 0.4 of a particle, so fractions must
        // carry over between frames. The margin of one covers the remainder.
        Assert.InRange(ps.particleCount - before, (int)rate - 1, (int)rate + 1);
    }

    [Fact]
    public void Particles_die_after_their_lifetime_and_stop_ends_emission_only()
    {
        var (h, ps) = Emitter(20f, 0.5f);
        // A using declaration cannot deconstruct a tuple, so the harness gets a second name to be
        // disposed.
        using var _ = h;
        h.Seconds(2.0);
        // 20 per second living half a second leaves about 10 alive.
        Assert.InRange(ps.particleCount, 8, 12);
        ps.Stop();
        Assert.False(ps.isPlaying);
        Assert.True(ps.particleCount > 0);
        // Longer than the 0.5 second lifetime, so even the newest particle has expired.
        h.Seconds(0.6);
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isStopped);
    }

    [Fact]
    public void Switching_emission_off_keeps_the_system_playing_but_emits_nothing()
    {
        var (h, ps) = Emitter(100f, 10f);
        using var _ = h;
        var emission = ps.emission;
        emission.enabled = false;
        // Removes what the first frame emitted, so a later count of zero means nothing new was
        // born.
        ps.Clear();
        h.Seconds(1.0);
        Assert.True(ps.isPlaying);
        Assert.Equal(0, ps.particleCount);
        // A direct Emit must work even with the emission module switched off.
        ps.Emit(5);
        h.Frames(1);
        Assert.Equal(5, ps.particleCount);
    }

    [Fact]
    public void The_quality_level_caps_live_particles_across_all_systems()
    {
        ParticleSystem a = null!, b = null!;
        using var h = new SceneHarness(() =>
        {
            foreach (var name in new[] { "a", "b" })
            {
                var ps = new GameObject(name).AddComponent<ParticleSystem>();
                var main = ps.main;
                main.startLifetime = 100f;
                var emission = ps.emission;
                emission.rateOverTime = 500f;
                if (name == "a") a = ps; else b = ps;
            }
        });
        h.Frames(1);
        QualitySettings.SetQualityLevel(0);
        // Together the systems ask for about 2000 particles and none expire, so only the budget
        // can hold the sum down.
        h.Seconds(2.0);
        Assert.Equal(QualitySettings.Presets[0].ParticleBudget, a.particleCount + b.particleCount);
        Assert.Equal(0, QualitySettings.GetQualityLevel());
    }
}
