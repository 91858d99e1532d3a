using Ragbrawl.Engine;

namespace Core.Gameplay;

/// <summary>One rigid part of an enemy's skeleton. Contact reporting arrives with the enemy's body.</summary>
public class EnemyBodyPart : Behaviour;
