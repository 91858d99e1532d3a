using System.Numerics;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Tweens;

namespace Core.Gameplay;

/// <summary>A pooled bullet: it flies straight in the play plane for one second, then waits inactive in its pool.</summary>
public class Projectile : Behaviour
{
    public const float LifeTime = 1f;

    /// <summary>The bullet's body.</summary>
    public sealed record Wiring
    {
        public Rigidbody Rigidbody { get; init; } = null!;
    }

    public Wiring Wired { get; private set; } = new();

    public void Wire(Wiring wiring) => Wired = wiring;

    internal Rigidbody _rigidbody => Wired.Rigidbody;

    private float _speed;
    private Vector3 _direction;
    private Tween _lifeTimer;
    private readonly Action _endOfLife;

    public Projectile() => _endOfLife = EndOfLife;

    public float Speed => _speed;

    public Vector3 Direction => _direction;

    public void InitProjectile(float speed, Vector3 direction)
    {
        _speed = speed;
        _direction = direction with { Z = 0f };
        if (_direction != Vector3.Zero) transform.rotation = Rotation.LookRotation(_direction, Vector3.UnitY);
        _rigidbody.velocity = Normalized(_direction) * _speed;
        // A bullet handed out again before its second is over starts a fresh second.
        _lifeTimer.Kill();
        _lifeTimer = Tween.DelayedCall(LifeTime, _endOfLife).SetLink(gameObject);
    }

    private void EndOfLife() => gameObject.SetActive(false);

    private static Vector3 Normalized(Vector3 v) => v == Vector3.Zero ? Vector3.Zero : Vector3.Normalize(v);
}
