using Ragbrawl.Engine;
using Ragbrawl.Engine.UI;

namespace Core.UI;

/// <summary>One page of the settings window: its tab, what it shows, and the mark on its tab while it is open.</summary>
public sealed record SettingsPage(string Title, Button? Tab, GameObject? Content, GameObject? Selected);

/// <summary>
/// The settings in pages (GENERAL, ACCESS, CONTROLS), one open at a time, chosen by their tabs; each page a list of
/// rows found by their names: a switch (<see cref="Toggle"/>), a choice of a few values (<see cref="ChoiceRow"/>),
/// the keys (<see cref="KeyChooser"/>). The close button or the back key closes it (its close button holds the key
/// while it shows). Music, sound, replays and smooth edges keep their own names over their rows.
/// </summary>
public sealed class SettingsWindow : BaseWindowView
{
    /// <summary>The names of the rows, as the window's builder gives them and its flow finds them.</summary>
    public static class Rows
    {
        public const string Music = "Music";
        public const string Sound = "Sound";
        public const string Replays = "Replays";
        public const string SmoothEdges = "SmoothEdges";
        public const string RenderScale = "RenderScale";
        public const string ClickToGrab = "ClickToGrab";
        public const string ReduceMotion = "ReduceMotion";
        public const string TextSize = "TextSize";
        public const string Difficulty = "Difficulty";
        public const string HelpAfterLosses = "HelpAfterLosses";
    }

    /// <summary>The window's pages, its rows by name, the key chooser and the close button.</summary>
    public sealed record Wiring
    {
        public IReadOnlyList<SettingsPage> Pages { get; init; } = [];
        public IReadOnlyDictionary<string, Toggle> Toggles { get; init; } = new Dictionary<string, Toggle>();
        public IReadOnlyDictionary<string, ChoiceRow> Choices { get; init; } = new Dictionary<string, ChoiceRow>();
        public KeyChooser? Keys { get; init; }
        public Button? CloseButton { get; init; }
    }

    public Wiring Wired { get; private set; } = new();

    public void Wire(Wiring wiring) => Wired = wiring;

    internal Toggle? _musicToggle => Toggle(Rows.Music);
    internal Toggle? _soundToggle => Toggle(Rows.Sound);
    internal Toggle? _replaysToggle => Toggle(Rows.Replays);
    internal Toggle? _smoothEdgesToggle => Toggle(Rows.SmoothEdges);
    internal Button? _closeButton => Wired.CloseButton;
    private Action? _closeButtonCallback;
    private Action<bool>? _musicToggleCallback;
    private Action<bool>? _soundToggleCallback;
    private Action<bool>? _replaysToggleCallback;
    private int _page;

    public override ViewType View => ViewType.Window;

    public override WindowType Type => WindowType.Settings;

    public Toggle? MusicToggle => _musicToggle;

    public Toggle? SoundToggle => _soundToggle;

    /// <summary>Whether the finishing blow is replayed before the win window.</summary>
    public Toggle? ReplaysToggle => _replaysToggle;

    /// <summary>Whether edges are drawn smooth.</summary>
    public Toggle? SmoothEdgesToggle => _smoothEdgesToggle;

    public Button? CloseButton => _closeButton;

    public IReadOnlyList<SettingsPage> Pages => Wired.Pages;

    /// <summary>The page open now.</summary>
    public int CurrentPage => _page;

    /// <summary>The key chooser of the controls page, if the window has one.</summary>
    public KeyChooser? Keys => Wired.Keys;

    /// <summary>The switch row of that name, or none.</summary>
    public Toggle? Toggle(string row) => Wired.Toggles.GetValueOrDefault(row);

    /// <summary>The choice row of that name, or none.</summary>
    public ChoiceRow? Choice(string row) => Wired.Choices.GetValueOrDefault(row);

    public void InitCallback(Action closeButtonCallback, Action<bool> musicToggleCallback, Action<bool>? soundToggleCallback = null)
    {
        _closeButtonCallback = closeButtonCallback;
        _musicToggleCallback = musicToggleCallback;
        _soundToggleCallback = soundToggleCallback;
    }

    public void InitReplaysCallback(Action<bool> replaysToggleCallback) => _replaysToggleCallback = replaysToggleCallback;

    /// <summary>Shows the given values; the callbacks hear only the player's own changes.</summary>
    public void SetupInitialValue(bool isMusicOn, bool isSoundOn)
    {
        _musicToggle?.SetIsOnWithoutNotify(isMusicOn);
        _soundToggle?.SetIsOnWithoutNotify(isSoundOn);
    }

    public void SetupReplaysValue(bool isReplaysOn) => _replaysToggle?.SetIsOnWithoutNotify(isReplaysOn);

    /// <summary>Opens page <paramref name="index"/> (kept within the pages) and closes the others.</summary>
    public void ShowPage(int index)
    {
        var pages = Wired.Pages;
        if (pages.Count == 0) return;
        _page = Math.Clamp(index, 0, pages.Count - 1);
        for (int i = 0; i < pages.Count; i++)
        {
            bool open = i == _page;
            pages[i].Content?.SetActive(open);
            pages[i].Selected?.SetActive(open);
        }
    }

    protected override void OnAwake()
    {
        UIManager.RegisterView(this);
        _closeButton?.onClick.AddListener(OnCloseButtonClicked);
        _musicToggle?.onValueChanged.AddListener(OnMusicToggleChanged);
        _soundToggle?.onValueChanged.AddListener(OnSoundToggleChanged);
        _replaysToggle?.onValueChanged.AddListener(OnReplaysToggleChanged);
        for (int i = 0; i < Wired.Pages.Count; i++)
        {
            int page = i;
            Wired.Pages[i].Tab?.onClick.AddListener(() => ShowPage(page));
        }
        ShowPage(0);
    }

    private void OnCloseButtonClicked() => _closeButtonCallback?.Invoke();

    private void OnMusicToggleChanged(bool isOn) => _musicToggleCallback?.Invoke(isOn);

    private void OnSoundToggleChanged(bool isOn) => _soundToggleCallback?.Invoke(isOn);

    private void OnReplaysToggleChanged(bool isOn) => _replaysToggleCallback?.Invoke(isOn);

}
