using System.Numerics;
using Core.Gameplay;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Rendering;

/// <summary>
/// The panel of the four drag handles, one per <see cref="Limb"/>: every operation on a handle names its limb. It
/// also keeps the grab fair: a press where handles overlap takes the one whose limb is nearest; one handle is held
/// at a time (a press on another lets the first go); a blow that knocks the fighter down drops the grab (the
/// handle flashes red), the handles go while the body is down and come back when it is the player's again, when a
/// button still held takes its handle again; and a button held while the handles come back takes the one under it.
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

    /// <summary>
    /// A press at <paramref name="screen"/> that the event system gave to <paramref name="pressed"/>: takes the
    /// handle whose centre is nearest among those under the point, letting any other held one go.
    /// </summary>
    internal void PressAt(Vector2 screen, BodyDragHandler pressed)
    {
        var chosen = NearestUnder(screen) ?? pressed;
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
        Held?.Release();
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
            _wanted = held;
            held.Release(dropped: true);
        }
        // Nothing to drag while the body is down: for the enemies, as for the player, the handles are gone.
        FightPace.Current.HandlesHidden();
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
        if (!Input.GetMouseButton(0)) return;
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

    private void Take(BodyDragHandler chosen)
    {
        if (Held is { } held && !ReferenceEquals(held, chosen)) held.Release();
        chosen.Take();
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
        if (!_lookForHeldButton) return;
        _lookForHeldButton = false;
        if (!Input.GetMouseButton(0) || Held is not null) return;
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
