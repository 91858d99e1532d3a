using Ragbrawl.Engine;

namespace Core.Gameplay;

/// <summary>
/// The hub record on the fighter's root: a reference to each of its systems, set in the template. The
/// movement, fight and scan systems join with the fighter's states.
/// </summary>
public sealed class PlayerData : Behaviour
{
    public PlayerRagdollControllSystem? RagdollControllSystem;
    public PlayerAssamblingManager? AssamblingManager;
    public PlayerWeaponSystem? WeaponSystem;
    public PlayerLifeSystem? LifeSystem;
    public PlayerLifeView? LifeView;
}
