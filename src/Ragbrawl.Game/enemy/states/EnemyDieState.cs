using Core.Events;
using Core.Gameplay;

namespace Core.States;

/// <summary>The last state: the death animation, and the fighter hears where the enemy fell.</summary>
public sealed class EnemyDieState : BaseState<EnemyStates>
{
    private readonly EnemyData _enemyData;
    private readonly EnemyDieEvent _dieEvent = new();

    public EnemyDieState(EnemyData enemyData) => _enemyData = enemyData;

    public override EnemyStates State => EnemyStates.Die;

    public override void Enter()
    {
        _enemyData.FightSystem.DieAnimation();
        _dieEvent.EnemyPos = _enemyData.transform.position;
        EventAggregator.Post(this, _dieEvent);
    }

    public override void Exit()
    {
    }
}
