using Ragbrawl.Engine;

namespace Core.Gameplay;

/// <summary>The weapon of the limb being dragged. Only the weapon kinds exist so far; firing and strikes come with the fight.</summary>
public class PlayerWeaponSystem : Behaviour
{
    public enum WeaponType
    {
        Range = 0,
        Melee = 1,
    }
}
