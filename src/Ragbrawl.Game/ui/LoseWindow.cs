using Ragbrawl.Engine.UI;

namespace Core.UI;

/// <summary>The window after a lost level: the failed level, a line when help eases the next try, and the retry button.</summary>
public sealed class LoseWindow : BaseWindowView
{
    /// <summary>The window's button and label.</summary>
    public sealed record Wiring
    {
        public Button? RetryButton { get; init; }
        public Text? LoseText { get; init; }
        /// <summary>What help the next try gets; empty when it gets none.</summary>
        public Text? HelpText { get; init; }
    }

    public Wiring Wired { get; private set; } = new();

    public void Wire(Wiring wiring) => Wired = wiring;

    internal Button? _retryButton => Wired.RetryButton;
    internal Text? _loseText => Wired.LoseText;
    private Action? _retryButtonCallback;

    public override ViewType View => ViewType.Window;

    public override WindowType Type => WindowType.LevelFail;

    public Button? RetryButton => _retryButton;

    public void SetLoseLevel(int level)
    {
        if (_loseText is not null) _loseText.text = "Level " + ViewTexts.Number(level) + "\nFailed";
    }

    /// <summary>Says what help the next try gets, or nothing.</summary>
    public void SetHelpLine(string? line)
    {
        if (Wired.HelpText is not { } text) return;
        text.text = line ?? "";
        if (text.gameObject.activeSelf != line is not null) text.gameObject.SetActive(line is not null);
    }

    /// <summary>The help line as shown; empty when none is.</summary>
    public string HelpLine => Wired.HelpText is { } text && text.gameObject.activeSelf ? text.text : "";

    /// <summary>
    /// The callback is read at click time, so it may be set before or after OnAwake. A second call
    /// replaces the first, and a click with none set does nothing.
    /// </summary>
    public void InitRetryButtonCallback(Action retryButtonCallback) => _retryButtonCallback = retryButtonCallback;

    protected override void OnAwake()
    {
        UIManager.RegisterView(this);
        _retryButton?.onClick.AddListener(OnRetryButtonClicked);
    }

    private void OnRetryButtonClicked() => _retryButtonCallback?.Invoke();
}
