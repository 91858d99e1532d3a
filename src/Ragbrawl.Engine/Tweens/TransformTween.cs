using System.Numerics;

namespace Ragbrawl.Engine.Tweens;

internal enum TransformChannel
{
    Position,
    LocalPosition,
    Rotation,
    LocalRotation,
    LocalScale,
}

/// <summary>
/// A tween of a transform's position, rotation or scale, whole or along one axis (the other axes are read
/// fresh each update, so other code may move them meanwhile). Needs no closures.
/// </summary>
internal sealed class TransformTween : TweenCore
{
    internal Transform? Subject;
    internal TransformChannel Channel;
    /// <summary>-1 for the whole vector, or 0, 1, 2 for x, y, z alone.</summary>
    internal int Axis = -1;
    internal Vector3 EndVector;
    internal Quaternion EndRotation;
    private Vector3 _startVector;
    private Quaternion _startRotation;

    protected override void Begin()
    {
        var t = Subject!;
        switch (Channel)
        {
            case TransformChannel.Position: _startVector = t.position; break;
            case TransformChannel.LocalPosition: _startVector = t.localPosition; break;
            case TransformChannel.LocalScale: _startVector = t.localScale; break;
            case TransformChannel.Rotation: _startRotation = t.rotation; break;
            case TransformChannel.LocalRotation: _startRotation = t.localRotation; break;
        }
    }

    protected override void Apply(float eased, int loop)
    {
        var t = Subject!;
        switch (Channel)
        {
            case TransformChannel.Position: t.position = Blend(t.position, eased); break;
            case TransformChannel.LocalPosition: t.localPosition = Blend(t.localPosition, eased); break;
            case TransformChannel.LocalScale: t.localScale = Blend(t.localScale, eased); break;
            case TransformChannel.Rotation: t.rotation = QuaternionMath.Lerp(_startRotation, EndRotation, eased); break;
            case TransformChannel.LocalRotation: t.localRotation = QuaternionMath.Lerp(_startRotation, EndRotation, eased); break;
        }
    }

    private Vector3 Blend(Vector3 current, float eased)
    {
        var v = Vector3Math.Lerp(_startVector, EndVector, eased);
        return Axis switch
        {
            0 => current with { X = v.X },
            1 => current with { Y = v.Y },
            2 => current with { Z = v.Z },
            _ => v,
        };
    }

    protected override void Clear()
    {
        Subject = null;
        Axis = -1;
    }
}
