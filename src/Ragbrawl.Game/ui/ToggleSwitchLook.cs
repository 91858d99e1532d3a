using Ragbrawl.Engine;
using Ragbrawl.Engine.UI;

namespace Core.UI;

/// <summary>Shows a switch's "on" picture (a whole subtree: track and knob) exactly while its toggle is on.</summary>
public sealed class ToggleSwitchLook : Behaviour
{
    internal Toggle? _toggle;
    internal GameObject? _onLook;

    protected override void OnEnable() => Sync();

    // Polled: values set without notification must show too.
    protected override void LateUpdate() => Sync();

    private void Sync()
    {
        if (_toggle is null || _onLook is null) return;
        if (_onLook.activeSelf != _toggle.isOn) _onLook.SetActive(_toggle.isOn);
    }
}
