using System.Numerics;
using Core.Events;
using Ragbrawl.Engine;

namespace Core.Feedback;

/// <summary>A gun fired a bullet (its sound plays). Each bullet keeps one record and reposts it.</summary>
public sealed class ShotFired
{
    public Vector3 Point;
}

/// <summary>
/// Sits on a pooled bullet: every time the pool hands the bullet out (it becomes active) a shot was fired. The
/// pool makes its copies active once before putting them away; that first time is not a shot.
/// </summary>
public sealed class ShotCue : Behaviour
{
    private readonly ShotFired _shot = new();
    private bool _made;

    protected override void Awake() => _made = true;

    protected override void OnEnable()
    {
        if (_made)
        {
            _made = false;
            return;
        }
        _shot.Point = transform.position;
        EventAggregator.Post(this, _shot);
    }
}
