using System.Numerics;
using Ragbrawl.Engine;

/// <summary>
/// Spins a weapon stand about its own vertical axis at a steady <c>_rotateSpeed</c> × 90 degrees per second of
/// game time. The angle is kept as one value from the rest pose, so the spin neither speeds up nor drifts.
/// </summary>
public sealed class WeaponStandRotate : Behaviour
{
    public const float DegreesPerSpeedUnit = 90f;

    internal float _rotateSpeed = 1f;

    private float _value;
    private Quaternion _restRotation;

    /// <summary>Degrees turned from the rest pose, in [0, 360).</summary>
    public float Angle => _value;

    protected override void Awake() => _restRotation = transform.localRotation;

    protected override void Update()
    {
        _value = (_value + Time.DeltaTime * _rotateSpeed * DegreesPerSpeedUnit) % 360f;
        if (_value < 0f) _value += 360f;
        transform.localRotation = _restRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, _value * Rotation.Deg2Rad);
    }
}
