/*
 * Checks the clock of a headless host: how frames become fixed steps, how the layers multiply into
 * one time scale, who may write a layer, and which of the game, play and real times move on. Most
 * tests claim a layer, set the scale on the handle they get, run frames of a known length and
 * compare the totals with a sum done by hand. StepCounter, added to the scene, records the fixed
 * steps. The two conversion tests call GameToReal directly and need no host.
 */
using Ragbrawl.Engine.Timing;
using Ragbrawl.Engine.Tests.Support;

namespace Ragbrawl.Engine.Tests;

public class TimeTests
{
    /// <summary>
    /// The expected count is scaled time over step length: 0.5 × 1 s / 0.02 s = 25. A scale of 0
    /// gives no step at all.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.02f, 1f, 50)]
    [InlineData(0.5f, 0.02f, 1f, 25)]
    [InlineData(0f, 0.02f, 1f, 0)]
    [InlineData(0.5f, 0.01f, 1f, 50)] // slow motion shortens the step with the scale: the same count per real second
    public void Fixed_steps_are_counted_on_scaled_time(float timeScale, float step, float realSeconds, int expectedSteps)
    {
        using var host = new TestHost(frameTime: 1f / 60f);
        var counter = host.Scene.Add(new GameObject("c")).AddComponent<StepCounter>();
        host.Context.Time.Claim(TimeLayer.SlowMotion, "test").Scale = timeScale;
        host.Context.Time.FixedDeltaTime = step;
        host.Host.RunFor(realSeconds);
        // One step fewer is allowed, because sixty added frames of 1/60 s can round to just under
        // the last step's due time.
        Assert.InRange(counter.Steps, expectedSteps - 1, expectedSteps);
        Assert.Equal(timeScale * realSeconds, host.Context.Time.GameTime, 3);
        Assert.Equal(realSeconds, host.Context.Time.RealTime, 3);
    }

    /// <summary>
    /// A layer nobody has claimed, or whose owner has set nothing, counts as 1 and so leaves the
    /// product alone.
    /// </summary>
    [Fact]
    public void The_clock_runs_at_the_product_of_its_layers_and_each_owner_keeps_its_own()
    {
        using var host = new TestHost(frameTime: 0.1f);
        var time = host.Context.Time;
        var slow = time.Claim(TimeLayer.SlowMotion, "slow");
        var pause = time.Claim(TimeLayer.Pause, "pause");
        var replay = time.Claim(TimeLayer.Replay, "replay");
        slow.Scale = 0.5f;
        pause.Scale = 0f;
        // 0.5 × 0 × 1 = 0: the pause stops the clock, yet slow motion still reads its own 0.5 and
        // takes effect again once the pause ends.
        Assert.Equal((0f, 0.5f, 1f), (time.TimeScale, time.GetScale(TimeLayer.SlowMotion), time.GetScale(TimeLayer.HitStop)));
        host.Host.RunFrames(5);
        Assert.Equal(0f, time.GameTime);
        Assert.Equal(0.5f, time.RealTime, 4);

        pause.Scale = 1f;
        replay.Scale = 0.5f;
        // 0.5 × 1 × 0.5 = 0.25, so the four frames of 0.1 s below add 0.1 s of game time.
        Assert.Equal(0.25f, time.TimeScale);
        host.Host.RunFrames(4);
        Assert.Equal(0.1f, time.GameTime, 4);
        var hitStop = time.Claim(TimeLayer.HitStop, "stop");
        // A refused value must leave the layer as it was, for a NaN in the product would spread
        // into all scaled time.
        Assert.Throws<ArgumentOutOfRangeException>(() => hitStop.Scale = float.NaN);
        Assert.Throws<ArgumentOutOfRangeException>(() => hitStop.Scale = -1f);
        Assert.Equal(0.25f, time.TimeScale);
    }

    [Fact]
    public void A_layer_has_one_owner_at_a_time_and_a_handle_given_back_writes_nothing_more()
    {
        using var host = new TestHost();
        var time = host.Context.Time;
        var first = time.Claim(TimeLayer.SlowMotion, "the slow motion");
        first.Scale = 0.5f;

        // The message has to name both the holder and the one refused, so that a clash can be
        // traced from the log alone.
        var refused = Assert.Throws<InvalidOperationException>(() => time.Claim(TimeLayer.SlowMotion, "an overlay"));
        Assert.Contains("the slow motion", refused.Message);
        Assert.Contains("an overlay", refused.Message);
        Assert.Equal(0.5f, time.TimeScale); // the refusal changed nothing

        // Given back, the layer is at 1 and free; the old handle can no longer write it.
        first.Release();
        Assert.False(first.IsHeld);
        // Release does two things at once: the scale goes back to 1 and the layer has no owner.
        // The cast gives the null a type, which the tuple needs.
        Assert.Equal((1f, (string?)null), (time.TimeScale, time.OwnerOf(TimeLayer.SlowMotion)));
        Assert.Throws<InvalidOperationException>(() => first.Scale = 0.25f);
        var second = time.Claim(TimeLayer.SlowMotion, "a new owner");
        second.Scale = 0.25f;
        first.Release(); // a stale handle gives back nothing of its successor's
        Assert.Equal((0.25f, "a new owner"), (time.TimeScale, time.OwnerOf(TimeLayer.SlowMotion)));

        // Another host's clock has its own owners.
        using var other = new TestHost();
        Assert.Null(other.Context.Time.OwnerOf(TimeLayer.SlowMotion));
        other.Context.Time.Claim(TimeLayer.SlowMotion, "the other game").Scale = 0f;
        Assert.Equal(0.25f, time.TimeScale);
    }

    /// <summary>
    /// Play time counts whole real frames and is not slowed by a scale; it only skips frames while
    /// a pause or replay layer is at 0.
    /// </summary>
    [Theory]
    [InlineData(TimeLayer.Pause, true)]
    [InlineData(TimeLayer.Replay, true)]
    [InlineData(TimeLayer.HitStop, false)]   // a blow's stop is part of play
    [InlineData(TimeLayer.SlowMotion, false)]
    public void Play_time_leaves_out_the_frames_a_pause_or_a_replay_holds_still(TimeLayer layer, bool stops)
    {
        using var host = new TestHost(frameTime: 0.1f);
        var time = host.Context.Time;
        var held = time.Claim(layer, "test");
        host.Host.RunFrames(3);
        held.Scale = 0f;
        host.Host.RunFrames(5);
        // The last frame ran at scale 0. A hit stop still gives the full 0.1 s of play time, a
        // pause gives none.
        Assert.Equal(stops ? 0f : 0.1f, time.PlayDeltaTime, 5);
        held.Scale = 1f;
        host.Host.RunFrames(2);
        // Ten frames of 0.1 s ran. With the five still ones left out, 3 + 2 frames make 0.5 s;
        // otherwise it is the full second.
        Assert.Equal(stops ? 0.5f : 1f, time.PlayTime, 4);
        Assert.Equal(1f, time.RealTime, 4);
    }

    /// <summary>
    /// The result is amount / (realSeconds × scale), then limited by the cap: 1 / (1 × 0.1) = 10
    /// becomes 4, and -0.3 / (0.25 × 0.5) is -2.4. A zero scale or zero seconds gives 0.
    /// </summary>
    [Theory]
    // amount, real seconds, scale, cap, expected
    [InlineData(0.02f, 1f, 1f, float.PositiveInfinity, 0.02f)]
    [InlineData(0.01f, 1f, 0.5f, float.PositiveInfinity, 0.02f)]  // a slowed step stands for as much real time
    [InlineData(1f, 1f, 0.1f, 4f, 4f)]                            // capped
    [InlineData(1f, 1f, 0.5f, 4f, 2f)]
    [InlineData(-0.3f, 0.25f, 0.5f, float.PositiveInfinity, -2.4f)] // 0.3 down in 0.25 real s, per game second
    [InlineData(1f, 1f, 0f, float.PositiveInfinity, 0f)]          // a stopped clock owes nothing, never infinity
    [InlineData(1f, 1f, 0f, 4f, 0f)]
    [InlineData(1f, 0f, 1f, float.PositiveInfinity, 0f)]
    public void Game_time_comes_to_real_time_through_one_zero_safe_capped_conversion(float amount, float realSeconds, float scale, float cap, float expected)
    {
        Assert.Equal(expected, GameToReal.Convert(amount, scale, realSeconds, cap), 5);
        // The vector form must agree exactly with the plain one on each axis. No cap is passed, so
        // the zero cases have to stay finite without one.
        var v = GameToReal.Convert(new System.Numerics.Vector3(amount, 0f, -amount), scale, realSeconds);
        float plain = GameToReal.Convert(amount, scale, realSeconds);
        Assert.Equal(new System.Numerics.Vector3(plain, 0f, -plain), v);
        Assert.True(float.IsFinite(plain));
    }

    [Fact]
    public void The_conversion_divides_in_the_order_its_callers_always_did()
    {
        // The physics is chaotic: d / (t × s) and d / t / s can round apart and change a whole fight.
        var rng = new Random(3);
        // The fixed seed gives the same inputs on every run, so a failure can be repeated.
        for (int i = 0; i < 10_000; i++)
        {
            // Both t and s start at 0.01, which keeps the zero cases out of this comparison.
            float d = (float)(rng.NextDouble() * 4 - 2), t = (float)(rng.NextDouble() * 0.3 + 0.01), s = (float)(rng.NextDouble() + 0.01);
            // Compared without a tolerance on purpose: a difference in the last bit is just what
            // this test looks for.
            Assert.Equal(d / (t * s), GameToReal.Convert(d, s, t));
            Assert.Equal(MathF.Min(1f / s, 4f), GameToReal.Convert(1f, s, cap: 4f));
            // With the real seconds left out they count as 1, so the result is a plain division by
            // the scale.
            Assert.Equal(t / s, GameToReal.Convert(t, s));
        }
    }

    [Fact]
    public void Changing_the_step_mid_run_takes_effect_at_the_next_step()
    {
        using var host = new TestHost(frameTime: 0.02f);
        var counter = host.Scene.Add(new GameObject("c")).AddComponent<StepCounter>();
        host.Host.RunFrames(50); // 1 s at 0.02
        Assert.Equal(50, counter.Steps);
        host.Context.Time.FixedDeltaTime = 0.01f;
        host.Host.RunFrames(50); // 1 s at 0.01
        // 50 steps of 0.02 s, then two steps of 0.01 s in each 0.02 s frame: 50 + 100.
        Assert.Equal(150, counter.Steps);
        Assert.All(counter.StepLengths.Skip(50), d => Assert.Equal(0.01f, d));
    }

    [Fact]
    public void A_long_frame_runs_at_most_the_cap_of_steps()
    {
        using var host = new TestHost(frameTime: 0.02f);
        var counter = host.Scene.Add(new GameObject("c")).AddComponent<StepCounter>();
        // At the 0.02 s step this frame is worth 15 steps, more than the loop allows in one frame.
        host.Host.FrameTime = 0.3f;
        host.Host.RunFrame();
        Assert.Equal(host.Context.Loop.MaxFixedStepsPerFrame, counter.Steps);
        host.Host.FrameTime = 0.02f;
        host.Host.RunFrame();
        // The time beyond the cap is dropped, not owed: the next ordinary frame adds a single
        // step.
        Assert.Equal(host.Context.Loop.MaxFixedStepsPerFrame + 1, counter.Steps); // no backlog left over
    }

    /// <summary>
    /// Frames last about 0.033 s here and steps 0.005 s, so a delta taken from the frame would show
    /// at once.
    /// </summary>
    [Fact]
    public void Delta_time_inside_a_fixed_step_is_the_step()
    {
        using var host = new TestHost(frameTime: 1f / 30f);
        var counter = host.Scene.Add(new GameObject("c")).AddComponent<StepCounter>();
        host.Context.Time.FixedDeltaTime = 0.005f;
        host.Host.RunFrames(3);
        Assert.All(counter.StepLengths, d => Assert.Equal(0.005f, d));
    }

    /// <summary>
    /// Counts the fixed steps and keeps the delta time that code inside each one sees, in the order
    /// they ran.
    /// </summary>
    private sealed class StepCounter : Behaviour
    {
        public int Steps;
        public List<float> StepLengths = new();

        protected override void FixedUpdate()
        {
            Steps++;
            StepLengths.Add(Time.DeltaTime);
        }
    }
}
