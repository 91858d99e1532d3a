using Configuration;
using Core.Challenge;
using Core.DISimple;
using Core.Events;
using Core.Level;
using Core.PlayerAssamble;
using Core.PlayerModule;
using Core.Resourses;
using Core.States;
using Core.UI;
using Ragbrawl.Engine;

namespace Core;

/// <summary>
/// The entry point: registers the tuning values and the catalogue when created, and on its first frame builds
/// the services and machines and enters the loading, which runs on into the first lobby in the same frame.
/// A pause or a quit saves the profile.
/// </summary>
public sealed class ApplicationStart : Behaviour
{
    /// <summary>What the entry is handed: the tuning values, the catalogue, the assembly view and the challenge of every pass.</summary>
    public sealed record Wiring
    {
        public GameConfiguration? GameConfiguration { get; init; }
        public ResourceHolder? ResourceHolder { get; init; }
        public PlayerAssambleView? PlayerAssambleView { get; init; }
        /// <summary>How each pass through the levels fights, per difficulty; none: every pass as authored.</summary>
        public ChallengeTable? Challenge { get; init; }
        /// <summary>What the shop offers; none: no shop.</summary>
        public Core.Shop.ShopCatalogue? ShopCatalogue { get; init; }
    }

    public Wiring Wired { get; private set; } = new();

    public void Wire(Wiring wiring) => Wired = wiring;

    internal GameConfiguration? _gameConfiguration => Wired.GameConfiguration;
    internal ResourceHolder? _resourceHolder => Wired.ResourceHolder;
    internal PlayerAssambleView? _playerAssambleView => Wired.PlayerAssambleView;

    private SaveManager? _saveManager;
    private SettingsFlow? _settingsFlow;
    private ShopFlow? _shopFlow;
    private IStateMachine<ApplicationStates>? _stateMachine;

    public GameConfiguration? GameConfiguration => _gameConfiguration;

    /// <summary>The application machine; none before the first frame.</summary>
    public IStateMachine<ApplicationStates>? StateMachine => _stateMachine;

    protected override void Awake()
    {
        if (_gameConfiguration is null || _resourceHolder is null)
            Log.Error($"{nameof(ApplicationStart)} on '{name}' lacks its " + (_gameConfiguration is null ? "tuning values" : "catalogue"));
        if (_gameConfiguration is not null) ServiceLocator.Register(_gameConfiguration);
        if (_resourceHolder is not null) ServiceLocator.Register(_resourceHolder);
        if (Wired.ShopCatalogue is { } shop) ServiceLocator.Register(shop);
    }

    protected override void Start()
    {
        if (_gameConfiguration is null || _resourceHolder is null) return;
        PrepareStateteMachine();
        _stateMachine!.SwitchToState(ApplicationStates.Loading);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) return;
        EventAggregator.Post(this, new StorageEvent());
        SavePreferences();
    }

    protected override void OnApplicationQuit()
    {
        EventAggregator.Post(this, new StorageEvent());
        SavePreferences();
    }

    // Beside the profile, never in it: the preferences have a file of their own.
    internal static void SavePreferences()
    {
        if (ServiceLocator.TryResolve<Preferences>(out var preferences)) preferences.Save();
    }

    private void PrepareStateteMachine()
    {
        var gameScreen = UIManager.GetView<GameScreen>();
        var winWindow = UIManager.GetView<WinWindow>();
        var loseWindow = UIManager.GetView<LoseWindow>();
        var lobbyScreen = UIManager.GetView<LobbyScreen>();

        var loadingState = new LoadingState(_resourceHolder!, _gameConfiguration!, Wired.Challenge ?? ChallengeTable.Authored);
        // The loading state has just registered both: without them there is no game to start.
        var player = ServiceLocator.Resolve<Player>() ?? throw new InvalidOperationException("The loading state registered no player profile");
        _saveManager = new SaveManager(player);
        var levelController = ServiceLocator.Resolve<LevelController>() ?? throw new InvalidOperationException("The loading state registered no level controller");
        levelController.InitPlayerAssamblerView(_playerAssambleView);

        // The settings window is reached from the lobby's gear button.
        var settingsWindow = UIManager.GetView<SettingsWindow>();
        if (lobbyScreen is not null && settingsWindow is not null) _settingsFlow = new SettingsFlow(lobbyScreen, settingsWindow, player.Settings, ServiceLocator.Resolve<Preferences>(),
                LevelChallenge.Current);

        // The shop is reached from the lobby's shop button, when the game has one.
        if (lobbyScreen is not null && UIManager.TryGetView<ShopWindow>(out var shopWindow) && ServiceLocator.TryResolve<Core.Shop.ShopPurchases>(out var purchases))
            _shopFlow = new ShopFlow(lobbyScreen, shopWindow, purchases, ServiceLocator.TryResolve<ToastMessagesService>(out var toasts) ? toasts : null, gameScreen);

        var gameplayState = new GameplayState(lobbyScreen, gameScreen, winWindow, player.LevelProgression, levelController, loseWindow);
        _stateMachine = new BaseStateMachine<ApplicationStates>([loadingState, gameplayState]);
        ServiceLocator.Register(_stateMachine);
    }
}
