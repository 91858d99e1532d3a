using Core.Gameplay;

namespace Core.States;

/// <summary>The enemy comes to its standing distance from the fighter: runs in when far, hops back when close.</summary>
public sealed class EnemyMoveToPlayerState : BaseState<EnemyStates>
{
    private readonly EnemyData _enemyData;
    private readonly Action _switchToFight;

    public EnemyMoveToPlayerState(EnemyData enemyData)
    {
        _enemyData = enemyData;
        _switchToFight = SwitchToFight;
    }

    public override EnemyStates State => EnemyStates.MoveToPlayer;

    public override void Enter()
    {
        var chasing = _enemyData.ChasingSystem;
        if (chasing.ScanTargetDistance() >= chasing.ChaseDistance)
        {
            chasing.RunToTarget(_switchToFight);
            return;
        }
        if (chasing.ScanTargetDistance() <= chasing.DodgeBackDistance)
        {
            chasing.DodgeBack(_switchToFight);
            return;
        }
        SwitchToFight();
    }

    // A jump fight skips the first run-in only; every later approach runs.
    public override void Exit() => _enemyData.ChasingSystem.CanChase = true;

    private void SwitchToFight() => stateMachine.SwitchToState(EnemyStates.Fight);
}
