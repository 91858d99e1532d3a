/*
 * Plays tween sequences frame by frame and checks values, callback order and completion counts.
 * Each test builds a sequence on local variables through getter and setter lambdas, then the
 * host's frames drive it.
 */
using Ragbrawl.Engine.Tests.Support;
using Ragbrawl.Engine.Tweens;

namespace Ragbrawl.Engine.Tests.Tweens;

public class SequenceTests
{
    /// <summary>
    /// A power of two, so sums of frames are exact in float and the tests can compare values
    /// without a tolerance.
    /// </summary>
    private const float Frame = 0.125f;

    // a: 0→1 over [0, 1], then 1→3 over [1.5, 2.5]; b joins the first (0→4 over [0, 0.5]) and a callback at 1.5 sets it to -1;
    // c is inserted at 0.25 (0→1 over [0.25, 0.75]).
    [Theory]
    [InlineData(0.125f, 0.125f, 1f, 0f)]
    [InlineData(0.25f, 0.25f, 2f, 0f)]
    [InlineData(0.5f, 0.5f, 4f, 0.5f)]
    [InlineData(1f, 1f, 4f, 1f)]
    [InlineData(1.375f, 1f, 4f, 1f)]
    [InlineData(1.5f, 1f, -1f, 1f)]
    [InlineData(2f, 2f, -1f, 1f)]
    [InlineData(2.5f, 3f, -1f, 1f)]
    [InlineData(4f, 3f, -1f, 1f)]
    public void A_sequence_follows_its_timeline(float at, float a, float b, float c)
    {
        // The second tween of a must read its start value when its turn comes: from 1 it passes 2
        // at 2 s, while a start of 0 read at build time would give 1.5.
        using var host = new TestHost(Frame);
        float va = 0f, vb = 0f, vc = 0f;
        int completions = 0;
        Tween.Sequence()
            .Append(Tween.To(() => va, v => va = v, 1f, 1f).SetEase(Ease.Linear))
            .Join(Tween.To(() => vb, v => vb = v, 4f, 0.5f).SetEase(Ease.Linear))
            .AppendInterval(0.5f)
            .AppendCallback(() => vb = -1f)
            .Append(Tween.To(() => va, v => va = v, 3f, 1f).SetEase(Ease.Linear))
            .Insert(0.25f, Tween.To(() => vc, v => vc = v, 1f, 0.5f).SetEase(Ease.Linear))
            .OnComplete(() => completions++);

        host.Host.RunFrames((int)MathF.Round(at / Frame));

        Assert.Equal((a, b, c), (va, vb, vc));
        // The end is 2.5 s, set by the last appended tween. Joined and inserted tweens finish
        // earlier and do not extend it.
        Assert.Equal(at >= 2.5f ? 1 : 0, completions);
    }

    [Fact]
    public void Callbacks_and_completions_keep_timeline_order_even_in_one_long_frame()
    {
        using var host = new TestHost(1f);
        var order = new List<string>();
        float x = 0f;
        Tween.Sequence()
            .AppendCallback(() => order.Add("first"))
            .Append(Tween.To(() => x, v => x = v, 1f, 0.1f).OnComplete(() => order.Add("move done")))
            .AppendCallback(() => order.Add("after move"))
            .AppendInterval(0.1f)
            .AppendCallback(() => order.Add("after wait"))
            .OnComplete(() => order.Add("sequence done"));
        // The whole timeline lasts 0.2 s and fits into the first 1 s frame. The other frames would
        // expose anything that ran twice.
        host.Host.RunFrames(3);
        Assert.Equal(["first", "move done", "after move", "after wait", "sequence done"], order);
    }

    [Fact]
    public void A_timer_sequence_of_one_interval_completes_after_it_once()
    {
        using var host = new TestHost(Frame);
        var firedAt = new List<float>();
        Tween.Sequence().AppendInterval(0.5f).OnComplete(() => firedAt.Add(Time.GameTime));
        host.Host.RunFrames(10);
        // Fires in the fourth frame, at 4 * 0.125 s, and the remaining six frames must not fire it
        // again.
        Assert.Equal([0.5f], firedAt);
    }

    [Fact]
    public void A_looping_sequence_replays_its_children_from_their_first_start_values()
    {
        using var host = new TestHost(Frame);
        float x = 0f;
        int calls = 0, completions = 0;
        Tween.Sequence()
            .Append(Tween.To(() => x, v => x = v, 1f, 1f).SetEase(Ease.Linear))
            .AppendCallback(() => calls++)
            .SetLoops(2)
            .OnComplete(() => completions++);

        host.Host.RunFrames(12);
        // 1.5 s is halfway through the second pass. Had that pass read its start value anew, it
        // would run from 1 to 1 and x would stay at 1.
        Assert.Equal((0.5f, 1, 0), (x, calls, completions));
        host.Host.RunFrames(8);
        // The callback runs once in each pass, but OnComplete only after the last one.
        Assert.Equal((1f, 2, 1), (x, calls, completions));
    }

    [Fact]
    public void Nested_sequences_play_inside_their_parent()
    {
        using var host = new TestHost(Frame);
        float x = 0f;
        var inner = Tween.Sequence().AppendInterval(0.5f).Append(Tween.To(() => x, v => x = v, 2f, 0.5f).SetEase(Ease.Linear));
        Tween.Sequence().AppendInterval(0.25f).Append(inner);
        host.Host.RunFrames(8);
        // The tween waits 0.25 s for the parent and 0.5 s for the inner interval, so it runs from
        // 0.75 to 1.25 s and is halfway at 1 s.
        Assert.Equal(1f, x);
        host.Host.RunFrames(2);
        Assert.Equal(2f, x);
    }

    [Fact]
    public void Killing_a_sequence_with_completion_runs_what_is_left_in_order()
    {
        using var host = new TestHost(Frame);
        float x = 0f;
        var order = new List<string>();
        var seq = Tween.Sequence()
            .Append(Tween.To(() => x, v => x = v, 1f, 1f))
            .AppendCallback(() => order.Add("callback"))
            .OnComplete(() => order.Add("done"));
        host.Host.RunFrames(2);
        // Killed at 0.25 s: x jumps to its end value and the callback still runs before the
        // completion.
        seq.Kill(complete: true);
        Assert.Equal((1f, "callback,done"), (x, string.Join(",", order)));
        host.Host.RunFrames(10);
        // Still two entries after more frames, so the killed sequence no longer plays.
        Assert.Equal(2, order.Count);
    }

    [Fact]
    public void A_started_sequence_refuses_new_items_with_a_message()
    {
        using var host = new TestHost(Frame);
        var seq = Tween.Sequence().AppendInterval(1f);
        host.Host.RunFrames(2);
        // The late item is dropped and logged, not thrown at the caller. If it were accepted, its
        // callback would throw during the frames below.
        seq.AppendCallback(() => throw new InvalidOperationException("must not run"));
        host.Host.RunFrames(10);
        Assert.Single(host.Log.Errors, e => e.Contains("already started"));
    }
}
