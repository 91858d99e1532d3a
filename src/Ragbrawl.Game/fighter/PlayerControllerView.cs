using System.Numerics;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Rendering;

/// <summary>
/// The panel of the four drag handles. Every four-argument call takes left hand, right hand, left leg, right
/// leg, in that order, and applies each to the handle of that name. It also keeps the grab fair: a press where
/// handles overlap takes the one whose limb is nearest; one handle is held at a time (a press on another lets
/// the first go); a blow that knocks the fighter down drops the grab (the handle flashes red), the handles go
/// while the body is down and come back when it is the player's again, when a button still held takes its
/// handle again; and a button held while the handles come back takes the one under it.
/// </summary>
public class PlayerControllerView : Behaviour
{
    internal Camera? _gameCamera;
    internal BodyDragHandler? _leftHandHandler;
    internal BodyDragHandler? _rightHandHandler;
    internal BodyDragHandler? _leftLegHandler;
    internal BodyDragHandler? _rightLegHandler;

    public BodyDragHandler? LeftHandHandler => _leftHandHandler;
    public BodyDragHandler? RightHandHandler => _rightHandHandler;
    public BodyDragHandler? LeftLegHandler => _leftLegHandler;
    public BodyDragHandler? RightLegHandler => _rightLegHandler;

    /// <summary>The camera the handles place themselves with.</summary>
    public Camera? PlayerCamera => _gameCamera;

    private BodyDragHandler? _wanted;
    private bool _suspended;
    private bool _handlesAway;
    private float _suspendedAt;
    private bool _lookForHeldButton;

    /// <summary>The handle held now, or none.</summary>
    public BodyDragHandler? Held =>
        _leftHandHandler is { IsInteract: true } ? _leftHandHandler
        : _rightHandHandler is { IsInteract: true } ? _rightHandHandler
        : _leftLegHandler is { IsInteract: true } ? _leftLegHandler
        : _rightLegHandler is { IsInteract: true } ? _rightLegHandler
        : null;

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
        Core.Gameplay.FightPace.Current.HandlesHidden();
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
        Core.Gameplay.FightPace.Current.HandlesShown(Time.PlayTime);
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
        foreach (var handle in (ReadOnlySpan<BodyDragHandler?>)[_leftHandHandler, _rightHandHandler, _leftLegHandler, _rightLegHandler])
            handle?.gameObject.SetActive(shown);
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
        Consider(_leftHandHandler, screen, ref best, ref bestDistance);
        Consider(_rightHandHandler, screen, ref best, ref bestDistance);
        Consider(_leftLegHandler, screen, ref best, ref bestDistance);
        Consider(_rightLegHandler, screen, ref best, ref bestDistance);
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
        _leftHandHandler?.Refresh();
        _rightHandHandler?.Refresh();
        _leftLegHandler?.Refresh();
        _rightLegHandler?.Refresh();
    }

    public void InitBodyPartsTargets(Transform leftHand, Transform rightHand, Transform leftLeg, Transform rightLeg)
    {
        _leftHandHandler?.InitTarget(leftHand);
        _rightHandHandler?.InitTarget(rightHand);
        _leftLegHandler?.InitTarget(leftLeg);
        _rightLegHandler?.InitTarget(rightLeg);
    }

    public void InitPosChangeAction(Action<Vector2> leftHand, Action<Vector2> rightHand, Action<Vector2> leftLeg, Action<Vector2> rightLeg)
    {
        if (_leftHandHandler is not null) _leftHandHandler.OnHandlerPositionChangedEvent += leftHand;
        if (_rightHandHandler is not null) _rightHandHandler.OnHandlerPositionChangedEvent += rightHand;
        if (_leftLegHandler is not null) _leftLegHandler.OnHandlerPositionChangedEvent += leftLeg;
        if (_rightLegHandler is not null) _rightLegHandler.OnHandlerPositionChangedEvent += rightLeg;
    }

    public void InitOnBeginDragAction(Action leftHand, Action rightHand, Action leftLeg, Action rightLeg)
    {
        if (_leftHandHandler is not null) _leftHandHandler.OnBeginDragEvent += leftHand;
        if (_rightHandHandler is not null) _rightHandHandler.OnBeginDragEvent += rightHand;
        if (_leftLegHandler is not null) _leftLegHandler.OnBeginDragEvent += leftLeg;
        if (_rightLegHandler is not null) _rightLegHandler.OnBeginDragEvent += rightLeg;
    }

    public void InitOnEndDragAction(Action leftHand, Action rightHand, Action leftLeg, Action rightLeg)
    {
        if (_leftHandHandler is not null) _leftHandHandler.OnEndDragEvent += leftHand;
        if (_rightHandHandler is not null) _rightHandHandler.OnEndDragEvent += rightHand;
        if (_leftLegHandler is not null) _leftLegHandler.OnEndDragEvent += leftLeg;
        if (_rightLegHandler is not null) _rightLegHandler.OnEndDragEvent += rightLeg;
    }

    public void UnsubscribeChangePosActions(Action<Vector2> leftHand, Action<Vector2> rightHand, Action<Vector2> leftLeg, Action<Vector2> rightLeg)
    {
        if (_leftHandHandler is not null) _leftHandHandler.OnHandlerPositionChangedEvent -= leftHand;
        if (_rightHandHandler is not null) _rightHandHandler.OnHandlerPositionChangedEvent -= rightHand;
        if (_leftLegHandler is not null) _leftLegHandler.OnHandlerPositionChangedEvent -= leftLeg;
        if (_rightLegHandler is not null) _rightLegHandler.OnHandlerPositionChangedEvent -= rightLeg;
    }

    public void UnsubscribeBeginDrag(Action leftHand, Action rightHand, Action leftLeg, Action rightLeg)
    {
        if (_leftHandHandler is not null) _leftHandHandler.OnBeginDragEvent -= leftHand;
        if (_rightHandHandler is not null) _rightHandHandler.OnBeginDragEvent -= rightHand;
        if (_leftLegHandler is not null) _leftLegHandler.OnBeginDragEvent -= leftLeg;
        if (_rightLegHandler is not null) _rightLegHandler.OnBeginDragEvent -= rightLeg;
    }

    public void UnsubscribeEndDrag(Action leftHand, Action rightHand, Action leftLeg, Action rightLeg)
    {
        if (_leftHandHandler is not null) _leftHandHandler.OnEndDragEvent -= leftHand;
        if (_rightHandHandler is not null) _rightHandHandler.OnEndDragEvent -= rightHand;
        if (_leftLegHandler is not null) _leftLegHandler.OnEndDragEvent -= leftLeg;
        if (_rightLegHandler is not null) _rightLegHandler.OnEndDragEvent -= rightLeg;
    }

    protected override void Awake()
    {
        InitHandlersCamera();
        foreach (var handle in (ReadOnlySpan<BodyDragHandler?>)[_leftHandHandler, _rightHandHandler, _leftLegHandler, _rightLegHandler])
            if (handle is not null) handle.Panel = this;
    }

    // Shown again: the targets are given right after, so the look for a held button waits for the next update.
    protected override void OnEnable()
    {
        _lookForHeldButton = true;
        _suspended = false;
        _wanted = null;
        if (_handlesAway) SetHandlesShown(true);
        Core.Gameplay.FightPace.Current.HandlesShown(Time.PlayTime);
    }

    protected override void OnDisable() => Core.Gameplay.FightPace.Current.HandlesHidden();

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
        _leftHandHandler?.InitCamera(_gameCamera);
        _rightHandHandler?.InitCamera(_gameCamera);
        _leftLegHandler?.InitCamera(_gameCamera);
        _rightLegHandler?.InitCamera(_gameCamera);
    }
}
