/*
 * Drives tweens through a headless host, frame by frame, and checks their values, callbacks and
 * clean-up. A tween reads its start value through a getter and writes through a setter on each
 * update; here both mostly close over a local variable, which the assertions read directly. The
 * host is made first in each test, because the static Tween and Time calls work on the running
 * host. Tween objects are reused once they end, so several tests look at what an old handle or a
 * destroyed target can still reach. Where a value is checked halfway, the ease is set to linear,
 * so that it can be worked out by hand.
 */
using System.Numerics;
using Ragbrawl.Engine.Tests.Support;
using Ragbrawl.Engine.Tweens;
using Ragbrawl.Engine.Timing;

namespace Ragbrawl.Engine.Tests.Tweens;

// Frames of 0.125 s: every time below is an exact number of frames.
public class TweenTests
{
    /// <summary>
    /// An eighth of a second has an exact binary form, so added frames do not drift and a tween
    /// ends on the very frame expected.
    /// </summary>
    private const float Frame = 0.125f;

    /// <summary>
    /// Turns seconds into a whole number of frames: 0.5 s is 4 and 1 s is 8. Times should be
    /// multiples of Frame, or the rounding shifts them.
    /// </summary>
    private static int Frames(float seconds) => (int)MathF.Round(seconds / Frame);

    [Fact]
    public void A_float_tween_reaches_its_end_and_completes_once()
    {
        using var host = new TestHost(Frame);
        float x = 2f;
        int starts = 0, updates = 0, completions = 0;
        Tween.To(() => x, v => x = v, 6f, 1f).SetEase(Ease.Linear)
            .OnStart(() => starts++).OnUpdate(() => updates++).OnComplete(() => completions++);

        host.Host.RunFrames(Frames(0.5f));
        // Four of eight frames, so halfway from 2 to 6.
        Assert.Equal(4f, x, 5);
        // Runs well past the end: the counts below then show that a finished tween gets no more
        // updates and does not complete again.
        host.Host.RunFrames(Frames(2f));

        Assert.Equal(6f, x);
        Assert.Equal((1, 1), (starts, completions));
        // One update a frame for eight frames, the last one included.
        Assert.Equal(Frames(1f), updates);
        // A finished tween also leaves the manager's list.
        Assert.Equal(0, host.Context.Get<TweenManager>().ActiveCount);
    }

    [Fact]
    public void Int_string_vector_rotation_and_colour_tweens_land_exactly()
    {
        using var host = new TestHost(Frame);
        int coins = 0;
        string text = "";
        var v = Vector3.Zero;
        var q = Quaternion.Identity;
        var c = Color.white;
        var seenCoins = new List<int>();
        var seenText = new List<string>();
        Tween.To(() => coins, n => coins = n, 7, 1f).SetEase(Ease.Linear).OnUpdate(() => seenCoins.Add(coins));
        Tween.To(() => text, s => text = s, "FIGHT", 1f).SetEase(Ease.Linear).OnUpdate(() => seenText.Add(text));
        Tween.To(() => v, x => v = x, new Vector3(1, 2, 3), 1f);
        Tween.To(() => q, x => q = x, Rotation.Euler(0, 90, 0), 1f);
        Tween.ToAlpha(() => c, x => c = x, 0f, 1f);

        host.Host.RunFrames(Frames(1f));

        Assert.Equal(7, coins);
        // After frame k the value is 7 × k / 8, rounded: 0.875 gives 1, 3.5 gives 4, and 4.375
        // gives 4 again.
        Assert.Equal([1, 2, 3, 4, 4, 5, 6, 7], seenCoins);
        Assert.Equal("FIGHT", text);
        Assert.All(seenText, s => Assert.StartsWith(s, "FIGHT"));
        // The number of letters is 5 × k / 8, rounded with halves going up: 1.25 shows one letter,
        // 2.5 shows three. Rounding halves to even would show two there.
        Assert.Equal(["F", "F", "FI", "FIG", "FIG", "FIGH", "FIGH", "FIGHT"], seenText);
        Assert.Equal(new Vector3(1, 2, 3), v);
        // Compared as an angle, because rotation arithmetic need not land on the same bits.
        Assert.True(Rotation.Angle(q, Rotation.Euler(0, 90, 0)) < 0.01f);
        Assert.Equal(new Color(1, 1, 1, 0), c);
    }

    [Fact]
    public void Typing_over_an_old_text_replaces_it_letter_by_letter()
    {
        using var host = new TestHost(Frame);
        string text = "abcd";
        Tween.To(() => text, s => text = s, "WXYZ", 1f).SetEase(Ease.Linear);
        host.Host.RunFrames(Frames(0.5f));
        // Half of four letters are new, and the rest of the old text stays until it is typed over.
        Assert.Equal("WXcd", text);
    }

    /// <summary>
    /// A tween of 1 s at scale 0.5 needs 2 real seconds, which is 16 frames. An unscaled one needs
    /// 8 at any scale, even 0.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 1f)]
    [InlineData(0.5f, false, 2f)]
    [InlineData(0.5f, true, 1f)]
    [InlineData(0f, true, 1f)]
    public void Game_time_tweens_follow_the_time_scale_and_unscaled_ones_ignore_it(float timeScale, bool unscaled, float realSeconds)
    {
        using var host = new TestHost(Frame);
        Time.Claim(TimeLayer.SlowMotion, "test").Scale = timeScale;
        bool done = false;
        float x = 0f;
        Tween.To(() => x, v => x = v, 1f, 1f).SetUpdate(unscaled).OnComplete(() => done = true);

        // Stops one frame short, so that the test pins the exact frame of completion and not just
        // that it comes.
        host.Host.RunFrames(Frames(realSeconds) - 1);
        Assert.False(done);
        host.Host.RunFrame();
        Assert.True(done);
    }

    [Fact]
    public void Time_scale_zero_holds_a_tween()
    {
        using var host = new TestHost(Frame);
        float x = 0f;
        Tween.To(() => x, v => x = v, 1f, 1f).SetEase(Ease.Linear);
        host.Host.RunFrames(Frames(0.25f));
        var layer = Time.Claim(TimeLayer.SlowMotion, "test");
        layer.Scale = 0f;
        // Forty frames are 5 s, far longer than the tween, yet it must stay at 0.25 and then need
        // exactly its remaining 0.75 s.
        host.Host.RunFrames(40);
        Assert.Equal(0.25f, x, 5);
        layer.Scale = 1f;
        host.Host.RunFrames(Frames(0.75f));
        Assert.Equal(1f, x);
    }

    [Fact]
    public void A_delayed_call_runs_from_the_tween_update_after_its_game_time()
    {
        using var host = new TestHost(Frame);
        var calledAt = new List<float>();
        // Moves the clock to 0.125 s first, so a delay counted from zero instead of from the call
        // would give other times.
        host.Host.RunFrame();
        Tween.DelayedCall(0.5f, () => calledAt.Add(Time.GameTime));
        // The minus sign tells this call's entry from the other one's in the shared list.
        Tween.DelayedCall(0f, () => calledAt.Add(-Time.GameTime));
        // Even a delay of 0 does not run inside DelayedCall; it waits for the next tween update.
        Assert.Empty(calledAt);

        host.Host.RunFrames(Frames(1f));
        // The zero delay runs in the next frame, at 0.25 s. The other was asked for at 0.125 s and
        // runs at 0.125 + 0.5 = 0.625 s.
        Assert.Equal([-0.25f, 0.625f], calledAt);
    }

    [Fact]
    public void A_delay_postpones_the_start_and_the_start_value_is_read_when_it_ends()
    {
        using var host = new TestHost(Frame);
        float x = 0f;
        bool started = false;
        Tween.To(() => x, v => x = v, 10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(() => started = true);
        host.Host.RunFrames(Frames(0.25f));
        // Changed during the delay, to show which start value the tween takes.
        x = 5f;
        Assert.False(started);
        host.Host.RunFrames(Frames(0.25f));
        Assert.True(started);
        host.Host.RunFrames(Frames(0.5f));
        // Halfway from 5 to 10 is 7.5. A start value read when the tween was made would give 5.
        Assert.Equal(7.5f, x, 4);
    }

    /// <summary>
    /// Two loops of 1 s each. At 1.25 s a yoyo is a quarter of the way back, at 0.75; at 2 s a
    /// restart rests on its end value and a yoyo on its start.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 1.5f, 0.5f)]
    [InlineData(LoopType.Yoyo, 1.5f, 0.5f)]
    [InlineData(LoopType.Yoyo, 1.25f, 0.75f)]
    [InlineData(LoopType.Restart, 2f, 1f)]
    [InlineData(LoopType.Yoyo, 2f, 0f)]
    public void Loops_restart_or_go_back_and_forth(LoopType type, float at, float expected)
    {
        using var host = new TestHost(Frame);
        float x = 0f;
        int completions = 0;
        Tween.To(() => x, v => x = v, 1f, 1f).SetEase(Ease.Linear).SetLoops(2, type).OnComplete(() => completions++);
        host.Host.RunFrames(Frames(at));
        Assert.Equal(expected, x, 5);
        host.Host.RunFrames(Frames(1f));
        // By now both loops are over, and completion was reported once for the whole tween, not
        // once a loop.
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Kill_by_target_stops_only_that_targets_tweens_with_or_without_completing()
    {
        using var host = new TestHost(Frame);
        var a = host.Spawn("a").transform;
        var b = host.Spawn("b").transform;
        int completedA = 0;
        a.DOMoveX(4f, 1f).SetEase(Ease.Linear).OnComplete(() => completedA++);
        a.DOScale(2f, 1f).SetEase(Ease.Linear).OnComplete(() => completedA++);
        b.DOMoveX(4f, 1f).SetEase(Ease.Linear);
        host.Host.RunFrames(Frames(0.5f));

        // Kill gives the number of tweens it stopped: the move and the scale of a, but not the
        // move of b.
        Assert.Equal(2, Tween.Kill(a));
        Assert.False(Tween.IsTweening(a));
        host.Host.RunFrames(Frames(1f));
        // Without completing, the value stays where the kill found it: halfway to 4.
        Assert.Equal(2f, a.position.X, 4);
        Assert.Equal(0, completedA);
        Assert.Equal(4f, b.position.X);

        a.DOMoveY(3f, 1f).OnComplete(() => completedA++);
        // Completing happens inside the call: the end value is set and OnComplete has run before
        // the next frame.
        Assert.Equal(1, Tween.Kill(a, complete: true));
        Assert.Equal(3f, a.position.Y);
        Assert.Equal(1, completedA);
        host.Host.RunFrames(4);
        Assert.Equal(1, completedA);
    }

    /// <summary>
    /// A handle must know that its tween is over even though the object behind it now serves
    /// another tween.
    /// </summary>
    [Fact]
    public void A_stale_handle_reaches_nothing_once_its_tween_was_recycled()
    {
        using var host = new TestHost(Frame);
        float x = 0f, y = 0f;
        var old = Tween.To(() => x, v => x = v, 1f, 0.25f);
        host.Host.RunFrames(Frames(0.5f));
        Assert.False(old.IsActive);

        var fresh = Tween.To(() => y, v => y = v, 1f, 1f).SetEase(Ease.Linear);
        // Proves that the object really was reused; without that the rest of the test would show
        // nothing.
        Assert.Same(old._core, fresh._core);
        old.Kill();
        // Had this reached the new tween, its completion would throw and leave an error in the
        // log.
        old.SetEase(Ease.InCubic).OnComplete(() => throw new InvalidOperationException("stale"));
        host.Host.RunFrames(Frames(1f));

        Assert.Equal(1f, y);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void A_linked_tween_stops_quietly_when_its_object_is_destroyed()
    {
        using var host = new TestHost(Frame);
        var go = host.Spawn("mover");
        // The array outlives the destroyed object, so only SetLink can stop the tween that writes
        // to it.
        var holder = new float[1];
        int completions = 0;
        go.transform.DOMove(new Vector3(5, 0, 0), 1f).OnComplete(() => completions++);
        Tween.To(() => holder[0], v => holder[0] = v, 1f, 1f).SetLink(go).OnComplete(() => completions++);
        // Destroyed at 0.25 s, the object goes while the sequence is still in its 0.5 s wait,
        // before the scale tween has begun.
        Tween.Sequence().AppendInterval(0.5f).Append(go.transform.DOScale(3f, 1f)).OnComplete(() => completions++);
        float unlinked = 0f;
        Tween.To(() => unlinked, v => unlinked = v, 1f, 1f);
        host.Host.RunFrames(Frames(0.25f));

        EngineObject.Destroy(go);
        host.Host.RunFrames(Frames(2f));

        Assert.Equal(0, completions);
        // The tween tied to nothing runs to its end, so the destruction stopped just the linked
        // ones.
        Assert.Equal(1f, unlinked);
        Assert.Empty(host.Log.Errors);
        Assert.Equal(0, host.Context.Get<TweenManager>().ActiveCount);
    }

    [Fact]
    public void A_faulty_setter_is_logged_and_only_its_tween_stops()
    {
        using var host = new TestHost(Frame);
        float x = 0f;
        Tween.To(() => 0f, _ => throw new InvalidOperationException("broken setter"), 1f, 1f);
        Tween.To(() => x, v => x = v, 1f, 1f);
        host.Host.RunFrames(Frames(1f));
        Assert.Equal(1f, x);
        // Eight frames ran but there is one error: the tween was stopped at its first throw
        // instead of failing again each frame.
        Assert.Single(host.Log.Errors, e => e.Contains("broken setter"));
    }

    [Fact]
    public void Axis_moves_leave_the_other_axes_to_other_code()
    {
        using var host = new TestHost(Frame);
        var t = host.Spawn("t").transform;
        t.localPosition = new Vector3(0, 1, 2);
        t.DOLocalMoveZ(10f, 1f).SetEase(Ease.Linear);
        host.Host.RunFrames(Frames(0.5f));
        // Other code moves Y halfway through. A tween that wrote the whole vector would put the
        // old 1 back.
        t.localPosition = t.localPosition with { Y = 7f };
        host.Host.RunFrames(Frames(0.5f));
        Assert.Equal(new Vector3(0, 7, 10), t.localPosition);
    }

    [Fact]
    public void Running_tweens_allocate_nothing_per_frame()
    {
        using var host = new TestHost(Frame);
        var t = host.Spawn("t").transform;
        float x = 0f;
        var v = Vector3.Zero;
        // The delegates are made once, before the measuring starts, and shared by the fifty
        // tweens.
        Func<float> get = () => x;
        Action<float> set = value => x = value;
        // These loop without end, and the other tweens last far longer than the 25 frames run
        // here, so no tween ends while memory is counted.
        for (int i = 0; i < 50; i++) Tween.To(get, set, 1f, 100f).SetLoops(-1, LoopType.Yoyo);
        t.DOMove(new Vector3(9, 9, 9), 100f);
        t.DOLocalRotate(new Vector3(0, 180, 0), 100f);
        Tween.Shake(() => v, value => v = value, 100f, 1f);
        Tween.Sequence().Append(t.DOScale(3f, 50f)).AppendInterval(10f).AppendCallback(() => { });
        // Five frames first, so that one-time costs such as starting the tweens are paid before
        // the count.
        host.Host.RunFrames(5);

        // Counts this thread only, so tests running on other threads do not disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Host.RunFrames(20);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
