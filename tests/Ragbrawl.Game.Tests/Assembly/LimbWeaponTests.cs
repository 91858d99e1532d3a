/*
 * Checks that a limb's weapon set shows one model at a time and returns the matching record, and
 * that the manager fits left and right limbs together. Tests build sets through WeaponRig, either
 * on a bare object or through Fighter(), and most add the root to the host's scene before fitting
 * anything. They then compare the model names from WeaponRig.Shown with the record that the set or
 * manager holds.
 */
using Core.Gameplay;
using Core.PlayerAssamble;
using Ragbrawl.Engine;
using Ragbrawl.Game.Tests.Support;

namespace Ragbrawl.Game.Tests.Assembly;

public sealed class LimbWeaponTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>A live fighter with the four weapon sets wired to its manager.</summary>
    private PlayerAssamblingManager Fighter()
    {
        var root = new GameObject("Fighter");
        var manager = root.AddComponent<PlayerAssamblingManager>();
        manager.Wire(new PlayerAssamblingManager.Wiring
        {
            LeftHand = WeaponRig.Hands(root, "LeftHand"),
            RightHand = WeaponRig.Hands(root, "RightHand"),
            LeftLeg = WeaponRig.Legs(root, "LeftLeg"),
            RightLeg = WeaponRig.Legs(root, "RightLeg"),
        });
        // As authored: every model shown, as a template leaves them until the first fitting.
        _host.Scene.Add(root);
        return manager;
    }

    [Fact]
    public void ShowingAWeaponHidesTheOthersAndReturnsItsRecord()
    {
        var holder = new GameObject("Arm");
        var set = WeaponRig.Hands(holder, "Hand", HandParts.Gun1, HandParts.Claws);
        _host.Scene.Add(holder);

        var record = set.SetActiveHand(HandParts.Claws);
        Assert.Equal(["Claws"], WeaponRig.Shown(set));
        Assert.Same(set.HandDescriptors[1], record);

        // None is a valid choice, not a failed lookup: it hides the models and returns null, where
        // a weapon without a record throws.
        Assert.Null(set.SetActiveHand(HandParts.None));
        Assert.Empty(WeaponRig.Shown(set));
    }

    [Fact]
    public void AWeaponTheLimbHasNoRecordForIsAnErrorAndLeavesTheLimbBare()
    {
        var holder = new GameObject("Leg");
        var set = WeaponRig.Legs(holder, "Leg", LegsParts.Axe1);
        _host.Scene.Add(holder);
        // The leg has a record only for Axe1, so Gun2 throws with the key in its message. Axe1
        // must be hidden as well, or the limb would go on showing a weapon that was not chosen.
        var e = Assert.Throws<KeyNotFoundException>(() => set.SetActiveLeg(LegsParts.Gun2));
        Assert.Contains("LegsParts.Gun2", e.Message);
        Assert.Empty(WeaponRig.Shown(set));
    }

    [Fact]
    public void ATwiceListedWeaponIsReportedAndTheMapKeepsTheRecordsBeforeIt()
    {
        var holder = new GameObject("Arm");
        // Gun1 sits at indexes 0 and 2. Mapping stops at the repeat with a logged error, so Claws
        // at index 1 can be fitted but Knife1 at index 3 is missing.
        var set = WeaponRig.Hands(holder, "Hand", HandParts.Gun1, HandParts.Claws, HandParts.Gun1, HandParts.Knife1);
        _host.Scene.Add(holder);
        Assert.Contains(_host.Log.Errors, m => m.Contains("HandParts.Gun1 twice"));
        set.SetActiveHand(HandParts.Claws);
        Assert.Throws<KeyNotFoundException>(() => set.SetActiveHand(HandParts.Knife1));
    }

    [Fact]
    public void FittingPutsTheChosenWeaponOnBothLimbsAndKeepsTheirRecords()
    {
        var manager = Fighter();
        Assert.Null(manager.LeftHandDescriptor);
        Assert.Null(manager.RightLegDescriptor);

        manager.SetHands(HandParts.Gun1);
        // Fitting the same weapon again must leave it shown, not switch it off.
        manager.SetHands(HandParts.Gun1);
        manager.SetLegs(LegsParts.Hummer1);
        Assert.Equal(["Gun1"], WeaponRig.Shown(manager._leftHand!));
        Assert.Equal(["Gun1"], WeaponRig.Shown(manager._rightHand!));
        Assert.Equal(["Hummer1"], WeaponRig.Shown(manager._leftLeg!));
        Assert.Equal(["Hummer1"], WeaponRig.Shown(manager._rightLeg!));
        Assert.Same(manager._leftHand!.HandDescriptors[0], manager.LeftHandDescriptor);
        Assert.Same(manager._rightHand!.HandDescriptors[0], manager.RightHandDescriptor);
        Assert.Equal(PlayerWeaponSystem.WeaponType.Range, manager.LeftHandDescriptor!.weaponType);
        Assert.Equal(PlayerWeaponSystem.WeaponType.Melee, manager.RightLegDescriptor!.weaponType);

        // Taken before the legs change, to show that SetLegs leaves both hand records as they
        // were.
        var hands = (manager.LeftHandDescriptor, manager.RightHandDescriptor);
        manager.SetLegs(LegsParts.Gun2);
        Assert.Equal(hands, (manager.LeftHandDescriptor, manager.RightHandDescriptor));
        Assert.Equal(LegsParts.Gun2, manager.LeftLegDescriptor!.legPart);
        Assert.Equal(LegsParts.Gun2, manager.RightLegDescriptor!.legPart);
    }

    [Fact]
    public void ACloneBuildsItsOwnMapOverItsOwnModels()
    {
        var template = new GameObject("Fighter");
        var set = WeaponRig.Hands(template, "Hand");
        // The copy must look up its own models. If it shared the template's, fitting Knife1 here
        // would hide models on the template, which still has to show its full set.
        var copy = EngineObject.Instantiate(template).GetComponentInChildren<PlayerHandsDescriptor>()!;
        copy.SetActiveHand(HandParts.Knife1);
        Assert.Equal(["Knife1"], WeaponRig.Shown(copy));
        Assert.Equal(WeaponRig.AllHands.Length, WeaponRig.Shown(set).Length);
        Assert.Same(copy.transform.Find("Knife1")!.gameObject, copy.HandDescriptors.First(d => d.handPart == HandParts.Knife1).handObject);
    }
}
