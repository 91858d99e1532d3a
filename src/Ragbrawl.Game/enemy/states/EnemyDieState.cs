using Core.Events;
using Core.Gameplay;

namespace Core.States;

/// <summary>The last state: the death animation, and the fighter hears where the enemy fell.</summary>
public sealed class EnemyDieState : BaseState<EnemyStates>
{
    private readonly EnemyData _enemyData;

    public EnemyDieState(EnemyData enemyData) => _enemyData = enemyData;

    public override EnemyStates State => EnemyStates.Die;

    public override void Enter()
    {
        _enemyData.FightSystem.DieAnimation();
        EventAggregator.Post(this, new EnemyDieEvent { EnemyPos = _enemyData.transform.position });
    }

    public override void Exit()
    {
    }
}
