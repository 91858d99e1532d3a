/*
 * Checks the engine clock and the fixed-step loop with a host whose frames have a chosen length,
 * so no real time passes. Most tests add a StepCounter, run frames and compare the number and
 * length of its FixedUpdate calls with what the scaled time allows.
 */
using Ragbrawl.Engine.Timing;
using Ragbrawl.Engine.Tests.Support;

namespace Ragbrawl.Engine.Tests;

public class TimeTests
{
    /// <summary>
    /// Steps are real seconds times scale divided by step: 1 s at scale 0.5 and step 0.01 gives 50.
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
        host.Context.Time.TimeScale = timeScale;
        host.Context.Time.FixedDeltaTime = step;
        host.Host.RunFor(realSeconds);
        // One step fewer is allowed, because sixty additions of 1/60 may round to just under the
        // last step.
        Assert.InRange(counter.Steps, expectedSteps - 1, expectedSteps);
        Assert.Equal(timeScale * realSeconds, host.Context.Time.GameTime, 3);
        Assert.Equal(realSeconds, host.Context.Time.RealTime, 3);
    }

    [Fact]
    public void The_clock_runs_at_the_product_of_its_layers_and_each_owner_keeps_its_own()
    {
        using var host = new TestHost(frameTime: 0.1f);
        var time = host.Context.Time;
        time.TimeScale = 0.5f; // the game's own scale: the slow-motion layer
        time.SetScale(TimeLayer.Pause, 0f);
        // Assigning TimeScale sets only the slow-motion layer, while reading it gives the product:
        // 0.5 with a pause of 0 reads 0, yet the 0.5 survives.
        Assert.Equal((0f, 0.5f, 1f), (time.TimeScale, time.GetScale(TimeLayer.SlowMotion), time.GetScale(TimeLayer.HitStop)));
        host.Host.RunFrames(5);
        Assert.Equal(0f, time.GameTime);
        Assert.Equal(0.5f, time.RealTime, 4);

        time.SetScale(TimeLayer.Pause, 1f);
        time.SetScale(TimeLayer.Replay, 0.5f);
        // 0.5 slow motion times 0.5 replay, so four frames of 0.1 s add 0.1 s of game time.
        Assert.Equal(0.25f, time.TimeScale);
        host.Host.RunFrames(4);
        Assert.Equal(0.1f, time.GameTime, 4);
        Assert.Throws<ArgumentOutOfRangeException>(() => time.SetScale(TimeLayer.HitStop, float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => time.SetScale(TimeLayer.HitStop, -1f));
        // A refused scale must leave the product as it was.
        Assert.Equal(0.25f, time.TimeScale);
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
        // The first 50 steps plus two for each of the next 50 frames, since 0.02 / 0.01 is 2.
        Assert.Equal(150, counter.Steps);
        Assert.All(counter.StepLengths.Skip(50), d => Assert.Equal(0.01f, d));
    }

    [Fact]
    public void A_long_frame_runs_at_most_the_cap_of_steps()
    {
        using var host = new TestHost(frameTime: 0.02f);
        var counter = host.Scene.Add(new GameObject("c")).AddComponent<StepCounter>();
        // 0.3 s holds 15 steps of 0.02.
        host.Host.FrameTime = 0.3f;
        host.Host.RunFrame();
        Assert.Equal(host.Context.Loop.MaxFixedStepsPerFrame, counter.Steps);
        host.Host.FrameTime = 0.02f;
        host.Host.RunFrame();
        // One ordinary frame adds just one step, so the time beyond the cap was dropped and not
        // carried over.
        Assert.Equal(host.Context.Loop.MaxFixedStepsPerFrame + 1, counter.Steps); // no backlog left over
    }

    [Fact]
    public void Delta_time_inside_a_fixed_step_is_the_step()
    {
        using var host = new TestHost(frameTime: 1f / 30f);
        var counter = host.Scene.Add(new GameObject("c")).AddComponent<StepCounter>();
        host.Context.Time.FixedDeltaTime = 0.005f;
        host.Host.RunFrames(3);
        Assert.All(counter.StepLengths, d => Assert.Equal(0.005f, d));
    }

    private sealed class StepCounter : Behaviour
    {
        public int Steps;
        public List<float> StepLengths = new();

        protected override void FixedUpdate()
        {
            Steps++;
            // Read inside the step, where DeltaTime must be the step length and not the frame
            // length.
            StepLengths.Add(Time.DeltaTime);
        }
    }
}
