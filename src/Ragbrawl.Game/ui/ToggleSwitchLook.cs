using Ragbrawl.Engine;
using Ragbrawl.Engine.UI;

namespace Core.UI;

/// <summary>Shows a switch's "on" picture (a whole subtree: track and knob) exactly while its toggle is on.</summary>
public sealed class ToggleSwitchLook : Behaviour
{
    /// <summary>The toggle it follows and the look it shows when on.</summary>
    public sealed record Wiring
    {
        public Toggle? Toggle { get; init; }
        public GameObject? OnLook { get; init; }
    }

    public Wiring Wired { get; private set; } = new();

    public void Wire(Wiring wiring) => Wired = wiring;

    internal Toggle? _toggle => Wired.Toggle;
    internal GameObject? _onLook => Wired.OnLook;

    protected override void OnEnable() => Sync();

    // Polled: values set without notification must show too.
    protected override void LateUpdate() => Sync();

    private void Sync()
    {
        if (_toggle is null || _onLook is null) return;
        if (_onLook.activeSelf != _toggle.isOn) _onLook.SetActive(_toggle.isOn);
    }
}
