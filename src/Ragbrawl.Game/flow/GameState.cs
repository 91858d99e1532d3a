using Core.Events;
using Core.Level;
using Core.UI;

namespace Core.States;

/// <summary>
/// The level being played. The first level-end event of an entry decides the outcome, a win 4 s later or a
/// loss 2 s later; whatever follows it in the same entry is ignored, so a level never ends or pays twice.
/// </summary>
public sealed class GameState : BaseState<GameplayStates>
{
    public const float DelayToFinish = 4.0f;
    public const float DelayToLose = 2.0f;

    private readonly GameScreen? _gameScreen;
    private readonly LevelController _levelController;
    private bool _levelEnded;

    public GameState(GameScreen? gameScreen, LevelController levelController)
    {
        _gameScreen = gameScreen;
        _levelController = levelController;
    }

    public override GameplayStates State => GameplayStates.Game;

    public override void Enter()
    {
        _levelEnded = false;
        EventAggregator.Subscribe<GameLevelEnd>(OnGameLevelEnd);
        EventAggregator.Subscribe<PlayerDieEvent>(OnPlayerDie);
    }

    public override void Exit()
    {
        EventAggregator.Unsubscribe<GameLevelEnd>(OnGameLevelEnd);
        EventAggregator.Unsubscribe<PlayerDieEvent>(OnPlayerDie);
    }

    private void OnGameLevelEnd(object? sender, GameLevelEnd data)
    {
        if (_levelEnded) return;
        _levelEnded = true;
        stateMachine.SwitchToStateDelayed(GameplayStates.Finish, DelayToFinish);
    }

    private void OnPlayerDie(object? sender, PlayerDieEvent data)
    {
        if (_levelEnded) return;
        _levelEnded = true;
        stateMachine.SwitchToStateDelayed(GameplayStates.Lose, DelayToLose);
    }
}
