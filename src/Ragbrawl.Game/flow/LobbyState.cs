using Core.Challenge;
using Core.DISimple;
using Core.Events;
using Core.Level;
using Core.PlayerAssamble;
using Core.PlayerModule;
using Core.UI;
using Ragbrawl.Engine.Tweens;

namespace Core.States;

/// <summary>
/// The lobby: the assembly machine, the gem balance and the start button. A start is accepted only once both
/// weapons are chosen (otherwise a toast names the missing one); from then on the start and gear buttons stay
/// unpressable until the next lobby, and the level comes in 0.5 s and starts 1 s after the press. A start
/// accepted while the stands still slide says that it waits, and goes on as soon as they settle. The shop's button
/// goes with the gear's.
/// </summary>
public sealed class LobbyState : BaseState<GameplayStates>
{
    public const string DefaultCameraPointName = "Default";
    public const float ShowLevelDelay = 0.5f;
    public const float StartGameDelay = 0.5f;
    public const string ChooseLegsFirstMessage = "CHOOSE A LEG WEAPON FIRST";
    public const string ChooseHandsFirstMessage = "CHOOSE A HAND WEAPON FIRST";

    private readonly LobbyScreen? _lobbyScreen;
    private readonly GameScreen? _gameScreen;
    private readonly LevelController _levelController;
    private bool _isStarting;

    public LobbyState(LobbyScreen? lobbyScreen, LevelController levelController, GameScreen? gameScreen)
    {
        _lobbyScreen = lobbyScreen;
        _levelController = levelController;
        _gameScreen = gameScreen;
        _lobbyScreen?.InitCallback(OnStartButtonHandler);
    }

    public override GameplayStates State => GameplayStates.Lobby;

    public override void Enter()
    {
        _isStarting = false;
        SetLobbyButtonsPressable(true);
        var follow = _levelController.FollowCamera;
        if (follow is not null)
        {
            follow.enabled = false;
            follow.ChangeOffset(CinematicCameraData.GetCameraData(DefaultCameraPointName));
        }
        _lobbyScreen?.Show();
        _lobbyScreen?.SetStartWaiting(false);
        _gameScreen?.Hide();
        int level = _levelController.LevelProgression.CurrentLevel;
        _lobbyScreen?.SetLevelNumber(level);
        if (LevelChallenge.Current is { } challenge) _lobbyScreen?.SetDifficulty(Difficulties.Name(challenge.Difficulty));
        _gameScreen?.SetCurrentLevel(level);
        if (ServiceLocator.Resolve<Player>() is { } player)
        {
            int gems = player.Wallet.GetMoneyCount(MoneyType.Gemstone);
            _gameScreen?.SetCurrentGems(gems);
            _lobbyScreen?.SetCurrentGems(gems);
        }
        _levelController.SetLevelVisible(false);
        _levelController.SetAssamblerViewVisible(true);
    }

    public override void Exit() => _lobbyScreen?.Hide();

    private void OnStartButtonHandler()
    {
        // Only one start per lobby, and only from the lobby itself.
        if (_isStarting || !ReferenceEquals(stateMachine.Current, this)) return;
        if (MissingWeaponMessage() is { } missing)
        {
            ServiceLocator.Resolve<ToastMessagesService>()?.SetToastMessage(missing);
            return;
        }
        _isStarting = true;
        SetLobbyButtonsPressable(false);
        float settle = _levelController.AssamblerView?.SecondsToSettle ?? 0f;
        if (settle <= 0f)
        {
            Tween.DelayedCall(ShowLevelDelay, ShowLevel);
            return;
        }
        _lobbyScreen?.SetStartWaiting(true);
        Tween.DelayedCall(settle, () =>
        {
            _lobbyScreen?.SetStartWaiting(false);
            Tween.DelayedCall(ShowLevelDelay, ShowLevel);
        });
    }

    private void ShowLevel()
    {
        // One screen's bar at a time: the lobby's goes as the game's comes, not half a second later over it.
        _lobbyScreen?.Hide();
        _gameScreen?.Show();
        if (_levelController.FollowCamera is { } follow) follow.enabled = true;
        _levelController.SetLevelVisible(true);
        _levelController.SetAssamblerViewVisible(false);
        CamerasManager.SwitchCameraTo(CamerasManager.Cameras.MainCamera);
        Tween.DelayedCall(StartGameDelay, StartGame);
    }

    private void StartGame()
    {
        EventAggregator.Post(this, new GameStartEvent());
        stateMachine.SwitchToState(GameplayStates.Game);
    }

    /// <summary>What the toast says when a weapon is still missing; legs are asked for first, as on the board.</summary>
    private string? MissingWeaponMessage()
    {
        var model = _levelController.PlayerAssambleModel;
        if (model is null || model.CurrentLeg == LegsParts.None) return ChooseLegsFirstMessage;
        if (model.CurrentHand == HandParts.None) return ChooseHandsFirstMessage;
        return null;
    }

    private void SetLobbyButtonsPressable(bool value)
    {
        if (_lobbyScreen?.StartButton is { } start) start.interactable = value;
        if (_lobbyScreen?.SettingsButton is { } gear) gear.interactable = value;
        if (_lobbyScreen?.ShopButton is { } shop) shop.interactable = value;
    }
}
