/*
 * Turns a setting name and a floor's extent into static scenery under a level, plus a component
 * that hands the setting's sky to the main camera. TryBuild works out a clamped stretch along x,
 * creates the root object with its LevelSetting, then runs one of three builders on it. Each
 * builder stores its sky colour first, then lays surfaces spanning the whole stretch and steps
 * along x to repeat its props. Variation comes from loop counters rather than chance, so the same
 * floor gives the same layout. The colour reaches the camera only later, when LevelSetting is
 * enabled.
 */
using System.Numerics;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Rendering;
using static Ragbrawl.Content.Stage.Props;

namespace Ragbrawl.Content.Stage;

/// <summary>
/// The places a level can be set in, drawn with primitives along its floor: the ground's surface (its top at
/// height 0, taking the shadows), a backdrop behind the fight and the sky colour. The fight runs along z = 0;
/// the camera looks from z ≈ −8.6, so the ground reaches well towards it and the backdrop stands at z ≥ 4.
/// </summary>
public static class Backdrops
{
    /// <summary>
    /// These strings are the keys TryBuild matches exactly, case included. A new setting needs a
    /// constant, an entry in Names and a case in the switch; listed without a case, it would make
    /// TryBuild return false.
    /// </summary>
    public const string Street = "Street";
    public const string Dojo = "Dojo";
    public const string Rooftop = "Rooftop";

    public static IReadOnlyList<string> Names { get; } = [Street, Dojo, Rooftop];

    /// <summary>Scenery reaches this far past both ends of the floor, so the camera never sees its edge.</summary>
    public const float Margin = 12f;

    /// <summary>
    /// However long a floor claims to be, scenery covers at most this stretch, within this distance of the
    /// origin: the props are counted in steps of a few units, and far out a step would no longer add up.
    /// </summary>
    public const float MaxSpan = 2000f;
    /// <summary>
    /// A float near 5000 still resolves about 0.0005, so even the smallest prop step of 1.6
    /// advances x. Near a billion neighbouring floats are 64 apart, x += 1.6 would leave x
    /// unchanged and the loops would never end.
    /// </summary>
    public const float MaxExtent = 5000f;

    /// <summary>Builds the named setting under <paramref name="level"/>; false for a name that is no setting.</summary>
    public static bool TryBuild(string name, Transform level, Vector3 floorCenter, Vector3 floorSize)
    {
        Action<Transform, float, float>? build = name switch
        {
            Street => BuildStreet,
            Dojo => BuildDojo,
            Rooftop => BuildRooftop,
            _ => null,
        };
        // Leaves before any object is created, so an unknown or null name does not change the
        // level.
        if (build is null) return false;
        // A floor 20 wide centred on 0 gives −10 − 12 = −22 here and 22 for the other end.
        float from = floorCenter.X - floorSize.X / 2f - Margin;
        float to = floorCenter.X + floorSize.X / 2f + Margin;
        // Catches NaN, infinity and a size so negative that the ends meet or swap; the scenery
        // then covers −12 to 12 around the origin.
        if (!float.IsFinite(from) || !float.IsFinite(to) || !(from < to)) (from, to) = (-Margin, Margin);
        from = Math.Clamp(from, -MaxExtent, MaxExtent);
        // Must follow the clamp of from, which keeps from at or below MaxExtent; the upper bound
        // is then never below the lower one, which Math.Clamp would reject with an exception. A
        // floor wholly beyond the limit collapses to from == to, and loops starting at from place
        // nothing.
        to = Math.Clamp(to, from, Math.Min(from + MaxSpan, MaxExtent));
        var root = new GameObject("Setting", level);
        // Has to be attached before build runs, because the builders look this component up on the
        // root to store their sky.
        root.AddComponent<LevelSetting>()._name = name;
        build(root.transform, from, to);
        return true;
    }

    /// <summary>
    /// Relies on the root already carrying a LevelSetting; without one the assignment throws a null
    /// reference exception.
    /// </summary>
    private static void Sky(Transform root, string hex) => root.gameObject.GetComponent<LevelSetting>()!._sky = Color.FromHex(hex);

    // ---- a street by day: road, pavement, a row of shop fronts, lamps --------------------------------------

    private static void BuildStreet(Transform root, float from, float to)
    {
        Sky(root, "#8EC5E8");
        float length = to - from, mid = (from + to) / 2f;
        var asphalt = Lit("Asphalt", "#3B3F4A");
        var paving = Lit("Pavement", "#A3A9B7");
        var kerb = Lit("Kerb", "#D5DAE3");
        var marking = Lit("Road marking", "#F4F1E6");
        Box(root, "Road", asphalt, new(mid, -0.1f, -5.5f), new(length, 0.2f, 13f), shadows: false);
        Box(root, "Pavement", paving, new(mid, -0.1f, 2.5f), new(length, 0.2f, 3f), shadows: false);
        // Straddles the seam at z = 1, where the road (z −12 to 1) meets the pavement (z 1 to 4),
        // and rises 0.06 above both.
        Box(root, "Kerb", kerb, new(mid, 0.02f, 0.95f), new(length, 0.08f, 0.25f), shadows: false);
        // The dash tops lie at 0.015, just above the road, so the two surfaces don't share a plane
        // and flicker. Each 1.8 dash leaves a gap of 2.2.
        for (float x = from; x < to; x += 4f)
            Box(root, "Dash", marking, new(x, 0.005f, -3.2f), new(1.8f, 0.02f, 0.22f), shadows: false);

        string[] fronts = ["#E07A5F", "#F2CC8F", "#81B29A", "#5B7DB1", "#E9A0B5", "#C9A86A"];
        var window = Glow("Window", "#FFE9A8", "#4A3A10");
        var frame = Lit("Frame", "#2B2D42");
        var awningA = Lit("Awning red", "#D1495B");
        var awningB = Lit("Awning white", "#F4F1E6");
        int i = 0;
        for (float x = from; x < to; x += 6.5f, i++)
        {
            // The remainder cycles through 0, 2, 4, 1, 3, giving heights 6, 8, 10, 7, 9. Colours
            // repeat after six fronts and heights after five, so a pair recurs only every thirty
            // buildings.
            float height = 6f + (i * 37 % 5);
            var wall = Lit("Front " + i, fronts[i % fronts.Length]);
            // The front face is at z = 4.5. Windows, door and frame parts sit at 4.45 so that they
            // stand out from it; moving the wall means moving them too.
            Box(root, "Building", wall, new(x + 3.1f, height / 2f, 6.5f), new(6.2f, height, 4f), shadows: false);
            Box(root, "Roof edge", frame, new(x + 3.1f, height + 0.1f, 4.45f), new(6.4f, 0.2f, 0.2f), shadows: false);
            // Shop window and door at street level, rows of windows above.
            Box(root, "Shop window", window, new(x + 2.2f, 1.3f, 4.45f), new(2.6f, 1.6f, 0.1f), shadows: false);
            Box(root, "Door", frame, new(x + 4.6f, 1.1f, 4.45f), new(1f, 2.2f, 0.1f), shadows: false);
            Box(root, "Awning", i % 2 == 0 ? awningA : awningB, new(x + 3.1f, 2.55f, 4.1f), new(5.6f, 0.15f, 0.8f),
                Rotation.Euler(-12f, 0f, 0f), shadows: false);
            // Stops a unit below the roof: a height of 6 gets one row at 3.6, a height of 10 gets
            // four, up to 8.7. The inner loop gives three columns, at 1.2, 3.1 and 5.0.
            for (float y = 3.6f; y < height - 1f; y += 1.7f)
                for (float wx = 1.2f; wx < 6f; wx += 1.9f)
                    Box(root, "Window", window, new(x + wx, y, 4.45f), new(0.9f, 1f, 0.1f), shadows: false);
        }

        var post = Lit("Lamp post", "#2B2D42");
        var bulb = Glow("Lamp", "#FFF4C8", "#FFD36E");
        for (float x = from + 3f; x < to; x += 12f)
        {
            Cylinder(root, "Lamp post", post, new(x, 2f, 1.6f), 0.14f, 4f, shadows: false);
            Box(root, "Lamp arm", post, new(x, 3.95f, 1.2f), new(0.1f, 0.1f, 0.8f), shadows: false);
            Sphere(root, "Lamp", bulb, new(x, 3.8f, 0.85f), 0.34f, shadows: false);
        }
        var hydrant = Lit("Hydrant", "#C0392B");
        for (float x = from + 9f; x < to; x += 17f)
            Cylinder(root, "Hydrant", hydrant, new(x, 0.35f, 1.9f), 0.3f, 0.7f, shadows: false);
    }

    // ---- a dojo: planks, a mat for the fight, paper walls, pillars, lanterns ------------------------------

    private static void BuildDojo(Transform root, float from, float to)
    {
        Sky(root, "#2A1E2E");
        float length = to - from, mid = (from + to) / 2f;
        var plankA = Lit("Plank light", "#C8955C");
        var plankB = Lit("Plank dark", "#B07E48");
        for (int row = 0; row < 12; row++)
        {
            // The step equals the plank depth of 1.1, so rows touch without gap or overlap.
            float z = -9.5f + row * 1.1f;
            Box(root, "Planks", row % 2 == 0 ? plankA : plankB, new(mid, -0.1f, z), new(length, 0.2f, 1.1f), shadows: false);
        }
        var mat = Lit("Mat", "#CFC58A");
        var matEdge = Lit("Mat edge", "#2F4A3A");
        // Raised by 0.01 so its top clears the planks; the edge strips reach 0.015 to clear the
        // mat in turn.
        Box(root, "Mat", mat, new(mid, -0.09f, 0f), new(length, 0.2f, 3.2f), shadows: false);
        Box(root, "Mat edge front", matEdge, new(mid, 0.005f, -1.6f), new(length, 0.02f, 0.12f), shadows: false);
        Box(root, "Mat edge back", matEdge, new(mid, 0.005f, 1.6f), new(length, 0.02f, 0.12f), shadows: false);

        var paper = Glow("Paper", "#F3E6C8", "#3A2E18");
        var wood = Lit("Frame wood", "#5A3A22");
        var pillarWood = Lit("Pillar", "#7A4A2A");
        Box(root, "Wall", paper, new(mid, 4f, 4.6f), new(length, 8f, 0.2f), shadows: false);
        Box(root, "Beam low", wood, new(mid, 0.25f, 4.45f), new(length, 0.5f, 0.12f), shadows: false);
        Box(root, "Beam mid", wood, new(mid, 3.2f, 4.45f), new(length, 0.16f, 0.12f), shadows: false);
        Box(root, "Beam high", wood, new(mid, 6.4f, 4.45f), new(length, 0.3f, 0.12f), shadows: false);
        // Slats run from 0.25 to 3.15, so their ends are buried in the low and middle beams, which
        // are slightly thicker and hide the joints.
        for (float x = from; x < to; x += 1.6f)
            Box(root, "Lattice", wood, new(x, 1.7f, 4.45f), new(0.07f, 2.9f, 0.1f), shadows: false);

        var banner = Lit("Banner", "#C0392B");
        var bannerMark = Lit("Banner mark", "#F4D35E");
        var lantern = Glow("Lantern", "#FFB347", "#E07020");
        int i = 0;
        for (float x = from; x < to; x += 8f, i++)
        {
            Box(root, "Pillar", pillarWood, new(x, 4f, 4.2f), new(0.5f, 8f, 0.5f), shadows: false);
            // The item hangs at x + 4, midway between this pillar and the next. The first bay gets
            // a lantern, and banners alternate from there.
            if (i % 2 == 1)
            {
                Box(root, "Banner", banner, new(x + 4f, 4.6f, 4.35f), new(1.2f, 2.8f, 0.05f), shadows: false);
                Sphere(root, "Banner mark", bannerMark, new(x + 4f, 5f, 4.3f), 0.6f, shadows: false);
            }
            else
            {
                Cylinder(root, "Lantern", lantern, new(x + 4f, 5.2f, 3.6f), 0.55f, 0.8f, shadows: false);
                Box(root, "Lantern cord", wood, new(x + 4f, 6.3f, 3.6f), new(0.03f, 1.4f, 0.03f), shadows: false);
            }
        }
        var rack = Lit("Weapon rack", "#3E2A1A");
        for (float x = from + 5f; x < to; x += 19f)
        {
            Box(root, "Rack", rack, new(x, 1.2f, 3.9f), new(2.4f, 0.12f, 0.3f), shadows: false);
            Box(root, "Rack low", rack, new(x, 0.6f, 3.9f), new(2.4f, 0.12f, 0.3f), shadows: false);
            // Offsets −0.9, −0.3, 0.3 and 0.9 centre the four staffs on the rack.
            for (int s = 0; s < 4; s++)
                Box(root, "Staff", wood, new(x - 0.9f + s * 0.6f, 1.3f, 3.8f), new(0.08f, 2.4f, 0.08f), Rotation.Euler(0f, 0f, 8f), shadows: false);
        }
    }

    // ---- a rooftop at sunset: concrete, a parapet, vents, a water tower, the city behind ------------------

    private static void BuildRooftop(Transform root, float from, float to)
    {
        Sky(root, "#F7A072");
        float length = to - from, mid = (from + to) / 2f;
        var concrete = Lit("Concrete", "#8D8F99");
        var tar = Lit("Tar seam", "#5D5F69");
        var parapet = Lit("Parapet", "#6E707A");
        Box(root, "Roof", concrete, new(mid, -0.1f, -4f), new(length, 0.2f, 16f), shadows: false);
        for (float x = from; x < to; x += 5f)
            Box(root, "Seam", tar, new(x, 0.004f, -4f), new(0.08f, 0.02f, 16f), shadows: false);
        // Covers the roof's back edge at z = 4.
        Box(root, "Parapet", parapet, new(mid, 0.45f, 4.1f), new(length, 0.9f, 0.4f), shadows: false);
        Box(root, "Parapet cap", Lit("Parapet cap", "#A5A7B1"), new(mid, 0.93f, 4.1f), new(length, 0.08f, 0.5f), shadows: false);

        var metal = Lit("Vent", "#B8BCC6");
        var dark = Lit("Vent grille", "#4A4E58");
        for (float x = from + 4f; x < to; x += 11f)
        {
            Box(root, "Air unit", metal, new(x, 0.55f, 3f), new(1.4f, 1.1f, 1f), shadows: false);
            Cylinder(root, "Fan", dark, new(x, 1.12f, 3f), 0.8f, 0.04f, shadows: false);
        }
        var tower = Lit("Water tower", "#8A5A3C");
        var legs = Lit("Tower legs", "#3C3C44");
        for (float x = from + 9f; x < to; x += 27f)
        {
            // The remainder picks the left or right side, the integer division the near or far
            // pair: l = 2 gives x − 0.7 and z 7.7. The four stand evenly around the tank's centre
            // at z = 7.
            for (int l = 0; l < 4; l++)
                Box(root, "Tower leg", legs, new(x - 0.7f + (l % 2) * 1.4f, 1.6f, 6.3f + (l / 2) * 1.4f), new(0.12f, 3.2f, 0.12f), shadows: false);
            Cylinder(root, "Tank", tower, new(x, 4.3f, 7f), 2.2f, 2.4f, shadows: false);
            Shape(root, "Tank roof", PrimitiveType.Cylinder, legs, new(x, 5.65f, 7f), new(2.4f, 0.15f, 2.4f), shadows: false);
        }

        // The skyline: three rows of towers fading into the evening, their windows lit.
        string[][] rows = [["#5B4B8A", "#6A5A9C", "#4E4080"], ["#7A6BB0", "#8878BC", "#6C5EA4"], ["#A08CC8", "#B09ED2", "#9482C0"]];
        var lights = Glow("City light", "#FFD37A", "#8A5A10");
        for (int r = 0; r < rows.Length; r++)
        {
            // Farther rows are spaced wider: z 16, 30, 44 with steps 5, 7, 9.
            float z = 16f + r * 14f, step = 5f + r * 2f;
            int k = 0;
            // Each farther row also runs 10 units more past both ends, since the view widens with
            // distance.
            for (float x = from - r * 10f; x < to + r * 10f; x += step, k++)
            {
                // The remainder applies before r * 3 is added, so row r ranges from 6 + 3r to 13 +
                // 3r. The nearest row starts 6, 11, 8, 13.
                float height = 6f + (k * 53 + r * 17) % 8 + r * 3f;
                var face = Lit($"Tower {r}", rows[r][k % 3]);
                // Subtracting 6 puts every tower's base at −6, below roof level, so a tower of
                // height 11 tops out at 5.
                Box(root, "Tower", face, new(x, height / 2f - 6f, z), new(step * 0.8f, height, 4f), shadows: false);
                if (r < 2)
                    for (float y = -4f; y < height - 7f; y += 2.2f)
                        Box(root, "Lit window", lights, new(x - step * 0.2f + ((int)(y * 3) % 2) * step * 0.35f, y, z - 2.05f),
                            new(0.6f, 0.7f, 0.05f), shadows: false);
            }
        }
        var antenna = Glow("Antenna light", "#FF4D4D", "#FF2020");
        for (float x = from + 15f; x < to; x += 40f)
        {
            Box(root, "Antenna", legs, new(x, 2.5f, 3.4f), new(0.08f, 5f, 0.08f), shadows: false);
            Sphere(root, "Antenna light", antenna, new(x, 5.05f, 3.4f), 0.22f, shadows: false);
        }
    }
}

/// <summary>Which place a level is set in; gives the fight camera that place's sky whenever the level is shown.</summary>
public sealed class LevelSetting : Behaviour
{
    internal string _name = "";
    /// <summary>
    /// Holds until a builder calls Sky, so a LevelSetting without a builder still has the camera
    /// rig's own background colour.
    /// </summary>
    internal Color _sky = CameraRigBuilder.Sky;

    public string Name => _name;

    /// <summary>
    /// Runs again at each enabling, so the level enabled last decides the background. Nothing is
    /// restored on disabling, and without a main camera the colour is simply not applied.
    /// </summary>
    protected override void OnEnable()
    {
        var main = CamerasManager.GetCamera(CamerasManager.Cameras.MainCamera);
        if (main is not null) main.backgroundColor = _sky;
    }
}
