/*
 * Holds the fighter's outfits as data and fits them onto a built body. Each plan carries eight
 * dress colours and an optional builder that shapes its head piece from primitives. Fit walks the
 * plans in order, builds each head piece hidden under the head, or gathers the shapes already
 * there when a plan has no builder, and hands the results to a wardrobe on the body's root. The
 * body must therefore be built and styled before Fit runs. Colours and dress materials are matched
 * by position, so both lists must keep the same order.
 */
using System.Numerics;
using Core.Gameplay;
using Core.Shop;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Rendering;

namespace Ragbrawl.Content.Characters.Looks;

/// <summary>Builds an outfit's head piece on the head, around the head's centre <paramref name="c"/>, in its own materials.</summary>
public delegate void HeadPieceBuilder(Transform head, Vector3 c, Func<string, Material> material);

/// <summary>
/// One of the fighter's outfits: its name in the shop, a colour for each dress material (top, sleeves, trousers,
/// shins, gloves, shoes, belt and band, hair), its head piece, and whether the hair shows under it. Every
/// outfit keeps the fighter apart from the enemies (no red vest, no brown leather, no purple), and each has a
/// head piece that reads at a glance.
/// </summary>
public sealed record OutfitPlan(Outfit Id, string Title, Color Top, Color Sleeves, Color Bottom, Color Shins, Color Gloves, Color Shoes,
    Color Accent, Color Hair, bool ShowsHair, HeadPieceBuilder? HeadPiece)
{
    /// <summary>The colours in the wardrobe's order of materials.</summary>
    public IReadOnlyList<Color> Colours => [Top, Sleeves, Bottom, Shins, Gloves, Shoes, Accent, Hair];
}

/// <summary>Every outfit, the classic first, and how a fighter is fitted with all of them.</summary>
public static class Outfits
{
    /// <summary>The shapes of the classic look that are its head piece: the styler's headband.</summary>
    public static readonly string[] ClassicPieces = ["Headband", "BandTail"];

    /// <summary>
    /// Built once, when the class is first used. The eight colours are positional and of one type,
    /// so swapping two still compiles: they run top, sleeves, bottom, shins, gloves, shoes, accent,
    /// hair. A new outfit needs its entry here to be fitted and to be found by Plan.
    /// </summary>
    public static IReadOnlyList<OutfitPlan> All { get; } =
    [
        From(CharacterLook.Fighter, Outfit.Classic, "CLASSIC"),
        new(Outfit.Ninja, "NINJA", C("#232844"), C("#232844"), C("#232844"), C("#232844"), C("#343B5E"), C("#12152A"), C("#26D4E8"), C("#232844"),
            ShowsHair: false, Ninja),
        new(Outfit.Knight, "KNIGHT", C("#B8C2D0"), C("#8E9AAD"), C("#3D5AA8"), C("#B8C2D0"), C("#8E9AAD"), C("#4A5263"), C("#3FA0FF"), C("#2E2118"),
            ShowsHair: false, Knight),
        new(Outfit.Pirate, "PIRATE", C("#F2EEE4"), C("#F2EEE4"), C("#23305A"), C("#23305A"), C("#FFFFFF"), C("#2A1C14"), C("#E8B43A"), C("#2E2118"),
            ShowsHair: true, Pirate),
        new(Outfit.Viking, "VIKING", C("#4F9BDB"), C("#A8B4C4"), C("#5A6E8C"), C("#A8B4C4"), C("#7A869A"), C("#3A4354"), C("#E8E1CF"), C("#E5A93B"),
            ShowsHair: true, Viking),
        new(Outfit.Cowboy, "COWBOY", C("#3F78C9"), C("#3F78C9"), C("#2A4A7E"), C("#2A4A7E"), C("#D9A066"), C("#6B3F22"), C("#F2D16B"), C("#2E2118"),
            ShowsHair: true, Cowboy),
        new(Outfit.Champion, "CHAMP", C("#F5C431"), C("#F5C431"), C("#FFFFFF"), C("#FFFFFF"), C("#2FB5FF"), C("#FFFFFF"), C("#2FB5FF"), C("#2E2118"),
            ShowsHair: true, Crown),
    ];

    /// <summary>
    /// Takes the first entry with this id; an id with no entry in All makes First throw
    /// InvalidOperationException rather than return null.
    /// </summary>
    public static OutfitPlan Plan(Outfit id) => All.First(o => o.Id == id);

    /// <summary>
    /// Builds every outfit's head piece on <paramref name="body"/>'s head (hidden) and a wardrobe on its root over
    /// the body's dress materials; a figure without a head gets none.
    /// </summary>
    public static FighterWardrobe? Fit(BuiltCharacter body, LookMaterials dress)
    {
        // Leaves before anything is created, so a headless body is unchanged.
        if (body.Find(nameof(BodyParts.Head)) is not { } head) return null;
        var headTransform = head.GameObject.transform;
        // The head's drawn shape sits at an offset from its transform, so pieces are placed around
        // that offset and not around the transform's origin.
        var centre = head.Renderer.offset;
        var looks = new List<OutfitLook>();
        foreach (var plan in All)
        {
            var look = new OutfitLook { outfit = plan.Id, colours = [.. plan.Colours], showsHair = plan.ShowsHair };
            if (plan.HeadPiece is { } build)
            {
                // One parent object per outfit, such as "NinjaHeadPiece", lets the whole head
                // piece be switched with a single SetActive.
                var piece = new GameObject(plan.Id + "HeadPiece", headTransform);
                var made = new Dictionary<string, Material>();
                // Shapes that ask for the same hex text share one material within an outfit: the
                // ninja's band and both tails get the same "#26D4E8" one. The cache starts empty
                // for each plan, so outfits share none, and these materials stay out of the
                // wardrobe's dress list.
                build(piece.transform, centre, hex => made.TryGetValue(hex, out var m) ? m : made[hex] = new Material($"{plan.Id} {hex}") { color = C(hex) });
                piece.SetActive(false);
                look.pieces.Add(piece);
            }
            else
            {
                // The classic look has no builder; its pieces were put on the head by the styler.
                // They are looked up by name, and a name that isn't found is skipped, so renaming
                // a shape there would silently drop it from this outfit.
                foreach (var name in ClassicPieces)
                    if (headTransform.Find(name) is { } shape) look.pieces.Add(shape.gameObject);
            }
            looks.Add(look);
        }
        var wardrobe = body.Root.AddComponent<FighterWardrobe>();
        // Materials must follow the order of OutfitPlan.Colours, because colour i belongs to
        // material i. Skin, eyes and the dead material are not handed over. Hair is null when the
        // head has no "Hair" child.
        wardrobe.Wire(new FighterWardrobe.Wiring
        {
            Materials = [dress.Top, dress.Sleeves, dress.Bottom, dress.Shins, dress.Gloves, dress.Shoes, dress.Accent, dress.Hair],
            Looks = looks,
            Hair = headTransform.Find("Hair")?.gameObject,
        });
        // Comes after the loop because the head pieces are new shapes, added since the body was
        // built.
        body.Renderer.CollectRenderers();
        return wardrobe;
    }

    /// <summary>
    /// Reads the colours from the look, so a change to CharacterLook.Fighter also changes the
    /// classic outfit. The null head piece is what sends Fit to ClassicPieces.
    /// </summary>
    private static OutfitPlan From(CharacterLook look, Outfit id, string title) =>
        new(id, title, look.Top, look.Sleeves, look.Bottom, look.Shins, look.Gloves, look.Shoes, look.Accent, look.Hair, ShowsHair: true, HeadPiece: null);

    private static Color C(string hex) => Color.FromHex(hex);

    // ---- the head pieces: the head's sphere is 0.22 across, its face toward +Z -----------------------------------

    private static void Ninja(Transform h, Vector3 c, Func<string, Material> m)
    {
        // Set back by 0.025, the cowl reaches only 0.125 - 0.025 = 0.1 forward while the head
        // reaches 0.11, so the face stays open for the mask to cover its lower half.
        Piece(h, "Cowl", PrimitiveType.Sphere, m("#232844"), c + new Vector3(0f, 0.03f, -0.025f), new Vector3(0.25f, 0.23f, 0.25f));
        Piece(h, "Mask", PrimitiveType.Box, m("#232844"), c + new Vector3(0f, -0.05f, 0.07f), new Vector3(0.2f, 0.07f, 0.1f));
        Piece(h, "Band", PrimitiveType.Cylinder, m("#26D4E8"), c + new Vector3(0f, 0.05f, 0f), new Vector3(0.258f, 0.018f, 0.258f));
        // Side is -1 or 1 and multiplies both the x offset and the yaw, which mirrors one tail
        // into the other.
        foreach (var side in new[] { -1f, 1f })
            Piece(h, side < 0 ? "TailLeft" : "TailRight", PrimitiveType.Box, m("#26D4E8"), c + new Vector3(0.025f * side, 0.035f, -0.16f),
                new Vector3(0.025f, 0.02f, 0.13f), Rotation.Euler(30f, 18f * side, 0f));
    }

    private static void Knight(Transform h, Vector3 c, Func<string, Material> m)
    {
        Piece(h, "Helm", PrimitiveType.Cylinder, m("#C9D1DC"), c + new Vector3(0f, 0.0f, 0f), new Vector3(0.255f, 0.085f, 0.255f));
        Piece(h, "Dome", PrimitiveType.Sphere, m("#C9D1DC"), c + new Vector3(0f, 0.08f, 0f), new Vector3(0.255f, 0.16f, 0.255f));
        Piece(h, "Visor", PrimitiveType.Box, m("#1A1E2A"), c + new Vector3(0f, 0.01f, 0.125f), new Vector3(0.16f, 0.022f, 0.02f));
        // Its centre is 0.002 further forward than the visor's at equal depth, so the ridge shows
        // in front of the dark slit instead of flickering with it.
        Piece(h, "Ridge", PrimitiveType.Box, m("#8E9AAD"), c + new Vector3(0f, 0.0f, 0.127f), new Vector3(0.02f, 0.15f, 0.02f));
        Piece(h, "Plume", PrimitiveType.Capsule, m("#3FA0FF"), c + new Vector3(0f, 0.19f, -0.03f), new Vector3(0.05f, 0.08f, 0.12f), Rotation.Euler(-25f, 0f, 0f));
    }

    private static void Pirate(Transform h, Vector3 c, Func<string, Material> m)
    {
        Piece(h, "Brim", PrimitiveType.Cylinder, m("#1C1C24"), c + new Vector3(0f, 0.085f, 0f), new Vector3(0.36f, 0.012f, 0.3f));
        Piece(h, "Crown", PrimitiveType.Cylinder, m("#1C1C24"), c + new Vector3(0f, 0.125f, -0.005f), new Vector3(0.22f, 0.045f, 0.21f));
        // Slightly wider than the brim (0.365 against 0.36), so a thin gold edge shows all round.
        Piece(h, "Trim", PrimitiveType.Cylinder, m("#E8B43A"), c + new Vector3(0f, 0.093f, 0f), new Vector3(0.365f, 0.006f, 0.305f));
        foreach (var side in new[] { -1f, 1f })
            Piece(h, side < 0 ? "CockLeft" : "CockRight", PrimitiveType.Box, m("#1C1C24"), c + new Vector3(0.15f * side, 0.115f, 0f),
                new Vector3(0.02f, 0.06f, 0.26f), Rotation.Euler(0f, 0f, -25f * side));
        Piece(h, "Skull", PrimitiveType.Sphere, m("#F2EEE4"), c + new Vector3(0f, 0.13f, 0.1f), new Vector3(0.045f, 0.045f, 0.02f));
    }

    private static void Viking(Transform h, Vector3 c, Func<string, Material> m)
    {
        Piece(h, "Cap", PrimitiveType.Sphere, m("#A8B4C4"), c + new Vector3(0f, 0.045f, 0f), new Vector3(0.245f, 0.2f, 0.245f));
        Piece(h, "Rim", PrimitiveType.Cylinder, m("#7A869A"), c + new Vector3(0f, 0.035f, 0f), new Vector3(0.255f, 0.016f, 0.255f));
        Piece(h, "NoseGuard", PrimitiveType.Box, m("#7A869A"), c + new Vector3(0f, 0.005f, 0.122f), new Vector3(0.025f, 0.08f, 0.015f));
        foreach (var side in new[] { -1f, 1f })
        {
            // Each horn is two capsules that fake a curve: this one leans 50 degrees outward, the
            // tip only 15. A capsule is two units tall, so on the right this one ends near (0.21,
            // 0.155) from the centre, inside the reach of the tip, which starts near (0.17, 0.12).
            // Move or turn one without the other and the horn breaks apart.
            Piece(h, side < 0 ? "HornLeft" : "HornRight", PrimitiveType.Capsule, m("#E8E1CF"), c + new Vector3(0.145f * side, 0.1f, 0f),
                new Vector3(0.055f, 0.085f, 0.055f), Rotation.Euler(0f, 0f, -50f * side));
            Piece(h, side < 0 ? "TipLeft" : "TipRight", PrimitiveType.Capsule, m("#E8E1CF"), c + new Vector3(0.19f * side, 0.18f, 0f),
                new Vector3(0.04f, 0.06f, 0.04f), Rotation.Euler(0f, 0f, -15f * side));
        }
    }

    private static void Cowboy(Transform h, Vector3 c, Func<string, Material> m)
    {
        Piece(h, "Brim", PrimitiveType.Cylinder, m("#C48A4E"), c + new Vector3(0f, 0.075f, 0f), new Vector3(0.4f, 0.01f, 0.36f));
        Piece(h, "Crown", PrimitiveType.Cylinder, m("#C48A4E"), c + new Vector3(0f, 0.13f, 0f), new Vector3(0.2f, 0.055f, 0.19f));
        // Height is the crown's centre plus its y scale, 0.13 + 0.055 = 0.185; change the crown
        // and this must follow.
        Piece(h, "Dent", PrimitiveType.Box, m("#A8713C"), c + new Vector3(0f, 0.185f, 0f), new Vector3(0.03f, 0.012f, 0.13f));
        Piece(h, "Band", PrimitiveType.Cylinder, m("#4A2A16"), c + new Vector3(0f, 0.09f, 0f), new Vector3(0.205f, 0.012f, 0.195f));
        // The roll has the sign of the side, so the outer edge of the brim turns up on both sides.
        foreach (var side in new[] { -1f, 1f })
            Piece(h, side < 0 ? "CurlLeft" : "CurlRight", PrimitiveType.Box, m("#C48A4E"), c + new Vector3(0.18f * side, 0.095f, 0f),
                new Vector3(0.06f, 0.01f, 0.3f), Rotation.Euler(0f, 0f, 30f * side));
    }

    private static void Crown(Transform h, Vector3 c, Func<string, Material> m)
    {
        Piece(h, "Ring", PrimitiveType.Cylinder, m("#FFD23A"), c + new Vector3(0f, 0.1f, 0f), new Vector3(0.2f, 0.03f, 0.2f));
        for (int i = 0; i < 6; i++)
        {
            // Six points 60 degrees apart, starting a quarter turn on so that point 0 is at the
            // front: i = 0 gives 90 degrees, x = 0 and z = 0.09. Angles here run from +X toward
            // +Z, against the direction of yaw, hence the minus in -i * 60 that keeps each box
            // facing outward.
            float a = i * MathF.PI / 3f + MathF.PI / 2f;
            Piece(h, $"Point{i}", PrimitiveType.Box, m("#FFD23A"), c + new Vector3(0.09f * MathF.Cos(a), 0.15f, 0.09f * MathF.Sin(a)),
                new Vector3(0.035f, 0.06f, 0.035f), Rotation.Euler(0f, -i * 60f, 45f));
        }
        // Sits on the front of the ring, whose radius is 0.2 / 2 = 0.1, below point 0.
        Piece(h, "Jewel", PrimitiveType.Sphere, m("#2FB5FF"), c + new Vector3(0f, 0.1f, 0.1f), new Vector3(0.04f, 0.04f, 0.02f));
        Piece(h, "Pearl", PrimitiveType.Sphere, m("#FFFFFF"), c + new Vector3(0f, 0.205f, 0f), new Vector3(0.035f));
    }

    /// <summary>
    /// Head pieces go through here, which turns their shadows off; a null rotation is passed on as
    /// it is.
    /// </summary>
    private static void Piece(Transform parent, string name, PrimitiveType primitive, Material material, Vector3 position, Vector3 scale,
        Quaternion? rotation = null) =>
        Stage.Props.ScaledShape(parent, name, primitive, material, position, scale, rotation, shadows: false);
}
