using Ragbrawl.Engine;

namespace Core.Gameplay;

/// <summary>
/// The hub record on an enemy's root: the enemy's systems, wired in its template. Fight zones name their enemy
/// by this record, and the enemy's states reach its systems through it.
/// </summary>
public class EnemyData : Behaviour
{
    public EnemyLifeSystem LifeSystem = null!;
    public EnemyFightSystem FightSystem = null!;
    public EnemyLifeView LifeView = null!;
    public EnemyChasingSystem ChasingSystem = null!;
}
