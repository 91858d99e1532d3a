using Ragbrawl.Engine;
using Ragbrawl.Engine.UI;

namespace Core.UI;

/// <summary>The window after a won level: the level, the gem bonus being paid, the balance and the next button.</summary>
public sealed class WinWindow : BaseWindowView
{
    public const string GetGemsStateName = "Gems";

    internal Button? _nextButton;
    internal Text? _winText;
    internal Text? _currentMoney;
    internal Text? _bonusMoney;
    internal ViewAnimator? _animator;
    internal Button? _replayButton;
    internal List<Text> _stars = new();
    internal Color _starOn = Color.white;
    internal Color _starOff = Color.gray;
    private Action? _nextButtonCallback;
    private Action? _replayButtonCallback;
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
        _bonusShown = value;
        OnBonusMoneyShown?.Invoke(value);
    }

    /// <summary>Lights the first <paramref name="count"/> stars, in order, and dims the rest.</summary>
    public void SetStars(int count)
    {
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
        UIManager.RegisterView(this);
        _nextButton?.onClick.AddListener(OnNextButtonClicked);
        _replayButton?.onClick.AddListener(OnReplayButtonClicked);
    }

    private void OnNextButtonClicked() => _nextButtonCallback?.Invoke();

    private void OnReplayButtonClicked() => _replayButtonCallback?.Invoke();
}
