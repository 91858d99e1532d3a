using Core.Controls;
using Core.DISimple;
using Core.PlayerModule;
using Core.UI;
using Ragbrawl.Engine;

namespace Core.States;

/// <summary>
/// Opens and closes the controls card: F1 (or the key chosen for it) or a pad's Back anywhere, the pause window's
/// CONTROLS. While it shows, the game stands still (it holds the pause) and it follows the device the player picks
/// up; closing gives the pause back.
/// </summary>
public sealed class ControlsCardFlow : Behaviour
{
    /// <summary>The card and the pause window whose button opens it.</summary>
    public sealed record Wiring
    {
        public ControlsCard? Card { get; init; }
        public PauseWindow? PauseWindow { get; init; }
    }

    public Wiring Wired { get; private set; } = new();

    public void Wire(Wiring wiring) => Wired = wiring;

    public bool IsOpen => Wired.Card is { } card && card.gameObject.activeInHierarchy;

    public void Open()
    {
        if (Wired.Card is not { } card || IsOpen) return;
        card.Show();
        Refill();
        GamePause.Of(EngineContext.Current).Hold(this);
    }

    public void Close()
    {
        if (Wired.Card is not { } card || !IsOpen) return;
        card.Hide();
        GamePause.Of(EngineContext.Current).Release(this);
    }

    protected override void Awake()
    {
        Wired.Card?.InitCallback(Close);
        Wired.PauseWindow?.InitControlsCallback(Open);
    }

    protected override void OnDisable() => GamePause.Of(EngineContext.Current).Release(this);

    protected override void Update()
    {
        var context = EngineContext.Current;
        var controls = Controls.Controls.Current;
        bool pressed = controls.Bindings.Pressed(context.Get<InputState>(), ControlAction.ShowControls) ||
                       context.Get<GamepadInput>().ButtonPressed(GamepadButton.Back);
        // While a key is being chosen every key is the choice's.
        if (pressed && !controls.ChoosingKey)
        {
            if (IsOpen) Close();
            else Open();
        }
        if (IsOpen && Wired.Card!.ShownFor != controls.Device) Refill();
    }

    private void Refill()
    {
        var controls = Controls.Controls.Current;
        bool click = PlayerControllerView.ClickToGrab;
        Wired.Card?.Fill(controls.Device, ControlsCardLines.For(controls.Device, controls.Bindings, click));
    }
}
