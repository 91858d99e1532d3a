/*
 * Drives the static helpers of CoroutineManager on a manual clock of 0.01 s frames and reads the
 * outcome from a shared list of strings. An action adds a line when it runs, so the tests can
 * check order, frame and number of runs at once. Time moves only through RunFrame, RunFrames and
 * RunFor, and nothing that waits can happen between those calls. The manager object is made by the
 * first call that needs it and belongs to the current host.
 */
using System.Collections;
using Ragbrawl.Engine;
using Ragbrawl.Game.Tests.Support;
using Core.Gameplay;

namespace Ragbrawl.Game.Tests.Core;

public sealed class CoroutineManagerTests : IDisposable
{
    private readonly TestHost _host = new(frameTime: 0.01f);
    private readonly List<string> _calls = new();

    public void Dispose() => _host.Dispose();

    /// <summary>Asks for an end-of-frame action from its Update and notes what it sees after that.</summary>
    private sealed class Asker : Behaviour
    {
        public int CountFrame;
        public List<string>? Calls;
        /// <summary>
        /// Update runs again in each later frame, so this flag keeps the request, and its journal
        /// line, to one.
        /// </summary>
        private bool _asked;

        protected override void Update()
        {
            if (_asked) return;
            _asked = true;
            CoroutineManager.NextFrameAction(() => Calls!.Add("action at frame " + Time.FrameCount), CountFrame);
            Calls!.Add("asked at frame " + Time.FrameCount);
        }

        protected override void LateUpdate()
        {
            // Only frame 0 is noted. That is enough to show that an action counted to the asking
            // frame comes after LateUpdate, and it keeps the expected list the same length for the
            // three counts.
            if (Time.FrameCount == 0) Calls!.Add("late update");
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void NextFrameActionWithoutFramesRunsBeforeItReturns(int countFrame)
    {
        // No frame is run in this test, so the action can only have run inside the call. A
        // negative count is treated like zero.
        CoroutineManager.NextFrameAction(() => _calls.Add("action"), countFrame);
        Assert.Equal(["action"], _calls);
    }

    /// <summary>
    /// The frame that asks is the first one counted, so the action runs in frame countFrame - 1:
    /// asked in frame 0 with a count of 3, it runs at the end of frame 2.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    public void NextFrameActionRunsAtTheEndOfTheCountedFrame(int countFrame, int expectedFrame)
    {
        var go = new GameObject("asker");
        var asker = go.AddComponent<Asker>();
        asker.CountFrame = countFrame;
        asker.Calls = _calls;
        _host.Scene.Add(go);

        _host.Host.RunFrames(4);
        // The action follows LateUpdate of its frame: it runs after drawing, at the frame's end.
        Assert.Equal(["asked at frame 0", "late update", "action at frame " + expectedFrame], _calls);
    }

    [Fact]
    public void DelayedActionCountsGameTime()
    {
        // At half speed the 1 s delay takes 2 s of running. After 1.95 s only 0.975 s of game time
        // has passed, and after 2.05 s it is 1.025 s.
        SlowMotion.Of(EngineContext.Current).Set(0.5f);
        CoroutineManager.DelayedAction(1f, () => _calls.Add("action"));
        _host.Host.RunFor(1.95f);
        Assert.Empty(_calls);
        _host.Host.RunFor(0.1f);
        Assert.Equal(["action"], _calls);
        // Another 2 s is time enough for a second run, if the delay repeated itself.
        _host.Host.RunFor(2f);
        Assert.Single(_calls);
    }

    [Fact]
    public void NoActionWaitsAndEndsQuietly()
    {
        CoroutineManager.DelayedAction(0.05f, null);
        CoroutineManager.NextFrameAction(null, 1);
        CoroutineManager.NextFrameAction(null, 0);
        _host.Host.RunFrames(10);
        Assert.Empty(_host.Log.Lines);
    }

    [Fact]
    public void AFailingActionIsLoggedAndEndsOnlyItsRoutine()
    {
        CoroutineManager.DelayedAction(0.05f, () => throw new InvalidOperationException("broken action"));
        // Falls due after the failing one, so it runs only if the exception left the manager and
        // its other routines going.
        CoroutineManager.DelayedAction(0.1f, () => _calls.Add("next"));
        _host.Host.RunFor(0.2f);
        Assert.Contains(_host.Log.Errors, e => e.Contains("broken action"));
        Assert.Equal(["next"], _calls);
    }

    [Fact]
    public void OneManagerObjectServesEveryCallAndOutlivesASceneLoad()
    {
        CoroutineManager.NextFrameAction(null, 0);
        // Still waiting when the scene is cleared, so the manager is carried over with a routine
        // under way.
        CoroutineManager.DelayedAction(5f, null);
        _host.Scene.Clear();
        CoroutineManager.NextFrameAction(null, 0);
        var managers = _host.Scene.Roots.Where(r => r.name == "CoroutineManager").ToList();
        var only = Assert.Single(managers);
        Assert.NotNull(only.GetComponent<CoroutineManager>());
    }

    [Fact]
    public void ADestroyedManagerIsReplaced()
    {
        CoroutineManager.NextFrameAction(null, 0);
        var first = _host.Scene.Roots.Single(r => r.name == "CoroutineManager");
        // The frame that follows lets the destruction take effect. The next call must then notice
        // that its manager is gone and make another.
        EngineObject.Destroy(first);
        _host.Host.RunFrame();
        CoroutineManager.DelayedAction(0.02f, () => _calls.Add("ran"));
        _host.Host.RunFrames(5);
        Assert.Equal(["ran"], _calls);
        Assert.NotSame(first, _host.Scene.Roots.Single(r => r.name == "CoroutineManager"));
    }

    [Fact]
    public void RoutinesStopByTheirEnumeratorOrByTheirHandle()
    {
        var byEnumerator = Ticker("enumerator");
        CoroutineManager.StartCoroutineMethod(byEnumerator);
        var handle = CoroutineManager.StartCoroutineMethodReaply(Ticker("handle"));
        _host.Host.RunFrames(2);
        CoroutineManager.StopCoroutineMethod(byEnumerator);
        CoroutineManager.StopCoroutineMethodReaply(handle);
        // Counted after both stops, so a single further tick from either routine would change the
        // number.
        int seen = _calls.Count;
        _host.Host.RunFrames(5);
        Assert.Equal(seen, _calls.Count);
        Assert.Contains("enumerator", _calls);
        Assert.Contains("handle", _calls);
        Assert.True(handle.IsDone);
    }

    [Fact]
    public void EachHostMakesItsOwnManager()
    {
        CoroutineManager.NextFrameAction(null, 0);
        // The test class disposes the host once more when the test ends, so TestHost.Dispose has
        // to bear a second call.
        _host.Dispose();
        using var second = new TestHost();
        Assert.Empty(second.Scene.Roots);
        CoroutineManager.NextFrameAction(null, 0);
        Assert.Single(second.Scene.Roots, r => r.name == "CoroutineManager");
    }

    private IEnumerator Ticker(string name)
    {
        // Never ends by itself, so only a stop can finish the routine.
        while (true)
        {
            _calls.Add(name);
            yield return null;
        }
    }
}
