using System.Numerics;
using Core.Gameplay;
using Core.PlayerAssamble;
using Ragbrawl.Engine;

namespace Core.Events;

// The records carried by the bus. Plain classes: the constructor sets nothing and the poster fills the fields.

/// <summary>The player pressed start and the level begins.</summary>
public sealed class GameStartEvent;

/// <summary>The fighter entered a fight zone.</summary>
public sealed class FightStartEvent
{
    /// <summary>The fighter's scanner object, which the enemy chases.</summary>
    public GameObject? Player;

    /// <summary>The enemy bound to the zone; none when the zone names none.</summary>
    public EnemyData? EnemyData;

    /// <summary>True for a jump fight zone.</summary>
    public bool IsAirFight;
}

/// <summary>An enemy in its fight state took a hit.</summary>
public sealed class EnemyHitEvent;

/// <summary>An enemy was put back on its feet.</summary>
public sealed class EnemyStandUpEvent
{
    public Vector3 EnemyPos;
}

/// <summary>An enemy died.</summary>
public sealed class EnemyDieEvent
{
    public Vector3 EnemyPos;
}

/// <summary>The fighter's health ran out.</summary>
public sealed class PlayerDieEvent;

/// <summary>The fighter won the level.</summary>
public sealed class GameLevelEnd;

/// <summary>An enemy body part was struck. Each part keeps one record and reposts it for every contact.</summary>
public sealed class EnemyCollisionEvent
{
    public EnemyBodyPart? BodyPart;
    public Vector3 CollisionPoint;
}

/// <summary>A body part of the fighter was struck. Each part keeps one record and reposts it for every contact.</summary>
public sealed class PlayerCollisionEvent
{
    public PlayerBodyPart? BodyPart;
    public Vector3 CollisionPoint;
}

/// <summary>A weapon stand was tapped in the assembly scene.</summary>
public sealed class BodyWeaponTakeEvent
{
    public AssamblePart? assamblePart;
}

/// <summary>The fighter was instantiated at the level's spawn point.</summary>
public sealed class PlayerSpawnEvent;

/// <summary>The profile should be written to the store now.</summary>
public sealed class StorageEvent;
