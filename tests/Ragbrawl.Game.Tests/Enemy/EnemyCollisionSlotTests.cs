using System.Numerics;
using Configuration;
using Core.DISimple;
using Core.Events;
using Core.Gameplay;
using Ragbrawl.Content.Characters;
using Ragbrawl.Engine;
using Ragbrawl.Game.Tests.Support;

namespace Ragbrawl.Game.Tests.Enemy;

/// <summary>
/// The enemy slot of the collision manager holds whichever enemy entered its fight last, while every enemy's
/// parts can be struck from start-up: a strike must never reach the wrong enemy or a corpse.
/// </summary>
public sealed class EnemyCollisionSlotTests : IDisposable
{
    private readonly TestHost _host = new(frameTime: 0.01f);
    private readonly EnemyData _first;
    private readonly EnemyData _second;

    public EnemyCollisionSlotTests()
    {
        // What start-up provides before any enemy exists.
        ServiceLocator.Register(new GameConfiguration());
        _host.Scene.Add(new GameObject("Collisions")).AddComponent<CollisionManager>();
        var template = EnemyBuilder.Build();
        _first = EngineObject.Instantiate(template.Root, new Vector3(3f, 0f, 0f), Quaternion.Identity).GetComponent<EnemyData>()!;
        _second = EngineObject.Instantiate(template.Root, new Vector3(8f, 0f, 0f), Quaternion.Identity).GetComponent<EnemyData>()!;
        _host.Host.RunFrame();
    }

    public void Dispose() => _host.Dispose();

    private static void EnterFight(EnemyData enemy)
    {
        enemy.LifeSystem.Invulnerability(false);
        enemy.LifeSystem.AttackPosibility(true);
        CollisionManager.InitEnemyCollisionActions(enemy.LifeSystem.OnCollision);
    }

    /// <summary>A strike on the enemy's head as its body part reports it.</summary>
    private static void StrikeHead(EnemyData enemy)
    {
        var head = enemy.LifeSystem._enemyBodyParts.Single(p => p.name == nameof(BodyParts.Head));
        EventAggregator.Post(head, new EnemyCollisionEvent { BodyPart = head, CollisionPoint = head.transform.position });
    }

    private static bool AllReady(EnemyData enemy) => enemy.LifeSystem._enemyBodyParts.All(p => p.IsReady);

    [Fact]
    public void AStrikeOnAWaitingEnemyReachesNeitherAndLeavesTheGateOpen()
    {
        EnterFight(_first);

        StrikeHead(_second);   // the second waits: its parts are ready, but the slot is the first's

        Assert.Equal(60, _first.LifeSystem.CurrentLife);
        Assert.Equal(60, _second.LifeSystem.CurrentLife);
        Assert.True(AllReady(_first));
        Assert.True(AllReady(_second));
        Assert.True(_second.LifeSystem._animator.enabled);
        Assert.False(CollisionManager.Instance!.IsCollision);

        StrikeHead(_first);
        Assert.Equal(40, _first.LifeSystem.CurrentLife);
    }

    [Fact]
    public void ADeadEnemyEmptiesItsSlotAndIsNeverKilledTwice()
    {
        int deaths = 0;
        _first.LifeSystem.OnDie += () => deaths++;
        _first.LifeSystem.SetHP(20);
        EnterFight(_first);
        StrikeHead(_first);
        Assert.Equal(1, deaths);
        Assert.Null(CollisionManager.Instance!.EnemyCollisionAction);

        // Before the next enemy enters its fight, a strike on it is dropped and the gate stays open.
        StrikeHead(_second);
        Assert.Equal(60, _second.LifeSystem.CurrentLife);
        Assert.False(CollisionManager.Instance.IsCollision);
        Assert.Contains(_host.Log.Infos, l => l.Contains("no enemy collision action"));

        // Even handed the corpse's own part again, it takes nothing.
        EnterFight(_first);
        StrikeHead(_first);
        Assert.Equal(1, deaths);
        Assert.Equal(0, _first.LifeSystem.CurrentLife);
        Assert.False(CollisionManager.Instance.IsCollision);

        EnterFight(_second);
        StrikeHead(_second);
        Assert.Equal(40, _second.LifeSystem.CurrentLife);
    }

    [Fact]
    public void AnEnemyDyingOutsideTheSlotLeavesTheOwnersCallback()
    {
        EnterFight(_first);
        EnterFight(_second);
        _first.LifeSystem.SetHP(20);
        var head = _first.LifeSystem._enemyBodyParts.Single(p => p.name == nameof(BodyParts.Head));

        _first.LifeSystem.OnCollision(head.transform.position, head);

        Assert.Equal(0, _first.LifeSystem.CurrentLife);
        Assert.Equal(_second.LifeSystem.OnCollision, CollisionManager.Instance!.EnemyCollisionAction);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AThrowingListenerStillReopensTheGate(bool onDie)
    {
        var life = _first.LifeSystem;
        if (onDie)
        {
            life.SetHP(20);
            life.OnDie += () => throw new InvalidOperationException("listener failed");
        }
        else life.OnTakeDamage += () => throw new InvalidOperationException("listener failed");
        EnterFight(_first);

        StrikeHead(_first);

        Assert.False(CollisionManager.Instance!.IsCollision);
        Assert.Contains(_host.Log.Errors, l => l.Contains("listener failed"));
        Assert.Equal(onDie ? 0 : 40, life.CurrentLife);

        // The next hit, on either side, goes through.
        EnterFight(_second);
        StrikeHead(_second);
        Assert.Equal(40, _second.LifeSystem.CurrentLife);
    }
}
