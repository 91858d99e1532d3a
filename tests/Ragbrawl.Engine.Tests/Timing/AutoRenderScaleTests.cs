using Ragbrawl.Engine.Hosting;
using Ragbrawl.Testing;

namespace Ragbrawl.Engine.Tests.Timing;

/// <summary>
/// The render scale under "Auto", on the headless host's clock: frames that miss their budget take it down a step
/// at a time to half size and no further, frames that keep it bring it back up to full, and a scene that misses
/// only above some size settles there instead of flickering. A scale set by hand stays whatever the frames do.
/// </summary>
public sealed class AutoRenderScaleTests
{
    private const float Budget = 1f / 60f;

    /// <summary>Runs frames for <paramref name="seconds"/>, each as long as <paramref name="length"/> says for the scale in use.</summary>
    private static List<float> Run(TestHost t, float seconds, Func<float, float> length)
    {
        var control = t.Context.Get<HostControl>();
        var scales = new List<float>();
        for (float time = 0f; time < seconds;)
        {
            t.Host.FrameTime = length(control.RenderScale);
            t.Host.RunFrame();
            time += t.Host.FrameTime;
            scales.Add(control.RenderScale);
        }
        return scales;
    }

    private static (TestHost, HostControl) Auto()
    {
        var t = new TestHost();
        var control = t.Context.Get<HostControl>();
        control.FrameBudget = Budget;
        control.SetRenderScaleAuto();
        return (t, control);
    }

    public static TheoryData<string, float, float, float> Loads => new()
    {
        // what the frames are, their length (s), seconds of them, the scale after
        { "every frame in budget", Budget, 20f, 1f },
        { "every frame a little late (timers)", Budget * 1.15f, 20f, 1f },
        { "every frame twice its budget, briefly", Budget * 2f, 0.55f, 0.9f },
        { "every frame twice its budget, for long", Budget * 2f, 20f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Loads))]
    public void Frames_that_miss_their_budget_take_the_scale_down_a_step_each_half_second_to_half_and_no_lower(string what, float length, float seconds, float after)
    {
        var (t, control) = Auto();
        using var _ = t;
        var scales = Run(t, seconds, _ => length);
        Assert.True(MathF.Abs(after - control.RenderScale) < 1e-4f, $"{what}: the scale is {control.RenderScale}, not {after}");
        Assert.All(scales, s => Assert.InRange(s, 0.5f, 1f));
        for (int i = 1; i < scales.Count; i++) Assert.True(scales[i] <= scales[i - 1], $"{what}: the scale rose to {scales[i]} while frames missed");
    }

    [Fact]
    public void A_missed_frame_now_and_then_or_one_long_stall_leaves_the_scale_alone()
    {
        var (t, control) = Auto();
        using var _ = t;
        int frame = 0;
        Run(t, 10f, _ => ++frame % 3 == 0 ? Budget * 3f : Budget);
        Assert.Equal(1f, control.RenderScale);
        Run(t, 2f, _ => frame++ == 700 ? 1.5f : Budget);
        Assert.Equal(1f, control.RenderScale);
    }

    [Fact]
    public void Frames_in_budget_again_bring_the_scale_back_up_to_full_a_step_at_a_time()
    {
        var (t, control) = Auto();
        using var _ = t;
        Run(t, 5f, _ => Budget * 2f);
        Assert.Equal(0.5f, control.RenderScale, 4);
        var scales = Run(t, AutoRenderScale.FirstCalm * 5 + 1f, _ => Budget);
        Assert.Equal(1f, control.RenderScale, 4);
        var steps = scales.Zip(scales.Skip(1), (a, b) => b - a).Where(d => d != 0f).ToList();
        Assert.Equal(5, steps.Count);
        Assert.All(steps, d => Assert.Equal(AutoRenderScale.Step, d, 4));
        // Not before a calm spell: the first step up comes no sooner than the calm asked.
        int first = scales.FindIndex(s => s > 0.5001f);
        Assert.True(first * Budget >= AutoRenderScale.FirstCalm - Budget, $"the first step up came after {first * Budget:0.00} s");
    }

    [Fact]
    public void A_scene_that_misses_only_above_a_size_settles_at_the_largest_that_keeps_its_budget()
    {
        var (t, control) = Auto();
        using var _ = t;
        // Frames miss while more than seven tenths of the picture is drawn.
        var scales = Run(t, 120f, scale => scale > 0.75f ? Budget * 2f : Budget);
        int atSeven = scales.Count(s => MathF.Abs(s - 0.7f) < 1e-4f), tries = 0;
        for (int i = 1; i < scales.Count; i++)
            if (scales[i] > scales[i - 1] + 1e-4f) tries++;
        Assert.True(atSeven > 0.9 * scales.Count, $"only {atSeven} of {scales.Count} frames at 0.7");
        Assert.InRange(tries, 1, 6);
        Assert.Equal(0.7f, scales[^1], 4);
    }

    [Theory]
    [InlineData(0.7f, 0.7f)]
    [InlineData(0.3f, 0.5f)]
    [InlineData(1.5f, 1f)]
    [InlineData(float.NaN, 1f)]
    public void A_scale_set_by_hand_is_kept_within_half_to_full_whatever_the_frames_do(float set, float kept)
    {
        using var t = new TestHost();
        var control = t.Context.Get<HostControl>();
        control.SetRenderScale(set);
        Run(t, 5f, _ => Budget * 3f);
        Assert.Equal(kept, control.RenderScale, 4);
        Assert.False(control.RenderScaleAuto);
    }
}
