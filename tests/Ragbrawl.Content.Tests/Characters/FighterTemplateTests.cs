/*
 * Checks the fighter and bullet templates that the standard registry builds: component wiring, the
 * weapon records of the four limb sets, the fitting of guns and the flight of a shot. The fighter
 * tests inspect or fit the template itself, while the bullet is instantiated and run through
 * frames. CatalogueTemplate supplies the templates and Segment finds a body part by searching the
 * ragdoll's list.
 */
using System.Numerics;
using Core.Gameplay;
using Core.PlayerAssamble;
using Core.States;
using Ragbrawl.Content.Catalogue;
using Ragbrawl.Content.Characters;
using Ragbrawl.Content.Layers;
using Ragbrawl.Content.Tests.Support;
using Ragbrawl.Content.Weapons;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Animation;
using Ragbrawl.Engine.Rendering;

namespace Ragbrawl.Content.Tests.Characters;

public sealed class FighterTemplateTests : IDisposable
{
    private readonly TestHost _host = new(frameTime: 0.02f);

    public void Dispose() => _host.Dispose();

    private static GameObject CatalogueTemplate(string name)
    {
        // An unknown name fails the test here with that name as the message, so callers can use
        // the result without checking it.
        Assert.True(TemplateRegistry.Standard().TryBuildTemplate(name, out var template), name);
        return template;
    }

    [Fact]
    public void TheCataloguesFighterIsTheBuiltFighterWithEverySystemWiredInsideItsOwnTree()
    {
        var root = CatalogueTemplate("Fighter");
        var data = root.GetComponent<PlayerData>()!;
        // IsAssignableFrom rejects a missing system, and comparing transform.root catches a
        // reference that leads into another tree.
        Component?[] hub = [data.MovementSystem, data.FightSystem, data.ScanSystem, data.RagdollControllSystem, data.AssamblingManager,
            data.WeaponSystem, data.LifeSystem, data.LifeView];
        Assert.All(hub, c => Assert.Same(root.transform, Assert.IsAssignableFrom<Component>(c).transform.root));
        Assert.Same(data, root.GetComponent<PlayerStateMachine>()!._playerData);
        Assert.Equal(15, data.RagdollControllSystem!.PlayerBodyParts.Count);
        var animator = root.GetComponent<Animator>()!;
        Assert.Same(animator, data.MovementSystem!._animator);
        Assert.Same(animator, data.FightSystem!._animator);
        Assert.Same(root.GetComponent<Rigidbody>(), data.MovementSystem._rigidbody);
        Assert.Same(Segment(data, BodyParts.Hips).partRigidbody, data.ScanSystem!._hipsRB);
        // The scanner's fight zones are met by the main collider the animated body carries.
        Assert.True(root.GetComponent<Collider>()!.enabled);
    }

    // The segment map is made when the fighter goes live; a template is searched.
    private static PlayerBodyPart Segment(PlayerData data, BodyParts part) => data.RagdollControllSystem!.PlayerBodyParts.Single(p => p.bodyPart == part);

    public static TheoryData<BodyParts> StrikingEnds => new(BodyParts.AttackLeftHand, BodyParts.AttackRightHand, BodyParts.AttackLeftFoot, BodyParts.AttackRightFoot);

    [Theory]
    [MemberData(nameof(StrikingEnds))]
    public void EachLimbSetHoldsOneRecordPerWeaponAStandOffersPointingAtThatLimbsOwnModel(BodyParts end)
    {
        var data = CatalogueTemplate("Fighter").GetComponent<PlayerData>()!;
        var limb = Segment(data, end).transform;
        var manager = data.AssamblingManager!;
        // Hands and legs have separate descriptor classes and part enums; this flag decides which
        // pair the rest of the test reads.
        bool hand = end is BodyParts.AttackLeftHand or BodyParts.AttackRightHand;
        Component set = end switch
        {
            BodyParts.AttackLeftHand => manager._leftHand!,
            BodyParts.AttackRightHand => manager._rightHand!,
            BodyParts.AttackLeftFoot => manager._leftLeg!,
            _ => manager._rightLeg!,
        };
        Assert.True(set.transform.IsChildOf(limb), $"{end}: the set hangs from another limb");

        // Both branches project to the same anonymous type, which needs equal member names, types
        // and order. That lets one loop below check hand and leg records alike, so a member added
        // to one branch must be added to the other.
        var records = hand
            ? ((PlayerHandsDescriptor)set).HandDescriptors.Select(d => (Id: d.handPart.ToString(), Model: d.handObject, d.animator, d.particleSystem, d.firePoint, d.firePointEnd, d.fireRate, d.weaponType)).ToList()
            : ((PlayerLegsDescriptor)set).LegsDescriptors.Select(d => (Id: d.legPart.ToString(), Model: d.legObject, d.animator, d.particleSystem, d.firePoint, d.firePointEnd, d.fireRate, d.weaponType)).ToList();
        var offered = hand
            ? Enum.GetValues<HandParts>().Where(p => p != HandParts.None).Select(p => p.ToString())
            : Enum.GetValues<LegsParts>().Where(p => p != LegsParts.None).Select(p => p.ToString());
        // Both sides are sorted, so the order of records is free, but a missing, extra or repeated
        // one fails.
        Assert.Equal(offered.Order(), records.Select(r => r.Id).Order());

        foreach (var r in records)
        {
            string who = $"{end} {r.Id}";
            var model = Assert.IsType<GameObject>(r.Model);
            Assert.Equal(r.Id, model.name);
            Assert.True(model.transform.IsChildOf(set.transform), $"{who}: model outside its set");
            Assert.False(model.activeSelf, $"{who}: shown before it is fitted");
            Assert.Same(model.GetComponent<Animator>(), r.animator);
            Assert.True(r.animator!.controller!.StateIndex(PlayerWeaponSystem.AttackStateName) >= 0, who);
            Assert.True(r.animator.controller.StateIndex(PlayerWeaponSystem.NullStateName) >= 0, who);
            Assert.True(r.particleSystem!.transform.IsChildOf(model.transform), $"{who}: effect outside the model");
            // These two ids are the ranged parts for hands and legs alike. A further ranged part
            // has to be added here, or the test will demand that it be melee.
            bool gun = r.Id is "Gun1" or "Gun2";
            Assert.Equal(gun ? PlayerWeaponSystem.WeaponType.Range : PlayerWeaponSystem.WeaponType.Melee, r.weaponType);
            if (gun)
            {
                Assert.True(r.fireRate > 0f, who);
                Assert.True(r.firePoint!.transform.IsChildOf(model.transform) && r.firePointEnd!.transform.IsChildOf(model.transform), $"{who}: fire points outside the model");
                // The fitting test below normalises the difference between these two points, so
                // they must lie clearly apart to give a direction.
                Assert.True(Vector3.Distance(r.firePoint.transform.position, r.firePointEnd.transform.position) > 0.5f, $"{who}: no line to fire along");
            }
        }
    }

    [Fact]
    public void FittingAGunShowsItOnBothHandsAndItsShotLeavesTheMuzzleAlongTheBarrel()
    {
        // The fighter's machine needs a running game: the template itself is fitted.
        var fighter = CatalogueTemplate("Fighter").GetComponent<PlayerData>()!;
        var manager = fighter.AssamblingManager!;
        // Each call covers both sides of the body: the left and right descriptors are read below
        // after a single call for hands and a single call for legs.
        manager.SetHands(HandParts.Gun1);
        manager.SetLegs(LegsParts.Gun2);

        foreach (var (record, set) in new[] { (manager.LeftHandDescriptor!, manager._leftHand!), (manager.RightHandDescriptor!, manager._rightHand!) })
        {
            Assert.True(record.handObject!.activeSelf);
            Assert.Same(set.transform, record.handObject.transform.parent);
            // Exactly one active child means that the gun is shown and that no other model of the
            // set is shown with it.
            Assert.Single(set.transform.children, c => c.gameObject.activeSelf);
        }
        // A model hangs from one limb, so each foot needs its own object even though both carry
        // the same part.
        Assert.NotSame(manager.LeftLegDescriptor!.legObject, manager.RightLegDescriptor!.legObject);
        Assert.Equal(PlayerWeaponSystem.WeaponType.Range, manager.RightLegDescriptor.weaponType);

        // The fire line runs out of the barrel, away from the fist or the boot holding it.
        foreach (var (from, to, holder) in new[]
        {
            (manager.RightHandDescriptor!.firePoint!, manager.RightHandDescriptor.firePointEnd!, Segment(fighter, BodyParts.AttackRightHand)),
            (manager.LeftLegDescriptor.firePoint!, manager.LeftLegDescriptor.firePointEnd!, Segment(fighter, BodyParts.AttackLeftFoot)),
        })
        {
            var along = Vector3.Normalize(to.transform.position - from.transform.position);
            var out_ = Vector3.Normalize(from.transform.position - holder.GetPos());
            // Both vectors have length one, so the product is the cosine of the angle between
            // them. Above 0.5 the fire line stays within 60 degrees of the way from holder to
            // muzzle; a shot straight back into the limb would give -1.
            Assert.True(Vector3.Dot(along, out_) > 0.5f, $"{holder.name}: shots would fly back into the limb");
        }
        Assert.Empty(_host.Log.Errors);
    }

    [Fact]
    public void TheBulletIsASmallSeenBallOnTheFightersAttackLayerThatFliesStraightWhereItIsSent()
    {
        // The layers are declared before the template is built and before the lookup below, which
        // must find PlayerAttack by name.
        GameLayers.Declare();
        var template = CatalogueTemplate(BulletTemplate.Name);
        Assert.Equal(BulletTemplate.Name, template.name);
        Assert.Equal(GameLayers.PlayerAttackLayer, LayerMask.NameToLayer("PlayerAttack"));
        Assert.Equal(GameLayers.PlayerAttackLayer, template.layer);
        var projectile = template.GetComponent<Projectile>()!;
        Assert.Same(template.GetComponent<Rigidbody>(), projectile._rigidbody);
        // Gravity would pull the shot below the height of 1 that is still expected after half a
        // second of flight.
        Assert.False(projectile._rigidbody.useGravity);
        Assert.False(template.GetComponent<Collider>()!.isTrigger);
        Assert.NotEmpty(template.GetComponentsInChildren<MeshRenderer>());

        var bullet = EngineObject.Instantiate(template, new Vector3(0f, 1f, 0f), Quaternion.Identity);
        _host.Host.RunFrame();
        // The direction has a sideways part of 0.5, yet the checks below want z to stay at 0 and
        // the bullet to face along x: the flight keeps to the fight plane.
        bullet.GetComponent<Projectile>()!.InitProjectile(PlayerWeaponSystem.BulletSpeed, new Vector3(1f, 0f, 0.5f));
        _host.Host.RunFor(0.5f);
        var p = bullet.transform.position;
        // 15 to 25 units in 0.5 s allows an average speed between 30 and 50 units per second.
        Assert.InRange(p.X, 15f, 25f);
        Assert.Equal(1f, p.Y, 2);
        Assert.Equal(0f, p.Z, 2);
        // Drawn along its flight.
        Assert.True(Vector3.Dot(bullet.transform.forward, Vector3.UnitX) > 0.99f);
        // This brings the flight to 1.1 s, by which time the bullet must have been deactivated;
        // its object is still there to be asked.
        _host.Host.RunFor(0.6f);
        Assert.False(bullet.activeSelf);
        Assert.Empty(_host.Log.Errors);
    }
}
