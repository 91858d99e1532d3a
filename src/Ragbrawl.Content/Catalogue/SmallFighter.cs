/*
 * Builds a fighter on the body from FighterBuilder, adding player data, a weapon system and an
 * assembling manager to its root. Build finds the segment for each hand and leg, then Hands or
 * Legs hangs a "Weapons" object there and fills its descriptor list with one entry per enum value
 * except None. Model makes the object behind each entry, and IsRange decides whether that entry
 * shoots or strikes.
 */
using System.Numerics;
using Core.Gameplay;
using Core.PlayerAssamble;
using Ragbrawl.Content.Characters;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Rendering;

namespace Ragbrawl.Content.Catalogue;

/// <summary>
/// A first fighter for the catalogue: the shared fighter body with its hub record, and on each hand and foot a
/// set holding one small model per weapon. The real fighter grows from the same builder.
/// </summary>
public static class SmallFighter
{
    public static PlayerData Build()
    {
        var fighter = FighterBuilder.Build();
        var root = fighter.Root;
        root.name = "Fighter";
        var data = root.AddComponent<PlayerData>();
        data.RagdollControllSystem = fighter.Ragdoll;
        data.LifeSystem = fighter.Life;
        data.LifeView = fighter.LifeView;
        data.WeaponSystem = root.AddComponent<PlayerWeaponSystem>();

        var manager = root.AddComponent<PlayerAssamblingManager>();
        // Each limb gets its own set and its own models, so changing one hand's weapon objects
        // leaves the other hand's alone.
        manager._leftHand = Hands(Segment(fighter, BodyParts.LeftHand));
        manager._rightHand = Hands(Segment(fighter, BodyParts.RightHand));
        manager._leftLeg = Legs(Segment(fighter, BodyParts.LeftLeg));
        manager._rightLeg = Legs(Segment(fighter, BodyParts.RightLeg));
        data.AssamblingManager = manager;
        return data;
    }

    /// <summary>Which weapons shoot; the rest strike.</summary>
    public static bool IsRange(HandParts part) => part == HandParts.Gun1;

    public static bool IsRange(LegsParts part) => part == LegsParts.Gun2;

    /// <summary>
    /// The enum member's text is the lookup key, so BodyParts.LeftHand needs a segment named
    /// exactly "LeftHand". With no such segment the weapons hang from the root instead of failing,
    /// and would not follow the limb.
    /// </summary>
    private static Transform Segment(FighterTemplate fighter, BodyParts part) =>
        fighter.Body.Find(part.ToString())?.GameObject.transform ?? fighter.Root.transform;

    private static PlayerHandsDescriptor Hands(Transform limb)
    {
        var set = new GameObject("Weapons", limb).AddComponent<PlayerHandsDescriptor>();
        foreach (var part in Enum.GetValues<HandParts>().Where(p => p != HandParts.None))
        {
            var (model, firePoint, firePointEnd) = Model(set.transform, part.ToString(), IsRange(part));
            // IsRange drives the fire points, rate and type together: Gun1 gets both points, 4 and
            // Range, while any other hand part gets null points, 0 and Melee.
            set._handDescriptors.Add(new HandDescriptor
            {
                handPart = part,
                handObject = model,
                firePoint = firePoint,
                firePointEnd = firePointEnd,
                fireRate = IsRange(part) ? 4f : 0f,
                weaponType = IsRange(part) ? PlayerWeaponSystem.WeaponType.Range : PlayerWeaponSystem.WeaponType.Melee,
            });
        }
        return set;
    }

    private static PlayerLegsDescriptor Legs(Transform limb)
    {
        // Parenting the set to the limb's transform makes its models move with that segment.
        var set = new GameObject("Weapons", limb).AddComponent<PlayerLegsDescriptor>();
        foreach (var part in Enum.GetValues<LegsParts>().Where(p => p != LegsParts.None))
        {
            var (model, firePoint, firePointEnd) = Model(set.transform, part.ToString(), IsRange(part));
            set._legsDescriptors.Add(new LegDescriptor
            {
                legPart = part,
                legObject = model,
                firePoint = firePoint,
                firePointEnd = firePointEnd,
                fireRate = IsRange(part) ? 4f : 0f,
                weaponType = IsRange(part) ? PlayerWeaponSystem.WeaponType.Range : PlayerWeaponSystem.WeaponType.Melee,
            });
        }
        return set;
    }

    // Hidden until fitted: a fighter that was never assembled shows bare limbs.
    private static (GameObject Model, GameObject? FirePoint, GameObject? FirePointEnd) Model(Transform parent, string name, bool range)
    {
        var model = new GameObject(name, parent);
        var renderer = model.AddComponent<MeshRenderer>();
        // This scales the renderer, not the transform, so the fire points' local positions below
        // stay in unscaled units.
        renderer.scale = new Vector3(0.08f, 0.08f, 0.3f);
        model.SetActive(false);
        if (!range) return (model, null, null);
        var firePoint = new GameObject("FirePoint", model.transform);
        // 0.15 is half the 0.3 depth; the end point lies one unit further along the same axis,
        // giving the shot's direction. Both are children of the model, so they are inactive while
        // it is hidden.
        firePoint.transform.localPosition = new Vector3(0f, 0f, 0.15f);
        var firePointEnd = new GameObject("FirePointEnd", model.transform);
        firePointEnd.transform.localPosition = new Vector3(0f, 0f, 1.15f);
        return (model, firePoint, firePointEnd);
    }
}
