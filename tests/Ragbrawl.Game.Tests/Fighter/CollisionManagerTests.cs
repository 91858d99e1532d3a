/*
 * Drives CollisionManager through the event bus and checks which hits reach the registered
 * callbacks. The tests post player and enemy collision events, and the two recorders append to one
 * shared list, so a single comparison shows both the number and the order of accepted hits. An
 * accepted hit closes a gate common to both sides, seen as IsCollision, and later hits are dropped
 * until ResetFlag opens it. A callback has to be registered before the post, since an event that
 * finds its slot empty is dropped. The remaining tests cover throwing callbacks, a duplicate
 * manager and the lifetime of the static Instance.
 */
using System.Numerics;
using Core.Events;
using Core.Gameplay;
using Ragbrawl.Engine;
using Ragbrawl.Game.Tests.Support;

namespace Ragbrawl.Game.Tests.Fighter;

public sealed class CollisionManagerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so no recorded call, callback
    /// target or closed gate is shared through these fields.
    /// </summary>
    private readonly TestHost _host = new();
    private readonly List<string> _calls = new();
    private readonly PlayerBodyPart _playerPart;
    private readonly EnemyBodyPart _enemyPart;

    public CollisionManagerTests()
    {
        _host.Scene.Add(new GameObject("Collisions")).AddComponent<CollisionManager>();
        _playerPart = new GameObject("Fighter hand").AddComponent<PlayerBodyPart>();
        _enemyPart = new GameObject("Enemy head").AddComponent<EnemyBodyPart>();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The x coordinate serves as the hit's label: PostPlayer(2f) would be recorded as "player 2
    /// Fighter hand", which tells an accepted hit from a dropped one.
    /// </summary>
    private void PostPlayer(float x) =>
        EventAggregator.Post(_playerPart, new PlayerCollisionEvent { BodyPart = _playerPart, CollisionPoint = new Vector3(x, 0f, 0f) });

    private void PostEnemy(float x) =>
        EventAggregator.Post(_enemyPart, new EnemyCollisionEvent { BodyPart = _enemyPart, CollisionPoint = new Vector3(x, 0f, 0f) });

    private void RecordPlayer(Vector3 point, PlayerBodyPart part) => _calls.Add($"player {point.X} {part.name}");

    private void RecordEnemy(Vector3 point, EnemyBodyPart part) => _calls.Add($"enemy {point.X} {part.name}");

    [Fact]
    public void OneHitAtATimeOnEitherSideThroughTheSharedGate()
    {
        CollisionManager.InitPlayerCollisionActions(RecordPlayer);
        CollisionManager.InitEnemyCollisionActions(RecordEnemy);

        PostPlayer(1f);
        PostPlayer(2f);   // gate closed: dropped
        PostEnemy(3f);    // the enemy side shares the gate
        Assert.Equal(["player 1 Fighter hand"], _calls);
        Assert.True(CollisionManager.Instance!.IsCollision);

        // Reopening lets 4 through, which closes the gate on 5 and 6; the next reset admits 7.
        // Seven posts therefore leave three entries.
        CollisionManager.ResetFlag();
        PostEnemy(4f);
        PostEnemy(5f);
        PostPlayer(6f);
        CollisionManager.ResetFlag();
        PostPlayer(7f);
        Assert.Equal(["player 1 Fighter hand", "enemy 4 Enemy head", "player 7 Fighter hand"], _calls);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnEventWithAnEmptySlotIsDroppedAndLeavesTheGateOpen(bool playerSide)
    {
        // Only the other side has a callback: the first post finds its own slot empty.
        if (playerSide) CollisionManager.InitEnemyCollisionActions(RecordEnemy);
        else CollisionManager.InitPlayerCollisionActions(RecordPlayer);

        if (playerSide) PostPlayer(1f);
        else PostEnemy(1f);

        Assert.Empty(_calls);
        Assert.False(CollisionManager.Instance!.IsCollision);
        Assert.Contains(_host.Log.Infos, l => l.Contains(playerSide ? "no player collision action" : "no enemy collision action"));

        // The other side still gets its hit.
        if (playerSide) PostEnemy(2f);
        else PostPlayer(2f);
        // No ResetFlag was called after the dropped post, so this one entry proves that the gate
        // was still open.
        Assert.Single(_calls);
    }

    [Fact]
    public void ClearingTheSlotStopsTheCallsAndRegisteringReplaces()
    {
        var other = new List<string>();
        CollisionManager.InitPlayerCollisionActions((p, _) => other.Add("old"));
        CollisionManager.InitPlayerCollisionActions(RecordPlayer);
        PostPlayer(1f);
        // The accepted hit closed the gate. Without this reset the next post would be dropped by
        // the gate, and the test could not show that the emptied slot stops it.
        CollisionManager.ResetFlag();
        Assert.Empty(other);
        Assert.Single(_calls);

        CollisionManager.InitPlayerCollisionActions(null);
        PostPlayer(2f);
        Assert.Single(_calls);
        Assert.False(CollisionManager.Instance!.IsCollision);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ACallbackThatThrowsIsLoggedAndReopensTheGate(bool playerSide)
    {
        if (playerSide)
        {
            // The throwing callback records nothing, so the single entry expected at the end can
            // come only from the other side's hit.
            CollisionManager.InitPlayerCollisionActions((_, _) => throw new InvalidOperationException("broken life system"));
            CollisionManager.InitEnemyCollisionActions(RecordEnemy);
        }
        else
        {
            CollisionManager.InitEnemyCollisionActions((_, _) => throw new InvalidOperationException("broken life system"));
            CollisionManager.InitPlayerCollisionActions(RecordPlayer);
        }

        if (playerSide) PostPlayer(1f);
        else PostEnemy(1f);

        Assert.Contains(_host.Log.Errors, l => l.Contains("broken life system"));
        Assert.False(CollisionManager.Instance!.IsCollision);
        if (playerSide) PostEnemy(2f);
        else PostPlayer(2f);
        Assert.Single(_calls);
    }

    [Fact]
    public void ASecondCopyRemovesItselfAndHitsAreHandledOnce()
    {
        var first = CollisionManager.Instance;
        var second = _host.Scene.Add(new GameObject("Collisions 2")).AddComponent<CollisionManager>();
        // The duplicate is checked after a frame has run, which gives its removal time to take
        // effect.
        _host.Host.RunFrame();

        Assert.Same(first, CollisionManager.Instance);
        Assert.True(second.gameObject.IsDestroyed);
        CollisionManager.InitPlayerCollisionActions(RecordPlayer);
        PostPlayer(1f);
        // Both posts must pass the gate, so the exact list of two would expose a hit handled
        // twice.
        CollisionManager.ResetFlag();
        PostPlayer(2f);
        Assert.Equal(["player 1 Fighter hand", "player 2 Fighter hand"], _calls);
    }

    [Fact]
    public void ADestroyedInstanceMakesRoomAndAFreshHostStartsWithoutOne()
    {
        EngineObject.Destroy(CollisionManager.Instance!.gameObject);
        _host.Host.RunFrame();
        Assert.Null(CollisionManager.Instance);
        PostPlayer(1f);   // nobody listens any more
        Assert.Empty(_calls);

        // With no instance left, the static call reports an error in the log instead of throwing.
        CollisionManager.ResetFlag();
        Assert.Contains(_host.Log.Errors, l => l.Contains("no CollisionManager in the scene"));

        var replacement = _host.Scene.Add(new GameObject("Collisions again")).AddComponent<CollisionManager>();
        Assert.Same(replacement, CollisionManager.Instance);

        // The new host starts while the first is still alive and holds a manager, yet Instance
        // reads null: it does not carry over from one host to the next.
        using var fresh = new TestHost();
        Assert.Null(CollisionManager.Instance);
    }
}
