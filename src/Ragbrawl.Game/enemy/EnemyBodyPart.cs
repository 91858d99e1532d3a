using System.Numerics;
using Core.Events;
using Ragbrawl.Engine;

namespace Core.Gameplay;

/// <summary>
/// One rigid part of an enemy's skeleton. While ready, a contact with an object on the fighter's striking layer
/// is reported on the bus; the record is made once and refilled, so a contact allocates nothing.
/// </summary>
public class EnemyBodyPart : Behaviour
{
    public const float Drag = 2f;
    public const float AngularDrag = 1f;
    private const string DefaultLayerName = "Default";

    /// <summary>The segment's body.</summary>
    public sealed record Wiring
    {
        public Rigidbody PartRigidbody { get; init; } = null!;
    }

    public Wiring Wired { get; private set; } = new();

    public void Wire(Wiring wiring) => Wired = wiring;

    internal Rigidbody _partRigidbody => Wired.PartRigidbody;
    private readonly EnemyCollisionEvent _enemyCollisionEvent = new();

    /// <summary>Whether a contact is reported now; the life system switches all parts together.</summary>
    public bool IsReady { get; set; }

    /// <summary>The layer whose contacts count as strikes.</summary>
    public int PlayerLayer { get; set; }

    /// <summary>The life system this part belongs to; it asks whether a block turns a contact aside.</summary>
    internal EnemyLifeSystem? Owner { get; set; }

    internal Rigidbody PartRigidbody => _partRigidbody;

    /// <summary>How fast the last reported striker met this part, in units per second.</summary>
    public float LastStrikeSpeed { get; private set; }

    /// <summary>The last reported striker's velocity relative to this part: where the blow came from.</summary>
    public Vector3 LastStrikeVelocity { get; private set; }

    /// <summary>What the last reported striker was.</summary>
    public BlowKind LastStrikeKind { get; private set; }

    /// <summary>Out of every fight: neither strikes nor is struck.</summary>
    public void SetDefaultLayer() => gameObject.layer = Math.Max(0, LayerMask.NameToLayer(DefaultLayerName));

    public void SetKinematic(bool value)
    {
        _partRigidbody.isKinematic = value;
        _partRigidbody.drag = Drag;
        _partRigidbody.angularDrag = AngularDrag;
    }

    public void SetGravity(bool value) => _partRigidbody.useGravity = value;

    /// <summary>An impulse of <paramref name="direction"/> × <paramref name="force"/>; the direction is not normalised.</summary>
    public void AddForce(Vector3 direction, float force) => _partRigidbody.AddForce(direction * force, ForceMode.Impulse);

    private int _attackLayer = -1;

    protected override void Awake() => _attackLayer = LayerMask.NameToLayer(EnemyLifeSystem.EnemyAttackLayerName);

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.gameObject.layer != PlayerLayer || !IsReady) return;
        // A touch is no blow: a limb that comes to rest against the body, or is taken up while lying on it.
        float speed = collision.relativeVelocity.Length();
        if (speed < Clash.MinBlowSpeed) return;
        // A block up turns a blow from the front aside: nothing is struck.
        if (Owner is { } owner && owner.TurnsAside(collision.relativeVelocity))
        {
            owner.TurnAside(collision.rigidbody);
            return;
        }
        // This limb striking too (the enemy may strike): a clash, lost only to the harder blow.
        if (_attackLayer >= 0 && gameObject.layer == _attackLayer && collision.rigidbody is { } fighterLimb &&
            !Clash.FighterWins(fighterLimb.position, collision.otherVelocity, _partRigidbody.position, collision.velocity))
            return;
        LastStrikeSpeed = speed;
        LastStrikeVelocity = collision.relativeVelocity;
        LastStrikeKind = BlowSource.Of(collision.gameObject);
        _enemyCollisionEvent.BodyPart = this;
        _enemyCollisionEvent.CollisionPoint = collision.contactCount > 0 ? collision.GetContact(0).point : transform.position;
        EventAggregator.Post(this, _enemyCollisionEvent);
    }
}
