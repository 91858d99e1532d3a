using System.Globalization;
using Core.Controls;
using Ragbrawl.Engine;
using Ragbrawl.Engine.UI;

namespace Core.UI;

/// <summary>One line of the controls card: what to do, and the key, button or move that does it.</summary>
public readonly record struct ControlsLine(string Caption, string Control);

/// <summary>The lines the controls card shows for a device: pure, so every device's card can be checked without a screen.</summary>
public static class ControlsCardLines
{
    public static IReadOnlyList<ControlsLine> For(InputDevice device, KeyBindings keys, bool clickToGrab)
    {
        var lines = new List<ControlsLine>(20);
        switch (device)
        {
            case InputDevice.Keyboard:
                foreach (var action in ControlActions.All) lines.Add(new(action.Caption(), KeysOf(keys, action)));
                lines.Add(new("MENUS", "\u2191 \u2193 \u2190 \u2192 / TAB, ENTER"));
                lines.Add(new("BACK", "ESC"));
                lines.Add(new("FULL SCREEN", "F11"));
                lines.Add(new("SCREENSHOT", "F12"));
                break;
            case InputDevice.Gamepad:
                lines.Add(new("PICK A LIMB", "LB / RB, RIGHT STICK"));
                lines.Add(new("AIM", "LEFT STICK"));
                lines.Add(new("AIM FASTER", "LEAN THE STICK FURTHER"));
                lines.Add(new("HOLD / LET GO", "A"));
                lines.Add(new("MENUS", "D-PAD, A"));
                lines.Add(new("BACK", "B"));
                lines.Add(new("PAUSE", "START"));
                lines.Add(new("CONTROLS CARD", "BACK / VIEW"));
                break;
            default:
                if (clickToGrab)
                {
                    lines.Add(new("TAKE A LIMB", "CLICK ITS HANDLE"));
                    lines.Add(new("SWING IT", "MOVE THE MOUSE"));
                    lines.Add(new("LET GO", "CLICK AGAIN"));
                }
                else
                {
                    lines.Add(new("TAKE A LIMB", "PRESS ITS HANDLE"));
                    lines.Add(new("SWING IT", "DRAG"));
                    lines.Add(new("LET GO", "LIFT THE BUTTON"));
                }
                lines.Add(new("CHOOSE A WEAPON", "CLICK A STAND"));
                lines.Add(new("PAUSE", "II BUTTON OR " + keys.KeyOf(ControlAction.Pause).Label()));
                lines.Add(new("BACK", "ESC"));
                lines.Add(new("CONTROLS CARD", keys.KeyOf(ControlAction.ShowControls).Label()));
                lines.Add(new("KEYS OR A PAD", "PRESS ANY ARROW OR A"));
                break;
        }
        return lines;
    }

    /// <summary>The chosen key with the ones that always do the action too ("W / \u2191").</summary>
    public static string KeysOf(KeyBindings keys, ControlAction action)
    {
        var text = keys.KeyOf(action).Label();
        foreach (var key in action.FixedKeys()) text += " / " + key.Label();
        return text;
    }

    /// <summary>How the card names the device.</summary>
    public static string Heading(InputDevice device) => device switch
    {
        InputDevice.Keyboard => "KEYBOARD",
        InputDevice.Gamepad => "GAMEPAD",
        _ => "MOUSE OR TOUCH",
    };
}

/// <summary>
/// The controls card: the keys and buttons of the device being used (a mouse, the keyboard, a pad), opened by F1
/// (or the key chosen for it, or a pad's Back) or the pause window's CONTROLS. Its close button, Esc or F1 again
/// closes it. Its rows are filled when it opens and again when the device changes under it.
/// </summary>
public sealed class ControlsCard : BaseWindowView
{
    /// <summary>The heading that names the device, the rows (caption and control, in pairs) and the close button.</summary>
    public sealed record Wiring
    {
        public Text? Heading { get; init; }
        public Text?[] Captions { get; init; } = [];
        public Text?[] Controls { get; init; } = [];
        public Button? CloseButton { get; init; }
    }

    public Wiring Wired { get; private set; } = new();

    public void Wire(Wiring wiring) => Wired = wiring;

    private Action? _closeCallback;

    public override ViewType View => ViewType.Window;

    public override WindowType Type => WindowType.Controls;

    public Button? CloseButton => Wired.CloseButton;

    /// <summary>The device the rows are for now.</summary>
    public InputDevice ShownFor { get; private set; }

    /// <summary>The rows as shown.</summary>
    public IReadOnlyList<ControlsLine> Lines { get; private set; } = [];

    public void InitCallback(Action close) => _closeCallback = close;

    /// <summary>Fills the rows for <paramref name="device"/>; rows beyond the lines are hidden.</summary>
    public void Fill(InputDevice device, IReadOnlyList<ControlsLine> lines)
    {
        ShownFor = device;
        Lines = lines;
        if (Wired.Heading is { } heading) heading.text = ControlsCardLines.Heading(device);
        for (int i = 0; i < Wired.Captions.Length; i++)
        {
            bool shown = i < lines.Count;
            if (Wired.Captions[i] is { } caption)
            {
                caption.gameObject.SetActive(shown);
                if (shown) caption.text = lines[i].Caption;
            }
            if (i < Wired.Controls.Length && Wired.Controls[i] is { } control)
            {
                control.gameObject.SetActive(shown);
                if (shown) control.text = lines[i].Control;
            }
        }
        if (lines.Count > Wired.Captions.Length)
            Log.Error("The controls card has " + Wired.Captions.Length.ToString(CultureInfo.InvariantCulture) + " rows for " + lines.Count.ToString(CultureInfo.InvariantCulture) + " lines");
    }

    protected override void OnAwake()
    {
        UIManager.RegisterView(this);
        Wired.CloseButton?.onClick.AddListener(OnCloseClicked);
    }

    private void OnCloseClicked() => _closeCallback?.Invoke();
}
