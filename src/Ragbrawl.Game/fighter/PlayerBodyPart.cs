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
    /// <summary>Velocity change per <see cref="Move"/> call, units per second.</summary>
    public const float DRAG_FORCE = 15f;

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

    /// <summary>One pull toward <paramref name="pos"/>: a fixed velocity change whatever the distance, worn off by the drag.</summary>
    public void Move(Vector3 pos)
    {
        var d = pos - partRigidbody.position;
        float length = d.Length();
        if (length <= 0f || !float.IsFinite(length)) return;
        partRigidbody.AddForce(d / length * DRAG_FORCE, ForceMode.VelocityChange);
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
