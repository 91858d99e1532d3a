using System.Globalization;
using System.Numerics;
using Core.DISimple;
using Ragbrawl.Engine;
using Ragbrawl.Engine.UI;

namespace Core.UI;

/// <summary>What a motion source offers: whether a finger is down, whether it drags, and the motion since the last physics step.</summary>
public interface IMovable
{
    bool IsTouched { get; }
    bool IsMoved { get; }
    Vector3 MotionVector { get; }
}

/// <summary>
/// Turns drags over its interface area into a motion vector: every drag event adds 0.3 in the direction the
/// pointer moved, whatever the distance, and every physics step starts the sum again from zero.
/// </summary>
public sealed class JoystickDetector : Behaviour, IMovable, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const float Sensitivity = 0.3f;

    private Vector2 _moveVector;
    private bool _isTouched;

    public bool IsTouched => _isTouched;

    public bool IsMoved { get; private set; }

    public Vector3 MotionVector => new(_moveVector.X, _moveVector.Y, 0f);

    public void OnBeginDrag(PointerEventData eventData) => IsMoved = true;

    public void OnDrag(PointerEventData eventData)
    {
        var delta = eventData.delta;
        if (delta == Vector2.Zero || !float.IsFinite(delta.X) || !float.IsFinite(delta.Y)) return;
        _moveVector += Vector2.Normalize(delta) * Sensitivity;
        Log.Info("Joystick: " + Format(_moveVector));
    }

    public void OnEndDrag(PointerEventData eventData) => IsMoved = false;

    protected override void Awake() => ServiceLocator.Register<IMovable>(this);

    protected override void OnDestroy() => ServiceLocator.Unregister<IMovable>();

    protected override void FixedUpdate()
    {
        _isTouched = Input.TouchCount > 0 || Input.GetMouseButton(0);
        _moveVector = Vector2.Zero;
    }

    /// <summary>A 2-vector as the engine writes one: both components in parentheses.</summary>
    internal static string Format(Vector2 v) =>
        "(" + v.X.ToString("0.00", CultureInfo.InvariantCulture) + ", " + v.Y.ToString("0.00", CultureInfo.InvariantCulture) + ")";
}
