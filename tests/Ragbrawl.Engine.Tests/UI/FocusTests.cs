/*
 * Drives keyboard, gamepad and pointer focus through a real host and checks which control holds
 * the focus ring and what gets pressed. A test builds a Board, feeds scripted input into it and
 * runs a frame, since the navigator reads input and refreshes its focus only as frames run.
 * Results come back through the navigator's state and through the Pressed list, which the buttons'
 * click listeners fill in order. The last test adds a camera and a stub raycaster, so that a world
 * object competes for focus with the canvas elements.
 */
using System.Numerics;
using Ragbrawl.Engine.Rendering;
using Ragbrawl.Engine.Tests.Support;
using Ragbrawl.Engine.UI;

namespace Ragbrawl.Engine.Tests.UI;

public class FocusTests
{
    /// <summary>
    /// Three buttons in an L (A top left, B top right, C under A) and a world object tapped through the camera,
    /// on a 540×960 screen.
    /// </summary>
    private sealed class Board : IDisposable
    {
        public readonly TestHost T = new();
        public readonly Button A, B, C;
        public readonly Canvas Canvas;
        public readonly List<string> Pressed = new();

        public Board()
        {
            // y grows upwards here, so A spans 800 to 880, B 820 to 900 and C 500 to 580. B's top
            // is 20 px above A's, yet A comes first in reading order because the two overlap in
            // height and count as one row.
            Canvas = Ui.PixelCanvas(T.Scene);
            A = MakeButton("A", 40, 800);
            B = MakeButton("B", 340, 820);
            C = MakeButton("C", 40, 500);
        }

        /// <summary>
        /// The listener captures the name, so Pressed shows which buttons fired and in what order.
        /// Without a parent the button goes on the board's own canvas.
        /// </summary>
        public Button MakeButton(string name, float x, float y, Transform? parent = null)
        {
            var image = Ui.Image(parent ?? Canvas.transform, name, x, y, 160, 80);
            var button = image.gameObject.AddComponent<Button>();
            button.onClick.AddListener(() => Pressed.Add(name));
            return button;
        }

        public FocusNavigator Focus => T.Context.Get<FocusNavigator>();

        /// <summary>
        /// Taps one key over a single frame. Held keys go down before the tap so that the frame
        /// sees the combination, and come up only after it, so a modifier does not leak into the
        /// next call.
        /// </summary>
        public void Key(KeyCode key, params KeyCode[] held)
        {
            var keys = T.Context.Get<ScriptedKeyboard>();
            foreach (var h in held) keys.Down(h);
            keys.Tap(key);
            T.Host.RunFrame();
            foreach (var h in held) keys.Up(h);
        }

        public void Dispose() => T.Dispose();
    }

    [Fact]
    public void The_first_key_shows_the_ring_and_arrows_move_it_to_the_nearest_control_that_way()
    {
        using var b = new Board();
        b.T.Host.RunFrame();
        Assert.False(b.Focus.RingShown);
        b.Key(KeyCode.RightArrow);
        Assert.True(b.Focus.RingShown);
        Assert.Same(b.A, b.Focus.Focused); // first in reading order; the key only showed it
        b.Key(KeyCode.RightArrow);
        Assert.Same(b.B, b.Focus.Focused);
        b.Key(KeyCode.RightArrow);
        Assert.Same(b.B, b.Focus.Focused); // nothing further right: it stays
        // From B, A's centre is only 20 px lower but 300 px to the left, while C's is 320 px lower
        // and 300 px to the left. C wins as the one that truly lies downwards.
        b.Key(KeyCode.DownArrow);
        Assert.Same(b.C, b.Focus.Focused);
        b.Key(KeyCode.UpArrow);
        Assert.Same(b.A, b.Focus.Focused); // straight up beats B up and across
        Assert.Equal(b.A.GetComponent<RectTransform>()!.rect, b.Focus.FocusRect);
    }

    [Fact]
    public void Tab_steps_in_reading_order_and_around_and_shift_tab_goes_back()
    {
        using var b = new Board();
        // This first Tab only shows the ring on A, so the loop records the focus before it steps.
        b.Key(KeyCode.Tab);
        var order = new List<Component?>();
        for (int i = 0; i < 4; i++)
        {
            order.Add(b.Focus.Focused);
            b.Key(KeyCode.Tab);
        }
        Assert.Equal(new Component?[] { b.A, b.B, b.C, b.A }, order);
        // The loop's fourth Tab moved on from the second A to B, so one step back lands on A.
        b.Key(KeyCode.Tab, KeyCode.LeftShift);
        Assert.Same(b.A, b.Focus.Focused);
    }

    [Fact]
    public void Enter_space_and_the_pads_A_press_the_focused_button_and_alt_enter_does_not()
    {
        using var b = new Board();
        b.Key(KeyCode.Tab);
        b.Key(KeyCode.Return);
        b.Key(KeyCode.Space);
        // With Alt held, Return must add nothing to Pressed, which is why the expected list has
        // just two presses of A before the pad's press of B.
        b.Key(KeyCode.Return, KeyCode.LeftAlt);
        var pad = b.T.Context.Get<ScriptedGamepad>();
        pad.Connect();
        pad.Tap(GamepadButton.DPadRight);
        b.T.Host.RunFrame();
        pad.Tap(GamepadButton.A);
        b.T.Host.RunFrame();
        Assert.Equal(["A", "A", "B"], b.Pressed);
    }

    [Fact]
    public void A_control_behind_a_windows_backdrop_or_not_pressable_cannot_take_the_focus()
    {
        using var b = new Board();
        b.C.interactable = false;
        var window = Ui.PixelCanvas(b.T.Scene, "Window", sortingOrder: 5);
        // The backdrop fills the 540×960 screen on a canvas sorted above the lobby, so a tap on A
        // or B would land on it and both drop out of the candidates.
        Ui.Image(window.transform, "Backdrop", 0, 0, 540, 960);
        var ok = b.MakeButton("OK", 190, 300, window.transform);
        // OK sits below Cancel and so comes second in reading order; this marker makes it the
        // starting control all the same.
        ok.gameObject.AddComponent<FocusFirst>();
        var cancel = b.MakeButton("Cancel", 190, 600, window.transform);
        b.T.Host.RunFrame();
        Assert.Equal(new Component[] { cancel, ok }, b.Focus.Candidates());
        b.Key(KeyCode.DownArrow);
        Assert.Same(ok, b.Focus.Focused); // the window's first control, though not the first in reading order

        // The window goes: the ring finds the lobby's first control.
        window.gameObject.SetActive(false);
        b.T.Host.RunFrame();
        Assert.Same(b.A, b.Focus.Focused);
        Assert.DoesNotContain(b.C, b.Focus.Candidates());
    }

    [Fact]
    public void The_pointer_hides_the_ring_and_a_blocked_navigator_leaves_the_keys_alone()
    {
        using var b = new Board();
        b.Key(KeyCode.Tab);
        Assert.True(b.Focus.RingShown);
        b.T.Context.Get<ScriptedPointer>().MoveTo(new Vector2(5, 5));
        b.T.Host.RunFrame();
        Assert.False(b.Focus.RingShown);

        bool blocked = true;
        // The delegate reads the captured local, so changing blocked below takes effect without
        // assigning Blocked again.
        b.Focus.Blocked = () => blocked;
        b.Key(KeyCode.Tab);
        b.Key(KeyCode.Return);
        Assert.False(b.Focus.RingShown);
        Assert.Empty(b.Pressed);
        blocked = false;
        b.Key(KeyCode.Tab);
        Assert.True(b.Focus.RingShown);
    }

    public sealed class Stand : Behaviour, ISubmitHandler
    {
        public int submits;

        public void OnSubmit() => submits++;
    }

    /// <summary>
    /// Stands in for physics: it meets the ray with the plane through the target's centre and
    /// accepts points within half a unit of it in x and y. The ray needs a non-zero z direction,
    /// and maxDistance plays no part.
    /// </summary>
    private sealed class BoxRaycaster(GameObject target) : IWorldTapRaycaster
    {
        public bool Raycast(Ray ray, float maxDistance, out GameObject? hit)
        {
            // A unit box about the target's position, met by a ray along +z.
            var p = target.transform.position;
            float along = p.Z - ray.origin.Z;
            // Stretches the direction until its z covers the gap. From z = -10 to a target at z =
            // 0, along is 10, so a direction of (0, 0, 1) reaches (0, 0, 0), inside the box.
            var at = ray.origin + ray.direction * (along / ray.direction.Z);
            hit = target.activeInHierarchy && MathF.Abs(at.X - p.X) <= 0.5f && MathF.Abs(at.Y - p.Y) <= 0.5f ? target : null;
            return hit is not null;
        }
    }

    [Fact]
    public void A_world_object_takes_the_focus_where_a_tap_would_reach_it_and_a_submit_presses_it()
    {
        using var b = new Board();
        var cam = b.T.Spawn("Camera", typeof(Camera));
        cam.transform.position = new Vector3(0, 0, -10);
        // The stand stays at the origin, straight ahead of the camera, so it appears at the
        // screen's centre (270, 480), which none of the three buttons covers.
        var stand = b.T.Spawn("Stand", typeof(WorldFocusable), typeof(Stand));
        b.T.Context.Set<IWorldTapRaycaster>(new BoxRaycaster(stand));
        b.T.Host.RunFrame();
        Assert.Contains(stand.GetComponent<WorldFocusable>()!, b.Focus.Candidates());
        Assert.True(b.Focus.Focus(stand.GetComponent<WorldFocusable>()!));
        var rect = b.Focus.FocusRect!.Value;
        Assert.True(rect.Contains(new Vector2(270, 480)), $"the ring {rect} is over the object in the middle of the screen");
        b.Key(KeyCode.Space);
        Assert.Equal(1, stand.GetComponent<Stand>()!.submits);

        // Covered by an element that takes the pointer, it cannot be reached.
        Ui.Image(b.Canvas.transform, "Cover", 200, 400, 140, 160);
        b.T.Host.RunFrame();
        Assert.DoesNotContain(stand.GetComponent<WorldFocusable>()!, b.Focus.Candidates());
    }
}
