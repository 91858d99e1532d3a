/*
 * Turns a figure of plain segments into a finished character by recolouring its renderers,
 * replacing the arm and leg shapes with stretched capsules and hanging decorative shapes on the
 * head, torso and hips. Apply is the way in and its order matters: segments are coloured first
 * because each limb capsule takes its material from its segment, and the renderers are collected
 * last so the added shapes are included. Dress multiplies renderer scales in place, so running it
 * again on the same body would enlarge the figure again.
 */
using System.Numerics;
using Core.Gameplay;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Rendering;

namespace Ragbrawl.Content.Characters.Looks;

/// <summary>
/// Dresses a built character in a <see cref="CharacterLook"/>: a colour per segment, arms and legs drawn as
/// <see cref="LimbSpan"/>s from joint to joint, and the extras of its style (hair, horns, pads, eyes). Extras are
/// shapes only: no bodies, no colliders, so what can be hit stays the builder's segments. Every shape ends up in
/// the character's <see cref="BodyRenderer"/>, so the dead material covers the whole figure.
/// </summary>
public static class CharacterStyler
{
    // Limb segments and the joint each one is drawn to, with the drawn radius at the standard build.
    private static readonly (BodyParts Limb, BodyParts End, float Radius)[] Spans =
    [
        (BodyParts.LeftHand, BodyParts.LeftForearm, 0.058f),
        (BodyParts.LeftForearm, BodyParts.AttackLeftHand, 0.05f),
        (BodyParts.RightHand, BodyParts.RightForearm, 0.058f),
        (BodyParts.RightForearm, BodyParts.AttackRightHand, 0.05f),
        (BodyParts.LeftHip, BodyParts.LeftLeg, 0.08f),
        (BodyParts.LeftLeg, BodyParts.AttackLeftFoot, 0.062f),
        (BodyParts.RightHip, BodyParts.RightLeg, 0.08f),
        (BodyParts.RightLeg, BodyParts.AttackRightFoot, 0.062f),
    ];

    /// <summary>
    /// Pass an existing material set to let several figures share it; with null a new set is made
    /// from the look. The set in use is returned either way, so the caller can hand it to the next
    /// figure.
    /// </summary>
    public static LookMaterials Apply(BuiltCharacter body, CharacterLook look, LookMaterials? materials = null)
    {
        var m = materials ?? look.CreateMaterials();
        foreach (var segment in body.Segments)
        {
            // Segments are matched by name, so one whose name is not a BodyParts member keeps the
            // material it was built with.
            if (!Enum.TryParse<BodyParts>(segment.Name, out var part)) continue;
            segment.Renderer.material = MaterialOf(part, m);
        }

        // The spans chain from joint to joint: LeftHand ends at LeftForearm, which in turn ends at
        // AttackLeftHand. Fists and feet are ends without a span of their own, so their built
        // shapes stay visible and Dress scales them.
        foreach (var (limb, end, radius) in Spans)
        {
            // Both ends must exist before anything is hidden; otherwise the limb keeps its built
            // shape.
            if (body.Find(limb.ToString()) is not { } from || body.Find(end.ToString()) is not { } to) continue;
            from.Renderer.enabled = false;
            // The zero position and unit scale are placeholders that Refresh overwrites once the
            // joints are known.
            var shape = Shape(from.GameObject.transform, "Limb", PrimitiveType.Capsule, from.Renderer.material, Vector3.Zero, Vector3.One);
            var span = from.GameObject.AddComponent<LimbSpan>();
            span._end = to.GameObject.transform;
            span._look = shape.transform;
            // Limbs thickens the limb without lengthening it, since length comes from the joints.
            // A brute's thigh gets 0.08 * 1.45 = 0.116, drawn 0.232 across.
            span._radius = radius * look.Limbs;
            // Must follow the assignments above, because Refresh does nothing while the end or the
            // shape is null. Calling it here poses the limb before the first frame update.
            span.Refresh();
        }

        Dress(body, look, m);
        body.Renderer.CollectRenderers();
        return m;
    }

    /// <summary>
    /// Going by the spans, LeftHand and RightHand are the upper arms and the Attack parts are the
    /// fists and feet, hence sleeves on the former and gloves on AttackLeftHand. Whatever is not
    /// listed falls through to the shoe colour, the feet included.
    /// </summary>
    private static Material? MaterialOf(BodyParts part, LookMaterials m) => part switch
    {
        BodyParts.Head => m.Skin,
        BodyParts.Torso => m.Top,
        BodyParts.Hips => m.Bottom,
        BodyParts.LeftHand or BodyParts.RightHand => m.Sleeves,
        BodyParts.LeftForearm or BodyParts.RightForearm => m.Skin,
        BodyParts.AttackLeftHand or BodyParts.AttackRightHand => m.Gloves,
        BodyParts.LeftHip or BodyParts.RightHip => m.Bottom,
        BodyParts.LeftLeg or BodyParts.RightLeg => m.Shins,
        _ => m.Shoes,
    };

    /// <summary>
    /// The check is all or nothing and runs before any scale changes. It covers the parts fetched
    /// by name further down, where the lookups have no fallback, so a newly used part belongs in
    /// its list too.
    /// </summary>
    private static void Dress(BuiltCharacter body, CharacterLook look, LookMaterials m)
    {
        // Small test figures may lack a part; they get their colours and limbs but no extras.
        foreach (var needed in new[] { BodyParts.Head, BodyParts.Torso, BodyParts.Hips, BodyParts.AttackLeftHand, BodyParts.AttackRightHand,
                     BodyParts.AttackLeftFoot, BodyParts.AttackRightFoot })
            if (body.Find(needed.ToString()) is null) return;
        var head = Seg(body, BodyParts.Head);
        var torso = Seg(body, BodyParts.Torso);
        var hips = Seg(body, BodyParts.Hips);
        var headLook = body[nameof(BodyParts.Head)].Renderer;

        // The head's shape grows about its centre; hair, eyes and horns sit on the grown head.
        float h = look.Head;
        // This scale belongs to the renderer, not to the transform the extras hang on, so shapes
        // that should follow the head size multiply by h themselves.
        headLook.scale *= h;
        var c = headLook.offset;
        // The head radius used to place face details on the surface: 0.11 for the fighter, 0.11 *
        // 1.55 = 0.1705 for the imp.
        float r = 0.11f * h;

        // Shoulders and a chest that fill the gap between the torso and the arms.
        var torsoLook = body[nameof(BodyParts.Torso)].Renderer;
        // Width grows by a fixed 1.35 as well as by Chest, depth by Chest alone, and height stays
        // so the neck and belt offsets still fit. A brute's torso becomes 1.35 * 1.35 = 1.82 times
        // as wide.
        torsoLook.scale = new Vector3(torsoLook.scale.X * 1.35f * look.Chest, torsoLook.scale.Y, torsoLook.scale.Z * look.Chest);
        Shape(torso, "Chest", PrimitiveType.Sphere, m.Top, new(0f, 0.33f, 0.005f), new Vector3(0.5f, 0.24f, 0.3f) * look.Chest);
        foreach (var side in new[] { -1f, 1f })
            Shape(torso, side < 0 ? "LeftShoulder" : "RightShoulder", PrimitiveType.Sphere, m.Sleeves, new(0.2f * side, 0.4f, 0f), new Vector3(0.15f * look.Limbs));
        // The floor of 1 keeps slim figures from getting a thin neck: the imp's 0.9 * 0.9 = 0.81
        // is raised to 1, while the brute gets 1.45 * 0.9 = 1.305.
        Shape(torso, "Neck", PrimitiveType.Cylinder, m.Skin, new(0f, 0.47f, 0f), new Vector3(0.09f, 0.05f, 0.09f) * Math.Max(1f, look.Limbs * 0.9f));

        // Eyes look where the body faces (+Z), so a side view shows which way the figure turns.
        float eyeSize = look.Style == LookStyle.Imp ? 0.05f : 0.032f;
        foreach (var side in new[] { -1f, 1f })
            Shape(head, side < 0 ? "LeftEye" : "RightEye", PrimitiveType.Sphere, m.Eyes, c + new Vector3(0.042f * side * h, 0.015f * h, r * 0.9f), new Vector3(eyeSize * h * 0.9f), shadow: false);

        // Fists and feet.
        foreach (var fist in new[] { BodyParts.AttackLeftHand, BodyParts.AttackRightHand })
            body[fist.ToString()].Renderer.scale *= 1.25f * look.Fists;
        foreach (var foot in new[] { BodyParts.AttackLeftFoot, BodyParts.AttackRightFoot })
        {
            var f = body[foot.ToString()].Renderer;
            // Feet thicken with the limbs but never drop below the base enlargement: the brute's
            // factor is 1.45 * 0.85 = 1.2325, and the thug's 0.935 is raised to 1.
            f.scale = new Vector3(f.scale.X * 1.15f, f.scale.Y * 1.1f, f.scale.Z * 1.1f) * Math.Max(1f, look.Limbs * 0.85f);
        }

        switch (look.Style)
        {
            // The head shapes here use fixed sizes without h, which fits because this look's Head
            // is 1; changing that value means scaling them too.
            case LookStyle.Fighter:
                Shape(head, "Hair", PrimitiveType.Sphere, m.Hair, c + new Vector3(0f, 0.035f, -0.02f), new Vector3(0.235f, 0.2f, 0.235f));
                Shape(head, "Headband", PrimitiveType.Cylinder, m.Accent, c + new Vector3(0f, 0.03f, 0f), new Vector3(0.235f, 0.022f, 0.235f));
                Shape(head, "BandTail", PrimitiveType.Box, m.Accent, c + new Vector3(0.03f, 0.0f, -0.14f), new Vector3(0.03f, 0.025f, 0.12f),
                    Rotation.Euler(25f, 20f, 0f));
                Shape(hips, "Belt", PrimitiveType.Box, m.Accent, new(0f, 0.06f, 0f), new Vector3(0.34f, 0.06f, 0.22f));
                Shape(hips, "BeltKnot", PrimitiveType.Box, m.Accent, new(0.06f, 0.0f, 0.115f), new Vector3(0.04f, 0.12f, 0.02f), Rotation.Euler(0f, 0f, 15f));
                break;
            case LookStyle.Thug:
                Shape(head, "Beanie", PrimitiveType.Sphere, m.Hair, c + new Vector3(0f, 0.045f, -0.01f), new Vector3(0.235f, 0.19f, 0.235f));
                Shape(head, "BeanieRim", PrimitiveType.Cylinder, m.Hair, c + new Vector3(0f, 0.05f, 0f), new Vector3(0.245f, 0.03f, 0.245f));
                Shape(head, "Brow", PrimitiveType.Box, m.Hair, c + new Vector3(0f, 0.045f, r * 0.92f), new Vector3(0.13f, 0.02f, 0.02f), shadow: false);
                Shape(hips, "Belt", PrimitiveType.Box, m.Accent, new(0f, 0.06f, 0f), new Vector3(0.34f, 0.05f, 0.22f));
                Shape(hips, "Buckle", PrimitiveType.Box, m.Gloves, new(0f, 0.06f, 0.115f), new Vector3(0.06f, 0.05f, 0.02f));
                break;
            case LookStyle.Brute:
                Shape(head, "Jaw", PrimitiveType.Box, m.Skin, c + new Vector3(0f, -0.06f, 0.03f), new Vector3(0.2f, 0.1f, 0.17f));
                Shape(head, "Brow", PrimitiveType.Box, m.Hair, c + new Vector3(0f, 0.05f, r * 0.85f), new Vector3(0.18f, 0.035f, 0.05f), shadow: false);
                foreach (var side in new[] { -1f, 1f })
                {
                    var pad = Shape(torso, side < 0 ? "LeftPad" : "RightPad", PrimitiveType.Sphere, m.Top, new(0.22f * side, 0.45f, 0f), new Vector3(0.24f, 0.16f, 0.24f));
                    // Hung on the pad's parent, so its position is measured in the same frame as
                    // the pad's: 0.55 against 0.45 sets it higher. The angle flips with side,
                    // leaning both spikes outward.
                    Shape(pad.transform.parent!, side < 0 ? "LeftSpike" : "RightSpike", PrimitiveType.Capsule, m.Accent, new(0.26f * side, 0.55f, 0f),
                        new Vector3(0.05f, 0.07f, 0.05f), Rotation.Euler(0f, 0f, -25f * side));
                }
                Shape(hips, "Belt", PrimitiveType.Box, m.Accent, new(0f, 0.06f, 0f), new Vector3(0.38f, 0.08f, 0.25f));
                break;
            case LookStyle.Imp:
                // Horn position and size follow the head: at h = 1.55 they sit 0.07 * 1.55 =
                // 0.1085 to each side, near the top of the skull.
                foreach (var side in new[] { -1f, 1f })
                    Shape(head, side < 0 ? "LeftHorn" : "RightHorn", PrimitiveType.Capsule, m.Accent, c + new Vector3(0.07f * side * h, r * 0.95f, -0.01f),
                        new Vector3(0.035f, 0.07f, 0.035f) * h, Rotation.Euler(-10f, 0f, -28f * side));
                foreach (var side in new[] { -1f, 1f })
                    Shape(head, side < 0 ? "LeftEar" : "RightEar", PrimitiveType.Capsule, m.Skin, c + new Vector3(r * 1.0f * side, 0.02f, -0.01f),
                        new Vector3(0.03f, 0.06f, 0.05f) * h, Rotation.Euler(0f, 0f, -60f * side));
                Shape(hips, "Tail", PrimitiveType.Capsule, m.Skin, new(0f, -0.02f, -0.2f), new Vector3(0.04f, 0.14f, 0.04f), Rotation.Euler(-55f, 0f, 0f));
                // Placed by hand at the raised rear end of the tilted tail, so moving, lengthening
                // or turning the tail means moving this too.
                Shape(hips, "TailTip", PrimitiveType.Sphere, m.Accent, new(0f, 0.1f, -0.32f), new Vector3(0.07f));
                break;
        }
    }

    private static Transform Seg(BuiltCharacter body, BodyParts part) => body[part.ToString()].GameObject.transform;

    /// <summary>
    /// Eyes and brows pass shadow as false; the other shapes keep the default.
    /// </summary>
    private static GameObject Shape(Transform parent, string name, PrimitiveType primitive, Material? material, Vector3 position, Vector3 scale,
        Quaternion? rotation = null, bool shadow = true) =>
        Stage.Props.ScaledShape(parent, name, primitive, material, position, scale, rotation, shadow);
}
