using Core.DISimple;
using Core.Level;
using Ragbrawl.Engine;

namespace Core.States;

/// <summary>The level an enemy's states read: its enemy count, whether it is scripted, and its follow camera.</summary>
internal static class EnemyLevel
{
    /// <summary>
    /// The level controller, or none for an enemy that lives outside any level (a template tried on its own):
    /// such an enemy fights as the only enemy of an ordinary level and shakes no camera.
    /// </summary>
    public static LevelController? Controller()
    {
        if (ServiceLocator.TryResolve<LevelController>(out var levels)) return levels;
        Log.Info("No level controller: the enemy fights as the only enemy of an ordinary level");
        return null;
    }
}
