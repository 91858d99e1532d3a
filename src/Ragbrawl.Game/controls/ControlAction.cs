using Core.Gameplay;
using Ragbrawl.Engine;

namespace Core.Controls;

/// <summary>What a player can do with a key. Every one has a key the player may change, and a pad button or stick.</summary>
public enum ControlAction
{
    PickLeftHand,
    PickRightHand,
    PickLeftFoot,
    PickRightFoot,
    NextLimb,
    AimUp,
    AimDown,
    AimLeft,
    AimRight,
    AimFaster,
    Hold,
    Pause,
    ShowControls,
}

/// <summary>How each action reads, its key out of the box, the keys that always do it too, and its pad button.</summary>
public static class ControlActions
{
    private static readonly ControlAction[] s_all = Enum.GetValues<ControlAction>();

    public static ReadOnlySpan<ControlAction> All => s_all;

    /// <summary>Keys no action may take: the back key, full screen (F11, Alt+Enter) and the screenshot.</summary>
    public static readonly KeyCode[] Reserved = [KeyCode.Escape, KeyCode.F11, KeyCode.F12, KeyCode.LeftAlt, KeyCode.RightAlt];

    public static string Caption(this ControlAction action) => action switch
    {
        ControlAction.PickLeftHand => "LEFT HAND",
        ControlAction.PickRightHand => "RIGHT HAND",
        ControlAction.PickLeftFoot => "LEFT FOOT",
        ControlAction.PickRightFoot => "RIGHT FOOT",
        ControlAction.NextLimb => "NEXT LIMB",
        ControlAction.AimUp => "AIM UP",
        ControlAction.AimDown => "AIM DOWN",
        ControlAction.AimLeft => "AIM LEFT",
        ControlAction.AimRight => "AIM RIGHT",
        ControlAction.AimFaster => "AIM FASTER",
        ControlAction.Hold => "HOLD / LET GO",
        ControlAction.Pause => "PAUSE",
        ControlAction.ShowControls => "CONTROLS CARD",
        _ => action.ToString().ToUpperInvariant(),
    };

    public static KeyCode DefaultKey(this ControlAction action) => action switch
    {
        ControlAction.PickLeftHand => KeyCode.Alpha1,
        ControlAction.PickRightHand => KeyCode.Alpha2,
        ControlAction.PickLeftFoot => KeyCode.Alpha3,
        ControlAction.PickRightFoot => KeyCode.Alpha4,
        ControlAction.NextLimb => KeyCode.Tab,
        ControlAction.AimUp => KeyCode.W,
        ControlAction.AimDown => KeyCode.S,
        ControlAction.AimLeft => KeyCode.A,
        ControlAction.AimRight => KeyCode.D,
        ControlAction.AimFaster => KeyCode.LeftShift,
        ControlAction.Hold => KeyCode.Space,
        ControlAction.Pause => KeyCode.P,
        ControlAction.ShowControls => KeyCode.F1,
        _ => throw new ArgumentOutOfRangeException(nameof(action), action, "not an action"),
    };

    private static readonly KeyCode[] s_none = [];
    private static readonly KeyCode[] s_up = [KeyCode.UpArrow];
    private static readonly KeyCode[] s_down = [KeyCode.DownArrow];
    private static readonly KeyCode[] s_left = [KeyCode.LeftArrow];
    private static readonly KeyCode[] s_right = [KeyCode.RightArrow];
    private static readonly KeyCode[] s_faster = [KeyCode.RightShift];
    private static readonly KeyCode[] s_hold = [KeyCode.Return];

    /// <summary>Keys that do the action whatever key was chosen for it: the arrows aim, Enter holds, either Shift hurries.</summary>
    public static KeyCode[] FixedKeys(this ControlAction action) => action switch
    {
        ControlAction.AimUp => s_up,
        ControlAction.AimDown => s_down,
        ControlAction.AimLeft => s_left,
        ControlAction.AimRight => s_right,
        ControlAction.AimFaster => s_faster,
        ControlAction.Hold => s_hold,
        _ => s_none,
    };

    /// <summary>What does the action on a pad.</summary>
    public static string PadCaption(this ControlAction action) => action switch
    {
        ControlAction.PickLeftHand => "RIGHT STICK \u2191\u2190",
        ControlAction.PickRightHand => "RIGHT STICK \u2191\u2192",
        ControlAction.PickLeftFoot => "RIGHT STICK \u2193\u2190",
        ControlAction.PickRightFoot => "RIGHT STICK \u2193\u2192",
        ControlAction.NextLimb => "LB / RB",
        ControlAction.AimUp or ControlAction.AimDown or ControlAction.AimLeft or ControlAction.AimRight => "LEFT STICK",
        ControlAction.AimFaster => "PUSH THE STICK FURTHER",
        ControlAction.Hold => "A",
        ControlAction.Pause => "START",
        ControlAction.ShowControls => "BACK / VIEW",
        _ => "",
    };

    /// <summary>The limb a pick action picks, or none for the other actions.</summary>
    public static Limb? PickedLimb(this ControlAction action) => action switch
    {
        ControlAction.PickLeftHand => Limb.LeftHand,
        ControlAction.PickRightHand => Limb.RightHand,
        ControlAction.PickLeftFoot => Limb.LeftLeg,
        ControlAction.PickRightFoot => Limb.RightLeg,
        _ => null,
    };

    /// <summary>The action that picks <paramref name="limb"/>.</summary>
    public static ControlAction PickAction(this Limb limb) =>
        limb.Pick(ControlAction.PickLeftHand, ControlAction.PickRightHand, ControlAction.PickLeftFoot, ControlAction.PickRightFoot);
}
