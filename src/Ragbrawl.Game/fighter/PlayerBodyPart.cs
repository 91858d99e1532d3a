using System.Numerics;
using Core.Events;
using Ragbrawl.Engine;

namespace Core.Gameplay;

/// <summary>
/// One ragdoll segment of the fighter: it pulls its body toward a point, knocks it, switches it between
/// following the animation and free physics, and reports a touch by an enemy's striking limb on the bus.
/// </summary>
public class PlayerBodyPart : Behaviour
{
    /// <summary>The most one <see cref="Move"/> call changes the segment's velocity, in units per real second.</summary>
    public const float DRAG_FORCE = 15f;

    /// <summary>How long a held limb takes to close most of its gap to the finger (its time constant), in real seconds.</summary>
    public const float FollowTime = 0.05f;

    /// <summary>The fastest a held limb follows the finger, in units per real second.</summary>
    public const float MaxFollowSpeed = 14f;

    /// <summary>How much of its spin a held segment keeps from one pull to the next.</summary>
    public const float HeldSpinKeep = 0.5f;

    public const string ENEMY_BODY_LAYER_NAME = "EnemyAttack";

    // Both modes keep the same drag: the limp body must not drift, and a dragged limb settles where it is pulled.
    internal const float LinearDrag = 20f;
    internal const float AngularDrag = 10f;

    public Rigidbody partRigidbody = null!;

    public BodyParts bodyPart;

    private int _enemyBodyLayer = -1;
    private int _strikeLayer = -1;

    // Made once and reposted for every contact: a hit allocates nothing.
    private readonly PlayerCollisionEvent _playerCollisionEvent = new();

    /// <summary>Whether a touch by an enemy's striking limb counts as a hit.</summary>
    public bool IsReady { get; set; }

    public Transform BodyPartTransform => transform;

    public Rigidbody PartRigidbody => partRigidbody;

    public Vector3 GetPos() => transform.position;

    /// <summary>How fast the last reported striker met this segment, in units per second.</summary>
    public float LastStrikeSpeed { get; private set; }

    /// <summary>
    /// One pull toward <paramref name="pos"/>, a step of a hand on the limb: the velocity is steered toward the one
    /// that closes the gap in <see cref="FollowTime"/> of real time (faster in game terms under slow motion, so the
    /// limb keeps up with the finger whatever the clock), with what the drag takes this step given back. Both the
    /// speed and the change per step are capped, so a far finger tows the body rather than flinging it.
    /// </summary>
    public void Move(Vector3 pos)
    {
        var d = pos - partRigidbody.position;
        float length = d.Length();
        if (!float.IsFinite(length)) return;
        // A stopped clock steps no physics: there is nothing to pull.
        if (Time.TimeScale <= 0f) return;
        var want = Time.ToReal(d, FollowTime);
        float fastest = Time.ToReal(MaxFollowSpeed);
        float speed = want.Length();
        if (speed > fastest) want *= fastest / speed;
        float keep = 1f - MathF.Min(0.9f, partRigidbody.drag * Time.FixedDeltaTime);
        var change = want / keep - partRigidbody.velocity;
        float size = change.Length();
        float cap = Time.ToReal(DRAG_FORCE);
        if (size > cap) change *= cap / size;
        if (size > 0f) partRigidbody.AddForce(change, ForceMode.VelocityChange);
        // Held, it does not whirl in the hand: its spin is worn down much faster than the limp body's.
        partRigidbody.angularVelocity *= HeldSpinKeep;
    }

    /// <summary>An impulse of <paramref name="direction"/> × <paramref name="punchForce"/>; the direction is not normalised.</summary>
    public void Punch(Vector3 direction, float punchForce) => partRigidbody.AddForce(direction * punchForce, ForceMode.Impulse);

    public void SetSleep()
    {
        partRigidbody.velocity = Vector3.Zero;
        partRigidbody.angularVelocity = Vector3.Zero;
    }

    public void SetKinematic(bool value)
    {
        partRigidbody.isKinematic = value;
        partRigidbody.drag = LinearDrag;
        partRigidbody.angularDrag = AngularDrag;
    }

    public void UseGravity(bool value) => partRigidbody.useGravity = value;

    protected override void Awake()
    {
        _enemyBodyLayer = LayerMask.NameToLayer(ENEMY_BODY_LAYER_NAME);
        _strikeLayer = LayerMask.NameToLayer(PlayerStrikeLayers.StrikeLayerName);
        if (_enemyBodyLayer < 0) Log.Error("PlayerBodyPart on '" + name + "': no layer named '" + ENEMY_BODY_LAYER_NAME + "', enemy strikes will not count");
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (_enemyBodyLayer < 0 || collision.gameObject.layer != _enemyBodyLayer || !IsReady) return;
        // This part striking too (a limb being swung): a clash, lost only to the harder blow.
        if (_strikeLayer >= 0 && gameObject.layer == _strikeLayer && collision.rigidbody is { } enemyLimb &&
            Clash.FighterWins(partRigidbody.position, collision.velocity, enemyLimb.position, collision.otherVelocity))
            return;
        LastStrikeSpeed = collision.relativeVelocity.Length();
        _playerCollisionEvent.BodyPart = this;
        _playerCollisionEvent.CollisionPoint = collision.contactCount > 0 ? collision.GetContact(0).point : collision.transform.position;
        EventAggregator.Post(this, _playerCollisionEvent);
    }
}
