using Ragbrawl.Engine;
using Ragbrawl.Engine.Animation;
using Ragbrawl.Engine.Tweens;

namespace Core.Gameplay;

/// <summary>
/// Keeps a fighting enemy within reach of the body it fights. The fight's approach happens once, on the way in;
/// a limp fighter towed away afterwards (out of a blow, or just dragged off) would leave the enemy striking the
/// air for ever. Between blows, when the fighter's hips have stayed beyond the standing distance for a moment, the
/// enemy runs in again to it and takes up its pose where it left it.
/// </summary>
public sealed class EnemyCloseIn : Behaviour
{
    /// <summary>How far past the standing distance the fighter may be before the enemy follows, in world units.</summary>
    public const float Slack = 0.7f;

    /// <summary>How long the fighter must stay that far before the enemy follows, in real seconds.</summary>
    public const float Patience = 0.5f;

    /// <summary>The enemy's systems it works with.</summary>
    public sealed record Wiring
    {
        public EnemyLifeSystem LifeSystem { get; init; } = null!;
        public EnemyChasingSystem Chasing { get; init; } = null!;
        public EnemyBlowTelegraph? Telegraph { get; init; }
        public Animator Animator { get; init; } = null!;
    }

    public Wiring Wired { get; private set; } = new();

    public void Wire(Wiring wiring) => Wired = wiring;

    internal EnemyLifeSystem _lifeSystem => Wired.LifeSystem;
    internal EnemyChasingSystem _chasing => Wired.Chasing;
    internal EnemyBlowTelegraph? _telegraph => Wired.Telegraph;
    internal Animator _animator => Wired.Animator;

    private readonly Action _arrived;
    private Tween? _move;
    private string? _pose;
    private float _farSince = float.NaN;
    private PlayerData? _fighter;

    public EnemyCloseIn() => _arrived = Arrived;

    /// <summary>Whether the enemy is running in again now.</summary>
    public bool IsClosingIn => _move is not null;

    protected override void Update()
    {
        if (_move is not null)
        {
            // Struck or killed on the way: the body is the physics' now, not the run's.
            if (_lifeSystem.CanAttack) return;
            _move.Value.Kill();
            _move = null;
        }
        if (!_lifeSystem.CanAttack || !_animator.isActiveAndEnabled || _telegraph is { IsWindingUp: true } || _telegraph is { IsThrowing: true })
        {
            _farSince = float.NaN;
            return;
        }
        if (Hips() is not { } hips)
        {
            _farSince = float.NaN;
            return;
        }
        float offset = _chasing.TargetPosOffset;
        float dx = transform.position.X - hips.position.X;
        if (MathF.Abs(dx) <= offset + Slack)
        {
            _farSince = float.NaN;
            return;
        }
        if (float.IsNaN(_farSince)) _farSince = Time.PlayTime;
        if (Time.PlayTime - _farSince < Patience) return;
        _farSince = float.NaN;
        _pose = _animator.currentStateName;
        float stopX = dx > 0f ? hips.position.X + offset : hips.position.X - offset;
        _move = _chasing.RunTo(stopX, _arrived);
    }

    private void Arrived()
    {
        _move = null;
        if (!_lifeSystem.CanAttack || _pose is null) return;
        _chasing.LookAtTarget();
        _animator.Play(_pose);
    }

    protected override void OnDisable()
    {
        if (_move is { } move) move.Kill();
        _move = null;
    }

    private Rigidbody? Hips()
    {
        if (_fighter is null || _fighter.IsDestroyed)
            _fighter = _chasing.Target?.GetComponentInParent<PlayerData>();
        return _fighter?.RagdollControllSystem?.HipsRigidbody;
    }
}
