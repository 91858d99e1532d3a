using System.Numerics;
using Ragbrawl.Engine;

namespace Ragbrawl.Content.Characters.Looks;

/// <summary>
/// Draws a limb from its own joint to the next joint down the chain, wherever that joint is this frame. While the
/// ragdoll's solver lets a joint open for a step or two, the limb stretches over the gap instead of showing it.
/// The drawn shape is a child object (<see cref="_look"/>) holding a capsule one unit long, turned and stretched
/// after every frame's updates.
/// </summary>
public sealed class LimbSpan : Behaviour
{
    /// <summary>The next joint: the child segment this limb ends at.</summary>
    internal Transform? _end;

    /// <summary>The object that carries the limb's shape (a capsule along its local Y).</summary>
    internal Transform? _look;

    /// <summary>The limb's radius; the shape runs this far past each joint so the two meet in a rounded joint.</summary>
    internal float _radius = 0.05f;

    // The two joints' change stamps at the last refresh: while neither moved, the shape is where it was.
    private int _startStamp = -1;
    private int _endStamp = -1;

    protected override void Start() => Refresh();

    protected override void LateUpdate()
    {
        if (_end is null || _look is null) return;
        if (transform.ChangeStamp == _startStamp && _end.ChangeStamp == _endStamp) return;
        Refresh();
    }

    /// <summary>Puts the shape between the joints now (also called by the builders for the rest pose).</summary>
    public void Refresh()
    {
        if (_end is null || _look is null) return;
        // Read before the stamps: reading brings the chain up to date, so any later move bumps them again.
        _ = transform.position;
        _ = _end.position;
        _startStamp = transform.ChangeStamp;
        _endStamp = _end.ChangeStamp;
        var end = transform.InverseTransformPoint(_end.position);
        float length = end.Length();
        if (!(length > 1e-5f) || !float.IsFinite(length)) return;
        var along = end / length;
        _look.SetLocalPositionAndRotation(end * 0.5f, Rotation.FromToRotation(Vector3.UnitY, along));
        float diameter = 2f * _radius;
        // The capsule primitive is two units tall with its caps; half of the total length scales it.
        _look.localScale = new Vector3(diameter, (length + _radius) * 0.5f, diameter);
    }
}
