using Core.Challenge;
using Core.DISimple;
using Core.Level;
using Core.UI;

namespace Core.States;

/// <summary>
/// The level was lost: the window shows its number and what help the next try gets, and its retry button builds the
/// same level again.
/// </summary>
public sealed class LoseState : BaseState<GameplayStates>
{
    private readonly LoseWindow? _loseWindow;

    public LoseState(LoseWindow? loseWindow) => _loseWindow = loseWindow;

    public override GameplayStates State => GameplayStates.Lose;

    public override void Enter()
    {
        var levelController = ServiceLocator.Resolve<LevelController>();
        if (levelController is not null)
        {
            int level = levelController.LevelProgression.CurrentLevel;
            _loseWindow?.SetLoseLevel(level);
            _loseWindow?.SetHelpLine(LevelChallenge.Current?.HelpLine(level));
        }
        _loseWindow?.Show();
        _loseWindow?.InitRetryButtonCallback(OnRetryButtonHandler);
    }

    public override void Exit() => _loseWindow?.Hide();

    private void OnRetryButtonHandler() => stateMachine.SwitchToState(GameplayStates.Prepare);
}
