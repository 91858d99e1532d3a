using Core.Controls;
using Ragbrawl.Engine;
using Ragbrawl.Engine.UI;

namespace Core.UI;

/// <summary>
/// A settings row that offers a few values in turn ("TEXT SIZE  ◀ 125 % ▶"): its two arrows step through them,
/// around the ends, so both arrows can always be pressed; <see cref="onValueChanged"/> hears the player's steps.
/// </summary>
public sealed class ChoiceRow : Behaviour
{
    /// <summary>The row's arrows, the value they show, and the values offered.</summary>
    public sealed record Wiring
    {
        public Button? Previous { get; init; }
        public Button? Next { get; init; }
        public Text? Value { get; init; }
        public string[] Options { get; init; } = [];
    }

    public Wiring Wired { get; private set; } = new();

    public void Wire(Wiring wiring) => Wired = wiring;

    private readonly UIEvent<int> _onValueChanged = new();
    private int _index;

    public UIEvent<int> onValueChanged => _onValueChanged;

    public int Index => _index;

    public string Value => Wired.Options.Length > 0 ? Wired.Options[_index] : "";

    /// <summary>Shows the value at <paramref name="index"/> (kept within the options); nobody hears it.</summary>
    public void SetIndexWithoutNotify(int index)
    {
        int n = Wired.Options.Length;
        _index = n == 0 ? 0 : Math.Clamp(index, 0, n - 1);
        if (Wired.Value is { } label) label.text = Value;
    }

    /// <summary>One step on (1) or back (-1), around the ends, as its arrows do.</summary>
    public void Step(int step)
    {
        int n = Wired.Options.Length;
        if (n == 0) return;
        SetIndexWithoutNotify(((_index + step) % n + n) % n);
        _onValueChanged.Invoke(_index);
    }

    protected override void Awake()
    {
        Wired.Previous?.onClick.AddListener(StepBack);
        Wired.Next?.onClick.AddListener(StepOn);
        SetIndexWithoutNotify(_index);
    }

    private void StepBack() => Step(-1);

    private void StepOn() => Step(1);
}

/// <summary>A row of the controls page: what the action is, its key on a button that changes it, and its pad button.</summary>
public sealed class KeyRow : Behaviour
{
    /// <summary>The row's action, its key's button and label, and its pad's caption.</summary>
    public sealed record Wiring
    {
        public ControlAction Action { get; init; }
        public Button? KeyButton { get; init; }
        public Text? KeyLabel { get; init; }
        public Text? Pad { get; init; }
    }

    public Wiring Wired { get; private set; } = new();

    public void Wire(Wiring wiring) => Wired = wiring;

    public ControlAction Action => Wired.Action;

    public Button? KeyButton => Wired.KeyButton;

    /// <summary>What its key's button says.</summary>
    public string KeyText => Wired.KeyLabel?.text ?? "";

    /// <summary>Shows the action's key as it is now, or the ask for a new one.</summary>
    public void Show(KeyBindings keys, bool choosing)
    {
        // Asking, it shows a question mark: the page's line says what it waits for.
        if (Wired.KeyLabel is { } label) label.text = choosing ? "?" : keys.KeyOf(Wired.Action).Label();
    }
}

/// <summary>
/// Choosing keys on the controls page: a row's key button asks for a key, and the next key pressed becomes the
/// action's at once (kept in the preferences), unless another action uses it or the game keeps it, which the page's
/// line says; Esc (or a pad's B) stops asking, and RESTORE DEFAULTS puts every key back. While it asks, every key
/// is its own: the focus ring, the pause and the controls card leave them alone.
/// </summary>
public sealed class KeyChooser : Behaviour, IBackKeyHandler
{
    /// <summary>The rows it serves, the restore button and the line it answers on.</summary>
    public sealed record Wiring
    {
        public KeyRow[] Rows { get; init; } = [];
        public Button? RestoreButton { get; init; }
        public Text? Message { get; init; }
    }

    public Wiring Wired { get; private set; } = new();

    public void Wire(Wiring wiring) => Wired = wiring;

    internal Color _messageColor = Color.white;
    internal Color _refusalColor = Color.red;

    private KeyRow? _asking;
    private int _askedAt = -1;

    /// <summary>The row waiting for a key, or none.</summary>
    public KeyRow? Asking => _asking;

    /// <summary>What the page's line says now.</summary>
    public string Message => Wired.Message?.text ?? "";

    /// <summary>Starts asking for a key for <paramref name="row"/>'s action.</summary>
    public void Ask(KeyRow row)
    {
        _asking = row;
        // The press that asked (Enter, Space) is this frame's: the answer is a key pressed after it.
        _askedAt = Time.FrameCount;
        var controls = Controls.Controls.Current;
        controls.ChoosingKey = true;
        EngineContext.Current.Get<BackKey>().Claim(this);
        Say("PRESS A KEY FOR " + row.Action.Caption() + " (ESC: KEEP " + controls.Bindings.KeyOf(row.Action).Label() + ")", refused: false);
        Refresh();
    }

    /// <summary>Stops asking; the key stays as it was.</summary>
    public void StopAsking()
    {
        if (_asking is null) return;
        _asking = null;
        Controls.Controls.Current.ChoosingKey = false;
        EngineContext.Current.Get<BackKey>().Release(this);
        Refresh();
    }

    public bool OnBackKey()
    {
        if (_asking is null) return false;
        Say("", refused: false);
        StopAsking();
        return true;
    }

    /// <summary>Shows every row's key as it is now.</summary>
    public void Refresh()
    {
        var keys = Controls.Controls.Current.Bindings;
        foreach (var row in Wired.Rows) row.Show(keys, ReferenceEquals(row, _asking));
    }

    protected override void Awake()
    {
        foreach (var row in Wired.Rows)
        {
            var r = row;
            row.KeyButton?.onClick.AddListener(() => Ask(r));
        }
        Wired.RestoreButton?.onClick.AddListener(Restore);
    }

    protected override void OnEnable()
    {
        Say("", refused: false);
        Refresh();
    }

    // Closed while asking: the keys are everyone's again.
    protected override void OnDisable() => StopAsking();

    protected override void Update()
    {
        if (_asking is not { } row || Time.FrameCount == _askedAt) return;
        var input = EngineContext.Current.Get<InputState>();
        var pressed = input.KeysPressed;
        if (pressed.IsEmpty) return;
        foreach (var key in KeyCodes.All)
        {
            if (!pressed.Contains(key) || key == KeyCode.Escape) continue;
            var keys = Controls.Controls.Current.Bindings;
            if (keys.TryRebind(row.Action, key, out var refusal))
            {
                Say(row.Action.Caption() + ": " + key.Label(), refused: false);
                StopAsking();
            }
            else
            {
                Say(refusal ?? "", refused: true);
            }
            return;
        }
    }

    private void Restore()
    {
        StopAsking();
        Controls.Controls.Current.Bindings.RestoreDefaults();
        Refresh();
        Say("EVERY KEY IS BACK TO ITS DEFAULT", refused: false);
    }

    private void Say(string text, bool refused)
    {
        if (Wired.Message is not { } line) return;
        line.text = text.ToUpperInvariant();
        line.color = refused ? _refusalColor : _messageColor;
    }
}
