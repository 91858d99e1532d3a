using System.Numerics;
using Core.Events;
using Ragbrawl.Engine;

namespace Core.Feedback;

/// <summary>A gun fired a bullet (its sound plays). Each bullet keeps one record and reposts it.</summary>
public sealed class ShotFired
{
    public Vector3 Point;
}

/// <summary>A ragdoll body met the ground hard enough to be heard. Each body keeps one record and reposts it.</summary>
public sealed class BodyFell
{
    public Vector3 Point;

    /// <summary>How fast it met the ground, in units per second.</summary>
    public float Speed;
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

/// <summary>
/// Sits on a character's hips: a fall onto the floor faster than <see cref="MinSpeed"/> is posted, once per
/// landing (bounces within <see cref="Quiet"/> seconds of game time are the same fall).
/// </summary>
public sealed class FallCue : Behaviour
{
    public const string FloorLayerName = "Floor";
    public const float MinSpeed = 2.5f;
    public const float Quiet = 0.5f;

    private readonly BodyFell _fell = new();
    private int _floorLayer = -1;
    private float _lastFall = float.NegativeInfinity;

    protected override void Awake() => _floorLayer = LayerMask.NameToLayer(FloorLayerName);

    protected override void OnCollisionEnter(Collision collision)
    {
        if (_floorLayer < 0 || collision.gameObject.layer != _floorLayer) return;
        float speed = collision.relativeVelocity.Length();
        if (speed < MinSpeed || Time.GameTime - _lastFall < Quiet) return;
        _lastFall = Time.GameTime;
        _fell.Point = collision.contactCount > 0 ? collision.GetContact(0).point : transform.position;
        _fell.Speed = speed;
        EventAggregator.Post(this, _fell);
    }
}
