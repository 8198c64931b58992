/*
 * Checks how a particle system emits, bursts, caps, fades and ends. Make stops and clears the new
 * component before setting it up, so each test starts from an empty system. The test then begins
 * with Play or Emit, and time passes through the host or through Simulate.
 */
namespace Flipside.Tests.Presentation;

public class ParticleSystemTests
{
    static ParticleSystem Make(Action<ParticleSystem> setup)
    {
        var ps = new GameObject("fx").AddComponent<ParticleSystem>();
        ps.Stop(clear: true);
        setup(ps);
        return ps;
    }

    [Fact]
    public void Emits_over_time_at_its_rate_and_stops_emitting_on_stop()
    {
        using var host = TestHost.Create();
        // The 10 s lifetime outlasts the whole test, so no particle dies and the count shows what
        // was emitted: 30 a second for 1 s, give or take one.
        var ps = Make(p => { p.rateOverTime = 30; p.startLifetimeMin = p.startLifetimeMax = 10; p.duration = 100; });
        ps.Play();
        host.Advance(1f);
        Assert.InRange(ps.particleCount, 29, 31);
        Assert.True(ps.isPlaying);

        ps.Stop();
        Assert.False(ps.isPlaying);
        int n = ps.particleCount;
        host.Advance(0.5f);
        Assert.Equal(n, ps.particleCount); // live particles finish their lives
        ps.Stop(clear: true);
        Assert.True(ps.isStopped);
    }

    [Fact]
    public void A_one_shot_burst_plays_once_then_ends_when_its_particles_die()
    {
        using var host = TestHost.Create();
        var ps = Make(p =>
        {
            p.loop = false; p.duration = 0.5f; p.rateOverTime = 0;
            p.bursts = new[] { new ParticleBurst(0f, 40), new ParticleBurst(0.25f, 10) };
            p.startLifetimeMin = p.startLifetimeMax = 1f;
            p.gravityModifier = 1f;
        });
        ps.Play();
        host.Step(1);
        Assert.Equal(40, ps.particleCount);
        // Both bursts have now fired, 40 + 10, and the 0.5 s duration is over. Emission has ended,
        // but the system still counts as playing while its 1 s particles live.
        host.Advance(0.5f);
        Assert.Equal(50, ps.particleCount);
        Assert.True(ps.isPlaying);
        Assert.False(ps.isEmitting);
        host.Advance(1.2f);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
    }

    [Fact]
    public void Caps_particles_and_fades_them_over_life()
    {
        using var host = TestHost.Create();
        var ps = Make(p => { p.maxParticles = 16; p.startColor = Color.red; p.endColor = new Color(1, 1, 1, 0); p.endSizeScale = 3; });
        ps.Emit(100);
        Assert.Equal(16, ps.particleCount);
        // The expected values are those of half a life: alpha midway from 1 to 0 is 0.5, and size
        // midway from 1 to 3 times is 2. The lifetime is left at its default, so the test depends
        // on that too.
        ps.Simulate(0.5f);
        var part = ps.particles[0];
        Assert.Equal(0.5f, ps.ColorOf(part).a, 3);
        Assert.Equal(part.startSize * 2f, ps.SizeOf(part), 3);
    }

    [Fact]
    public void Deactivating_the_object_stops_and_clears()
    {
        using var host = TestHost.Create();
        var ps = Make(p => p.rateOverTime = 100);
        ps.Play();
        host.Step(10);
        ps.gameObject.SetActive(false);
        Assert.False(ps.isPlaying);
        Assert.Equal(0, ps.particleCount);
    }
}
