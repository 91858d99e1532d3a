using System.Numerics;
using Core.Events;
using Core.Gameplay;
using Core.Level;
using Ragbrawl.Engine.Tweens;

namespace Core.States;

/// <summary>
/// The enemy poses and strikes and can be struck. A strike that does not kill knocks it down: the camera shakes,
/// it is stood up a second later and comes in again half a second after that. A killing strike ends in
/// <see cref="EnemyStates.Die"/>.
/// </summary>
public sealed class EnemyFightState : BaseState<EnemyStates>
{
    public const float PunchOutDuration = 1.0f;
    public const float StandUpDuration = 0.5f;
    public const float CameraShakeDuration = 1.0f;
    public const float CameraShakeStrength = 0.3f;
    private const int CameraShakeVibrato = 10;
    private const float CameraShakeRandomness = 90f;

    private readonly EnemyData _enemyData;
    private LevelController? _levelController;
    private readonly Action _onTakeDamage;
    // One record of each kind, refilled for every post: their handlers read them in the call and keep nothing.
    private readonly EnemyHitEvent _hitEvent = new();
    private readonly EnemyStandUpEvent _standUpEvent = new();
    private readonly Action _onDie;
    private readonly Action<int> _onHpChange;
    private readonly Action _standUp;
    private readonly Action _switchToMove;
    private readonly CameraShake _cameraShake = new(CameraShakeDuration, CameraShakeStrength, CameraShakeVibrato, CameraShakeRandomness);

    public EnemyFightState(EnemyData enemyData)
    {
        _enemyData = enemyData;
        _onTakeDamage = OnTakeDamage;
        _onDie = OnDieHandler;
        _onHpChange = OnHpChangeHandler;
        _standUp = StandUp;
        _switchToMove = SwitchToMove;
    }

    public override EnemyStates State => EnemyStates.Fight;

    public override void Enter()
    {
        _levelController = EnemyLevel.Controller();
        var life = _enemyData.LifeSystem;
        life.Invulnerability(false);
        life.AttackPosibility(true);
        // The slot holds one action: the enemy that entered its fight last takes the fighter's strikes.
        CollisionManager.InitEnemyCollisionActions(life.CollisionHandler);
        if (_levelController?.LevelData is { IsCinematicLevel: true })
        {
            _enemyData.FightSystem.FightPoseCinematic();
        }
        else
        {
            _enemyData.LifeView.SetVisible(true);
            _enemyData.FightSystem.FightPose();
        }
        life.OnTakeDamage += _onTakeDamage;
        life.OnDie += _onDie;
        life.OnHPChanged += _onHpChange;
    }

    // The collision slot, the parts' readiness and the limbs' layers stay as they are.
    public override void Exit()
    {
        var life = _enemyData.LifeSystem;
        life.OnTakeDamage -= _onTakeDamage;
        life.OnDie -= _onDie;
        life.OnHPChanged -= _onHpChange;
    }

    private void OnHpChangeHandler(int value) => _enemyData.LifeView.SetHP(value / (float)_enemyData.LifeSystem.StartLife);

    private void OnDieHandler()
    {
        _enemyData.LifeView.SetVisible(false);
        stateMachine.SwitchToState(EnemyStates.Die);
    }

    // A strike that did not kill. No part can be struck again before the next entry, so one knock-down runs at a time.
    private void OnTakeDamage()
    {
        EventAggregator.Post(this, _hitEvent);
        var life = _enemyData.LifeSystem;
        _enemyData.LifeView.SetVisible(false);
        life.Invulnerability(true);
        life.AttackPosibility(false);
        ShakeCamera();
        Tween.Sequence()
            .AppendInterval(PunchOutDuration)
            .AppendCallback(_standUp)
            .AppendInterval(StandUpDuration)
            .OnComplete(_switchToMove)
            .SetLink(_enemyData.gameObject);
    }

    private void StandUp()
    {
        var root = _enemyData.transform;
        root.position = _enemyData.LifeSystem.ScanGround();
        _standUpEvent.EnemyPos = root.position;
        EventAggregator.Post(this, _standUpEvent);
        _enemyData.ChasingSystem.LookAtTarget();
        _enemyData.LifeSystem.StandUp();
    }

    private void SwitchToMove() => stateMachine.SwitchToState(EnemyStates.MoveToPlayer);

    private void ShakeCamera() => _cameraShake.Shake(_levelController?.FollowCamera);
}
