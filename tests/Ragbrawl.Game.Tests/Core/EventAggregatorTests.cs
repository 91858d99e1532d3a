/*
 * Checks the static EventAggregator: call order, filtering by record type, removal, changes made
 * during a post, nested posts, exceptions and allocation. Where order matters, Listener objects
 * write their names into the shared _calls list, and the test compares that list with the expected
 * sequence after each post. xUnit creates a new instance of the class for each test, so _calls
 * starts empty. The TestHost made and disposed with that instance keeps one test's subscribers
 * from reaching the next, so a host must be alive before anything subscribes.
 */
using Core.Events;
using Ragbrawl.Game.Tests.Support;

namespace Ragbrawl.Game.Tests.Core;

public sealed class EventAggregatorTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly List<string> _calls = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Delegates made from the same Listener and method are equal, while those of two Listeners are
    /// not, because the class keeps reference equality. The removal tests rely on this.
    /// </summary>
    private sealed class Listener(string name, List<string> calls)
    {
        /// <summary>
        /// Runs after the name is recorded, so a callback that throws or posts still leaves this
        /// listener's own entry first in the list. Null means the listener only records.
        /// </summary>
        public Action<Listener>? During;

        public void OnHit(object? sender, EnemyHitEvent e)
        {
            calls.Add(name);
            During?.Invoke(this);
        }

        /// <summary>
        /// The suffix tells a die record from a hit record when one listener hears both.
        /// </summary>
        public void OnDie(object? sender, PlayerDieEvent e) => calls.Add(name + ":die");
    }

    private Listener Make(string name) => new(name, _calls);

    [Fact]
    public void PostingWithoutSubscribersDoesNothing()
    {
        EventAggregator.Post(this, new EnemyHitEvent());
        Assert.Empty(_host.Log.Lines);
    }

    [Fact]
    public void HandlersRunInSubscriptionOrderAndOnlyForTheirRecordType()
    {
        var a = Make("a");
        var b = Make("b");
        EventAggregator.Subscribe<EnemyHitEvent>(a.OnHit);
        EventAggregator.Subscribe<PlayerDieEvent>(b.OnDie);
        EventAggregator.Subscribe<EnemyHitEvent>(b.OnHit);

        EventAggregator.Post(this, new EnemyHitEvent());
        Assert.Equal(["a", "b"], _calls);
        // Cleared so that the next comparison shows the second post alone.
        _calls.Clear();
        EventAggregator.Post(this, new PlayerDieEvent());
        Assert.Equal(["b:die"], _calls);
    }

    [Fact]
    public void TwiceSubscribedRunsTwiceAndOneUnsubscribeLeavesOne()
    {
        var a = Make("a");
        EventAggregator.Subscribe<EnemyHitEvent>(a.OnHit);
        EventAggregator.Subscribe<EnemyHitEvent>(a.OnHit);
        EventAggregator.Post(this, new EnemyHitEvent());
        Assert.Equal(["a", "a"], _calls);

        _calls.Clear();
        // The method group makes a new delegate here, yet it matches by receiver and method and
        // takes away just one of the two entries.
        EventAggregator.Unsubscribe<EnemyHitEvent>(a.OnHit);
        EventAggregator.Post(this, new EnemyHitEvent());
        Assert.Equal(["a"], _calls);
    }

    [Fact]
    public void AFreshCallbackNamingTheSameReceiverAndMethodRemovesTheLastEqualEntry()
    {
        var a = Make("a");
        var b = Make("b");
        // The entries become a, b, a. Dropping the last match leaves a, b, while dropping the
        // first would leave b, a, so the expected order tells the two apart.
        EventHandler<EnemyHitEvent> subscribed = a.OnHit;
        EventAggregator.Subscribe(subscribed);
        EventAggregator.Subscribe<EnemyHitEvent>(b.OnHit);
        EventAggregator.Subscribe(subscribed);

        EventHandler<EnemyHitEvent> fresh = a.OnHit;
        // Guards the premise: with one shared delegate object the test would prove removal by
        // reference only, not by equality.
        Assert.NotSame(subscribed, fresh);
        EventAggregator.Unsubscribe(fresh);

        EventAggregator.Post(this, new EnemyHitEvent());
        Assert.Equal(["a", "b"], _calls);
    }

    [Fact]
    public void UnsubscribingWhatWasNeverSubscribedChangesNothing()
    {
        var a = Make("a");
        var other = Make("other");
        EventAggregator.Subscribe<EnemyHitEvent>(a.OnHit);
        // A near miss in each direction: first the right method on another receiver, then the
        // right receiver for a record type that has no subscriber.
        EventAggregator.Unsubscribe<EnemyHitEvent>(other.OnHit);
        EventAggregator.Unsubscribe<PlayerDieEvent>(a.OnDie);
        EventAggregator.Post(this, new EnemyHitEvent());
        Assert.Equal(["a"], _calls);
        Assert.Empty(_host.Log.Lines);
    }

    [Fact]
    public void ChangesDuringAPostCountFromTheNextPost()
    {
        var a = Make("a");
        var b = Make("b");
        var c = Make("c");
        var late = Make("late");
        // a leaves, b removes c and adds late: this post still calls a, b and c, and not late.
        a.During = self => EventAggregator.Unsubscribe<EnemyHitEvent>(self.OnHit);
        b.During = _ =>
        {
            EventAggregator.Unsubscribe<EnemyHitEvent>(c.OnHit);
            EventAggregator.Subscribe<EnemyHitEvent>(late.OnHit);
        };
        EventAggregator.Subscribe<EnemyHitEvent>(a.OnHit);
        EventAggregator.Subscribe<EnemyHitEvent>(b.OnHit);
        EventAggregator.Subscribe<EnemyHitEvent>(c.OnHit);

        EventAggregator.Post(this, new EnemyHitEvent());
        Assert.Equal(["a", "b", "c"], _calls);

        _calls.Clear();
        // Without this, b would subscribe late again during the second post. The callback of a can
        // stay, since a has left the list and is not called.
        b.During = null;
        EventAggregator.Post(this, new EnemyHitEvent());
        Assert.Equal(["b", "late"], _calls);
    }

    [Fact]
    public void APostFromAHandlerRunsCompletelyFirst()
    {
        var a = Make("a");
        var b = Make("b");
        // The inner post happens inside a's own call, so b hears the die record before the outer
        // post gets to b with the hit: a, b:die, b.
        a.During = _ => EventAggregator.Post(this, new PlayerDieEvent());
        EventAggregator.Subscribe<EnemyHitEvent>(a.OnHit);
        EventAggregator.Subscribe<EnemyHitEvent>(b.OnHit);
        EventAggregator.Subscribe<PlayerDieEvent>(b.OnDie);

        EventAggregator.Post(this, new EnemyHitEvent());
        Assert.Equal(["a", "b:die", "b"], _calls);
    }

    [Fact]
    public void AThrowingHandlerStopsThePostAndReachesThePoster()
    {
        var a = Make("a");
        var b = Make("b");
        a.During = _ => throw new InvalidOperationException("boom");
        EventAggregator.Subscribe<EnemyHitEvent>(a.OnHit);
        EventAggregator.Subscribe<EnemyHitEvent>(b.OnHit);

        // Assert.Throws wants this exact type, so the exception must come through Post unwrapped.
        // The list then holds only a, which shows that b was skipped.
        var error = Assert.Throws<InvalidOperationException>(() => EventAggregator.Post(this, new EnemyHitEvent()));
        Assert.Equal("boom", error.Message);
        Assert.Equal(["a"], _calls);
        Assert.Empty(_host.Log.Lines);
    }

    [Fact]
    public void HandlersGetTheSenderAndTheRecord()
    {
        object? seenSender = null;
        PlayerCollisionEvent? seen = null;
        var record = new PlayerCollisionEvent { CollisionPoint = new(1, 2, 0) };
        EventAggregator.Subscribe<PlayerCollisionEvent>((s, e) => (seenSender, seen) = (s, e));
        EventAggregator.Post(this, record);
        Assert.Same(this, seenSender);
        // Compares references, so the handler must receive the very object that was posted, not an
        // equal one.
        Assert.Same(record, seen);
    }

    [Fact]
    public void EachHostHasItsOwnSubscribers()
    {
        EventAggregator.Subscribe<EnemyHitEvent>(Make("first").OnHit);
        // Ends the first host early. The class's Dispose calls this again after the test, so
        // disposing a TestHost twice has to be harmless.
        _host.Dispose();
        using var second = new TestHost();
        EventAggregator.Subscribe<EnemyHitEvent>(Make("second").OnHit);
        EventAggregator.Post(this, new EnemyHitEvent());
        Assert.Equal(["second"], _calls);
    }

    [Fact]
    public void PostingAReusedRecordAllocatesNothing()
    {
        int count = 0;
        EventAggregator.Subscribe<EnemyCollisionEvent>((_, _) => count++);
        EventAggregator.Subscribe<EnemyCollisionEvent>((_, _) => count++);
        var record = new EnemyCollisionEvent();
        // A first post outside the measurement keeps one-time costs, such as building caches, out
        // of the count.
        EventAggregator.Post(this, record);

        // The counter covers the current thread alone, so tests running in parallel on other
        // threads do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) EventAggregator.Post(this, record);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Two handlers times 1001 posts, the warm-up included. It also proves that the measured
        // loop really called them.
        Assert.Equal(2002, count);
    }
}
