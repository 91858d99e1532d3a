using System.Numerics;
using System.Runtime.InteropServices;
using Core.Events;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Rendering;

namespace Core.Gameplay;

/// <summary>
/// Through a fight, from the fighter entering its zone to its enemy's death, keeps the fighter and that enemy
/// wholly in view, with their health bars and the enemy's "!", however the bodies move and whatever the window's
/// shape, and as large as that allows: the camera keeps its turn and comes as near as the bodies let it, so they
/// fill the picture's width in a tall window; they stand low in it, over a strip of road no deeper than
/// <see cref="RoadShare"/>, under the top bar's room; and never so near that a standing body is more than
/// <see cref="MostBodyShare"/> of the picture's height (two fighters close together, or a wide window). It glides
/// there and back on real time, so slow motion does not make it lag (play time: a replay holds it where it
/// stood), and the follow camera's shake still plays on top. It starts with the fight, not with the handles, so
/// that by the time the player has the limbs both fighters are framed. Elsewhere (running, the lobby, victory)
/// the follow camera's own rule holds.
/// </summary>
public sealed class FightFraming : Behaviour
{
    /// <summary>The share of the view's width kept clear at each side.</summary>
    public const float Margin = 0.015f;

    /// <summary>At most this share of the view's height lies under the bodies' lowest point.</summary>
    public const float RoadShare = 0.17f;

    /// <summary>The share of the view's height kept clear at the top, where the level and gems sit.</summary>
    public const float TopShare = 0.1f;

    /// <summary>A standing body (<see cref="StandingHeight"/>) is never drawn taller than this share of the view's height.</summary>
    public const float MostBodyShare = 0.45f;

    public const float StandingHeight = 1.9f;

    /// <summary>How far around a segment's origin its body reaches at least, in world units (a wider one, a chest or a head, by its collider).</summary>
    public const float BodyRadius = 0.12f;

    /// <summary>Room kept over the bodies' top for the health bars and the "!" over them, in world units.</summary>
    public const float Headroom = 1.0f;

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
    // Each segment's breadth around its origin, worked out once a fight (its bodies do not change in it).
    private readonly float[] _reach = new float[MostSegments];
    private bool _reachKnown;
    private readonly List<Collider> _colliders = new(4);
    private readonly EventHandler<FightStartEvent> _onFightStart;
    private EnemyData? _enemy;
    private EnemyBlowTelegraph? _telegraph;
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
        _telegraph = _enemy?.GetComponent<EnemyBlowTelegraph>();
        _fighter = data.Player?.GetComponentInParent<PlayerData>();
        _reachKnown = false;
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

    // As near as the bodies let the camera come, on its own turn: each segment, with the body's breadth round it in
    // the camera's frame, fitted into the part of the picture the bodies may fill, with room over the highest.
    private Vector3 Goal(Vector3 followed)
    {
        var rotation = _camera.transform.rotation;
        var toCamera = Quaternion.Conjugate(rotation);
        int count = Math.Min(_scratch.Count, MostSegments);
        if (!_reachKnown)
        {
            for (int i = 0; i < count; i++) _reach[i] = Reach(_scratch[i]);
            _reachKnown = true;
        }
        Span<Vector4> points = stackalloc Vector4[count + FramedExtras];
        int top = 0;
        float depth = 0f;
        for (int i = 0; i < count; i++)
        {
            var p = Vector3.Transform(_scratch[i].transform.position, toCamera);
            points[i] = new Vector4(p, _reach[i]);
            if (p.Y + _reach[i] > points[top].Y + points[top].W) top = i;
            depth += p.Z;
        }
        points[count] = points[top] + new Vector4(0f, Headroom, 0f, 0f);
        // The health bars, as wide as they are drawn over each body.
        Bar(_fighter?.LifeView, points.Slice(count + 1, 2), toCamera);
        Bar(_enemy?.LifeView, points.Slice(count + 3, 2), toCamera);
        points[count + 5] = new Vector4(Vector3.Transform(BlowReach(), toCamera), BodyRadius);
        float tanY = MathF.Tan(_camera.fieldOfView * 0.5f * Rotation.Deg2Rad);
        float tanX = tanY * _camera.aspect;
        var box = new ScreenFit.Box(-1f + 2f * Margin, 1f - 2f * Margin, -1f + 2f * RoadShare, 1f - 2f * TopShare);
        // Never so near that a standing body outgrows its share of the height.
        float nearest = StandingHeight / (MostBodyShare * 2f * tanY);
        if (Fit(points, box, tanX, tanY, _camera.nearClipPlane, depth / count - nearest) is not { } place) return followed;
        return Vector3.Transform(new Vector3(place.X, place.Y, place.Z), rotation);
    }

    // The last fit worked out, with everything it was worked out from: a frame in which none of that moved (slow
    // motion steps the bodies less often than it draws them) has the same answer, bit for bit.
    private readonly Vector4[] _fitPoints = new Vector4[MostSegments + FramedExtras];
    private readonly float[] _fitSettings = new float[8];
    private int _fitCount = -1;
    private ScreenFit.Place? _fitPlace;

    private ScreenFit.Place? Fit(ReadOnlySpan<Vector4> points, ScreenFit.Box box, float tanX, float tanY, float nearClip, float farthestZ)
    {
        Span<float> settings = [box.X0, box.X1, box.Y0, box.Y1, tanX, tanY, nearClip, farthestZ];
        if (points.Length == _fitCount &&
            MemoryMarshal.AsBytes(settings).SequenceEqual(MemoryMarshal.AsBytes(_fitSettings.AsSpan())) &&
            MemoryMarshal.AsBytes(points).SequenceEqual(MemoryMarshal.AsBytes(_fitPoints.AsSpan(0, _fitCount))))
            return _fitPlace;
        _fitPlace = ScreenFit.Solve(points, box, tanX, tanY, nearClip, low: true, farthestZ: farthestZ);
        settings.CopyTo(_fitSettings);
        points.CopyTo(_fitPoints);
        _fitCount = points.Length;
        return _fitPlace;
    }

    // While a blow comes from an enemy that blocks or combines, room for it: such a blow, thrown from behind the
    // block or as the second of two, carries the enemy's body up to the fighter and its fist past it, faster than the
    // camera glides, so the far side of the fighter is framed from the wind-up on, as far as the blow reaches. Other
    // blows stop short, and the bodies keep their share of the picture. Otherwise the fighter's hips, framed anyway.
    // The side is the one the fighter stood on as the blow began: a lunge that carries the bodies past each other
    // would otherwise swap it frame by frame and leave the camera trailing.
    private Vector3 BlowReach()
    {
        var fighter = _fighter!.RagdollControllSystem!.HipsRigidbody?.position ?? _scratch[0].position;
        var telegraph = _telegraph;
        if (telegraph is null || !(telegraph.IsWindingUp || telegraph.IsThrowing) ||
            (telegraph.Pace.Blocks <= 0f && telegraph.Pace.Combos <= 0f))
        {
            _reachSide = 0f;
            return fighter;
        }
        if (_reachSide == 0f) _reachSide = fighter.X >= _enemy!.LifeSystem.HipsRigidbody.position.X ? 1f : -1f;
        return fighter + Vector3.UnitX * (_reachSide * BlowReachPast);
    }

    // The side of the fighter a blow's room lies on, fixed as the blow begins; 0 between blows.
    private float _reachSide;

    /// <summary>How far past the fighter's hips a blow thrown in full reaches, in world units: the enemy's arm and fist.</summary>
    public const float BlowReachPast = 1.6f;

    // How far a segment's shape reaches from its origin across: its colliders' breadth (a limb's length is the
    // next segment's business), at least the body's least breadth.
    private float Reach(Rigidbody body)
    {
        body.gameObject.GetComponents(_colliders);
        float reach = BodyRadius;
        var scale = body.transform.lossyScale;
        float s = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        foreach (var c in _colliders)
        {
            // A limb's capsule and a box reach across by their breadth (their length lies along the chain of
            // segments); a ball, a head, reaches from its centre.
            float across = c switch
            {
                SphereCollider sphere => c.center.Length() + sphere.radius,
                CapsuleCollider capsule => capsule.radius,
                BoxCollider box => MathF.Min(box.size.X, MathF.Min(box.size.Y, box.size.Z)) * 0.5f,
                _ => 0f,
            };
            reach = MathF.Max(reach, across * s);
        }
        return reach;
    }

    // A bar's two top corners in the camera's frame (a missing or hidden bar stands in at the first segment's place).
    private void Bar(Behaviour? view, Span<Vector4> into, Quaternion toCamera)
    {
        var fallback = _scratch[0].transform.position;
        if (view is null || view.IsDestroyed || view.GetComponent<Ragbrawl.Engine.UI.RectTransform>() is not { } rt || !view.gameObject.activeInHierarchy)
        {
            into[0] = into[1] = new Vector4(Vector3.Transform(fallback, toCamera), 0f);
            return;
        }
        var r = rt.rect;
        into[0] = new Vector4(Vector3.Transform(view.transform.TransformPoint(new Vector3(r.xMin, r.yMax, 0f)), toCamera), 0f);
        into[1] = new Vector4(Vector3.Transform(view.transform.TransformPoint(new Vector3(r.xMax, r.yMax, 0f)), toCamera), 0f);
    }

    /// <summary>Segments looked at, at most: two bodies of a dozen or so each, and room to spare.</summary>
    private const int MostSegments = 64;

    // Framed beside the segments: the room over the top, both health bars' two ends, the room for a blow's reach.
    private const int FramedExtras = 6;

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
