using Ragbrawl.Engine;

namespace Core.Gameplay;

/// <summary>The hub record on an enemy's root. Its system references arrive with the enemy's systems.</summary>
public class EnemyData : Behaviour;
