using Configuration;
using Core.DISimple;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Animation;
using Ragbrawl.Engine.Tweens;

namespace Core.Gameplay;

/// <summary>
/// Brings an enemy to its standing distance from the fighter along x, running in or hopping back, and turns it
/// to face the fighter. It moves its own object: the enemy's root.
/// </summary>
public class EnemyChasingSystem : Behaviour
{
    public const string RunStateName = "Run";
    public const string DodgeBackStateName = "DodgeBack";
    public const string StandingStateName = "Standing";
    public const float StandUpInterval = 0.5f;

    /// <summary>The animator it plays the run and dodge on.</summary>
    public sealed record Wiring
    {
        public Animator Animator { get; init; } = null!;
    }

    public Wiring Wired { get; private set; } = new();

    public void Wire(Wiring wiring) => Wired = wiring;

    internal Animator _animator => Wired.Animator;
    private GameObject _target = null!;
    private GameConfiguration _gameConfiguration = null!;
    private float _lastDistance;
    private readonly Action _playStanding;

    public EnemyChasingSystem() => _playStanding = PlayStanding;

    /// <summary>Whether <see cref="RunToTarget"/> really runs; false until set.</summary>
    public bool CanChase { get; set; }

    public float ChaseDistance => _gameConfiguration.DistanceToChasePlayer;

    public float DodgeBackDistance => _gameConfiguration.DistanceToEnemyDodgeBack;

    internal float ChaseSpeed => _gameConfiguration.EnemyChaseSpeed;

    /// <summary>Factor of the chase speed this enemy runs in and hops back at: its level's challenge sets it.</summary>
    public float Pace
    {
        get => _pace;
        // Never still: the moves divide by it.
        set => _pace = MathF.Max(0.05f, value);
    }

    private float _pace = 1f;

    // Runs and hops take the tuned speed at this enemy's pace.
    private float MoveSpeed => ChaseSpeed * Pace;

    internal float TargetPosOffset => _gameConfiguration.EnemyMoveToPlayerOffset;

    // The tuning values are there in every game: an enemy without them cannot chase at all.
    protected override void Start() =>
        _gameConfiguration = ServiceLocator.Resolve<GameConfiguration>() ?? throw new InvalidOperationException("An enemy chases on the tuning values, and none are registered");

    /// <summary>What the enemy approaches and faces: the fighter's scanner object.</summary>
    public void InitTarget(GameObject target) => _target = target;

    /// <summary>The fighter's scanner object the enemy faces, or none before a fight named it.</summary>
    internal GameObject? Target => _target;

    /// <summary>Runs along x to <paramref name="x"/> at chase speed, then calls back; the state stays as it is.</summary>
    internal Tween RunTo(float x, Action arrived)
    {
        _animator.Play(RunStateName);
        float seconds = MathF.Abs(transform.position.X - x) / MathF.Max(0.01f, MoveSpeed);
        var move = transform.DOMoveX(x, seconds);
        move.SetLink(gameObject);
        move.OnComplete(arrived);
        return move;
    }

    /// <summary>The distance to the target, kept as the length of the next move.</summary>
    public float ScanTargetDistance()
    {
        _lastDistance = System.Numerics.Vector3.Distance(transform.position, _target.transform.position);
        return _lastDistance;
    }

    public void LookAtTarget() => transform.LookAt(_target.transform.position, System.Numerics.Vector3.UnitY);

    /// <summary>Runs to the stop point and then calls back; without chasing it calls back at once and stays.</summary>
    public void RunToTarget(Action? OnEnemyArrivedAction)
    {
        if (!CanChase)
        {
            OnEnemyArrivedAction?.Invoke();
            return;
        }
        _animator.Play(RunStateName);
        var move = MoveToStopPoint();
        if (OnEnemyArrivedAction is not null) move.OnComplete(OnEnemyArrivedAction);
    }

    /// <summary>Hops to the stop point, stands, and calls back half a second later.</summary>
    public void DodgeBack(Action? OnEnemyDodgedAction)
    {
        _animator.Play(DodgeBackStateName);
        var sequence = Tween.Sequence()
            .Append(MoveToStopPoint())
            .AppendCallback(_playStanding)
            .AppendInterval(StandUpInterval);
        Tween handle = sequence;
        handle.SetLink(gameObject);
        if (OnEnemyDodgedAction is not null) handle.OnComplete(OnEnemyDodgedAction);
    }

    // The enemy always ends on its own side of the fighter, the offset away along x, over the last measured
    // distance at chase speed (at its pace). Game time, so slow motion stretches it.
    private Tween MoveToStopPoint()
    {
        float targetX = _target.transform.position.X;
        float stopX = transform.position.X > targetX ? targetX + TargetPosOffset : targetX - TargetPosOffset;
        return transform.DOMoveX(stopX, _lastDistance / MoveSpeed);
    }

    private void PlayStanding() => _animator.Play(StandingStateName);
}
