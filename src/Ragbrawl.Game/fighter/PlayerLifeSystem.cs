using Core.Events;
using System.Numerics;
using Core.UI;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Rendering;

namespace Core.Gameplay;

/// <summary>
/// The fighter's health, and what an accepted hit does: the hit effect, a knock on the struck segment, the loss
/// of health and death at none left. What the fighter does about it is the ragdoll control state's business,
/// through the three events.
/// </summary>
public class PlayerLifeSystem : Behaviour
{
    public const int PLAYER_START_LIFE = 60;
    public const int DamageTaken = 20;
    public const float PunchForce = 5f;

    /// <summary>The hit effect and the dead look.</summary>
    public sealed record Wiring
    {
        public ParticleSystem? HitParticles { get; init; }
        public BodyRenderer? SkinnedMeshRenderer { get; init; }
        public Material? DeadMaterial { get; init; }
    }

    public Wiring Wired { get; private set; } = new();

    public void Wire(Wiring wiring) => Wired = wiring;

    internal ParticleSystem? _hitParticles => Wired.HitParticles;
    internal BodyRenderer? _skinnedMeshRenderer => Wired.SkinnedMeshRenderer;
    internal Material? _deadMaterial => Wired.DeadMaterial;

    private readonly IntProperty _currentLife = new(PLAYER_START_LIFE);
    private readonly Action<Vector3, PlayerBodyPart> _collisionHandler;
    private readonly BlowLanded _blowLanded = new();

    public PlayerLifeSystem() => _collisionHandler = OnCollision;
    private List<PlayerBodyPart> _playerBodyParts = new();
    private Rigidbody? _hipsRigidbody;

    /// <summary>Raised with the new health on every reported change, increases and repeats included.</summary>
    public event Action<int>? OnHealthReducedEvent;

    /// <summary>Raised at the start of the hit effect of every accepted hit.</summary>
    public event Action? OnGetHitEvent;

    /// <summary>Raised when health reached 0 and the dead look is on.</summary>
    public event Action? OnDieEvent;

    public int StartLife => PLAYER_START_LIFE;

    /// <summary><see cref="OnCollision"/> as one callback made with this component, for the collision slot: registering it makes nothing.</summary>
    public Action<Vector3, PlayerBodyPart> CollisionHandler => _collisionHandler;

    /// <summary>The current health.</summary>
    public int CurrentLife => _currentLife.Value;

    public void InitPlayerHipsRB(Rigidbody? body) => _hipsRigidbody = body;

    /// <summary>Takes the fighter's segments and makes every one ready to take hits.</summary>
    public void InitPlayerBodyParts(IEnumerable<PlayerBodyPart> parts)
    {
        _playerBodyParts = new List<PlayerBodyPart>(parts);
        SetReady(true);
    }

    public void Invulnerability(bool enable)
    {
        Log.Info(enable ? "Invulnerability is On" : "Invulnerability is Off");
        SetReady(!enable);
    }

    /// <summary>Sets the health and reports it even when it does not change.</summary>
    public void SetHP(int hp) => _currentLife.SetValue(hp, true);

    /// <summary>One accepted hit on <paramref name="bodyPart"/> at <paramref name="collisionPoint"/>; opens the collision gate when done.</summary>
    public void OnCollision(Vector3 collisionPoint, PlayerBodyPart bodyPart)
    {
        SetGravity(true);
        SetReady(false);
        GetHit(collisionPoint);
        // Away from the contact, stronger the farther the contact lies from the segment's origin.
        bodyPart.Punch(bodyPart.GetPos() - collisionPoint, PunchForce);
        _currentLife.SetValue(_currentLife.Value - DamageTaken, true);
        Log.Info(HpLine(_currentLife.Value));
        bool kills = _currentLife.Value <= 0;
        if (kills)
        {
            _currentLife.SetValue(0, true);
            Die();
        }
        PostBlow(collisionPoint, bodyPart, kills);
        CollisionManager.ResetFlag();
    }

    private void PostBlow(Vector3 point, PlayerBodyPart part, bool kills)
    {
        EventAggregator.Post(this, _blowLanded.Set(point, part.LastStrikeSpeed, BlowKind.Limb, onFighter: true, gameObject, kills));
    }

    protected override void Awake() => _currentLife.OnValueChanged += OnCurrentLifeValueChangedHandler;

    protected override void OnDestroy() => _currentLife.OnValueChanged -= OnCurrentLifeValueChangedHandler;

    private void SetReady(bool value)
    {
        foreach (var part in _playerBodyParts)
            if (part is not null) part.IsReady = value;
    }

    private void SetGravity(bool value)
    {
        if (_hipsRigidbody is not null) _hipsRigidbody.useGravity = value;
    }

    private void GetHit(Vector3 point)
    {
        OnGetHitEvent?.Invoke();
        if (_hitParticles is null) return;
        _hitParticles.transform.position = point;
        _hitParticles.Play();
    }

    private void Die()
    {
        if (_skinnedMeshRenderer is not null && _deadMaterial is not null) _skinnedMeshRenderer.material = _deadMaterial;
        OnDieEvent?.Invoke();
    }

    private void OnCurrentLifeValueChangedHandler(int value) => OnHealthReducedEvent?.Invoke(value);

    // Health takes a handful of values, the same in every level: each line is made once for the whole game, not at
    // a hit (the fighter, and with it anything it keeps, is made anew for each level).
    private const int LowestLine = -PLAYER_START_LIFE;
    private static readonly string[] s_hpLines = Enumerable.Range(LowestLine, 2 * PLAYER_START_LIFE + 1).Select(FormatHp).ToArray();

    private static string HpLine(int hp)
    {
        int i = hp - LowestLine;
        return i >= 0 && i < s_hpLines.Length ? s_hpLines[i] : FormatHp(hp);
    }

    private static string FormatHp(int hp) => string.Format(System.Globalization.CultureInfo.InvariantCulture, "HP: {0}", hp);
}
