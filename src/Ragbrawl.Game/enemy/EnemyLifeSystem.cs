using Core.Events;
using System.Numerics;
using Core.UI;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Animation;
using Ragbrawl.Engine.Rendering;

namespace Core.Gameplay;

/// <summary>
/// An enemy's health and its body's condition: animated, ragdoll after a strike, dead. It decides when the
/// enemy's parts can be struck and when its limbs strike, handles each strike the collision manager hands over,
/// puts the enemy back on its feet and kills it.
/// </summary>
public class EnemyLifeSystem : Behaviour
{
    public const int TakenDamage = 20;
    public const float PunchForce = 5f;
    public const float PunchOutForce = 10f;
    public const float GroundOffset = 0.1f;
    public const string PlayerBodyLayer = "PlayerAttack";
    public const string EnemyAttackLayerName = "EnemyAttack";
    public const string FloorLayerName = "Floor";
    public const string StandUpStateName = "StandUp";
    private const float GroundScanDistance = 100f;

    /// <summary>How fast a block sends back the limb it turns aside, away along its front, in units per second.</summary>
    public const float TurnAsidePush = 6f;

    /// <summary>The body it runs: its segments, hips, striking ends, animator, hit effect and dead look.</summary>
    public sealed record Wiring
    {
        public List<EnemyBodyPart> EnemyBodyParts { get; init; } = new();
        public Rigidbody HipsRigidbody { get; init; } = null!;
        public Animator Animator { get; init; } = null!;
        public ParticleSystem? HitParticles { get; init; }
        public BodyRenderer? SkinnedMeshRenderer { get; init; }
        public Material? DeadMaterial { get; init; }
        public Rigidbody AttackLHand { get; init; } = null!;
        public Rigidbody AttackRHand { get; init; } = null!;
        public Rigidbody AttackLLeg { get; init; } = null!;
        public Rigidbody AttackRLeg { get; init; } = null!;
    }

    public Wiring Wired { get; private set; } = new();

    public void Wire(Wiring wiring) => Wired = wiring;

    internal List<EnemyBodyPart> _enemyBodyParts => Wired.EnemyBodyParts;
    internal Rigidbody _hipsRigidbody => Wired.HipsRigidbody;
    internal Animator _animator => Wired.Animator;
    internal ParticleSystem? _hitParticles => Wired.HitParticles;
    internal int _startLife = 60;
    private int? _startLifeNow;
    internal BodyRenderer? _skinnedMeshRenderer => Wired.SkinnedMeshRenderer;
    internal Material? _deadMaterial => Wired.DeadMaterial;
    internal Rigidbody _attackLHand => Wired.AttackLHand;
    internal Rigidbody _attackRHand => Wired.AttackRHand;
    internal Rigidbody _attackLLeg => Wired.AttackLLeg;
    internal Rigidbody _attackRLeg => Wired.AttackRLeg;
    private int _floorLayer;
    private IntProperty? _currentLife;
    private int _playerBodyLayer;
    private int _enemyBodyLayer;
    private bool _isDead;
    private readonly Action<Vector3, EnemyBodyPart> _collisionHandler;
    private readonly BlowLanded _blowLanded = new();

    public EnemyLifeSystem() => _collisionHandler = OnCollision;

    public event Action<int>? OnHPChanged;

    /// <summary>After every strike, once its damage is taken (after <see cref="OnDie"/> on a killing one).</summary>
    public event Action? OnTakeDamage;

    /// <summary>Once, inside the strike that empties life.</summary>
    public event Action? OnDie;

    public Rigidbody HipsRigidbody => _hipsRigidbody;

    /// <summary>The life this enemy's fights start from: its kind's, or what its level's challenge made of it.</summary>
    public int StartLife => _startLifeNow ?? _startLife;

    /// <summary>The life its kind gives it, whatever a level made of it.</summary>
    public int KindLife => _startLife;

    /// <summary>Starts its fights from <paramref name="life"/> instead of its kind's, and has that life now.</summary>
    public void SetStartLife(int life)
    {
        _startLifeNow = life;
        SetHP(life);
    }

    /// <summary>Whether a block is up now, turning aside blows from the front (the telegraph holds it between blows).</summary>
    public bool Blocking { get; private set; }

    /// <summary>Play time the block last turned a blow aside.</summary>
    public float LastTurnedAside { get; private set; } = float.NegativeInfinity;

    private Vector3 _front = Vector3.UnitZ;

    /// <summary>Holds a block up facing <paramref name="front"/>, or lets it down.</summary>
    public void HoldBlock(bool up, Vector3 front)
    {
        Blocking = up;
        _front = front;
    }

    /// <summary>Whether the block turns aside a fighter's limb moving at <paramref name="velocity"/> into this enemy.</summary>
    public bool TurnsAside(Vector3 velocity) => Blocking && !_isDead && BlockSide.TurnsAside(_front, velocity);

    /// <summary>A blow turned aside: nothing is struck, and the limb is sent back the way it came.</summary>
    public void TurnAside(Rigidbody? limb)
    {
        LastTurnedAside = Time.PlayTime;
        if (limb is not { isKinematic: false }) return;
        // Sent back at the push's speed, not faster: a limb pressed on into the block meets it frame after frame,
        // and pushes that added up would fling it about.
        float back = Vector3.Dot(limb.velocity, _front);
        if (back < TurnAsidePush) limb.AddForce(_front * (TurnAsidePush - back), ForceMode.VelocityChange);
    }

    internal int CurrentLife => Life.Value;

    // Made at start-up, or earlier if a state sets the life before this component has started.
    private IntProperty Life => _currentLife ??= new IntProperty(_startLife);

    internal bool IsDead => _isDead;

    /// <summary><see cref="OnCollision"/> as one callback made with this component, for the collision slot: registering it makes nothing.</summary>
    public Action<Vector3, EnemyBodyPart> CollisionHandler => _collisionHandler;

    protected override void Awake()
    {
        _floorLayer = LayerMask.GetMask(FloorLayerName);
        _enemyBodyLayer = LayerMask.NameToLayer(EnemyAttackLayerName);
        _ = Life;
        _playerBodyLayer = LayerMask.NameToLayer(PlayerBodyLayer);
        PrepareBodyParts();
        _hitParticles?.Stop();
        Life.OnValueChanged += CurrentLifeOnValueChanged;
    }

    protected override void OnDestroy()
    {
        if (_currentLife is not null) _currentLife.OnValueChanged -= CurrentLifeOnValueChanged;
    }

    /// <summary>Sets the life, notifying even when it is unchanged.</summary>
    public void SetHP(int hp) => Life.SetValue(hp, true);

    /// <summary>True: no part can be struck; false: every part can.</summary>
    public void Invulnerability(bool enable) => SetReady(!enable);

    /// <summary>Puts the four striking limbs on the enemy's attack layer, or back on layer 0.</summary>
    public void AttackPosibility(bool canAttack)
    {
        CanAttack = canAttack;
        SetLimbLayer(canAttack ? _enemyBodyLayer : 0);
    }

    /// <summary>Whether the enemy is in its fight, where its limbs may strike (the last <see cref="AttackPosibility"/>).</summary>
    public bool CanAttack { get; private set; }

    /// <summary>
    /// Within the fight, whether the limbs hurt right now: a blow hurts only once it has been shown coming, so
    /// between blows the limbs sit on layer 0 even while the enemy may attack. Outside the fight this does nothing.
    /// </summary>
    public void ArmLimbs(bool armed)
    {
        if (CanAttack) SetLimbLayer(armed ? _enemyBodyLayer : 0);
    }

    /// <summary>The four striking limbs, left hand, right hand, left leg, right leg.</summary>
    internal Rigidbody StrikingLimb(int index) => index switch
    {
        0 => _attackLHand,
        1 => _attackRHand,
        2 => _attackLLeg,
        _ => _attackRLeg,
    };

    private void SetLimbLayer(int layer)
    {
        _attackLHand.gameObject.layer = layer;
        _attackRHand.gameObject.layer = layer;
        _attackLLeg.gameObject.layer = layer;
        _attackRLeg.gameObject.layer = layer;
    }

    public void SetAnimatorEnabled(bool value) => _animator.enabled = value;

    /// <summary>Gravity on the hips only: the rest of the ragdoll hangs from them.</summary>
    public void SetGravity(bool value) => _hipsRigidbody.useGravity = value;

    public void SetHitParticles(Vector3 pos)
    {
        if (_hitParticles is null) return;
        _hitParticles.transform.position = pos;
        _hitParticles.Play();
    }

    /// <summary>Back to the animated body, getting up.</summary>
    public void StandUp()
    {
        SetAnimatorEnabled(true);
        SetKinematic(true);
        SetGravity(false);
        _animator.Play(StandUpStateName);
    }

    /// <summary>The floor point under the hips, on the play plane; the enemy's own position when there is no floor.</summary>
    public Vector3 ScanGround()
    {
        if (Physics.Raycast(_hipsRigidbody.position, -Vector3.UnitY, out var hit, GroundScanDistance, _floorLayer))
            return new Vector3(hit.point.X, GroundOffset, 0f);
        return transform.position;
    }

    /// <summary>
    /// One strike handed over by the collision manager. The slot holds the callback of whichever enemy entered
    /// its fight last, so a strike on another enemy's part, or on this enemy once dead, only reopens the gate.
    /// </summary>
    public void OnCollision(Vector3 contactPoint, EnemyBodyPart enemyBodyPart)
    {
        try
        {
            if (_isDead || !IsOwnPart(enemyBodyPart)) return;
            SetReady(false);
            SetHitParticles(contactPoint);
            SetAnimatorEnabled(false);
            SetKinematic(false);
            SetGravity(true);
            // Not normalised on purpose: a strike farther from the part's origin pushes harder.
            enemyBodyPart.AddForce(enemyBodyPart.transform.position - contactPoint, PunchForce);
            ReduceLife(TakenDamage);
            PostBlow(contactPoint, enemyBodyPart);
            OnTakeDamage?.Invoke();
        }
        finally
        {
            // Also when a listener throws: a closed gate would block every later hit on both sides.
            CollisionManager.ResetFlag();
        }
    }

    private void PostBlow(Vector3 contactPoint, EnemyBodyPart part)
    {
        EventAggregator.Post(this, _blowLanded.Set(contactPoint, part.LastStrikeSpeed, part.LastStrikeKind, onFighter: false, gameObject, _isDead));
    }

    internal void PrepareBodyParts()
    {
        foreach (var part in _enemyBodyParts)
        {
            part.PlayerLayer = _playerBodyLayer;
            part.Owner = this;
            part.SetGravity(false);
            part.IsReady = true;
        }
    }

    internal void CurrentLifeOnValueChanged(int value) => OnHPChanged?.Invoke(value);

    internal void ReduceLife(int damage)
    {
        var life = Life;
        life.SetValue(life.Value - damage, true);
        if (life.Value > 0) return;
        life.SetValue(0, true);
        Die();
        CollisionManager.ResetFlag();
    }

    internal void Die()
    {
        _isDead = true;
        if (_skinnedMeshRenderer is not null && _deadMaterial is not null) _skinnedMeshRenderer.material = _deadMaterial;
        SetDefaultLayer();
        AttackPosibility(false);
        ReleaseCollisionSlot();
        _hipsRigidbody.AddForce((Vector3.UnitZ + Vector3.UnitY) * PunchOutForce, ForceMode.Impulse);
        OnDie?.Invoke();
    }

    internal void SetReady(bool value)
    {
        foreach (var part in _enemyBodyParts) part.IsReady = value;
    }

    internal void SetKinematic(bool value)
    {
        foreach (var part in _enemyBodyParts) part.SetKinematic(value);
        _attackLHand.isKinematic = value;
        _attackRHand.isKinematic = value;
        _attackLLeg.isKinematic = value;
        _attackRLeg.isKinematic = value;
    }

    internal void SetDefaultLayer()
    {
        foreach (var part in _enemyBodyParts) part.SetDefaultLayer();
    }

    private bool IsOwnPart(EnemyBodyPart part)
    {
        foreach (var own in _enemyBodyParts)
            if (ReferenceEquals(own, part)) return true;
        return false;
    }

    // A corpse left in the slot would take the next enemy's strikes before that enemy registers.
    private void ReleaseCollisionSlot()
    {
        if (CollisionManager.Instance is { EnemyCollisionAction: { } action } && action == _collisionHandler)
            CollisionManager.InitEnemyCollisionActions(null);
    }
}
