using System.Numerics;
using Core.Events;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Rendering;

namespace Core.Gameplay;

/// <summary>
/// Through a fight, from the fighter entering its zone to its enemy's death, keeps the fighter and that enemy
/// wholly in view, with a margin, however the bodies move and whatever the window's shape: the camera keeps its
/// turn and stands back along it, from the middle of both bodies, as far as they need and never nearer than the
/// follow offset. It glides there and back on real time, so slow motion does not make it lag (play time: a replay
/// holds it where it stood), and the follow camera's shake still plays on top. It starts with the fight, not with
/// the handles, so that by the time the player has the limbs both fighters are framed. Elsewhere (running, the
/// lobby, victory) the follow camera's own rule holds.
/// </summary>
public sealed class FightFraming : Behaviour
{
    /// <summary>The share of the view kept clear at each edge.</summary>
    public const float Margin = 0.06f;

    /// <summary>How far around a segment's origin its body reaches, in world units.</summary>
    public const float BodyRadius = 0.3f;

    /// <summary>Real seconds the glide takes to close most of its gap.</summary>
    public const float GlideTime = 0.12f;

    /// <summary>Real seconds the camera takes to go over from following to framing and back.</summary>
    public const float BlendTime = 0.35f;

    /// <summary>The camera it frames and the follow that moves it.</summary>
    public sealed record Wiring
    {
        public Camera Camera { get; init; } = null!;
        public CameraFollow Follow { get; init; } = null!;
    }

    public Wiring Wired { get; private set; } = new();

    public void Wire(Wiring wiring) => Wired = wiring;

    internal Camera _camera => Wired.Camera;
    internal CameraFollow _follow => Wired.Follow;

    private readonly List<Rigidbody> _scratch = new(32);
    private readonly EventHandler<FightStartEvent> _onFightStart;
    private EnemyData? _enemy;
    private PlayerData? _fighter;
    private Vector3 _framed;
    private Vector3 _velocity;
    private float _blend;
    private bool _hasFramed;

    public FightFraming() => _onFightStart = OnFightStart;

    /// <summary>Whether the framing rule moves the camera now (wholly or on its way in or out).</summary>
    public bool IsFraming => _blend > 0f;

    /// <summary>Where the camera stands this frame by the framing rule, before the shake.</summary>
    public Vector3 FramedPosition => _framed;

    /// <summary>How far the camera has gone over from following to framing, 0 to 1.</summary>
    public float Blend => _blend;

    protected override void OnEnable() => EventAggregator.Subscribe(_onFightStart);

    protected override void OnDisable() => EventAggregator.Unsubscribe(_onFightStart);

    private void OnFightStart(object? sender, FightStartEvent data)
    {
        _enemy = data.EnemyData;
        _fighter = data.Player?.GetComponentInParent<PlayerData>();
    }

    /// <summary>
    /// One frame of the rule, from the follow camera's own place for this frame; returns where the camera stands,
    /// before the shake.
    /// </summary>
    internal Vector3 Place(Vector3 followed)
    {
        float dt = Time.PlayDeltaTime;
        bool frame = Bodies() && _follow.Target is not null;
        _blend = Math.Clamp(_blend + (frame ? dt : -dt) / BlendTime, 0f, 1f);
        if (frame)
        {
            var goal = Goal(followed);
            if (!_hasFramed)
            {
                _framed = followed;
                _velocity = Vector3.Zero;
                _hasFramed = true;
            }
            _framed = SmoothDamp(_framed, goal, ref _velocity, GlideTime, dt);
        }
        else if (_blend <= 0f) _hasFramed = false;
        if (_blend <= 0f) return followed;
        float eased = _blend * _blend * (3f - 2f * _blend);
        return Vector3.Lerp(followed, _framed, eased);
    }

    // The two bodies' segments, or false when there is no fight to frame.
    private bool Bodies()
    {
        _scratch.Clear();
        if (_fighter is null || _fighter.IsDestroyed || _enemy is null || _enemy.IsDestroyed) return false;
        // Its death ends the fight: the camera goes back to the fighter, who runs on or celebrates.
        if (!_enemy.LifeSystem.isActiveAndEnabled || !_enemy.gameObject.activeInHierarchy || _enemy.LifeSystem.IsDead) return false;
        // Indexed, not enumerated: an enumerator through the read-only list would be garbage every frame.
        var fighterParts = _fighter.RagdollControllSystem!.PlayerBodyParts;
        for (int i = 0; i < fighterParts.Count; i++)
            if (fighterParts[i] is { } part) _scratch.Add(part.partRigidbody);
        var enemyParts = _enemy.LifeSystem._enemyBodyParts;
        for (int i = 0; i < enemyParts.Count; i++)
            if (enemyParts[i] is { } part) _scratch.Add(part.PartRigidbody);
        return _scratch.Count > 0;
    }

    // Back along the camera's own line from the middle of both bodies, as far as the farthest point needs.
    private Vector3 Goal(Vector3 followed)
    {
        var t = _camera.transform;
        var forward = t.forward;
        var right = t.right;
        var up = t.up;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var body in _scratch)
        {
            var p = body.transform.position;
            min = Vector3.Min(min, p - new Vector3(BodyRadius));
            max = Vector3.Max(max, p + new Vector3(BodyRadius));
        }
        var centre = (min + max) * 0.5f;
        float tanV = MathF.Tan(_camera.fieldOfView * 0.5f * Rotation.Deg2Rad) * (1f - 2f * Margin);
        float tanH = tanV * _camera.aspect;
        // Never nearer than the follow offset: the fighter keeps its size when the two stand close.
        float nearest = Vector3.Dot(_follow.PositionOffset, -forward);
        float distance = nearest;
        for (int corner = 0; corner < 8; corner++)
        {
            var p = new Vector3((corner & 1) == 0 ? min.X : max.X, (corner & 2) == 0 ? min.Y : max.Y, (corner & 4) == 0 ? min.Z : max.Z) - centre;
            float x = MathF.Abs(Vector3.Dot(p, right)), y = MathF.Abs(Vector3.Dot(p, up)), z = Vector3.Dot(p, forward);
            distance = MathF.Max(distance, MathF.Max(x / tanH, y / tanV) - z);
        }
        return centre - forward * distance;
    }

    private static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float dt)
    {
        if (dt <= 0f) return current;
        // A critically damped spring: no overshoot, the same glide at any frame rate.
        float omega = 2f / MathF.Max(1e-4f, smoothTime);
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        return target + (change + temp) * exp;
    }
}
