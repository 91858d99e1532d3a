/*
 * Turns one-line calls on a transform into pooled tweens. Moves and scales go through Move and
 * rotations through Turn; both get a TransformTween from Tween.OnTransform, which rejects a null
 * transform and sets target and link, then fill in the goal and wrap the core in a handle. The
 * start value is not read here but when the tween begins, so a delayed or appended tween starts
 * from wherever the transform is by then. The position shake takes another path, through getter
 * and setter closures.
 */
using System.Numerics;

namespace Ragbrawl.Engine.Tweens;

/// <summary>
/// Tween shortcuts on transforms. Each one targets its transform (for <see cref="Tween.Kill(object, bool)"/>)
/// and is linked to its object, so it stops quietly when the object is destroyed.
/// </summary>
public static class TransformTweens
{
    /// <summary>
    /// Axis -1 writes the whole vector at each update, so other changes to the position are
    /// overwritten while it runs.
    /// </summary>
    public static Tween DOMove(this Transform transform, Vector3 endValue, float duration) =>
        Move(transform, TransformChannel.Position, -1, endValue, duration);

    /// <summary>
    /// The zeros for y and z are never applied: with axis 0, Blend replaces only x. DOMoveX and
    /// DOMoveY can therefore run side by side on one transform.
    /// </summary>
    public static Tween DOMoveX(this Transform transform, float endValue, float duration) =>
        Move(transform, TransformChannel.Position, 0, new Vector3(endValue, 0f, 0f), duration);

    public static Tween DOMoveY(this Transform transform, float endValue, float duration) =>
        Move(transform, TransformChannel.Position, 1, new Vector3(0f, endValue, 0f), duration);

    public static Tween DOMoveZ(this Transform transform, float endValue, float duration) =>
        Move(transform, TransformChannel.Position, 2, new Vector3(0f, 0f, endValue), duration);

    /// <summary>
    /// Reads and writes localPosition, so the goal is relative to the parent and the motion follows
    /// when the parent moves.
    /// </summary>
    public static Tween DOLocalMove(this Transform transform, Vector3 endValue, float duration) =>
        Move(transform, TransformChannel.LocalPosition, -1, endValue, duration);

    public static Tween DOLocalMoveX(this Transform transform, float endValue, float duration) =>
        Move(transform, TransformChannel.LocalPosition, 0, new Vector3(endValue, 0f, 0f), duration);

    public static Tween DOLocalMoveY(this Transform transform, float endValue, float duration) =>
        Move(transform, TransformChannel.LocalPosition, 1, new Vector3(0f, endValue, 0f), duration);

    public static Tween DOLocalMoveZ(this Transform transform, float endValue, float duration) =>
        Move(transform, TransformChannel.LocalPosition, 2, new Vector3(0f, 0f, endValue), duration);

    public static Tween DOScale(this Transform transform, Vector3 endValue, float duration) =>
        Move(transform, TransformChannel.LocalScale, -1, endValue, duration);

    /// <summary>
    /// One number for all three axes: 2 gives the goal (2, 2, 2), whatever proportions the scale
    /// starts with.
    /// </summary>
    public static Tween DOScale(this Transform transform, float endValue, float duration) =>
        Move(transform, TransformChannel.LocalScale, -1, new Vector3(endValue), duration);

    /// <summary>Turns to the world rotation of these Euler angles (degrees), the shortest way.</summary>
    public static Tween DORotate(this Transform transform, Vector3 endEulerDegrees, float duration) =>
        Turn(transform, TransformChannel.Rotation, Rotation.Euler(endEulerDegrees), duration);

    /// <summary>
    /// Takes the goal as a quaternion in world space; Turn normalizes it, so it need not have unit
    /// length.
    /// </summary>
    public static Tween DORotateQuaternion(this Transform transform, Quaternion endValue, float duration) =>
        Turn(transform, TransformChannel.Rotation, endValue, duration);

    /// <summary>
    /// The angles become a single quaternion before the tween runs, so whole turns are lost: (0,
    /// 370, 0) ends facing the same way as (0, 10, 0).
    /// </summary>
    public static Tween DOLocalRotate(this Transform transform, Vector3 endEulerDegrees, float duration) =>
        Turn(transform, TransformChannel.LocalRotation, Rotation.Euler(endEulerDegrees), duration);

    public static Tween DOLocalRotateQuaternion(this Transform transform, Quaternion endValue, float duration) =>
        Turn(transform, TransformChannel.LocalRotation, endValue, duration);

    /// <summary>Shakes the local position around where it is when the shake starts; see <see cref="Tween.Shake(Func{Vector3}, Action{Vector3}, float, float, int, float, bool, bool)"/>.</summary>
    public static Tween DOShakePosition(this Transform transform, float duration, float strength = 1f, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true, bool ignoreZ = false)
    {
        // Checked first, because the closures would capture a null unnoticed and the failure would
        // come only after a core had been rented.
        ArgumentNullException.ThrowIfNull(transform);
        // Tween.Shake knows only the two delegates, so target and link are set by hand; without
        // them DOKill would not find the shake and it would outlive its object. With 0.5 s and
        // vibrato 10 it makes 5 runs, the last one back to the origin.
        return Tween.Shake(() => transform.localPosition, v => transform.localPosition = v, duration, strength, vibrato, randomness, fadeOut, ignoreZ)
            .SetTarget(transform)
            .SetLink(transform.gameObject);
    }

    /// <summary>Kills the tweens that target this transform; returns how many.</summary>
    public static int DOKill(this Transform transform, bool complete = false) => Tween.Kill(transform, complete);

    /// <summary>
    /// Axis picks the component of endValue that counts, or -1 for all; it must match where the
    /// caller put the number.
    /// </summary>
    private static Tween Move(Transform transform, TransformChannel channel, int axis, Vector3 endValue, float duration)
    {
        var core = Tween.OnTransform(transform, channel, duration);
        core.Axis = axis;
        core.EndVector = endValue;
        return new Tween(core);
    }

    private static Tween Turn(Transform transform, TransformChannel channel, Quaternion endValue, float duration)
    {
        var core = Tween.OnTransform(transform, channel, duration);
        // Brings the goal to unit length for the blend: (0, 0, 0, 2) becomes (0, 0, 0, 1). Axis is
        // left alone, since the rotation channels do not read it.
        core.EndRotation = Quaternion.Normalize(endValue);
        return new Tween(core);
    }
}
