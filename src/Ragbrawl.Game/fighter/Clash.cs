using System.Numerics;

namespace Core.Gameplay;

/// <summary>
/// Two striking limbs meet, one of the fighter's being swung and one of an enemy's that may strike: the one driven
/// harder into the other wins, and only the loser is struck. A swing into an enemy's guarding hand knocks the enemy;
/// a fist held in the way of an enemy's blow in flight knocks the fighter. Each side decides alone from the same
/// two velocities, so exactly one of them reports the blow, whichever the engine tells first.
/// </summary>
public static class Clash
{
    /// <summary>The least speed, in units per second, at which striking parts meet for it to count as a blow.</summary>
    public const float MinBlowSpeed = 1f;

    /// <summary>
    /// Whether the fighter's limb wins: its speed toward the enemy's limb is at least the enemy limb's speed toward
    /// it. The velocities are the limbs' own at the contact as they met; ties go to the fighter.
    /// </summary>
    public static bool FighterWins(Vector3 fighterPoint, Vector3 fighterVelocity, Vector3 enemyPoint, Vector3 enemyVelocity)
    {
        var toEnemy = enemyPoint - fighterPoint;
        float length = toEnemy.Length();
        if (!(length > 1e-5f)) return true;
        toEnemy /= length;
        return Vector3.Dot(fighterVelocity, toEnemy) >= -Vector3.Dot(enemyVelocity, toEnemy);
    }
}
