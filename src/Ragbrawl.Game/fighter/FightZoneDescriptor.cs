using Ragbrawl.Engine;

namespace Core.Gameplay;

/// <summary>On a fight zone of a level: the enemy that fights the fighter there.</summary>
public class FightZoneDescriptor : Behaviour
{
    public EnemyData? EnemyData;
}
