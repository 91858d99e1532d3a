using Ragbrawl.Engine;
using Ragbrawl.Engine.UI;

namespace Core.UI;

/// <summary>
/// While its object shows, the back key (Escape) is this button: a window claims the key when it opens and gives
/// it back when it closes, so Esc closes the settings, resumes from the pause window, or goes on from the win and
/// lose windows. A press while the button is not pressable is taken and does nothing, as a click would.
/// </summary>
public sealed class BackKeyButton : Behaviour, IBackKeyHandler
{
    /// <summary>The button the back key presses.</summary>
    public sealed record Wiring
    {
        public Button? Button { get; init; }
    }

    public Wiring Wired { get; private set; } = new();

    public void Wire(Wiring wiring) => Wired = wiring;

    internal Button? _button => Wired.Button;

    public Button? Button => _button;

    public bool OnBackKey()
    {
        if (_button is { } button && button.isActiveAndEnabled && button.IsInteractable()) button.onClick.Invoke();
        return true;
    }

    protected override void OnEnable() => EngineContext.Current.Get<BackKey>().Claim(this);

    protected override void OnDisable() => EngineContext.Current.Get<BackKey>().Release(this);
}
