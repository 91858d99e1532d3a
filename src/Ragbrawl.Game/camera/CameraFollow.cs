using System.Numerics;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Tweens;

namespace Core.Gameplay;

/// <summary>
/// Keeps the camera at an offset from its target after every frame, plus a shake offset that fight code
/// animates. Switching the component off stops the following and leaves <c>_canMove</c> alone.
/// </summary>
public sealed class CameraFollow : Behaviour
{
    public const float MoveDuration = 0.5f;
    public const float RotateDuration = 0.5f;

    internal Transform? _target;
    internal Vector3 _posOffset;
    internal bool _canMove;
    private Vector3 _shakeOffset;
    // Made once: the offset glides at every exchange of a fight, and a fresh pair of delegates each time is garbage.
    private readonly Func<Vector3> _getPosOffset;
    private readonly Action<Vector3> _setPosOffset;

    public CameraFollow()
    {
        _getPosOffset = () => _posOffset;
        _setPosOffset = v => _posOffset = v;
    }

    /// <summary>The offset from the target that the follow step keeps.</summary>
    public Vector3 PositionOffset => _posOffset;

    public Vector3 ShakeOffset => _shakeOffset;

    public bool CanMove => _canMove;

    public Transform? Target => _target;

    public void SetTarget(Transform? target)
    {
        _target = target;
        _canMove = target is not null;
    }

    public void SetCanMove(bool value) => _canMove = value;

    public void SetShakeOffset(Vector3 offset) => _shakeOffset = offset;

    /// <summary>Jumps to the point at once: its local position becomes the offset, the camera takes its rotation and place.</summary>
    public void ChangeOffset(Transform? offsetPoint)
    {
        if (offsetPoint is null) return;
        _posOffset = offsetPoint.localPosition;
        transform.rotation = offsetPoint.localRotation;
        transform.position = offsetPoint.position;
    }

    /// <summary>Glides the offset and the rotation to the point's over half a second; the place follows through the offset.</summary>
    public void ChangeOffsetSmoothly(Transform? offsetPoint)
    {
        if (offsetPoint is null) return;
        SetPosSmoothly(offsetPoint.localPosition);
        SetRotateSmoothly(offsetPoint.localRotation);
    }

    protected override void LateUpdate()
    {
        // A destroyed target (a level torn down before the camera heard of it) stops the following.
        if (!_canMove || _target is null || _target.IsDestroyed) return;
        var place = _target.position + _posOffset;
        // During ragdoll control the fight's own framing, if the camera has one, decides where it stands.
        _framing ??= GetComponent<FightFraming>();
        if (_framing is { isActiveAndEnabled: true } framing) place = framing.Place(place);
        transform.position = place + _shakeOffset;
    }

    private FightFraming? _framing;

    private void SetPosSmoothly(Vector3 newPos) =>
        Tween.To(_getPosOffset, _setPosOffset, newPos, MoveDuration).SetLink(gameObject);

    private void SetRotateSmoothly(Quaternion rotation) => transform.DORotateQuaternion(rotation, RotateDuration);
}
