using System.Numerics;

namespace Core.Gameplay;

/// <summary>
/// Which blows a block turns aside: those that come in from the side the enemy faces. A blow from above (falling
/// faster than it comes in) or from behind gets through: a block answers a straight swing, not a smash over it.
/// </summary>
public static class BlockSide
{
    /// <summary>
    /// Whether a limb moving at <paramref name="velocity"/> (relative to the part it meets) into an enemy that faces
    /// <paramref name="front"/> comes at it from the front.
    /// </summary>
    public static bool TurnsAside(Vector3 front, Vector3 velocity)
    {
        var facing = new Vector3(front.X, 0f, front.Z);
        float length = facing.Length();
        if (!(length > 1e-5f)) return false;
        float inward = -Vector3.Dot(velocity, facing / length);
        float falling = -velocity.Y;
        return inward > 0f && falling < inward;
    }
}
