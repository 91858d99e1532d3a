using System.Numerics;
using Core.Events;
using Ragbrawl.Content.Characters;
using Ragbrawl.Content.Layers;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Animation;
using Ragbrawl.Engine.Rendering;

namespace Ragbrawl.Content.Weapons;

/// <summary>Whether a weapon shoots or strikes (the values of the fight's weapon kinds).</summary>
public enum WeaponKind
{
    /// <summary>
    /// The numbers matter: FighterWeapons casts this enum straight to
    /// PlayerWeaponSystem.WeaponType, so renumbering or reordering here changes what the fight
    /// reads without a compile error.
    /// </summary>
    Range = 0,
    Melee = 1,
}

/// <summary>The parts of a weapon's shape that the rest of it hangs on: the striking part, and a gun's two fire points.</summary>
public readonly record struct WeaponShape(GameObject? Hit, GameObject? FirePoint = null, GameObject? FirePointEnd = null);

/// <summary>Builds a weapon's shape under its pivot, in its own materials.</summary>
public delegate WeaponShape WeaponShapeBuilder(Transform pivot, WeaponMaterials materials);

/// <summary>
/// Everything authored about one weapon, in one record: its identifier (the name of its <c>HandParts</c> or
/// <c>LegsParts</c> member), whether a hand or a foot holds it, whether it shoots, the controller that swings it,
/// its shots per second, its stand's caption, what a blow of its striking part is, and its shape. A new weapon is
/// a member of its limb kind's enumeration and one record in <see cref="WeaponModels.Hands"/> or
/// <see cref="WeaponModels.Legs"/>.
/// </summary>
public sealed record WeaponPlan(string Id, bool OnHand, WeaponKind Kind, string Controller, float FireRate, string Caption, BlowKind Blow, WeaponShapeBuilder Shape)
{
    /// <summary>Bought in the shop: its stand is on the machine only once it is owned.</summary>
    public bool Sold { get; init; }
}

/// <summary>One weapon model built on one limb, with the parts its record points at.</summary>
public sealed record BuiltWeapon(WeaponPlan Plan, GameObject Model, Animator Animator, ParticleSystem Effect, GameObject? FirePoint, GameObject? FirePointEnd);

/// <summary>
/// Every weapon of the game built from primitives: held in the fist along the forearm's line (local −Y of the
/// hand) or strapped to the boot along the foot (local +Z of the foot). Each model has a "Pivot" that its
/// controller's "Attack" state swings, shakes or kicks, an effect (sparks for blades, a muzzle flash for
/// guns), and one collider on "PlayerAttack" so the weapon itself strikes; a gun also has its two fire points.
/// </summary>
public static class WeaponModels
{
    private const string Swing = CharacterAnimations.WeaponSwing;

    public static IReadOnlyList<WeaponPlan> Hands { get; } =
    [
        new("Gun1", true, WeaponKind.Range, CharacterAnimations.WeaponGun, 3f, "PISTOL", BlowKind.Limb, Gun1),
        new("Claws", true, WeaponKind.Melee, CharacterAnimations.WeaponClaws, 0f, "CLAWS", BlowKind.Blade, Claws),
        new("Knife1", true, WeaponKind.Melee, Swing, 0f, "KNIFE", BlowKind.Blade, Knife1),
        new("Hummer3", true, WeaponKind.Melee, Swing, 0f, "MALLET", BlowKind.Hammer, Hummer3),
        new("Knife2", true, WeaponKind.Melee, Swing, 0f, "DAGGER", BlowKind.Blade, Knife2),
        new("Sword1", true, WeaponKind.Melee, Swing, 0f, "SABRE", BlowKind.Sabre, Sword1) { Sold = true },
        new("Mace1", true, WeaponKind.Melee, Swing, 0f, "MACE", BlowKind.Mace, Mace1) { Sold = true },
    ];

    public static IReadOnlyList<WeaponPlan> Legs { get; } =
    [
        new("Axe1", false, WeaponKind.Melee, Swing, 0f, "AXE", BlowKind.Blade, Axe1),
        new("Gun2", false, WeaponKind.Range, CharacterAnimations.WeaponGun, 2f, "BOOT GUN", BlowKind.Limb, Gun2),
        new("Hummer1", false, WeaponKind.Melee, Swing, 0f, "HAMMER", BlowKind.Hammer, Hummer1),
        new("Hummer2", false, WeaponKind.Melee, Swing, 0f, "MAUL", BlowKind.Hammer, Hummer2),
        // These two wrap the boot and stay braced on it.
        new("Spikes1", false, WeaponKind.Melee, CharacterAnimations.WeaponBraced, 0f, "SPIKES", BlowKind.Spikes, Spikes1) { Sold = true },
        new("Anvil1", false, WeaponKind.Melee, CharacterAnimations.WeaponBraced, 0f, "ANVIL", BlowKind.Anvil, Anvil1) { Sold = true },
    ];

    /// <summary>The hand or leg weapon whose stand says <paramref name="caption"/> (any case), or none.</summary>
    public static WeaponPlan? ByCaption(string caption, bool onHand) =>
        (onHand ? Hands : Legs).FirstOrDefault(w => string.Equals(w.Caption, caption.Trim(), StringComparison.OrdinalIgnoreCase));

    /// <summary>The record of the hand's or the leg's weapon <paramref name="id"/>.</summary>
    public static WeaponPlan Plan(string id, bool onHand) =>
        (onHand ? Hands : Legs).FirstOrDefault(w => w.Id == id)
        ?? throw new ArgumentException($"no weapon model named '{id}' for a {(onHand ? "hand" : "leg")}", nameof(id));

    private static readonly Color Steel = Color.FromHex("#D5DCE4");
    private static readonly Color Gunmetal = Color.FromHex("#3C424C");
    private static readonly Color Wood = Color.FromHex("#8A5A32");
    private static readonly Color Grip = Color.FromHex("#C2362B");
    private static readonly Color Glow = Color.FromHex("#FF9A2E");
    private static readonly Color Iron = Color.FromHex("#6C7480");
    private static readonly Color Brass = Color.FromHex("#E8B43A");
    private static readonly Color Blackened = Color.FromHex("#2A2E36");

    /// <summary>Builds the model of <paramref name="plan"/> under a hand or foot segment; it starts hidden.</summary>
    public static BuiltWeapon Build(WeaponPlan plan, Transform limb, CharacterAnimations animations, bool colliders = true)
    {
        var model = new GameObject(plan.Id, limb);
        var pivot = new GameObject("Pivot", model.transform);
        // A hand weapon sits in the fist; a foot weapon on the boot.
        pivot.transform.localPosition = plan.OnHand ? new Vector3(0f, -0.05f, 0f) : new Vector3(0f, -0.02f, 0.05f);
        var p = pivot.transform;
        var (hit, fire, fireEnd) = plan.Shape(p, new WeaponMaterials(plan.Id));

        if (colliders && hit is not null)
        {
            // The striking part is the weapon's collider, on the layer that hurts enemies.
            var box = hit.AddComponent<BoxCollider>();
            box.size = Vector3.One;
            hit.layer = GameLayers.PlayerAttackLayer;
            hit.AddComponent<Core.Gameplay.BlowSource>().Kind = plan.Blow;
            // A fitted leg weapon strikes as itself whichever part of the foot leads: the boot's own collider is
            // most often the first to meet the enemy, before the weapon's.
            if (!plan.OnHand && plan.Blow != BlowKind.Limb && limb.parent is { } segment)
            {
                var end = segment.gameObject.GetComponent<Core.Gameplay.BlowSource>() ?? segment.gameObject.AddComponent<Core.Gameplay.BlowSource>();
                model.AddComponent<Core.Gameplay.LimbCover>().Wire(new Core.Gameplay.LimbCover.Wiring { Limb = end, Kind = plan.Blow });
            }
        }

        var animator = model.AddComponent<Animator>();
        animator.controller = animations.Controller(plan.Controller);
        var effect = Effect(fire?.transform ?? hit?.transform ?? p, plan.Kind);
        model.SetActive(false);
        return new BuiltWeapon(plan, model, animator, effect, fire, fireEnd);
    }

    // ---- the shapes ------------------------------------------------------------------------------------------

    private static WeaponShape Gun1(Transform p, WeaponMaterials m)
    {
        Part(p, "Grip", PrimitiveType.Box, m.Of(Wood), new(0f, 0.0f, -0.04f), new(0.045f, 0.05f, 0.1f), Rotation.Euler(20f, 0f, 0f));
        var hit = Part(p, "Slide", PrimitiveType.Box, m.Of(Gunmetal), new(0f, -0.1f, 0.0f), new(0.06f, 0.2f, 0.075f));
        Part(p, "Barrel", PrimitiveType.Cylinder, m.Of(Gunmetal), new(0f, -0.22f, 0.01f), new(0.04f, 0.05f, 0.04f));
        Part(p, "Muzzle", PrimitiveType.Cylinder, m.Of(Glow, glow: true), new(0f, -0.27f, 0.01f), new(0.045f, 0.012f, 0.045f));
        Part(p, "Sight", PrimitiveType.Box, m.Of(Glow), new(0f, -0.18f, 0.045f), new(0.015f, 0.03f, 0.02f));
        var (fire, fireEnd) = FirePoints(p, new(0f, -0.29f, 0.01f), -Vector3.UnitY);
        return new(hit, fire, fireEnd);
    }

    private static WeaponShape Claws(Transform p, WeaponMaterials m)
    {
        GameObject? hit = null;
        Part(p, "Plate", PrimitiveType.Box, m.Of(Gunmetal), new(0f, -0.05f, 0f), new(0.1f, 0.04f, 0.09f));
        for (int i = -1; i <= 1; i++)
        {
            var blade = Part(p, $"Blade{i + 1}", PrimitiveType.Box, m.Of(Steel), new(0.035f * i, -0.2f, 0.02f), new(0.012f, 0.28f, 0.028f),
                Rotation.Euler(-10f, 0f, 4f * i));
            if (i == 0) hit = blade;
            Part(p, $"Tip{i + 1}", PrimitiveType.Box, m.Of(Steel), new(0.035f * i + 0.004f * i, -0.35f, 0.045f), new(0.01f, 0.05f, 0.02f),
                Rotation.Euler(-35f, 0f, 4f * i));
        }
        return new(hit);
    }

    private static WeaponShape Knife1(Transform p, WeaponMaterials m)
    {
        Part(p, "Handle", PrimitiveType.Box, m.Of(Wood), new(0f, 0.02f, 0f), new(0.035f, 0.1f, 0.035f));
        Part(p, "Guard", PrimitiveType.Box, m.Of(Iron), new(0f, -0.04f, 0f), new(0.05f, 0.015f, 0.08f));
        var hit = Part(p, "Blade", PrimitiveType.Box, m.Of(Steel), new(0f, -0.15f, 0.005f), new(0.012f, 0.2f, 0.05f));
        Part(p, "Point", PrimitiveType.Box, m.Of(Steel), new(0f, -0.255f, -0.008f), new(0.011f, 0.05f, 0.035f), Rotation.Euler(30f, 0f, 0f));
        return new(hit);
    }

    private static WeaponShape Hummer3(Transform p, WeaponMaterials m)
    {
        Part(p, "Handle", PrimitiveType.Cylinder, m.Of(Wood), new(0f, -0.15f, 0f), new(0.035f, 0.17f, 0.035f));
        var hit = Part(p, "Head", PrimitiveType.Box, m.Of(Grip), new(0f, -0.34f, 0f), new(0.12f, 0.1f, 0.22f));
        Part(p, "FaceA", PrimitiveType.Cylinder, m.Of(Iron), new(0f, -0.34f, 0.12f), new(0.1f, 0.02f, 0.1f), Rotation.Euler(90f, 0f, 0f));
        Part(p, "FaceB", PrimitiveType.Cylinder, m.Of(Iron), new(0f, -0.34f, -0.12f), new(0.1f, 0.02f, 0.1f), Rotation.Euler(90f, 0f, 0f));
        return new(hit);
    }

    private static WeaponShape Knife2(Transform p, WeaponMaterials m)
    {
        Part(p, "Handle", PrimitiveType.Box, m.Of(Grip), new(0f, 0.03f, 0f), new(0.035f, 0.12f, 0.04f));
        Part(p, "Guard", PrimitiveType.Box, m.Of(Glow), new(0f, -0.04f, 0f), new(0.06f, 0.02f, 0.1f));
        var hit = Part(p, "Blade", PrimitiveType.Box, m.Of(Steel), new(0f, -0.26f, 0.012f), new(0.012f, 0.42f, 0.07f));
        Part(p, "Tip", PrimitiveType.Box, m.Of(Steel), new(0f, -0.5f, 0.03f), new(0.011f, 0.09f, 0.05f), Rotation.Euler(-30f, 0f, 0f));
        Part(p, "Edge", PrimitiveType.Box, m.Of(Glow, glow: true), new(0f, -0.26f, 0.05f), new(0.014f, 0.38f, 0.008f));
        return new(hit);
    }

    private static WeaponShape Axe1(Transform p, WeaponMaterials m)
    {
        Part(p, "Strap", PrimitiveType.Box, m.Of(Wood), new(0f, 0.035f, 0f), new(0.12f, 0.03f, 0.12f));
        Part(p, "Haft", PrimitiveType.Box, m.Of(Wood), new(0f, 0.05f, 0.12f), new(0.03f, 0.03f, 0.2f));
        var hit = Part(p, "Blade", PrimitiveType.Box, m.Of(Steel), new(0f, 0.07f, 0.25f), new(0.02f, 0.22f, 0.12f));
        Part(p, "Edge", PrimitiveType.Box, m.Of(Glow, glow: true), new(0f, 0.07f, 0.315f), new(0.024f, 0.24f, 0.015f));
        return new(hit);
    }

    private static WeaponShape Gun2(Transform p, WeaponMaterials m)
    {
        Part(p, "Mount", PrimitiveType.Box, m.Of(Gunmetal), new(0f, 0.04f, 0f), new(0.11f, 0.04f, 0.16f));
        var hit = Part(p, "Barrel", PrimitiveType.Cylinder, m.Of(Gunmetal), new(0f, 0.08f, 0.12f), new(0.07f, 0.14f, 0.07f), Rotation.Euler(90f, 0f, 0f));
        Part(p, "Muzzle", PrimitiveType.Cylinder, m.Of(Glow, glow: true), new(0f, 0.08f, 0.265f), new(0.08f, 0.012f, 0.08f), Rotation.Euler(90f, 0f, 0f));
        Part(p, "Drum", PrimitiveType.Cylinder, m.Of(Iron), new(0f, 0.08f, 0.0f), new(0.1f, 0.03f, 0.1f), Rotation.Euler(0f, 0f, 90f));
        var (fire, fireEnd) = FirePoints(p, new(0f, 0.08f, 0.28f), Vector3.UnitZ);
        return new(hit, fire, fireEnd);
    }

    private static WeaponShape Hummer1(Transform p, WeaponMaterials m)
    {
        Part(p, "Strap", PrimitiveType.Box, m.Of(Iron), new(0f, 0.035f, 0.0f), new(0.12f, 0.03f, 0.12f));
        var hit = Part(p, "Head", PrimitiveType.Box, m.Of(Wood), new(0f, 0.0f, 0.2f), new(0.14f, 0.11f, 0.1f));
        Part(p, "Band", PrimitiveType.Box, m.Of(Iron), new(0f, 0.0f, 0.2f), new(0.15f, 0.115f, 0.025f));
        return new(hit);
    }

    private static WeaponShape Hummer2(Transform p, WeaponMaterials m)
    {
        Part(p, "Strap", PrimitiveType.Box, m.Of(Iron), new(0f, 0.035f, 0.0f), new(0.12f, 0.03f, 0.12f));
        var hit = Part(p, "Head", PrimitiveType.Cylinder, m.Of(Iron), new(0f, 0.02f, 0.22f), new(0.19f, 0.08f, 0.19f), Rotation.Euler(90f, 0f, 0f));
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.PI / 2f;
            Part(p, $"Spike{i}", PrimitiveType.Box, m.Of(Steel), new(0.11f * MathF.Cos(a), 0.02f + 0.11f * MathF.Sin(a), 0.22f),
                new(0.035f, 0.035f, 0.035f), Rotation.Euler(0f, 0f, 45f + i * 90f));
        }
        Part(p, "Face", PrimitiveType.Cylinder, m.Of(Glow, glow: true), new(0f, 0.02f, 0.305f), new(0.12f, 0.008f, 0.12f), Rotation.Euler(90f, 0f, 0f));
        return new(hit);
    }

    private static WeaponShape Sword1(Transform p, WeaponMaterials m)
    {
        Part(p, "Grip", PrimitiveType.Box, m.Of(Wood), new(0f, 0.03f, 0f), new(0.035f, 0.12f, 0.035f));
        Part(p, "Pommel", PrimitiveType.Sphere, m.Of(Brass), new(0f, 0.1f, 0f), new(0.05f, 0.05f, 0.05f));
        Part(p, "Guard", PrimitiveType.Box, m.Of(Brass), new(0f, -0.04f, 0f), new(0.05f, 0.02f, 0.13f));
        Part(p, "Bow", PrimitiveType.Box, m.Of(Brass), new(0f, 0.02f, 0.06f), new(0.015f, 0.11f, 0.015f));
        // A long blade that sweeps back towards its point.
        var hit = Part(p, "Blade", PrimitiveType.Box, m.Of(Steel), new(0f, -0.3f, 0.012f), new(0.012f, 0.5f, 0.06f));
        Part(p, "Sweep", PrimitiveType.Box, m.Of(Steel), new(0f, -0.6f, -0.004f), new(0.011f, 0.14f, 0.05f), Rotation.Euler(-14f, 0f, 0f));
        Part(p, "Fuller", PrimitiveType.Box, m.Of(Iron), new(0f, -0.28f, 0.005f), new(0.014f, 0.4f, 0.012f));
        return new(hit);
    }

    private static WeaponShape Mace1(Transform p, WeaponMaterials m)
    {
        Part(p, "Handle", PrimitiveType.Cylinder, m.Of(Wood), new(0f, -0.13f, 0f), new(0.035f, 0.15f, 0.035f));
        Part(p, "Collar", PrimitiveType.Cylinder, m.Of(Brass), new(0f, -0.27f, 0f), new(0.05f, 0.02f, 0.05f));
        var hit = Part(p, "Head", PrimitiveType.Sphere, m.Of(Blackened), new(0f, -0.36f, 0f), new(0.17f, 0.17f, 0.17f));
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.PI / 3f;
            var at = new Vector3(0.095f * MathF.Cos(a), -0.36f, 0.095f * MathF.Sin(a));
            Part(p, $"Spike{i}", PrimitiveType.Box, m.Of(Steel), at, new(0.04f, 0.04f, 0.04f), Rotation.Euler(45f, -i * 60f, 45f));
        }
        Part(p, "Crown", PrimitiveType.Box, m.Of(Glow, glow: true), new(0f, -0.46f, 0f), new(0.035f, 0.05f, 0.035f), Rotation.Euler(0f, 45f, 0f));
        return new(hit);
    }

    // The boot's own box, with a margin, in the pivot's space: a leg weapon that wraps it meets the enemy before
    // the boot does, whichever way the foot turns as it is dragged through.
    private static readonly Vector3 BootShellCentre = new(0f, -0.01f, 0.06f);
    private static readonly Vector3 BootShellSize = new(0.13f, 0.11f, 0.36f);

    private static WeaponShape Spikes1(Transform p, WeaponMaterials m)
    {
        var hit = Part(p, "Shell", PrimitiveType.Box, m.Of(Iron), BootShellCentre, BootShellSize);
        Part(p, "Toecap", PrimitiveType.Box, m.Of(Gunmetal), new(0f, -0.01f, 0.235f), new(0.14f, 0.115f, 0.025f));
        for (int i = -1; i <= 1; i++)
        {
            Part(p, $"Spike{i + 1}", PrimitiveType.Box, m.Of(Steel), new(0.042f * i, -0.01f, 0.3f), new(0.032f, 0.032f, 0.12f), Rotation.Euler(0f, 0f, 45f));
            Part(p, $"Tip{i + 1}", PrimitiveType.Box, m.Of(Glow, glow: true), new(0.042f * i, -0.01f, 0.37f), new(0.018f, 0.018f, 0.03f), Rotation.Euler(0f, 0f, 45f));
        }
        for (int i = 0; i < 3; i++)
            Part(p, $"Stud{i}", PrimitiveType.Box, m.Of(Steel), new(0f, 0.06f, 0.17f - 0.1f * i), new(0.045f, 0.045f, 0.045f), Rotation.Euler(45f, 0f, 0f));
        return new(hit);
    }

    private static WeaponShape Anvil1(Transform p, WeaponMaterials m)
    {
        var hit = Part(p, "Shell", PrimitiveType.Box, m.Of(Blackened), BootShellCentre, BootShellSize);
        Part(p, "Waist", PrimitiveType.Box, m.Of(Blackened), new(0f, 0.06f, 0.14f), new(0.1f, 0.04f, 0.14f));
        Part(p, "Face", PrimitiveType.Box, m.Of(Iron), new(0f, 0.1f, 0.15f), new(0.17f, 0.06f, 0.24f));
        Part(p, "Top", PrimitiveType.Box, m.Of(Steel), new(0f, 0.134f, 0.15f), new(0.175f, 0.012f, 0.245f));
        Part(p, "Horn", PrimitiveType.Box, m.Of(Iron), new(0f, 0.1f, 0.31f), new(0.06f, 0.06f, 0.12f), Rotation.Euler(0f, 0f, 45f));
        Part(p, "Strap", PrimitiveType.Box, m.Of(Wood), new(0f, 0.0f, -0.03f), new(0.14f, 0.115f, 0.03f));
        return new(hit);
    }

    // ---- the parts every weapon shares -------------------------------------------------------------------------

    private static (GameObject, GameObject) FirePoints(Transform pivot, Vector3 muzzle, Vector3 along)
    {
        var fire = new GameObject("FirePoint", pivot);
        fire.transform.localPosition = muzzle;
        var end = new GameObject("FirePointEnd", pivot);
        // The callers pass a unit vector, so the end lies one unit past the muzzle: for Gun1, y =
        // −0.29 − 1 = −1.29. Both points hang on the pivot, so the line between them turns with
        // the gun as it kicks.
        end.transform.localPosition = muzzle + along;
        return (fire, end);
    }

    private static ParticleSystem Effect(Transform at, WeaponKind kind)
    {
        var go = new GameObject(kind == WeaponKind.Range ? "MuzzleFlash" : "Sparks", at);
        var p = go.AddComponent<ParticleSystem>();
        p.playOnAwake = false;
        p.loop = false;
        // With no steady rate and no looping, the burst at time 0 is the only emission, and each
        // shot or hit has to play the effect again.
        p.rateOverTime = 0f;
        if (kind == WeaponKind.Range)
        {
            // Particles live 0.1 at speed 2.5, travelling about 0.25 units within a 25 degree
            // spread: a short forward flash.
            p.duration = 0.12f;
            p.bursts.Add(new ParticleBurst(0f, 10));
            p.startLifetime = 0.1f;
            p.startSpeed = 2.5f;
            p.spreadAngle = 25f;
            p.startSize = 0.12f;
            p.endSize = 0.02f;
            p.startColor = Color.FromHex("#FFE27A");
            p.endColor = Color.FromHex("#FF5A1F00");
        }
        else
        {
            // Sparks are slower but live longer, reaching about 0.375 units, and the 180 degree
            // spread sends them in all directions.
            p.duration = 0.3f;
            p.bursts.Add(new ParticleBurst(0f, 8));
            p.startLifetime = 0.25f;
            p.startSpeed = 1.5f;
            p.spreadAngle = 180f;
            p.startSize = 0.05f;
            p.endSize = 0.01f;
            p.startColor = Color.FromHex("#DDF4FF");
            p.endColor = Color.FromHex("#6FB7FF00");
        }
        return p;
    }

    // Weapons are small and close to the body: their shadows would only be specks.
    private static GameObject Part(Transform parent, string name, PrimitiveType primitive, Material material, Vector3 position, Vector3 scale, Quaternion? rotation = null) =>
        Stage.Props.ScaledShape(parent, name, primitive, material, position, scale, rotation, shadows: false);
}

/// <summary>The materials of one weapon, one per colour.</summary>
public sealed class WeaponMaterials(string weapon)
{
    private readonly Dictionary<(Color, bool), Material> _made = new();

    public Material Of(Color c, bool glow = false)
    {
        if (!_made.TryGetValue((c, glow), out var m))
            _made[(c, glow)] = m = new Material($"{weapon} {c.ToHex()}") { color = c, emission = glow ? c * 0.5f : Color.black };
        return m;
    }
}
