using System.Numerics;
using Core.Controls;
using Core.Gameplay;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Timing;

/// <summary>
/// The fight with the keys or a pad, while the handles are up: 1–4 (or Tab, Shift+Tab; a pad's shoulder buttons or
/// its right stick's direction) pick a limb, the aim keys (WASD and the arrows; the left stick) move its aim point
/// across the screen at a steady speed (Shift faster; the stick as far as it leans), and Space or Enter (a pad's A)
/// holds or lets go. The keys are the fight's while the game screen shows, handles up or not (so a hold pressed as
/// they come back never reaches a button); a pause, or the win or lose window, gives them back to the windows. They
/// are read with the frame's input, before its physics, as a pointer's press is: a key acts as soon as a click.
/// </summary>
public sealed class LimbKeys : Behaviour
{
    /// <summary>The aim's steady speed and its faster one, in screen heights per real second.</summary>
    public const float SteadySpeed = 0.6f;
    public const float FastSpeed = 1.5f;

    /// <summary>A stick's lean below this is its rest.</summary>
    public const float DeadZone = 0.15f;

    /// <summary>How far the right stick must lean to pick, and come back before it picks again.</summary>
    public const float PickLean = 0.6f;
    public const float PickRest = 0.3f;

    /// <summary>The panel it plays.</summary>
    public sealed record Wiring
    {
        public PlayerControllerView? Panel { get; init; }
    }

    public Wiring Wired { get; private set; } = new();

    public void Wire(Wiring wiring) => Wired = wiring;

    private bool _pickArmed = true;
    private bool _windowsFound;
    private Core.UI.WinWindow? _win;
    private Core.UI.LoseWindow? _lose;

    private static bool Shows(Component? view) => view is not null && view.gameObject.activeInHierarchy;
    private bool _hasKeys;

    protected override void OnEnable()
    {
        Have(true);
        Controls.Current.Fight = this;
    }

    protected override void OnDisable()
    {
        Have(false);
        if (ReferenceEquals(Controls.Current.Fight, this)) Controls.Current.Fight = null;
    }

    private void Have(bool keys)
    {
        if (keys == _hasKeys) return;
        _hasKeys = keys;
        if (keys) Controls.Current.TakeKeys(this);
        else Controls.Current.GiveKeys(this);
    }

    /// <summary>This frame's keys and pad, read by the run's controls with the frame's input.</summary>
    internal void Read()
    {
        if (!isActiveAndEnabled || Wired.Panel is not { } panel) return;
        // Paused (a window over the fight, the controls card) or the level's end: the keys are the windows'.
        if (!_windowsFound)
        {
            _windowsFound = true;
            _win = Core.UI.UIManager.GetView<Core.UI.WinWindow>();
            _lose = Core.UI.UIManager.GetView<Core.UI.LoseWindow>();
        }
        bool paused = Time.GetScale(TimeLayer.Pause) == 0f || Shows(_win) || Shows(_lose);
        Have(!paused);
        if (paused) return;

        var context = EngineContext.Current;
        var input = context.Get<InputState>();
        var pad = context.Get<GamepadInput>();
        var keys = Controls.Current.Bindings;

        foreach (var limb in Limbs.All)
            if (keys.Pressed(input, limb.PickAction())) panel.Pick(limb);
        if (keys.Pressed(input, ControlAction.NextLimb)) panel.PickNext(input.ShiftHeld ? -1 : 1);
        if (pad.ButtonPressed(GamepadButton.RightShoulder)) panel.PickNext(1);
        if (pad.ButtonPressed(GamepadButton.LeftShoulder)) panel.PickNext(-1);
        var right = pad.RightStick;
        if (right.Length() < PickRest) _pickArmed = true;
        else if (_pickArmed && right.Length() >= PickLean)
        {
            _pickArmed = false;
            panel.PickToward(right);
        }

        // Alt+Enter is the window's full screen.
        if ((keys.Pressed(input, ControlAction.Hold) && !input.AltHeld) || pad.ButtonPressed(GamepadButton.A)) panel.ToggleAimHold();

        float height = context.ScreenHeight;
        float dt = Time.UnscaledDeltaTime;
        var way = Vector2.Zero;
        if (keys.Held(input, ControlAction.AimUp)) way.Y += 1f;
        if (keys.Held(input, ControlAction.AimDown)) way.Y -= 1f;
        if (keys.Held(input, ControlAction.AimRight)) way.X += 1f;
        if (keys.Held(input, ControlAction.AimLeft)) way.X -= 1f;
        var move = Vector2.Zero;
        if (way != Vector2.Zero)
        {
            bool fast = keys.Held(input, ControlAction.AimFaster) || input.ShiftHeld;
            move = Vector2.Normalize(way) * (fast ? FastSpeed : SteadySpeed);
        }
        var left = pad.LeftStick;
        float lean = MathF.Min(1f, left.Length());
        if (lean > DeadZone) move += Vector2.Normalize(left) * ((lean - DeadZone) / (1f - DeadZone) * FastSpeed);
        if (move != Vector2.Zero) panel.MoveAim(move * height * dt);
    }
}
