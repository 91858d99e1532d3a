using System.Numerics;
using Ragbrawl.Engine;
using Ragbrawl.Engine.UI;

namespace Ragbrawl.Content.Tests.Support;

/// <summary>
/// A player of the shipped game with the keyboard or a pad and nothing else, as a person walks the focus ring:
/// looking where it is and pressing the arrow (or the d-pad) toward what they want, then Enter (or A). It counts
/// every pointer event the game got, so a test can say none came.
/// </summary>
internal sealed class KeysAndPad
{
    private readonly ShippedGame _game;
    private readonly bool _pad;

    public KeysAndPad(ShippedGame game, bool pad)
    {
        _game = game;
        _pad = pad;
        var input = game.Context.Get<InputState>();
        game.Context.Loop.Add(FramePhase.Input, InputState.InputOrder + 1, () => PointerEvents += input.FrameEvents.Count);
        if (pad) game.Context.Get<ScriptedGamepad>().Connect();
    }

    /// <summary>Pointer events the game has had since this player began.</summary>
    public int PointerEvents { get; private set; }

    public ScriptedKeyboard Keys => _game.Context.Get<ScriptedKeyboard>();

    public ScriptedGamepad Pad => _game.Context.Get<ScriptedGamepad>();

    public FocusNavigator Focus => _game.Context.Get<FocusNavigator>();

    /// <summary>A key tapped, and a frame for the game to draw what it did.</summary>
    public void Tap(KeyCode key)
    {
        Keys.Tap(key);
        _game.Host.Host.RunFrames(2);
    }

    public void Tap(GamepadButton button)
    {
        Pad.Tap(button);
        _game.Host.Host.RunFrames(2);
    }

    /// <summary>Enter, or the pad's A.</summary>
    public void Submit()
    {
        if (_pad) Tap(GamepadButton.A);
        else Tap(KeyCode.Return);
    }

    /// <summary>Walks the ring onto <paramref name="target"/> with the arrows (or the d-pad), Tab where they lead nowhere.</summary>
    public void FocusOn(Component target, int patience = 30)
    {
        Rect? before = null;
        int unmoved = 0;
        bool swap = false;
        for (int i = 0; i < patience; i++)
        {
            if (Focus.RingShown && ReferenceEquals(Focus.Focused, target)) return;
            var ring = Focus.RingShown ? Focus.FocusRect : null;
            if (ring is not { } now)
            {
                Step(Vector2.UnitY);
                continue;
            }
            unmoved = before == now ? unmoved + 1 : 0;
            before = now;
            if (unmoved >= 3)
            {
                // Only the keyboard has Tab; the pad tries the other way round instead.
                if (!_pad) Tap(KeyCode.Tab);
                else Step(new Vector2(-1f, 0f));
                continue;
            }
            if (unmoved > 0) swap = !swap;
            var d = Centre(target) - now.center;
            bool across = MathF.Abs(d.X) > MathF.Abs(d.Y);
            if (swap) across = !across;
            Step(across ? new Vector2(MathF.Sign(d.X), 0f) : new Vector2(0f, MathF.Sign(d.Y)));
        }
        Assert.Fail($"the focus ring did not reach {target.name} in {patience} presses (it is on {Focus.Focused?.name ?? "nothing"})");
    }

    /// <summary>Walks the ring onto <paramref name="target"/> and presses it.</summary>
    public void Press(Component target)
    {
        FocusOn(target);
        Submit();
    }

    private void Step(Vector2 way)
    {
        if (_pad)
        {
            Tap(way.X > 0 ? GamepadButton.DPadRight : way.X < 0 ? GamepadButton.DPadLeft : way.Y > 0 ? GamepadButton.DPadUp : GamepadButton.DPadDown);
            return;
        }
        Tap(way.X > 0 ? KeyCode.RightArrow : way.X < 0 ? KeyCode.LeftArrow : way.Y > 0 ? KeyCode.UpArrow : KeyCode.DownArrow);
    }

    private Vector2 Centre(Component target) => target switch
    {
        WorldFocusable w => w.ScreenRect(_game.Context.Get<Ragbrawl.Engine.Rendering.RenderWorld>().DrawingCamera!)!.Value.center,
        _ => target.GetComponent<RectTransform>()!.rect.center,
    };
}
