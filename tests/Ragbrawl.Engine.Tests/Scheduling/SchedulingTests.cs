/*
 * Pins down when coroutines and named invokes run relative to frames, drawing and the time scale.
 * The tests start small iterator routines on a Runner component, advance the host frame by frame
 * or until a condition holds, and compare what the routines recorded. A routine runs up to its
 * first yield inside StartCoroutine and is then resumed by the host's frames, so the expected
 * counts include that first run.
 */
using System.Collections;
using Ragbrawl.Engine.Tests.Support;
using Ragbrawl.Engine.Timing;

namespace Ragbrawl.Engine.Tests;

public class SchedulingTests
{
    /// <summary>
    /// One scaled second takes 1 / scale real seconds: 2 s at half speed and 0.5 s at double speed.
    /// The realtime wait ignores the scale and stays at 1 s.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 1.0f)]
    [InlineData(0.5f, false, 2.0f)]
    [InlineData(0.5f, true, 1.0f)]
    [InlineData(2f, false, 0.5f)]
    public void Waits_follow_the_time_scale_unless_realtime(float timeScale, bool realtime, float expectedRealSeconds)
    {
        using var host = new TestHost(frameTime: 0.01f);
        var runner = host.Scene.Add(new GameObject("r")).AddComponent<Runner>();
        host.Context.Time.Claim(TimeLayer.SlowMotion, "test").Scale = timeScale;
        double? doneAt = null;
        // The callback notes the real clock at the moment the routine resumes, so the result does
        // not depend on when RunUntil notices it.
        runner.StartCoroutine(Wait(realtime ? new WaitForSecondsRealtime(1f) : new WaitForSeconds(1f), () => doneAt = host.Context.Time.RealTimeExact));
        host.Host.RunUntil(() => doneAt is not null, 5f);
        // Compared to one decimal, since a wait can end only on a frame boundary. If the routine
        // never finished within the limit, reading Value fails the test.
        Assert.Equal(expectedRealSeconds, doneAt!.Value, 1);
    }

    [Theory]
    [InlineData(1f, 1.0f)]
    [InlineData(0.5f, 2.0f)]
    public void Invoke_is_stretched_by_the_time_scale(float timeScale, float expectedRealSeconds)
    {
        using var host = new TestHost(frameTime: 0.01f);
        var runner = host.Scene.Add(new GameObject("r")).AddComponent<Runner>();
        host.Context.Time.Claim(TimeLayer.SlowMotion, "test").Scale = timeScale;
        // The method is found by its name at run time. The call counts as pending until it has
        // run, hence the two IsInvoking checks around the wait.
        runner.Invoke(nameof(Runner.Ping), 1f);
        Assert.True(runner.IsInvoking(nameof(Runner.Ping)));
        host.Host.RunUntil(() => runner.PingedAt is not null, 5f);
        Assert.Equal(expectedRealSeconds, host.Context.Time.RealTime, 1);
        Assert.False(runner.IsInvoking(nameof(Runner.Ping)));
    }

    [Fact]
    public void A_routine_runs_to_its_first_yield_at_once_then_after_each_update()
    {
        using var host = new TestHost();
        var runner = host.Scene.Add(new GameObject("r")).AddComponent<Runner>();
        var steps = new List<string>();
        runner.StartCoroutine(Steps(steps));
        Assert.Equal(["a"], steps);
        host.Host.RunFrame();
        Assert.Equal(["a", "b"], steps);
        host.Host.RunFrame();
        // A nested routine that finishes without yielding costs no frame: its step and the outer
        // routine's next one both land in this frame.
        Assert.Equal(["a", "b", "nested", "c"], steps);
    }

    [Fact]
    public void End_of_frame_waits_resume_after_drawing()
    {
        using var host = new TestHost();
        var runner = host.Scene.Add(new GameObject("r")).AddComponent<Runner>();
        var order = new List<string>();
        host.Context.Loop.Draw = () => order.Add("draw");
        // The routine reaches its end-of-frame wait here, before any drawing, so the order below
        // depends only on when it is resumed.
        runner.StartCoroutine(EndOfFrame(order));
        host.Host.RunFrame();
        Assert.Equal(["draw", "end"], order);
    }

    [Fact]
    public void Routines_stop_when_stopped_or_when_their_object_goes_inactive()
    {
        using var host = new TestHost();
        var runner = host.Scene.Add(new GameObject("r")).AddComponent<Runner>();
        int ticksA = 0, ticksB = 0;
        var a = runner.StartCoroutine(Forever(() => ticksA++));
        runner.StartCoroutine(Forever(() => ticksB++));
        host.Host.RunFrames(2);
        runner.StopCoroutine(a);
        host.Host.RunFrames(2);
        // One tick at the start and one in each of two frames make 3. The other routine was not
        // stopped and gets two more, making 5.
        Assert.Equal(3, ticksA);
        Assert.Equal(5, ticksB);
        runner.gameObject.SetActive(false);
        host.Host.RunFrames(2);
        Assert.Equal(5, ticksB);
        // Going inactive removes the routine from the scheduler; it is not merely paused until the
        // object returns.
        Assert.Equal(0, host.Context.Scheduler.RunningCount);
    }

    [Fact]
    public void A_throwing_routine_is_logged_and_ends()
    {
        using var host = new TestHost();
        var runner = host.Scene.Add(new GameObject("Thrower")).AddComponent<Runner>();
        runner.StartCoroutine(Throws());
        // The first frame makes the routine throw; the frames after it show that it is not resumed
        // and logged again.
        host.Host.RunFrames(3);
        Assert.Single(host.Log.Errors);
        Assert.Contains("'Thrower'", host.Log.Errors.Single());
        Assert.Equal(0, host.Context.Scheduler.RunningCount);
    }

    [Fact]
    public void Invoke_of_a_missing_method_is_an_error_not_a_crash()
    {
        using var host = new TestHost();
        var runner = host.Scene.Add(new GameObject("r")).AddComponent<Runner>();
        runner.Invoke("Nope", 0.1f);
        host.Host.RunFrames(10);
        Assert.Contains(host.Log.Errors, e => e.Contains("'Nope'"));
    }

    private static IEnumerator Wait(object instruction, Action done)
    {
        yield return instruction;
        done();
    }

    private static IEnumerator Steps(List<string> steps)
    {
        steps.Add("a");
        yield return null;
        steps.Add("b");
        yield return null;
        yield return Nested(steps);
        steps.Add("c");
    }

    private static IEnumerator Nested(List<string> steps)
    {
        steps.Add("nested");
        yield break;
    }

    private static IEnumerator EndOfFrame(List<string> order)
    {
        yield return WaitForEndOfFrame.Instance;
        order.Add("end");
    }

    private static IEnumerator Forever(Action tick)
    {
        while (true)
        {
            tick();
            yield return null;
        }
    }

    private static IEnumerator Throws()
    {
        // Yielding first moves the exception out of StartCoroutine and into a frame, where the
        // scheduler has to handle it.
        yield return null;
        throw new InvalidOperationException("broken routine");
    }

    private sealed class Runner : Behaviour
    {
        public float? PingedAt;

        public void Ping() => PingedAt = Time.GameTime;
    }
}
