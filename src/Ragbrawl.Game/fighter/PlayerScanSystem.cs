using System.Numerics;
using Core.Events;
using Ragbrawl.Engine;

namespace Core.Gameplay;

/// <summary>
/// The fighter's trigger that notices fight zones: it tells the fighter first, then starts the zone's enemy
/// through the bus, and afterwards says on which side that enemy stands.
/// </summary>
public class PlayerScanSystem : Behaviour
{
    public const string FightZoneTag = "FightZone";
    public const string JumpFightZoneTag = "JumpFightZone";
    public const float RightSideOffset = 1f;
    public const float LeftSideOffset = -1f;
    public const float DistanceAccuracy = 0.5f;

    /// <summary>The hips it scans from.</summary>
    public sealed record Wiring
    {
        public Rigidbody HipsRB { get; init; } = null!;
    }

    public Wiring Wired { get; private set; } = new();

    public void Wire(Wiring wiring) => Wired = wiring;

    internal Rigidbody _hipsRB => Wired.HipsRB;

    private GameObject? _enemyTarget;
    // Each zone starts one fight: a limb dragged back across its edge, or the body set down inside it, starts none.
    private readonly HashSet<GameObject> _usedZones = new(ReferenceEqualityComparer.Instance);

    /// <summary>The fighter entered a ground fight zone.</summary>
    public event Action? OnFightTriggerEnter;

    /// <summary>The fighter entered a jump fight zone.</summary>
    public event Action? OnJumpFightTriggerEnter;

    /// <summary>The current enemy's reference point: its hips for a ground fight, its root for a jump fight.</summary>
    public GameObject? EnemyTarget => _enemyTarget;

    /// <summary>True when the enemy stands more than <see cref="DistanceAccuracy"/> to the right of the hips.</summary>
    public bool EnemyOnRightSide
    {
        get
        {
            if (_enemyTarget is null) return false;
            float hips = _hipsRB.position.X;
            float enemy = _enemyTarget.transform.position.X;
            return hips < enemy && Math.Abs(enemy - hips) > DistanceAccuracy;
        }
    }

    public void LookLeft() => transform.LookAt(transform.position + new Vector3(LeftSideOffset, 0f, 0f));

    public void LookRight() => transform.LookAt(transform.position + new Vector3(RightSideOffset, 0f, 0f));

    protected override void OnTriggerEnter(Collider other)
    {
        var zone = other.gameObject;
        bool ground = zone.CompareTag(FightZoneTag);
        bool jump = zone.CompareTag(JumpFightZoneTag);
        if (!ground && !jump) return;
        if (!_usedZones.Add(zone)) return;

        if (ground)
        {
            OnFightTriggerEnter?.Invoke();
            StartFight(zone, isAirFight: false);
        }
        if (jump)
        {
            OnJumpFightTriggerEnter?.Invoke();
            StartFight(zone, isAirFight: true);
        }
    }

    private void StartFight(GameObject zone, bool isAirFight)
    {
        var fightStart = new FightStartEvent { Player = gameObject, IsAirFight = isAirFight };
        if (zone.GetComponent<FightZoneDescriptor>() is { EnemyData: { } enemy })
        {
            fightStart.EnemyData = enemy;
            _enemyTarget = isAirFight ? enemy.gameObject : enemy.LifeSystem.HipsRigidbody.gameObject;
        }
        EventAggregator.Post(this, fightStart);
    }
}
