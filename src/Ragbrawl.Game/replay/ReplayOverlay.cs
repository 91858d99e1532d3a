using System.Numerics;
using Core.UI;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Hosting;
using Ragbrawl.Engine.UI;

namespace Core.Replay;

/// <summary>
/// What the screen shows over a replay: black bars sliding in at the top and bottom, each a tenth of the window's
/// height whatever its shape (the picture keeps the rest), a "REPLAY" tag with a blinking dot and a hint that a
/// tap skips, sized with the bars, and a sheet over the whole screen that takes every press (so nothing of
/// the game below hears it) and reports it as a skip. A screenshot (F12) taken meanwhile is said in the hint's place
/// for a moment, since the game's toasts stand still with its clock. Hidden until a replay plays.
/// </summary>
public sealed class ReplayOverlay : Behaviour
{
    /// <summary>What the tag says.</summary>
    public const string TagText = "REPLAY";

    /// <summary>Real seconds the bars take to slide in.</summary>
    public const float SlideTime = 0.2f;

    /// <summary>Real seconds of one blink of the tag's dot.</summary>
    public const float BlinkTime = 0.8f;

    /// <summary>What the bottom bar says.</summary>
    public const string HintText = "TAP TO SKIP";

    /// <summary>Real seconds a note (a screenshot saved) stays in the hint's place.</summary>
    public const float NoteTime = 1.5f;

    /// <summary>The overlay's bars, tag, dot, hint, skip area and the words scaled with the bars.</summary>
    public sealed record Wiring
    {
        public GameObject? Content { get; init; }
        public RectTransform? TopBar { get; init; }
        public RectTransform? BottomBar { get; init; }
        public Text? Tag { get; init; }
        public Image? Dot { get; init; }
        public ReplaySkipArea? SkipArea { get; init; }
        public Text? Hint { get; init; }

        /// <summary>The tag and the hint, scaled with the bars from the height they were built for.</summary>
        public List<Transform> Words { get; init; } = new();
    }

    public Wiring Wired { get; private set; } = new();

    public void Wire(Wiring wiring) => Wired = wiring;

    internal GameObject? _content => Wired.Content;
    internal RectTransform? _topBar => Wired.TopBar;
    internal RectTransform? _bottomBar => Wired.BottomBar;

    /// <summary>The height the bars and their words were built for, in canvas units.</summary>
    internal float _barHeight = 200f;

    /// <summary>Each bar's share of the window's height.</summary>
    internal float _barShare = 0.1f;

    internal List<Transform> _words => Wired.Words;
    internal Text? _tag => Wired.Tag;
    internal Image? _dot => Wired.Dot;
    internal ReplaySkipArea? _skipArea => Wired.SkipArea;
    internal Text? _hint => Wired.Hint;

    private readonly Action _onSkipPressed;
    private readonly Action<ScreenshotResult> _onScreenshot;
    private HostControl? _control;
    private float _elapsed;
    private float _noteFrom = -1f;

    public ReplayOverlay()
    {
        _onSkipPressed = () => OnSkip?.Invoke();
        _onScreenshot = OnScreenshot;
    }

    /// <summary>A press anywhere while the overlay shows.</summary>
    public event Action? OnSkip;

    public bool IsShown => _content is { activeSelf: true };

    /// <summary>The tag that says a replay is on the screen.</summary>
    public Text? Tag => _tag;

    /// <summary>The bottom bar's line: the hint, or a note for a moment.</summary>
    public Text? Hint => _hint;

    /// <summary>The canvas the overlay draws in; the replay leaves it on when it hides the game's interface.</summary>
    public Canvas? Canvas => GetComponent<Canvas>();

    public void Show()
    {
        _content?.SetActive(true);
        _noteFrom = -1f;
        if (_hint is not null) _hint.text = HintText;
        Animate(0f);
    }

    /// <summary>Says <paramref name="note"/> in the hint's place for <see cref="NoteTime"/> real seconds.</summary>
    public void Note(string note)
    {
        if (_hint is null) return;
        _hint.text = note;
        _noteFrom = _elapsed;
    }

    public void Hide() => _content?.SetActive(false);

    /// <summary>Lays the overlay out <paramref name="realElapsed"/> real seconds after it came up.</summary>
    public void Animate(float realElapsed)
    {
        float slide = Math.Clamp(realElapsed / SlideTime, 0f, 1f);
        float units = Canvas?.scaleFactor ?? 1f;
        float full = units > 0f ? _barShare * (gameObject.scene?.Context ?? EngineContext.Current).ScreenHeight / units : _barHeight;
        float height = full * (1f - (1f - slide) * (1f - slide));
        float scale = full / _barHeight;
        foreach (var word in _words) word.localScale = new Vector3(scale, scale, 1f);
        if (_topBar is not null) _topBar.sizeDelta = new Vector2(_topBar.sizeDelta.X, height);
        if (_bottomBar is not null) _bottomBar.sizeDelta = new Vector2(_bottomBar.sizeDelta.X, height);
        if (_dot is not null) _dot.enabled = realElapsed % BlinkTime < BlinkTime * 0.6f;
        _elapsed = realElapsed;
        if (_noteFrom >= 0f && realElapsed - _noteFrom >= NoteTime)
        {
            _noteFrom = -1f;
            if (_hint is not null) _hint.text = HintText;
        }
    }

    protected override void Awake()
    {
        if (_skipArea is not null) _skipArea.OnPressed += _onSkipPressed;
        Hide();
    }

    protected override void OnEnable()
    {
        _control = gameObject.scene?.Context.Get<HostControl>();
        if (_control is not null) _control.OnScreenshot += _onScreenshot;
    }

    protected override void OnDisable()
    {
        if (_control is not null) _control.OnScreenshot -= _onScreenshot;
        _control = null;
    }

    protected override void OnDestroy()
    {
        if (_skipArea is not null) _skipArea.OnPressed -= _onSkipPressed;
    }

    // The picture is the replay's frame; the name is in the log and in the screenshots folder.
    private void OnScreenshot(ScreenshotResult result)
    {
        if (IsShown) Note(result.Saved ? ScreenshotToast.SavedMessage : ScreenshotToast.FailedMessage);
    }
}

/// <summary>The sheet over the whole screen during a replay: a press on it is a skip.</summary>
public sealed class ReplaySkipArea : Behaviour, IPointerDownHandler
{
    public event Action? OnPressed;

    public void OnPointerDown(PointerEventData eventData) => OnPressed?.Invoke();
}
