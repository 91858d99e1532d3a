/*
 * Shows the result of a won level and passes its button presses to callbacks installed from
 * outside. The window decides nothing itself: its setters write given values into the wired labels
 * and stars, and a part left unwired is skipped. Wire must come before OnAwake, which attaches the
 * click listeners to the buttons wired at that moment. The callbacks are read only at the press,
 * so they may be installed or replaced later.
 */
using Ragbrawl.Engine;
using Ragbrawl.Engine.UI;

namespace Core.UI;

/// <summary>The window after a won level: the level, the gem bonus being paid, the balance and the next button.</summary>
public sealed class WinWindow : BaseWindowView
{
    /// <summary>
    /// Must equal the name of a state in the wired animator; otherwise Play logs an error and
    /// nothing moves.
    /// </summary>
    public const string GetGemsStateName = "Gems";

    /// <summary>The window's buttons, labels, stars and animator.</summary>
    public sealed record Wiring
    {
        public Button? NextButton { get; init; }
        public Text? WinText { get; init; }
        public Text? CurrentMoney { get; init; }
        public Text? BonusMoney { get; init; }
        public ViewAnimator? Animator { get; init; }
        public Button? ReplayButton { get; init; }
        public List<Text> Stars { get; init; } = new();
    }

    public Wiring Wired { get; private set; } = new();

    public void Wire(Wiring wiring) => Wired = wiring;

    internal Button? _nextButton => Wired.NextButton;
    internal Text? _winText => Wired.WinText;
    internal Text? _currentMoney => Wired.CurrentMoney;
    internal Text? _bonusMoney => Wired.BonusMoney;
    internal ViewAnimator? _animator => Wired.Animator;
    internal Button? _replayButton => Wired.ReplayButton;
    internal List<Text> _stars => Wired.Stars;
    internal Color _starOn = Color.white;
    internal Color _starOff = Color.gray;
    private Action? _nextButtonCallback;
    private Action? _replayButtonCallback;
    /// <summary>
    /// Starts at -1, so that a first bonus of 0 still counts as new and raises the event.
    /// </summary>
    private int _bonusShown = -1;

    /// <summary>Raised with each new number the bonus shows (the count-up ticks by it).</summary>
    public event Action<int>? OnBonusMoneyShown;

    public const int MaxStars = 3;

    /// <summary>Stars lit now.</summary>
    public int Stars { get; private set; } = MaxStars;

    public override ViewType View => ViewType.Window;

    public override WindowType Type => WindowType.LevelCompleted;

    public Button? NextLevelButton => _nextButton;

    /// <summary>Plays the level's finishing blow again; shown only when there is one to play.</summary>
    public Button? ReplayButton => _replayButton;

    public void SetWinLevel(int level)
    {
        if (_winText is not null) _winText.text = "LEVEL " + ViewTexts.Number(level) + "\n" + "COMPLETE";
    }

    public void SetCurrentMoney(int value)
    {
        if (_currentMoney is not null) _currentMoney.text = ViewTexts.Number(value);
    }

    public void SetBonusMoney(int value)
    {
        if (_bonusMoney is not null) _bonusMoney.text = ViewTexts.Number(value);
        if (value == _bonusShown) return;
        // Stored before the event, so a handler that sets the same number again does not raise it
        // twice. Setting 0, 0, 5 raises it for the first 0 and for 5.
        _bonusShown = value;
        OnBonusMoneyShown?.Invoke(value);
    }

    /// <summary>Lights the first <paramref name="count"/> stars, in order, and dims the rest.</summary>
    public void SetStars(int count)
    {
        // A count of 5 is kept as 3 and -1 as 0; with 2, the labels at 0 and 1 light and the one
        // at 2 dims.
        Stars = Math.Clamp(count, 0, MaxStars);
        for (int i = 0; i < _stars.Count; i++) _stars[i].color = i < Stars ? _starOn : _starOff;
    }

    public void PlayGemsAnimation() => _animator?.Play(GetGemsStateName);

    public void SetInteractableButton(Button? button, bool isInteractable)
    {
        if (button is not null) button.interactable = isInteractable;
    }

    public void InitCallback(Action nextButtonCallback) => _nextButtonCallback = nextButtonCallback;

    public void InitReplayCallback(Action replayButtonCallback) => _replayButtonCallback = replayButtonCallback;

    public void SetReplayAvailable(bool available) => _replayButton?.gameObject.SetActive(available);

    protected override void OnAwake()
    {
        // The registry keeps one view per class: a second WinWindow is logged as an error and the
        // first stays registered.
        UIManager.RegisterView(this);
        _nextButton?.onClick.AddListener(OnNextButtonClicked);
        _replayButton?.onClick.AddListener(OnReplayButtonClicked);
    }

    private void OnNextButtonClicked() => _nextButtonCallback?.Invoke();

    private void OnReplayButtonClicked() => _replayButtonCallback?.Invoke();
}
