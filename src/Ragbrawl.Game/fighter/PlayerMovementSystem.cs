using System.Numerics;
using Configuration;
using Core.DISimple;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Animation;

/// <summary>The fighter's run along +X between fights, its run and landing animations, and its ground scan.</summary>
public class PlayerMovementSystem : Behaviour
{
    public const string RunTriggerName = "ToRun";
    public const string IdleTriggerName = "ToIdle";
    public const string LandingTriggerName = "Landing";
    public const string FloorLayerName = "Floor";
    public const float GroundOffset = 0.1f;
    private const float GroundScanDistance = 100f;

    /// <summary>The body it moves and the animator it runs on.</summary>
    public sealed record Wiring
    {
        public Rigidbody Rigidbody { get; init; } = null!;
        public Animator Animator { get; init; } = null!;
    }

    public Wiring Wired { get; private set; } = new();

    public void Wire(Wiring wiring) => Wired = wiring;

    internal Rigidbody _rigidbody => Wired.Rigidbody;
    internal Animator _animator => Wired.Animator;

    private GameConfiguration? _gameConfiguration;
    private bool _canMove;
    private float _moveSpeed;
    private int _layerMaskFloor;

    /// <summary>Whether the fighter runs now.</summary>
    public bool CanMove => _canMove;

    /// <summary>Starts (with the run animation) or stops running; stopping plays nothing.</summary>
    public void SetMovePosibility(bool value)
    {
        _canMove = value;
        if (value) _animator.SetTrigger(RunTriggerName);
    }

    public void SetIdle() => _animator.SetTrigger(IdleTriggerName);

    public void SetFalling() => _animator.SetTrigger(LandingTriggerName);

    /// <summary>
    /// The floor point straight below <paramref name="startPoint"/>, at the standing height on the play plane;
    /// this object's own position when no floor lies within reach.
    /// </summary>
    public Vector3 ScanGround(Vector3 startPoint)
    {
        if (Physics.Raycast(startPoint, -Vector3.UnitY, out var hit, GroundScanDistance, _layerMaskFloor))
            return new Vector3(hit.point.X, GroundOffset, 0f);
        return transform.position;
    }

    protected override void Start()
    {
        _layerMaskFloor = LayerMask.GetMask(FloorLayerName);
        _gameConfiguration = ServiceLocator.Resolve<GameConfiguration>();
        _moveSpeed = _gameConfiguration?.PlayerSpeed ?? 0f;
    }

    protected override void FixedUpdate()
    {
        if (!_canMove) return;
        _rigidbody.MovePosition(_rigidbody.position + Vector3.UnitX * (Time.FixedDeltaTime * _moveSpeed));
    }
}
