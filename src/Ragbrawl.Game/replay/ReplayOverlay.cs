using System.Numerics;
using Ragbrawl.Engine;
using Ragbrawl.Engine.UI;

namespace Core.Replay;

/// <summary>
/// What the screen shows over a replay: black bars sliding in at the top and bottom, a "REPLAY" tag with a
/// blinking dot, a hint that a tap skips, and a sheet over the whole screen that takes every press (so nothing of
/// the game below hears it) and reports it as a skip. Hidden until a replay plays.
/// </summary>
public sealed class ReplayOverlay : Behaviour
{
    /// <summary>What the tag says.</summary>
    public const string TagText = "REPLAY";

    /// <summary>Real seconds the bars take to slide in.</summary>
    public const float SlideTime = 0.2f;

    /// <summary>Real seconds of one blink of the tag's dot.</summary>
    public const float BlinkTime = 0.8f;

    internal GameObject? _content;
    internal RectTransform? _topBar;
    internal RectTransform? _bottomBar;
    internal float _barHeight = 200f;
    internal Text? _tag;
    internal Image? _dot;
    internal ReplaySkipArea? _skipArea;

    private readonly Action _onSkipPressed;

    public ReplayOverlay() => _onSkipPressed = () => OnSkip?.Invoke();

    /// <summary>A press anywhere while the overlay shows.</summary>
    public event Action? OnSkip;

    public bool IsShown => _content is { activeSelf: true };

    /// <summary>The tag that says a replay is on the screen.</summary>
    public Text? Tag => _tag;

    /// <summary>The canvas the overlay draws in; the replay leaves it on when it hides the game's interface.</summary>
    public Canvas? Canvas => GetComponent<Canvas>();

    public void Show()
    {
        _content?.SetActive(true);
        Animate(0f);
    }

    public void Hide() => _content?.SetActive(false);

    /// <summary>Lays the overlay out <paramref name="realElapsed"/> real seconds after it came up.</summary>
    public void Animate(float realElapsed)
    {
        float slide = Math.Clamp(realElapsed / SlideTime, 0f, 1f);
        float height = _barHeight * (1f - (1f - slide) * (1f - slide));
        if (_topBar is not null) _topBar.sizeDelta = new Vector2(_topBar.sizeDelta.X, height);
        if (_bottomBar is not null) _bottomBar.sizeDelta = new Vector2(_bottomBar.sizeDelta.X, height);
        if (_dot is not null) _dot.enabled = realElapsed % BlinkTime < BlinkTime * 0.6f;
    }

    protected override void Awake()
    {
        if (_skipArea is not null) _skipArea.OnPressed += _onSkipPressed;
        Hide();
    }

    protected override void OnDestroy()
    {
        if (_skipArea is not null) _skipArea.OnPressed -= _onSkipPressed;
    }
}

/// <summary>The sheet over the whole screen during a replay: a press on it is a skip.</summary>
public sealed class ReplaySkipArea : Behaviour, IPointerDownHandler
{
    public event Action? OnPressed;

    public void OnPointerDown(PointerEventData eventData) => OnPressed?.Invoke();
}
