/*
 * Checks how an enemy closes in on its target or hops back from it, by timing the moves frame by
 * frame in a test host. The constructor registers the distances and speed, builds an enemy and
 * gives its chasing system a bare object as target. Tests place both, scan the distance, start a
 * move and run frames until its callback or a set time. They then compare elapsed time, final
 * position and animator state.
 */
using System.Numerics;
using Configuration;
using Core.DISimple;
using Core.Gameplay;
using Ragbrawl.Content.Characters;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Animation;
using Ragbrawl.Engine.Tweens;
using Ragbrawl.Game.Tests.Support;

namespace Ragbrawl.Game.Tests.Enemy;

public sealed class EnemyChasingTests : IDisposable
{
    private const float Frame = 0.01f;
    private const float ChaseDistance = 5f;
    private const float DodgeBackDistance = 2f;
    private const float ChaseSpeed = 3f;
    private const float Offset = 1.5f;

    private readonly TestHost _host = new(frameTime: Frame);
    private readonly GameObject _fighter;
    private readonly GameObject _enemy;
    private readonly EnemyChasingSystem _chasing;
    private readonly Animator _animator;

    public EnemyChasingTests()
    {
        // Registered before the enemy is built, so the settings are there whenever its systems
        // look them up.
        ServiceLocator.Register(new GameConfiguration
        {
            _distanceToChasePlayer = ChaseDistance,
            _distanceToEnemyDodgeBack = DodgeBackDistance,
            _enemyChaseSpeed = ChaseSpeed,
            _enemyMoveToPlayerOffset = Offset,
        });
        _fighter = _host.Scene.Add(new GameObject("Scanner"));
        _enemy = EngineObject.Instantiate(EnemyBuilder.Build().Root);
        _chasing = _enemy.GetComponent<EnemyData>()!.ChasingSystem;
        _animator = _enemy.GetComponent<Animator>()!;
        _host.Host.RunFrame();
        _chasing.InitTarget(_fighter);
    }

    public void Dispose() => _host.Dispose();

    private void Place(Vector3 enemy, Vector3 fighter)
    {
        _enemy.transform.position = enemy;
        _fighter.transform.position = fighter;
    }

    /// <summary>The approach the move-to-player state makes: run in when far, hop back when close, else fight at once.</summary>
    private string Approach(Action done)
    {
        // Both limits are inclusive: with 5 and 2, a distance of exactly 5 runs, exactly 2 dodges,
        // and 3.5 falls through to fight at once.
        if (_chasing.ScanTargetDistance() >= _chasing.ChaseDistance)
        {
            _chasing.RunToTarget(done);
            return "run";
        }
        if (_chasing.ScanTargetDistance() <= _chasing.DodgeBackDistance)
        {
            _chasing.DodgeBack(done);
            return "dodge";
        }
        done();
        return "fight";
    }

    /// <summary>
    /// The stop is the fighter's x plus or minus 1.5, on the enemy's side. The time is the scanned
    /// distance over the speed, not the path covered: from 10 to 5.5 is 4.5 units, yet takes 6 / 3
    /// = 2 s. A dodge adds 0.5 s of standing, so at the same x the move takes no time and only that
    /// half second remains.
    /// </summary>
    [Theory]
    // enemy x, fighter x, fighter y, path, stop x, seconds until the enemy may fight
    [InlineData(10f, 4f, 0f, "run", 5.5f, 2f)]               // 6 away: runs for 6 / 3 s
    [InlineData(9f, 4f, 0f, "run", 5.5f, 5f / 3f)]           // exactly the chase distance: runs
    [InlineData(8f, 4f, 3f, "run", 5.5f, 5f / 3f)]           // distance is measured in 3D: 4 along x, 3 up
    [InlineData(-2f, 4f, 0f, "run", 2.5f, 2f)]               // from the left it stops on the left
    [InlineData(7.5f, 4f, 0f, "fight", 7.5f, 0f)]            // between the two distances: no move
    [InlineData(6f, 4f, 0f, "dodge", 5.5f, 2f / 3f + 0.5f)]  // exactly the dodge-back distance: hops back
    [InlineData(5f, 4f, 0f, "dodge", 5.5f, 1f / 3f + 0.5f)]  // too close: hops away to the offset
    [InlineData(2f, 4f, 0f, "dodge", 2.5f, 2f / 3f + 0.5f)]  // the stop point is on its own side, nearer here
    [InlineData(4f, 4f, 0f, "dodge", 2.5f, 0.5f)]            // same x: ends left of the fighter, at once
    public void TheApproachPicksItsPathByDistanceAndEndsTheOffsetAwayOnItsOwnSide(
        float enemyX, float fighterX, float fighterY, string path, float stopX, float seconds)
    {
        // Height 0.1 and depth 0.3 are not zero, so the final checks show that a move changes x
        // alone, even with the fighter 3 higher.
        Place(new Vector3(enemyX, 0.1f, 0.3f), new Vector3(fighterX, 0.1f + fighterY, 0.3f));
        _chasing.CanChase = true;
        float start = Time.GameTime;
        float? doneAt = null;

        Assert.Equal(path, Approach(() => doneAt = Time.GameTime));

        // With no move the callback runs inside the approach call, before any frame, so the two
        // times are exactly equal.
        if (path == "fight") Assert.Equal(start, doneAt);
        else
        {
            Assert.Equal(path == "run" ? "Run" : "DodgeBack", _animator.currentStateName);
            _host.Host.RunUntil(() => doneAt is not null, seconds + 1f, "the approach ended");
            // Moves end on frame boundaries, so the window allows one frame early and two late.
            Assert.InRange(doneAt!.Value - start, seconds - Frame, seconds + 2 * Frame);
            // A run leaves its animation playing on arrival, while a dodge has already returned to
            // standing before it calls back.
            Assert.Equal(path == "run" ? "Run" : "Standing", _animator.currentStateName);
        }
        var end = _enemy.transform.position;
        Assert.Equal(stopX, end.X, 4);
        Assert.Equal(0.1f, end.Y, 5);
        Assert.Equal(0.3f, end.Z, 5);
        Assert.Empty(_host.Log.Errors);
    }

    [Fact]
    public void ARunIsGameTimeSoSlowMotionStretchesIt()
    {
        Place(new Vector3(10f, 0f, 0f), new Vector3(4f, 0f, 0f));
        _chasing.CanChase = true;
        // The returned distance is dropped, but the scan still comes before the move, the same
        // order the approach uses.
        _chasing.ScanTargetDistance();
        SlowMotion.Of(EngineContext.Current).Set(0.5f);
        float start = Time.RealTime;
        float? doneAt = null;

        _chasing.RunToTarget(() => doneAt = Time.RealTime);
        _host.Host.RunUntil(() => doneAt is not null, 6f, "the run ended");

        // The run is 6 / 3 = 2 s of game time, which at half speed takes 4 s of real time.
        Assert.InRange(doneAt!.Value - start, 4f - Frame, 4f + 3 * Frame);
        Assert.Equal(5.5f, _enemy.transform.position.X, 4);
    }

    [Fact]
    public void ARunWithoutChasingCallsBackAtOnceAndNeitherMovesNorAnimates()
    {
        // At 16 away the enemy is well past the chase distance, so only the chase flag keeps it
        // from running.
        Place(new Vector3(20f, 0f, 0f), new Vector3(4f, 0f, 0f));
        _chasing.ScanTargetDistance();
        int calls = 0;

        Assert.False(_chasing.CanChase);   // until a fight start sets it
        _chasing.RunToTarget(() => calls++);
        _chasing.RunToTarget(null);

        // Counted before any frame runs, so the callback came within the call itself; the second
        // call shows that null is accepted.
        Assert.Equal(1, calls);
        Assert.False(Tween.IsTweening(_enemy.transform));
        _host.Host.RunFor(1f);
        Assert.Equal(20f, _enemy.transform.position.X);
        Assert.Equal(EnemyChasingSystem.StandingStateName, _animator.currentStateName);   // as built
    }

    [Fact]
    public void ADodgeStandsWhenTheMoveEndsAndCallsBackHalfASecondLater()
    {
        Place(new Vector3(5f, 0f, 0f), new Vector3(4f, 0f, 0f));   // 1 away: a move of 1/3 s
        _chasing.ScanTargetDistance();
        float start = Time.GameTime;
        float? standingAt = null, doneAt = null;

        _chasing.DodgeBack(() => doneAt = Time.GameTime);
        _host.Host.RunUntil(() =>
        {
            // The null check keeps the first moment of standing; without it each later frame would
            // overwrite the time.
            if (standingAt is null && _animator.currentStateName == EnemyChasingSystem.StandingStateName) standingAt = Time.GameTime;
            return doneAt is not null;
        }, 2f, "the dodge ended");

        Assert.InRange(standingAt!.Value - start, 1f / 3f - Frame, 1f / 3f + 2 * Frame);
        // Measured from the moment of standing, so the pause is checked apart from the length of
        // the move.
        Assert.InRange(doneAt!.Value - standingAt.Value, 0.5f - Frame, 0.5f + Frame);
        Assert.Equal(5.5f, _enemy.transform.position.X, 4);
    }

    [Fact]
    public void AMoveWithoutACallbackSimplyEnds()
    {
        Place(new Vector3(10f, 0f, 0f), new Vector3(4f, 0f, 0f));
        _chasing.CanChase = true;
        _chasing.ScanTargetDistance();
        _chasing.RunToTarget(null);
        // Just longer than the 2 s run, so the move is over before the enemy is placed again.
        _host.Host.RunFor(2.1f);
        Place(new Vector3(5f, 0f, 0f), new Vector3(4f, 0f, 0f));
        _chasing.ScanTargetDistance();
        _chasing.DodgeBack(null);
        // The dodge needs 1/3 + 0.5 s, about 0.83 s, so one second covers both the move and the
        // pause.
        _host.Host.RunFor(1f);

        Assert.Equal(5.5f, _enemy.transform.position.X, 4);
        Assert.Equal("Standing", _animator.currentStateName);
        Assert.Empty(_host.Log.Errors);
    }

    [Fact]
    public void TheMoveDiesWithTheEnemy()
    {
        Place(new Vector3(10f, 0f, 0f), new Vector3(4f, 0f, 0f));
        _chasing.CanChase = true;
        _chasing.ScanTargetDistance();
        bool arrived = false;
        _chasing.RunToTarget(() => arrived = true);
        // Stops a quarter of the way through the 2 s run, so the enemy is destroyed while its move
        // is still under way.
        _host.Host.RunFor(0.5f);

        EngineObject.Destroy(_enemy);
        // Brings the total to 2.5 s, past the time of arrival, so a move that outlived the enemy
        // would have called back by now.
        _host.Host.RunFor(2f);

        Assert.False(arrived);
        Assert.Empty(_host.Log.Errors);
    }

    [Theory]
    [InlineData(10f, 4f, -1f)]
    [InlineData(-3f, 4f, 1f)]
    public void LookingAtTheTargetTurnsTheEnemyToFaceIt(float enemyX, float fighterX, float facingX)
    {
        Place(new Vector3(enemyX, 0f, 0f), new Vector3(fighterX, 0f, 0f));
        _chasing.LookAtTarget();
        var forward = _enemy.transform.forward;
        // Forward has length 1, so facing along x gives exactly -1 or 1: an enemy at 10 with its
        // target at 4 looks towards -1.
        Assert.Equal(facingX, forward.X, 4);
        Assert.Equal(0f, forward.Y, 4);
        Assert.Equal(0f, forward.Z, 4);
    }
}
