using System.Numerics;
using Core.DISimple;
using Core.Gameplay;
using Core.PlayerModule;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Rendering;

/// <summary>
/// The panel of the four drag handles, one per <see cref="Limb"/>: every operation on a handle names its limb. It
/// also keeps the grab fair: a press where handles overlap takes the one whose limb is nearest; one handle is held
/// at a time (a press on another lets the first go); a blow that knocks the fighter down drops the grab (the
/// handle flashes red), the handles go while the body is down and come back when it is the player's again, when a
/// button still held takes its handle again; and a button held while the handles come back takes the one under it.
/// With "Click to grab" a click takes a handle and a second click lets go (a click on another handle takes that one).
/// The keys and a pad pick one limb at a time and hold or let go of it, pulling it toward its handle's aim point; a
/// hold of theirs, or a latched one, that a blow drops stays dropped (the player takes it again).
/// </summary>
public class PlayerControllerView : Behaviour
{
    /// <summary>The camera the handles place themselves with, and the four handles.</summary>
    public sealed record Wiring
    {
        public Camera? GameCamera { get; init; }
        public BodyDragHandler? LeftHandHandler { get; init; }
        public BodyDragHandler? RightHandHandler { get; init; }
        public BodyDragHandler? LeftLegHandler { get; init; }
        public BodyDragHandler? RightLegHandler { get; init; }
    }

    public Wiring Wired { get; private set; } = new();

    public void Wire(Wiring wiring) => Wired = wiring;

    internal Camera? _gameCamera => Wired.GameCamera;
    internal BodyDragHandler? _leftHandHandler => Wired.LeftHandHandler;
    internal BodyDragHandler? _rightHandHandler => Wired.RightHandHandler;
    internal BodyDragHandler? _leftLegHandler => Wired.LeftLegHandler;
    internal BodyDragHandler? _rightLegHandler => Wired.RightLegHandler;

    public BodyDragHandler? LeftHandHandler => _leftHandHandler;
    public BodyDragHandler? RightHandHandler => _rightHandHandler;
    public BodyDragHandler? LeftLegHandler => _leftLegHandler;
    public BodyDragHandler? RightLegHandler => _rightLegHandler;

    /// <summary>The handle over <paramref name="limb"/>, or none on a panel built without it.</summary>
    public BodyDragHandler? this[Limb limb] => limb.Pick(_leftHandHandler, _rightHandHandler, _leftLegHandler, _rightLegHandler);

    /// <summary>The camera the handles place themselves with.</summary>
    public Camera? PlayerCamera => _gameCamera;

    private BodyDragHandler? _wanted;
    private Limb _picked = Limb.LeftHand;
    private int _pressFrame = -1;
    private bool _suspended;
    private bool _handlesAway;
    private float _suspendedAt;
    private bool _lookForHeldButton;

    /// <summary>The handle held now, or none.</summary>
    public BodyDragHandler? Held
    {
        get
        {
            foreach (var limb in Limbs.All)
                if (this[limb] is { IsInteract: true } held) return held;
            return null;
        }
    }

    /// <summary>Whether grabs wait for the body to come back (a knock-down).</summary>
    public bool IsSuspended => _suspended;

    /// <summary>The limb the keys and a pad work with; kept from one exchange to the next.</summary>
    public Limb Picked => _picked;

    /// <summary>Whether a click takes a handle and a second lets it go (the preference "Click to grab").</summary>
    public static bool ClickToGrab =>
        Core.Controls.Controls.Current.ClickToGrabForRun ?? (ServiceLocator.TryResolve<Preferences>(out var preferences) && preferences.ClickToGrab);

    /// <summary>Picks <paramref name="limb"/> for the keys; a limb they hold hands its hold over to it.</summary>
    public void Pick(Limb limb)
    {
        if (limb == _picked) return;
        var before = this[_picked];
        _picked = limb;
        if (before is { Mode: HoldMode.Aim } && this[limb] is { isActiveAndEnabled: true } next && !_suspended) Take(next, HoldMode.Aim);
    }

    /// <summary>Picks the next limb in the panel's order (<paramref name="step"/> -1: the one before), around the end.</summary>
    public void PickNext(int step)
    {
        int n = Limbs.Count;
        Pick((Limb)((((int)_picked + step) % n + n) % n));
    }

    /// <summary>Picks the limb whose handle lies most nearly in <paramref name="direction"/> from the middle of the four (screen axes).</summary>
    public void PickToward(Vector2 direction)
    {
        if (direction.LengthSquared() < 1e-6f) return;
        var middle = Vector2.Zero;
        int count = 0;
        foreach (var limb in Limbs.All)
        {
            if (this[limb] is not { isActiveAndEnabled: true } handle) continue;
            middle += handle.ScreenPoint;
            count++;
        }
        if (count == 0) return;
        middle /= count;
        var want = Vector2.Normalize(direction);
        Limb? best = null;
        float bestCos = float.NegativeInfinity;
        foreach (var limb in Limbs.All)
        {
            if (this[limb] is not { isActiveAndEnabled: true } handle) continue;
            var d = handle.ScreenPoint - middle;
            float cos = d.LengthSquared() < 1e-6f ? -1f : Vector2.Dot(Vector2.Normalize(d), want);
            if (cos > bestCos)
            {
                bestCos = cos;
                best = limb;
            }
        }
        if (best is { } chosen) Pick(chosen);
    }

    /// <summary>The keys' hold on the picked limb: takes it if free, lets it go if held.</summary>
    public void ToggleAimHold()
    {
        if (_suspended || this[_picked] is not { isActiveAndEnabled: true } handle) return;
        if (handle.IsInteract) handle.Release();
        else Take(handle, HoldMode.Aim);
    }

    /// <summary>Moves the picked handle's aim point by <paramref name="delta"/> screen pixels.</summary>
    public void MoveAim(Vector2 delta)
    {
        if (this[_picked] is not { isActiveAndEnabled: true } handle) return;
        var context = EngineContext.Current;
        handle.MoveAim(delta, new Vector2(context.ScreenWidth, context.ScreenHeight));
    }

    /// <summary>
    /// A press at <paramref name="screen"/> that the event system gave to <paramref name="pressed"/>: takes the
    /// handle whose centre is nearest among those under the point, letting any other held one go.
    /// </summary>
    internal void PressAt(Vector2 screen, BodyDragHandler pressed)
    {
        _pressFrame = Time.FrameCount;
        var chosen = NearestUnder(screen) ?? pressed;
        if (ClickToGrab)
        {
            // Down, there is nothing to latch; a click on the held handle lets it go, on another takes that one.
            if (_suspended) return;
            if (Held is { } held && ReferenceEquals(held, chosen)) held.Release();
            else Take(chosen, HoldMode.Latched);
            return;
        }
        if (_suspended)
        {
            _wanted = chosen;
            return;
        }
        Take(chosen);
    }

    /// <summary>The pointer went up: whatever is held is let go.</summary>
    internal void ReleaseHeld()
    {
        _wanted = null;
        // A latched hold outlasts the button; the keys' hold is theirs to end.
        if (Held is { Mode: HoldMode.Pointer } held) held.Release();
    }

    /// <summary>
    /// The body is knocked out of the player's hands: the held grab drops with a flash and is remembered, and
    /// presses wait until <see cref="Resume"/>.
    /// </summary>
    public void Suspend()
    {
        if (_suspended) return;
        _suspended = true;
        _suspendedAt = Time.PlayTime;
        if (Held is { } held)
        {
            // Only a button still down takes it back; a latched hold or the keys' is dropped for good.
            _wanted = held.Mode == HoldMode.Pointer ? held : null;
            held.Release(dropped: true);
        }
        // Nothing to drag while the body is down: for the enemies, as for the player, the handles are gone.
        FightPace.Current.HandlesDown();
    }

    /// <summary>
    /// The body is the player's again: the handles come back, and a button still held takes the handle it last
    /// wanted, or the one under it, at once.
    /// </summary>
    public void Resume()
    {
        if (!_suspended) return;
        _suspended = false;
        SetHandlesShown(true);
        FightPace.Current.HandlesBack(Time.PlayTime);
        RefreshHandlers();
        var wanted = _wanted;
        _wanted = null;
        if (!Input.GetMouseButton(0) || ClickToGrab) return;
        var mouse = Input.MousePosition;
        var chosen = wanted is { isActiveAndEnabled: true } ? wanted : NearestUnder(new Vector2(mouse.X, mouse.Y));
        if (chosen is not null) Take(chosen);
    }

    private void SetHandlesShown(bool shown)
    {
        _handlesAway = !shown;
        foreach (var limb in Limbs.All)
            this[limb]?.gameObject.SetActive(shown);
    }

    private void Take(BodyDragHandler chosen, HoldMode mode = HoldMode.Pointer)
    {
        if (Held is { } held && !ReferenceEquals(held, chosen)) held.Release();
        chosen.Take(mode);
    }

    private BodyDragHandler? NearestUnder(Vector2 screen)
    {
        BodyDragHandler? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (var limb in Limbs.All)
            Consider(this[limb], screen, ref best, ref bestDistance);
        return best;
    }

    private static void Consider(BodyDragHandler? handle, Vector2 screen, ref BodyDragHandler? best, ref float bestDistance)
    {
        if (handle is null || !handle.isActiveAndEnabled) return;
        float d = Vector2.Distance(handle.ScreenPoint, screen);
        if (d > handle.ScreenRadius || d >= bestDistance) return;
        best = handle;
        bestDistance = d;
    }

    public void RefreshHandlers()
    {
        foreach (var limb in Limbs.All)
            this[limb]?.Refresh();
    }

    // One limb's handle at a time: the ragdoll control state connects each limb with its own callbacks, and
    // removes them with callbacks of the same receivers and methods.

    public void InitBodyPartTarget(Limb limb, Transform target) => this[limb]?.InitTarget(target);

    public void InitPosChangeAction(Limb limb, Action<Vector2> action)
    {
        if (this[limb] is { } handle) handle.OnHandlerPositionChangedEvent += action;
    }

    public void InitOnBeginDragAction(Limb limb, Action action)
    {
        if (this[limb] is { } handle) handle.OnBeginDragEvent += action;
    }

    public void InitOnEndDragAction(Limb limb, Action action)
    {
        if (this[limb] is { } handle) handle.OnEndDragEvent += action;
    }

    public void UnsubscribeChangePosAction(Limb limb, Action<Vector2> action)
    {
        if (this[limb] is { } handle) handle.OnHandlerPositionChangedEvent -= action;
    }

    public void UnsubscribeBeginDrag(Limb limb, Action action)
    {
        if (this[limb] is { } handle) handle.OnBeginDragEvent -= action;
    }

    public void UnsubscribeEndDrag(Limb limb, Action action)
    {
        if (this[limb] is { } handle) handle.OnEndDragEvent -= action;
    }

    protected override void Awake()
    {
        InitHandlersCamera();
        foreach (var limb in Limbs.All)
            if (this[limb] is { } handle) handle.Panel = this;
    }

    // Shown again: the targets are given right after, so the look for a held button waits for the next update.
    protected override void OnEnable()
    {
        _lookForHeldButton = true;
        _suspended = false;
        _wanted = null;
        if (_handlesAway) SetHandlesShown(true);
        FightPace.Current.HandlesShown(Time.PlayTime);
    }

    protected override void OnDisable() => FightPace.Current.HandlesHidden();

    protected override void Update()
    {
        // The dropped grab's flash is seen before the handles go.
        if (_suspended && !_handlesAway && Time.PlayTime - _suspendedAt >= BodyDragHandler.DroppedFlash) SetHandlesShown(false);
        // Latched: a click that found no handle lets go.
        if (Input.GetMouseButtonDown(0) && _pressFrame != Time.FrameCount && Held is { Mode: HoldMode.Latched } latched) latched.Release();
        if (!_lookForHeldButton) return;
        _lookForHeldButton = false;
        if (!Input.GetMouseButton(0) || Held is not null || ClickToGrab) return;
        RefreshHandlers();
        var mouse = Input.MousePosition;
        if (NearestUnder(new Vector2(mouse.X, mouse.Y)) is { } under) Take(under);
    }

    protected override void FixedUpdate() => RefreshHandlers();

    private void InitHandlersCamera()
    {
        foreach (var limb in Limbs.All)
            this[limb]?.InitCamera(_gameCamera);
    }
}
