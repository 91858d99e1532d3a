/*
 * Builds the inner machine of five states once, in the constructor, and uses that same machine for
 * each level. Entering puts it in Prepare. After that the inner states drive themselves: the lobby
 * leads to Game, Game to Finish or Lose, and both of those back to Prepare.
 */
using Core.Level;
using Core.PlayerModule;
using Core.UI;

namespace Core.States;

/// <summary>The application's playing state: it owns the machine that runs one level per pass.</summary>
public sealed class GameplayState : BaseState<ApplicationStates>
{
    private IStateMachine<GameplayStates> _gameplayStateMachine = null!;
    private readonly GameScreen? _gameScreen;
    private readonly LobbyScreen? _lobbyScreen;
    private readonly WinWindow? _winWindow;
    private readonly LoseWindow? _loseWindow;
    private readonly ILevelProgression _levelProgression;
    private readonly LevelController _levelController;

    public GameplayState(LobbyScreen? lobbyScreen, GameScreen? gameScreen, WinWindow? winWindow, ILevelProgression levelProgression,
        LevelController levelController, LoseWindow? loseWindow)
    {
        _lobbyScreen = lobbyScreen;
        _gameScreen = gameScreen;
        _winWindow = winWindow;
        _levelProgression = levelProgression;
        _levelController = levelController;
        _loseWindow = loseWindow;
        // Has to stay last: the inner states receive these fields as constructor arguments, so one
        // assigned later would reach them as null.
        PrepareGameplayStateMachine();
    }

    public override ApplicationStates State => ApplicationStates.Gameplay;

    /// <summary>The level loop's machine.</summary>
    public IStateMachine<GameplayStates> GameplayStateMachine => _gameplayStateMachine;

    public override void Enter() => _gameplayStateMachine.SwitchToState(GameplayStates.Prepare);

    public override void Exit()
    {
    }

    private void PrepareGameplayStateMachine()
    {
        var prepare = new PrepareState(_levelController);
        var lobby = new LobbyState(_lobbyScreen, _levelController, _gameScreen);
        var game = new GameState(_gameScreen, _levelController);
        // Its constructor creates a HitTally that subscribes to the event bus, so building the
        // states again per level would add another set of handlers each time.
        var finish = new FinishState(_winWindow, _levelProgression, _levelController, _gameScreen);
        var lose = new LoseState(_loseWindow);
        _gameplayStateMachine = new BaseStateMachine<GameplayStates>([prepare, lobby, game, finish, lose]);
    }
}
