using System.Numerics;
using Core.Events;
using Core.Gameplay;
using Core.States;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Animation;

namespace Ragbrawl.Game.Tests.Enemy;

public sealed class EnemyStateMachineTests : IDisposable
{
    private const float Tolerance = 2.5f * EnemyFightFixture.Frame;
    private readonly EnemyFightFixture _world = new();

    public void Dispose() => _world.Dispose();

    private static int LimbLayer(EnemyData enemy) => enemy.LifeSystem._attackRHand.gameObject.layer;

    private static bool Ready(EnemyData enemy) => enemy.LifeSystem._enemyBodyParts.TrueForAll(p => p.IsReady);

    private static string Pose(EnemyData enemy) => enemy.GetComponent<Animator>()!.currentStateName;

    /// <summary>One enemy between the two distances, so it fights as soon as its zone starts.</summary>
    private EnemyData FightingEnemy()
    {
        _world.AddLevel(1, [3.5f]);
        _world.Prepare();
        var enemy = _world.Enemies[0];
        _world.Host.RunFrame();
        _world.StartFight(enemy);
        Assert.Equal(EnemyStates.Fight, _world.StateOf(enemy));
        return enemy;
    }

    [Theory]
    // enemies in the level, life and bar after Stay
    [InlineData(1, 60, true)]
    [InlineData(2, 1, false)]
    [InlineData(3, 1, false)]
    public void StayIsEnteredOnStartAndReadsTheNewLevelsEnemyCount(int enemies, int life, bool barShown)
    {
        var xs = Enumerable.Range(0, enemies).Select(i => 5f + 10f * i).ToArray();
        _world.AddLevel(1, xs);
        _world.Prepare();

        // Inside the instantiation nothing is built yet: the controller did not hold the level then.
        Assert.All(_world.Enemies, e => Assert.Null(_world.StateOf(e)));
        _world.Host.RunFrame();

        Assert.All(_world.Enemies, e =>
        {
            Assert.Equal(EnemyStates.Stay, _world.StateOf(e));
            Assert.Equal(life, e.LifeSystem.CurrentLife);
            Assert.Equal(barShown, e.LifeView._hpBarPanel.activeSelf);
        });
        Assert.Empty(_world.TestHost.Log.Errors);
    }

    [Fact]
    public void ALaterLevelsEnemyReadsItsOwnLevelNotTheOneBefore()
    {
        _world.AddLevel(1, [5f, 15f]);
        _world.AddLevel(2, [5f]);
        _world.Prepare(1);
        _world.Host.RunFrame();
        Assert.All(_world.Enemies, e => Assert.Equal(1, e.LifeSystem.CurrentLife));

        _world.Prepare(2);
        _world.Host.RunFrame();
        Assert.Equal(60, _world.Enemies.Single().LifeSystem.CurrentLife);
        Assert.True(_world.Enemies.Single().LifeView._hpBarPanel.activeSelf);
    }

    [Fact]
    public void OnlyTheFightStartNamingTheEnemyMovesIt()
    {
        _world.AddLevel(1, [3.5f, 13.5f]);
        _world.Prepare();
        _world.Host.RunFrame();
        var (first, second) = (_world.Enemies[0], _world.Enemies[1]);

        _world.StartFight(null);
        _world.StartFight(second, fighterX: 10f);
        _world.Host.RunFrames(5);

        Assert.Equal(EnemyStates.Stay, _world.StateOf(first));
        Assert.Equal(EnemyStates.Fight, _world.StateOf(second));
        Assert.False(first.ChasingSystem.CanChase);

        // The first one's own zone still reaches it afterwards.
        _world.StartFight(first);
        Assert.Equal(EnemyStates.Fight, _world.StateOf(first));
    }

    [Theory]
    // enemy x (fighter at 0), air fight, state right after the fight start, seconds to Fight, x where it fights
    [InlineData(7f, false, EnemyStates.MoveToPlayer, 7f / EnemyFightFixture.ChaseSpeed, 1.5f)]   // far: runs in
    [InlineData(5f, false, EnemyStates.MoveToPlayer, 5f / EnemyFightFixture.ChaseSpeed, 1.5f)]   // exactly the chase distance: runs in
    [InlineData(-6f, false, EnemyStates.MoveToPlayer, 6f / EnemyFightFixture.ChaseSpeed, -1.5f)] // from the left it stays on the left
    [InlineData(3.5f, false, EnemyStates.Fight, 0f, 3.5f)]                                       // between: fights where it is
    [InlineData(2f, false, EnemyStates.MoveToPlayer, 2f / EnemyFightFixture.ChaseSpeed + 0.5f, 1.5f)] // exactly the dodge-back distance: hops back
    [InlineData(1f, false, EnemyStates.MoveToPlayer, 1f / EnemyFightFixture.ChaseSpeed + 0.5f, 1.5f)] // close: hops away, stands half a second
    [InlineData(7f, true, EnemyStates.Fight, 0f, 7f)]                                            // jump fight: no run-in, fights in the same call
    [InlineData(1f, true, EnemyStates.MoveToPlayer, 1f / EnemyFightFixture.ChaseSpeed + 0.5f, 1.5f)] // a jump fight still hops back
    public void TheApproachEndsInTheFightAtItsDistance(float enemyX, bool air, EnemyStates right, float seconds, float fightX)
    {
        _world.AddLevel(1, [enemyX]);
        _world.Prepare();
        _world.Host.RunFrame();
        var enemy = _world.Enemies[0];
        float start = Time.GameTime;

        _world.StartFight(enemy, fighterX: 0f, air: air);
        Assert.Equal(right, _world.StateOf(enemy));
        float fight = _world.TimeWhen(() => _world.StateOf(enemy) == EnemyStates.Fight, what: "the fight state");

        Assert.InRange(fight - start, seconds - Tolerance, seconds + Tolerance);
        Assert.Equal(fightX, enemy.transform.position.X, 3);
        // Leaving the approach always turns chasing on, so after a jump fight the next approach runs.
        Assert.True(enemy.ChasingSystem.CanChase);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheFightStateArmsTheEnemyAndTakesTheStrikes(bool cinematic)
    {
        _world.AddLevel(1, [3.5f], cinematic: cinematic, cinematicPose: 7);
        _world.Prepare();
        _world.Host.RunFrame();
        var enemy = _world.Enemies[0];
        enemy.LifeView.SetVisible(false);
        enemy.LifeSystem.Invulnerability(true);

        _world.StartFight(enemy);

        Assert.True(Ready(enemy));
        Assert.Equal(EnemyFightFixture.EnemyAttackLayer, LimbLayer(enemy));
        Assert.NotNull(CollisionManager.Instance!.EnemyCollisionAction);
        Assert.True(CollisionManager.Instance.EnemyCollisionAction == enemy.LifeSystem.OnCollision);
        // A cinematic level poses the enemy as authored and never shows its bar.
        Assert.Equal(!cinematic, enemy.LifeView._hpBarPanel.activeSelf);
        if (cinematic) Assert.Equal("Pose7", Pose(enemy));
        else Assert.Matches("^Pose([1-9]|10)$", Pose(enemy));
    }

    [Fact]
    public void TheEnemyThatEnteredItsFightLastTakesTheStrikes()
    {
        _world.AddLevel(1, [3.5f, -3.5f]);
        _world.Prepare();
        _world.Host.RunFrame();
        _world.StartFight(_world.Enemies[0]);
        _world.StartFight(_world.Enemies[1]);

        Assert.True(CollisionManager.Instance!.EnemyCollisionAction == _world.Enemies[1].LifeSystem.OnCollision);
    }

    [Fact]
    public void AStrikeKnocksTheEnemyDownShakesTheCameraStandsItUpAndSendsItInAgain()
    {
        var enemy = FightingEnemy();
        _world.Host.RunFor(0.3f);
        float t = Time.GameTime;
        _world.Strike(enemy);

        Assert.Equal([(t, "hit", Vector3.Zero)], _world.Posts);
        Assert.False(enemy.LifeView._hpBarPanel.activeSelf);
        Assert.False(Ready(enemy));
        Assert.Equal(0, LimbLayer(enemy));
        Assert.Equal(40f / 60f, enemy.LifeView._hpBar.fillAmount, 4);

        // The shake: in the fight plane, within its strength, and back at zero when it ends a second later.
        var offsets = new List<Vector3>();
        float shakeEnd = _world.TimeWhen(() =>
        {
            offsets.Add(_world.Follow.ShakeOffset);
            return Time.GameTime > t + 0.2f && _world.Follow.ShakeOffset == Vector3.Zero;
        }, what: "the shake's end");
        Assert.InRange(shakeEnd - t, EnemyFightState.CameraShakeDuration - Tolerance, EnemyFightState.CameraShakeDuration + Tolerance);
        Assert.Contains(offsets, o => o.Length() > 0.05f);
        Assert.All(offsets, o =>
        {
            Assert.Equal(0f, o.Z);
            Assert.True(o.Length() <= EnemyFightState.CameraShakeStrength * 1.5f, $"offset {o}");
        });

        float standUp = _world.TimeWhen(() => _world.Posts.Count == 2, what: "the stand-up");
        Assert.InRange(standUp - t, EnemyFightState.PunchOutDuration - Tolerance, EnemyFightState.PunchOutDuration + Tolerance);
        var (_, what, pos) = _world.Posts[1];
        Assert.Equal("stand up", what);
        Assert.Equal(EnemyLifeSystem.GroundOffset, pos.Y, 4);
        Assert.Equal(0f, pos.Z);
        Assert.Equal(pos, enemy.transform.position);
        Assert.Equal(EnemyLifeSystem.StandUpStateName, Pose(enemy));
        Assert.True(enemy.LifeSystem._hipsRigidbody.isKinematic);

        // Half a second on it approaches again (from between the distances: straight into the fight).
        float again = _world.TimeWhen(() => Ready(enemy), what: "the next fight");
        Assert.InRange(again - t, 1.5f - Tolerance, 1.5f + Tolerance);
        Assert.Equal(EnemyStates.Fight, _world.StateOf(enemy));
        Assert.Equal(EnemyFightFixture.EnemyAttackLayer, LimbLayer(enemy));
        Assert.True(enemy.LifeView._hpBarPanel.activeSelf);
        Assert.Equal(2, _world.Posts.Count);
        Assert.Empty(_world.TestHost.Log.Errors);
    }

    [Fact]
    public void StruckEnemiesFaceTheFighterWhenTheyGetUp()
    {
        var enemy = FightingEnemy();
        _world.Scanner.transform.position = new Vector3(-4f, 0f, 0f);
        _world.Strike(enemy);
        _world.TimeWhen(() => _world.Posts.Count == 2, what: "the stand-up");

        var toFighter = Vector3.Normalize(_world.Scanner.transform.position - enemy.transform.position);
        Assert.True(Vector3.Dot(enemy.transform.forward, toFighter) > 0.99f, $"forward {enemy.transform.forward}");
    }

    [Fact]
    public void SlowMotionStretchesTheKnockDownInRealTime()
    {
        var enemy = FightingEnemy();
        SlowMotion.Of(EngineContext.Current).Set(0.5f);
        float real = Time.RealTime;
        _world.Strike(enemy);

        _world.TimeWhen(() => _world.Posts.Count == 2, what: "the stand-up");
        Assert.InRange(Time.RealTime - real, 2f - 2 * Tolerance, 2f + 2 * Tolerance);
        _world.TimeWhen(() => Ready(enemy), what: "the next fight");
        Assert.InRange(Time.RealTime - real, 3f - 2 * Tolerance, 3f + 2 * Tolerance);
    }

    [Theory]
    // enemies in the level (one strike kills in a crowd), strikes to kill
    [InlineData(1, 3)]
    [InlineData(2, 1)]
    public void AKillingStrikeEndsInDieWithNoHitNoShakeAndNoGettingUp(int enemies, int strikes)
    {
        var xs = Enumerable.Range(0, enemies).Select(i => 3.5f + 20f * i).ToArray();
        _world.AddLevel(1, xs);
        _world.Prepare();
        _world.Host.RunFrame();
        var enemy = _world.Enemies[0];
        _world.StartFight(enemy);

        for (int i = 1; i < strikes; i++)
        {
            _world.Strike(enemy);
            _world.TimeWhen(() => Ready(enemy), what: "the next fight");
        }
        _world.Posts.Clear();
        _world.Strike(enemy);
        var at = enemy.transform.position;

        Assert.Equal(EnemyStates.Die, _world.StateOf(enemy));
        Assert.Equal([(Time.GameTime, "die", at)], _world.Posts);
        Assert.False(enemy.LifeView._hpBarPanel.activeSelf);
        Assert.Equal(0f, enemy.LifeView._hpBar.fillAmount);
        // The dead body is a ragdoll with its animator off; switched on, the pending trigger shows it was fired.
        var animator = enemy.GetComponent<Animator>()!;
        Assert.False(animator.enabled);
        animator.enabled = true;
        _world.Host.RunFrame();
        Assert.Equal("Die", Pose(enemy));

        _world.Host.RunFor(3f);
        Assert.Single(_world.Posts);
        Assert.Equal(Vector3.Zero, _world.Follow.ShakeOffset);
        Assert.Equal(EnemyStates.Die, _world.StateOf(enemy));
        Assert.Empty(_world.TestHost.Log.Errors);
    }

    [Fact]
    public void AStrikeByARealContactOnThePlayersAttackLayerKnocksTheEnemyDown()
    {
        var enemy = FightingEnemy();
        var fist = new GameObject("Fist") { layer = EnemyFightFixture.PlayerAttackLayer };
        fist.transform.position = enemy.LifeSystem._hipsRigidbody.position + new Vector3(-1.5f, 0f, 0f);
        var body = fist.AddComponent<Rigidbody>();
        body.useGravity = false;
        fist.AddComponent<SphereCollider>().radius = 0.15f;
        _world.Host.Scene.Add(fist);
        body.velocity = new Vector3(8f, 0f, 0f);

        _world.TimeWhen(() => _world.Posts.Count > 0, timeout: 1f, what: "the hit");
        Assert.Equal("hit", _world.Posts[0].What);
        Assert.Equal(40, enemy.LifeSystem.CurrentLife);
        Assert.False(CollisionManager.Instance!.IsCollision);
    }

    [Theory]
    // seconds after the strike when the level is cleared
    [InlineData(0.3f)]
    [InlineData(1.2f)]
    public void ALevelClearedMidFightLeavesNoHandlerAndNoShake(float after)
    {
        _world.AddLevel(1, [3.5f, 23.5f]);
        _world.AddLevel(2, [3.5f]);
        _world.Prepare(1);
        _world.Host.RunFrame();
        var (fighting, waiting) = (_world.Enemies[0], _world.Enemies[1]);
        fighting.LifeSystem.SetHP(60);
        _world.StartFight(fighting);
        _world.Strike(fighting);
        _world.Host.RunFor(after);

        _world.Prepare(2);
        _world.Host.RunFrame();
        Assert.True(fighting.IsDestroyed && waiting.IsDestroyed);
        var fresh = _world.Enemies.Single();

        // The old level's waiting enemy no longer listens: its fight start changes nothing.
        _world.StartFight(waiting);
        Assert.False(waiting.ChasingSystem.CanChase);
        // Nor does the old fight come back: no stand-up, no new approach, the slot stays clear.
        _world.Posts.Clear();
        _world.Host.RunFor(2.5f);
        Assert.Empty(_world.Posts);
        Assert.Null(CollisionManager.Instance!.EnemyCollisionAction);
        // The shake was the camera's: it ran out and left no offset.
        Assert.Equal(Vector3.Zero, _world.Follow.ShakeOffset);

        // The new level fights as usual.
        _world.StartFight(fresh);
        Assert.Equal(EnemyStates.Fight, _world.StateOf(fresh));
        Assert.Empty(_world.TestHost.Log.Errors);
    }

    [Fact]
    public void AnEnemyDestroyedDuringItsRunInNeverReachesItsFight()
    {
        _world.AddLevel(1, [12f]);
        _world.Prepare();
        _world.Host.RunFrame();
        var enemy = _world.Enemies[0];
        _world.StartFight(enemy);
        Assert.Equal(EnemyStates.MoveToPlayer, _world.StateOf(enemy));
        _world.Host.RunFor(0.5f);

        EngineObject.Destroy(enemy.gameObject);
        _world.Host.RunFor(4f);

        Assert.Equal(EnemyStates.MoveToPlayer, _world.StateOf(enemy));
        Assert.Null(CollisionManager.Instance!.EnemyCollisionAction);
        Assert.Empty(_world.TestHost.Log.Errors);
    }
}
