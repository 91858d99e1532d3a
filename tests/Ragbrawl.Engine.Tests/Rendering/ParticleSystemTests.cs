/*
 * Runs particle systems in a headless test host and checks their count, age, look and position
 * after a known stretch of time. Burst builds a one-shot system that does not start by itself; a
 * test adjusts it, starts it with Play or Emit, and then advances the host's frames. Lifetimes are
 * compared with the sum of the frame times, so the chosen frame length matters to the margins.
 */
using System.Numerics;
using Ragbrawl.Engine.Rendering;
using Ragbrawl.Engine.Tests.Support;
using Ragbrawl.Engine.Timing;

namespace Ragbrawl.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    private static ParticleSystem Burst(TestHost t, int count, float lifetime)
    {
        var go = new GameObject("Sparks");
        var ps = go.AddComponent<ParticleSystem>();
        // With no automatic start and no steady rate, particles come only from the burst or from
        // an explicit Emit, which keeps the counts exact.
        ps.playOnAwake = false;
        ps.loop = false;
        ps.duration = 0.1f;
        ps.rateOverTime = 0f;
        ps.startLifetime = lifetime;
        ps.bursts.Add(new ParticleBurst(0f, count));
        t.Scene.Add(go);
        return ps;
    }

    [Fact]
    public void Particles_of_a_burst_die_after_their_lifetime()
    {
        using var t = new TestHost(frameTime: 0.02f);
        var ps = Burst(t, 30, 0.5f);
        ps.Play();
        t.Host.RunFrame();
        Assert.Equal(30, ps.particleCount);
        // The first frame and this run make 0.46 s, just inside the 0.5 s lifetime; the next 0.08
        // s takes it to 0.54 s, past the end.
        t.Host.RunFor(0.44f);
        Assert.Equal(30, ps.particleCount);
        t.Host.RunFor(0.08f);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isAlive);
    }

    [Theory]
    [InlineData(false, 10)]
    [InlineData(true, 0)]
    public void Particles_on_real_time_live_out_their_lifetime_while_the_game_clock_is_held(bool unscaled, int left)
    {
        using var t = new TestHost(frameTime: 0.02f);
        var ps = Burst(t, 10, 0.3f);
        ps.unscaledTime = unscaled;
        // A scale of zero stops game time, so particles on that clock do not age. On real time,
        // 0.4 s outlasts their 0.3 s.
        t.Context.Time.Claim(TimeLayer.HitStop, "test").Scale = 0f;
        ps.Emit(10);
        t.Host.RunFor(0.4f);
        Assert.Equal(left, ps.particleCount);
    }

    [Fact]
    public void Size_and_colour_follow_age_and_gravity_pulls_down()
    {
        using var t = new TestHost(frameTime: 0.05f);
        var ps = Burst(t, 5, 1f);
        // Without a starting speed, the fall below -0.5 has to come from gravity.
        ps.startSpeed = 0f;
        ps.startSize = 1f;
        ps.endSize = 0f;
        ps.startColor = Color.white;
        ps.endColor = Color.black;
        ps.Play();
        t.Host.RunFrame(); // emitted, not yet moved
        // Half of the one-second lifetime, so size and red are both about half way from 1 to 0.
        t.Host.RunFor(0.5f);
        foreach (var p in ps.particles)
        {
            Assert.InRange(p.size, 0.45f, 0.55f);
            Assert.InRange(p.color.r, 0.45f, 0.55f);
            Assert.True(p.position.Y < -0.5f);
        }
    }

    [Fact]
    public void A_burst_past_the_capacity_is_cut_and_clear_and_stop_work()
    {
        using var t = new TestHost();
        var ps = Burst(t, 500, 2f);
        ps.capacity = 64;
        ps.loop = true;
        ps.rateOverTime = 100f;
        ps.transform.position = new Vector3(5, 0, 0);
        ps.Play();
        t.Host.RunFrames(3);
        Assert.Equal(64, ps.particleCount);
        // Particle positions are in world space: near the emitter at x = 5, not near zero.
        Assert.True(ps.particles[0].position.X > 4f);
        ps.Stop(clear: true);
        // The system loops and has a steady rate, so further frames would refill it if Stop had
        // only cleared it.
        t.Host.RunFrames(3);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
    }
}
