/*
 * Checks that the plans in WeaponModels agree with what is built from them: the fighter's limb
 * weapons and descriptors, the captions on the assembly machine's stands, and the kind of blow a
 * boot gives. The first test follows one weapon through those places, the next two check the lists
 * of plans as a whole, and the last changes leg weapons on a live player and reads the feet after
 * each change. Ids are the names of HandParts and LegsParts members, which is how plans and enum
 * values are matched throughout.
 */
using Core.Events;
using Core.Gameplay;
using Core.PlayerAssamble;
using Ragbrawl.Content.Characters;
using Ragbrawl.Content.Stage;
using Ragbrawl.Content.Weapons;
using Ragbrawl.Engine;
using Ragbrawl.Engine.UI;

namespace Ragbrawl.Content.Tests.Characters;

/// <summary>A weapon's one record is what every place that shows or uses the weapon reads.</summary>
public sealed class WeaponRecordTests : IDisposable
{
    private readonly TestHost _host = new(frameTime: 0.02f);

    public void Dispose() => _host.Dispose();

    public static TheoryData<string, bool> Weapons()
    {
        var data = new TheoryData<string, bool>();
        foreach (var w in WeaponModels.Hands.Concat(WeaponModels.Legs)) data.Add(w.Id, w.OnHand);
        return data;
    }

    [Theory]
    [MemberData(nameof(Weapons))]
    public void TheRecordGivesTheFightersLimbsTheirWeaponAndTheStandItsCaption(string id, bool onHand)
    {
        var plan = WeaponModels.Plan(id, onHand);
        var weapons = FighterBuilder.Build().Weapons;
        Limb[] limbs = onHand ? [Limb.LeftHand, Limb.RightHand] : [Limb.LeftLeg, Limb.RightLeg];

        foreach (var limb in limbs)
        {
            // Single fails on a missing descriptor and on a duplicate alike, so each limb must
            // have exactly one for this id.
            LimbWeaponDescriptor record = onHand
                ? (limb == Limb.LeftHand ? weapons.LeftHandSet : weapons.RightHandSet)!.HandDescriptors.Single(d => d.handPart.ToString() == id)
                : (limb == Limb.LeftLeg ? weapons.LeftLegSet : weapons.RightLegSet)!.LegsDescriptors.Single(d => d.legPart.ToString() == id);
            var built = Assert.Single(weapons[limb], w => w.Plan.Id == id);
            // Identity, not likeness: the descriptor must point at the very model built on this
            // fighter's limb.
            Assert.Same(built.Model, record.model);
            // Two separate enums are compared by number, so their matching members must keep equal
            // values.
            Assert.Equal((int)plan.Kind, (int)record.weaponType);
            Assert.Equal(plan.FireRate, record.fireRate);
            // A ranged weapon needs both the fire point and its end; for any other kind at least
            // one must be absent.
            Assert.Equal(plan.Kind == WeaponKind.Range, record.firePoint is not null && record.firePointEnd is not null);
            // The striking part is the one collider that hurts, and it gives the record's kind of blow.
            var striking = Assert.Single(built.Model.GetComponentsInChildren<BlowSource>(includeInactive: true));
            Assert.Equal(plan.Blow, striking.Kind);
        }
        // The other limb kind carries nothing of it.
        foreach (var limb in Limbs.All.ToArray().Except(limbs))
            Assert.DoesNotContain(weapons[limb], w => w.Plan.Id == id);

        var machine = AssemblyMachineBuilder.Build(GameSceneBuilder.ShownWeapon);
        // Enum.Parse throws if the id is no member name, so a misspelt plan fails here too.
        var stand = onHand ? machine.HandStand(Enum.Parse<HandParts>(id)) : machine.LegStand(Enum.Parse<LegsParts>(id));
        var caption = stand.transform.Find("Caption")!.GetComponentInChildren<Text>()!;
        Assert.Equal(plan.Caption, caption.text);
    }

    [Fact]
    public void EveryWeaponOfBothEnumerationsHasExactlyOneRecordAndNoRecordLacksOne()
    {
        // Both sides are sorted and compared as sequences, so a missing, extra or repeated id
        // fails. None is left out because it stands for no weapon and has no plan.
        Assert.Equal(Enum.GetNames<HandParts>().Where(n => n != nameof(HandParts.None)).Order(), WeaponModels.Hands.Select(w => w.Id).Order());
        Assert.Equal(Enum.GetNames<LegsParts>().Where(n => n != nameof(LegsParts.None)).Order(), WeaponModels.Legs.Select(w => w.Id).Order());
        Assert.All(WeaponModels.Hands, w => Assert.True(w.OnHand, w.Id));
        Assert.All(WeaponModels.Legs, w => Assert.False(w.OnHand, w.Id));
        // The hand flag is part of the lookup: a leg weapon's id asked for as a hand weapon must
        // throw.
        Assert.Throws<ArgumentException>(() => WeaponModels.Plan(nameof(LegsParts.Axe1), onHand: true));
    }

    [Fact]
    public void TheShopsWeaponsEachGiveABlowOfTheirOwn()
    {
        var sold = WeaponModels.Hands.Concat(WeaponModels.Legs).Where(w => w.Sold).ToList();
        Assert.Equal(4, sold.Count);
        Assert.Equal(2, sold.Count(w => w.OnHand));
        // Blows of the weapons not sold; a sold weapon may use none of them.
        var others = WeaponModels.Hands.Concat(WeaponModels.Legs).Where(w => !w.Sold).Select(w => w.Blow).ToHashSet();
        Assert.All(sold, w => Assert.DoesNotContain(w.Blow, others));
        // The sold weapons must also sound different from one another: four weapons, four distinct
        // sounds.
        Assert.Equal(sold.Count, sold.Select(w => Core.Feedback.BlowFeel.SoundOf(new BlowLanded { Kind = w.Blow })).Distinct().Count());
    }

    /// <summary>
    /// Forward and reversed orders put different weapons before each one, so a blow left over from
    /// the previous fitting would show.
    /// </summary>
    public static TheoryData<LegsParts[]> LegOrders => new(
        [.. WeaponModels.Legs.Select(w => Enum.Parse<LegsParts>(w.Id))],
        [.. WeaponModels.Legs.Select(w => Enum.Parse<LegsParts>(w.Id)).Reverse()],
        // Two weapons of one kind of blow one after the other, then the bare boot.
        [LegsParts.Hummer1, LegsParts.Hummer2, LegsParts.None, LegsParts.Hummer2, LegsParts.Axe1]);

    [Theory]
    [MemberData(nameof(LegOrders))]
    public void ABootStrikesAsTheLegWeaponFittedToItAndAsABootOnceItIsTakenOff(LegsParts[] order)
    {
        // One player goes through the whole order, since a fresh one for each weapon would hide
        // what an earlier fitting leaves behind.
        var fighter = _host.Scene.Add(FighterBuilder.BuildPlayer().gameObject);
        var manager = fighter.GetComponent<PlayerAssamblingManager>()!;
        // The foot's transform is found by the enum member's name, so the two must stay the same.
        BlowKind Foot(BodyParts foot) => BlowSource.Of(fighter.transform.FindDeep(foot.ToString())!.gameObject);
        (BlowKind, BlowKind) Feet() => (Foot(BodyParts.AttackLeftFoot), Foot(BodyParts.AttackRightFoot));
        Assert.Equal((BlowKind.Limb, BlowKind.Limb), Feet());
        foreach (var legs in order)
        {
            manager.SetLegs(legs);
            // None has no plan to ask, so the bare boot's blow is given directly.
            var blow = legs == LegsParts.None ? BlowKind.Limb : WeaponModels.Plan(legs.ToString(), onHand: false).Blow;
            Assert.Equal((blow, blow), Feet());
        }
        // Ends bare whatever the order finished with, so removal is also checked after its last
        // weapon.
        manager.SetLegs(LegsParts.None);
        Assert.Equal((BlowKind.Limb, BlowKind.Limb), Feet());
    }
}
