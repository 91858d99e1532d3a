using System.Numerics;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Rendering;
using Ragbrawl.Engine.UI;

/// <summary>
/// One drag handle over a striking limb. While held it turns the pointer into a point on the fight plane every
/// physics step (so a resting finger keeps pulling), and it keeps its image over the limb on screen.
/// </summary>
public class BodyDragHandler : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public const string InteractiveLayer = "InteractivePanel";
    public const float RaycastDistance = 100f;
    public const float MoveDistanceAccuracy = 0.5f;

    internal Image? _handlerImage;
    internal Color _inactiveColor = Color.white;
    internal Color _activeColor = Color.white;

    private Camera? _gameCamera;
    private int _interactiveLayer;
    private Transform? _target;
    private bool _isInteract;
    private bool _hasTarget;

    /// <summary>The fight-plane point (x, y) under the pointer, once per physics step while held and away from the limb.</summary>
    public event Action<Vector2>? OnHandlerPositionChangedEvent;

    public event Action? OnBeginDragEvent;

    public event Action? OnEndDragEvent;

    /// <summary>Whether the handle is held.</summary>
    public bool IsInteract => _isInteract;

    public void InitCamera(Camera? camera) => _gameCamera = camera;

    public void InitTarget(Transform target)
    {
        _target = target;
        _hasTarget = target is not null;
        Refresh();
    }

    /// <summary>Puts the image over the target's screen point.</summary>
    public void Refresh()
    {
        if (!_hasTarget || _target is null || _gameCamera is null || _handlerImage?.rectTransform is not { } rect) return;
        var screen = _gameCamera.WorldToScreenPoint(_target.position);
        rect.screenPosition = new Vector2(screen.X, screen.Y);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        Tint(_activeColor);
        _isInteract = true;
        OnBeginDragEvent?.Invoke();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        Tint(_inactiveColor);
        _isInteract = false;
        OnEndDragEvent?.Invoke();
    }

    protected override void Awake() => _interactiveLayer = LayerMask.GetMask(InteractiveLayer);

    protected override void OnEnable() => Tint(_inactiveColor);

    // Hidden while held: the hold ends quietly, the limb is simply let go.
    protected override void OnDisable() => _isInteract = false;

    protected override void FixedUpdate()
    {
        if (_isInteract) Report();
        Refresh();
    }

    private void Report()
    {
        // No target or camera yet: nothing to pull toward or to cast from.
        if (!_hasTarget || _target is null || _gameCamera is null) return;
        // The device's one pointer, not the touch that pressed this handle: two held handles report the same point.
        var ray = _gameCamera.ScreenPointToRay(Input.MousePosition);
        if (!Physics.Raycast(ray, out var hit, RaycastDistance, _interactiveLayer)) return;
        if (Vector3.Distance(_target.position, hit.point) <= MoveDistanceAccuracy) return;
        OnHandlerPositionChangedEvent?.Invoke(new Vector2(hit.point.X, hit.point.Y));
    }

    private void Tint(Color color)
    {
        if (_handlerImage is not null) _handlerImage.color = color;
    }
}
