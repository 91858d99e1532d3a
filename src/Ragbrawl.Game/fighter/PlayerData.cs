using Ragbrawl.Engine;

namespace Core.Gameplay;

/// <summary>The hub record on the fighter's root: a reference to each of its systems, set in the template.</summary>
public sealed class PlayerData : Behaviour
{
    public PlayerMovementSystem? MovementSystem;
    public PlayerFightSystem? FightSystem;
    public PlayerScanSystem? ScanSystem;
    public PlayerRagdollControllSystem? RagdollControllSystem;
    public PlayerAssamblingManager? AssamblingManager;
    public PlayerWeaponSystem? WeaponSystem;
    public PlayerLifeSystem? LifeSystem;
    public PlayerLifeView? LifeView;
}
