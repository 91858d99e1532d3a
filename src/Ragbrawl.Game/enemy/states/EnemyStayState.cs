using Core.Challenge;
using Core.Events;
using Core.Gameplay;
using Core.Level;
using Ragbrawl.Engine;

namespace Core.States;

/// <summary>The enemy waits for the fight of its own zone.</summary>
public sealed class EnemyStayState : BaseState<EnemyStates>
{
    private readonly EnemyData _enemyData;
    private LevelController? _levelController;

    public EnemyStayState(EnemyData enemyData) => _enemyData = enemyData;

    public override EnemyStates State => EnemyStates.Stay;

    public override void Enter()
    {
        _levelController = EnemyLevel.Controller();
        // With several enemies each one falls to its first strike, and shows no bar for it.
        if (_levelController?.LevelData is { EnemiesCount: > 1 })
        {
            _enemyData.LifeSystem.SetHP(1);
            _enemyData.LifeView.SetVisible(false);
        }
        EventAggregator.Subscribe<FightStartEvent>(OnFightStartEvent);
    }

    public override void Exit() => EventAggregator.Unsubscribe<FightStartEvent>(OnFightStartEvent);

    private void OnFightStartEvent(object? sender, FightStartEvent data)
    {
        if (!ReferenceEquals(data.EnemyData, _enemyData)) return;
        if (data.Player is null)
        {
            Log.Info("Fight start for " + _enemyData.name + " names no fighter to approach");
            return;
        }
        // The level's figures, fixed at its start: health, pace and how the blows come.
        EnemyFigures.Apply(_enemyData, LevelChallenge.FiguresNow, oneHit: _levelController?.LevelData is { EnemiesCount: > 1 });
        var chasing = _enemyData.ChasingSystem;
        // From a jump the fighter lands at the enemy: no run-in on the first approach.
        chasing.CanChase = !data.IsAirFight;
        chasing.InitTarget(data.Player);
        stateMachine.SwitchToState(EnemyStates.MoveToPlayer);
    }
}
