using Ragbrawl.Engine;
using Ragbrawl.Engine.UI;

namespace Core.UI;

/// <summary>The screen before a level: the level number and its difficulty, the gem balance and the start button.</summary>
public sealed class LobbyScreen : BaseScreenView
{
    public const string ClickStateName = "Click";

    /// <summary>The lobby's buttons and labels.</summary>
    public sealed record Wiring
    {
        public Button? StartButton { get; init; }
        public Text? LevelNumber { get; init; }
        public ViewAnimator? Button3DAnimator { get; init; }
        /// <summary>Opens the settings window; what it does is the flow's to install.</summary>
        public Button? SettingsButton { get; init; }
        /// <summary>The gem balance.</summary>
        public Text? CurrentMoney { get; init; }
        /// <summary>The start button's word: it says when an accepted start waits for the stands.</summary>
        public Text? StartLabel { get; init; }
        /// <summary>The difficulty the next level starts on, named small under its number.</summary>
        public Text? Difficulty { get; init; }
        /// <summary>Opens the shop; what it does is the flow's to install.</summary>
        public Button? ShopButton { get; init; }
    }

    public Wiring Wired { get; private set; } = new();

    public void Wire(Wiring wiring) => Wired = wiring;

    internal Button? _startButton => Wired.StartButton;
    internal Text? _levelNumber => Wired.LevelNumber;
    internal ViewAnimator? _button3DAnimator => Wired.Button3DAnimator;

    internal Button? _settingsButton => Wired.SettingsButton;

    internal Text? _currentMoney => Wired.CurrentMoney;

    internal Text? _startLabel => Wired.StartLabel;

    public const string StartWord = "START";
    public const string WaitingWord = "GET READY";

    private Action? _startButtonCallback;
    private Action? _settingsButtonCallback;
    private Action? _shopButtonCallback;

    public override ViewType View => ViewType.Screen;

    public override ScreenType Type => ScreenType.Lobby;

    public Button? StartButton => _startButton;

    public Button? SettingsButton => _settingsButton;

    public Button? ShopButton => Wired.ShopButton;

    public void InitCallback(Action startButtonCallback) => _startButtonCallback = startButtonCallback;

    public void InitSettingsButtonCallback(Action settingsButtonCallback) => _settingsButtonCallback = settingsButtonCallback;

    public void InitShopButtonCallback(Action shopButtonCallback) => _shopButtonCallback = shopButtonCallback;

    public void SetLevelNumber(int levelNumber)
    {
        if (_levelNumber is not null) _levelNumber.text = "LEVEL " + ViewTexts.Number(levelNumber);
    }

    /// <summary>Names the difficulty the next level starts on ("NORMAL").</summary>
    public void SetDifficulty(string name)
    {
        if (Wired.Difficulty is { } label) label.text = name;
    }

    public void SetCurrentGems(int count)
    {
        if (_currentMoney is not null) _currentMoney.text = ViewTexts.Number(count);
    }

    /// <summary>The start button says that a start is accepted and waits for the stands to settle (or not).</summary>
    public void SetStartWaiting(bool waiting)
    {
        if (_startLabel is not null) _startLabel.text = waiting ? WaitingWord : StartWord;
    }

    public void ShowElement(GameObject? element) => element?.SetActive(true);

    public void HideElement(GameObject? element) => element?.SetActive(false);

    protected override void OnAwake()
    {
        UIManager.RegisterView(this);
        _startButton?.onClick.AddListener(OnStartButtonClicked);
        _settingsButton?.onClick.AddListener(OnSettingsButtonClicked);
        Wired.ShopButton?.onClick.AddListener(OnShopButtonClicked);
    }

    private void OnStartButtonClicked()
    {
        Log.Info("3d button Clicked");
        _button3DAnimator?.Play(ClickStateName);
        _startButtonCallback?.Invoke();
    }

    private void OnSettingsButtonClicked() => _settingsButtonCallback?.Invoke();

    private void OnShopButtonClicked() => _shopButtonCallback?.Invoke();
}
