using System.Numerics;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Rendering;
using Ragbrawl.Engine.UI;

/// <summary>How a handle is held: by the pointer's button, by a click that latched it, or by the keys or a pad
/// through its own aim point.</summary>
public enum HoldMode
{
    None,
    /// <summary>While the button (or finger) stays down.</summary>
    Pointer,
    /// <summary>From one click to the next ("Click to grab"): the limb follows the pointer with no button held.</summary>
    Latched,
    /// <summary>By the keys or a pad: the limb follows the handle's aim point, which they move.</summary>
    Aim,
}

/// <summary>
/// One drag handle over a striking limb. While held it turns a screen point into a point on the fight plane every
/// physics step (so a resting finger keeps pulling), and it keeps its image over the limb on screen. The point is
/// the pointer's, or, held by the keys or a pad, the handle's own aim point, which rests on the limb until they
/// move it: either way the limb is pulled exactly alike. Its panel decides which handle a press takes (the
/// nearest, where they overlap) and keeps one held at a time.
/// </summary>
public class BodyDragHandler : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public const string InteractiveLayer = "InteractivePanel";
    public const float RaycastDistance = 100f;

    /// <summary>Within this of the finger's point, in world units, the limb counts as there and is not pulled.</summary>
    public const float MoveDistanceAccuracy = 0.05f;

    /// <summary>How long a grab that a blow dropped flashes, in real seconds.</summary>
    public const float DroppedFlash = 0.35f;

    /// <summary>The ring image the handle moves and tints.</summary>
    public sealed record Wiring
    {
        public Image? HandlerImage { get; init; }
    }

    public Wiring Wired { get; private set; } = new();

    public void Wire(Wiring wiring) => Wired = wiring;

    internal Image? _handlerImage => Wired.HandlerImage;
    internal Color _inactiveColor = Color.white;
    internal Color _activeColor = Color.white;
    internal Color _droppedColor = new(1f, 0.25f, 0.2f, 0.85f);

    private Camera? _gameCamera;
    private int _interactiveLayer;
    private Transform? _target;
    private bool _isInteract;
    private HoldMode _mode;
    private bool _aimMoved;
    private Vector2 _aimPoint;
    private bool _hasTarget;
    private float _flashUntil = float.NegativeInfinity;

    /// <summary>The fight-plane point (x, y) under the pointer, once per physics step while held and away from the limb.</summary>
    public event Action<Vector2>? OnHandlerPositionChangedEvent;

    public event Action? OnBeginDragEvent;

    public event Action? OnEndDragEvent;

    /// <summary>Whether the handle is held.</summary>
    public bool IsInteract => _isInteract;

    /// <summary>The limb the handle pulls, or none yet.</summary>
    public Transform? Target => _hasTarget ? _target : null;

    /// <summary>How the handle is held now (none when free).</summary>
    public HoldMode Mode => _isInteract ? _mode : HoldMode.None;

    /// <summary>
    /// The screen point the keys and a pad pull the limb toward: on the limb until they move it, and back on it
    /// whenever the handle is let go.
    /// </summary>
    public Vector2 AimPoint => _aimPoint;

    /// <summary>Whether the aim point was moved off the limb since the handle was last let go.</summary>
    public bool AimMoved => _aimMoved;

    /// <summary>Whether the handle is flashing a grab that a blow dropped.</summary>
    public bool IsFlashing => Time.PlayTime < _flashUntil;

    /// <summary>The panel that arbitrates between the handles, if the handle has one.</summary>
    internal PlayerControllerView? Panel { get; set; }

    public void InitCamera(Camera? camera) => _gameCamera = camera;

    public void InitTarget(Transform target)
    {
        _target = target;
        _hasTarget = target is not null;
        Refresh();
    }

    /// <summary>Puts the image over the target's screen point, kept wholly inside the window.</summary>
    public void Refresh()
    {
        if (!_hasTarget || _target is null || _gameCamera is null || _handlerImage?.rectTransform is not { } rect) return;
        var screen = _gameCamera.WorldToScreenPoint(_target.position);
        float r = MathF.Min(ScreenRadius, MathF.Min(_gameCamera.pixelWidth, _gameCamera.pixelHeight) * 0.5f);
        rect.screenPosition = new Vector2(Math.Clamp(screen.X, r, _gameCamera.pixelWidth - r), Math.Clamp(screen.Y, r, _gameCamera.pixelHeight - r));
        if (!_aimMoved) _aimPoint = rect.screenPosition;
    }

    /// <summary>Moves the aim point by <paramref name="delta"/> pixels, kept inside <paramref name="screen"/>.</summary>
    public void MoveAim(Vector2 delta, Vector2 screen)
    {
        if (delta == Vector2.Zero) return;
        _aimPoint = Vector2.Clamp(_aimPoint + delta, Vector2.Zero, Vector2.Max(Vector2.Zero, screen - Vector2.One));
        _aimMoved = true;
    }

    /// <summary>The aim point back on the limb.</summary>
    public void ResetAim()
    {
        _aimMoved = false;
        _aimPoint = ScreenPoint;
    }

    /// <summary>Where the handle's centre is on the screen, in pixels.</summary>
    public Vector2 ScreenPoint => _handlerImage?.rectTransform is { } rect ? rect.screenPosition : Vector2.Zero;

    /// <summary>Half the handle's size on the screen, in pixels.</summary>
    public float ScreenRadius => _handlerImage?.rectTransform is { } rect ? MathF.Max(rect.sizeDelta.X, rect.sizeDelta.Y) * 0.5f : 0f;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (Panel is { } panel) panel.PressAt(eventData.position, this);
        else Take();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (Panel is { } panel) panel.ReleaseHeld();
        else Release();
    }

    /// <summary>The handle is taken: it pulls its limb from the next physics step on.</summary>
    internal void Take(HoldMode mode = HoldMode.Pointer)
    {
        if (_isInteract)
        {
            _mode = mode;
            return;
        }
        _flashUntil = float.NegativeInfinity;
        Tint(_activeColor);
        _isInteract = true;
        _mode = mode;
        OnBeginDragEvent?.Invoke();
    }

    /// <summary>The handle is let go; <paramref name="dropped"/>: by a blow, not the player, and it says so with a flash.</summary>
    internal void Release(bool dropped = false)
    {
        if (!_isInteract) return;
        _isInteract = false;
        _mode = HoldMode.None;
        ResetAim();
        if (dropped) _flashUntil = Time.PlayTime + DroppedFlash;
        Tint(dropped ? _droppedColor : _inactiveColor);
        OnEndDragEvent?.Invoke();
    }

    protected override void Awake() => _interactiveLayer = LayerMask.GetMask(InteractiveLayer);

    protected override void OnEnable() => Tint(_inactiveColor);

    // Hidden while held: the hold ends quietly, the limb is simply let go.
    protected override void OnDisable()
    {
        _isInteract = false;
        _mode = HoldMode.None;
        _aimMoved = false;
        _flashUntil = float.NegativeInfinity;
    }

    protected override void Update()
    {
        // The flash of a dropped grab fades back to the free look in real time, slow motion or not.
        if (_isInteract || float.IsNegativeInfinity(_flashUntil)) return;
        if (Time.PlayTime >= _flashUntil)
        {
            _flashUntil = float.NegativeInfinity;
            Tint(_inactiveColor);
            return;
        }
        float left = (_flashUntil - Time.PlayTime) / DroppedFlash;
        // A calmer screen: the dropped grab shows red without blinking.
        bool on = Core.Feedback.ReducedMotion.On || ((int)(left * 6f) & 1) == 0;
        Tint(on ? _droppedColor : _inactiveColor);
    }

    protected override void FixedUpdate()
    {
        if (_isInteract) Report();
        Refresh();
    }

    private void Report()
    {
        // No target or camera yet: nothing to pull toward or to cast from.
        if (!_hasTarget || _target is null || _gameCamera is null) return;
        // The device's one pointer, not the touch that pressed this handle; held by the keys, the aim point.
        var ray = _gameCamera.ScreenPointToRay(_mode == HoldMode.Aim ? new Vector3(_aimPoint, 0f) : Input.MousePosition);
        if (!Physics.Raycast(ray, out var hit, RaycastDistance, _interactiveLayer)) return;
        if (Vector3.Distance(_target.position, hit.point) <= MoveDistanceAccuracy) return;
        OnHandlerPositionChangedEvent?.Invoke(new Vector2(hit.point.X, hit.point.Y));
    }

    private void Tint(Color color)
    {
        if (_handlerImage is not null) _handlerImage.color = color;
    }
}
