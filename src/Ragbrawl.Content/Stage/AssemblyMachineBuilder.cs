using System.Numerics;
using Core.Gameplay;
using Core.PlayerAssamble;
using Ragbrawl.Content.Characters;
using Ragbrawl.Content.Weapons;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Rendering;
using Ragbrawl.Engine.UI;
using static Ragbrawl.Content.Stage.Props;

namespace Ragbrawl.Content.Stage;

/// <summary>The built assembly machine: its view, every stand, and where the lobby camera stands to see it.</summary>
public sealed record AssemblyMachine(GameObject Root, PlayerAssambleView View, IReadOnlyList<AssamblePart> Stands,
    Vector3 CameraPosition, Vector3 CameraTarget)
{
    /// <summary>What lays the stands on offer out: a bought weapon's stand joins its group.</summary>
    public StandLineup? Lineup { get; init; }

    /// <summary>The machine's outline in its own space, which the lobby camera keeps in view: board, fighter, stands, captions.</summary>
    public IReadOnlyList<Vector3> Outline { get; init; } = [];

    /// <summary>The object the outline's points are in (the machine).</summary>
    public Transform? OutlineSpace { get; init; }

    public AssamblePart LegStand(LegsParts part) =>
        Stands.First(s => s.bodyPartType == AssamblePart.BodyPartType.Legs && s.legPart == part);

    public AssamblePart HandStand(HandParts part) =>
        Stands.First(s => s.bodyPartType == AssamblePart.BodyPartType.Hands && s.handPart == part);
}

/// <summary>Builds one weapon's model for a stand's turntable under <paramref name="parent"/>.</summary>
public delegate GameObject WeaponModelFactory(string weapon, bool onHand, Transform parent);

/// <summary>
/// Builds the assembly machine in its workshop, away from the levels: a counter with a row of turning stands (the
/// leg weapons, then the hand weapons), the display fighter on a pedestal behind it, and the prompt board
/// above. The row slides along its local Z, which runs along world +X: point 0 centres the leg stands, point 1
/// the hand stands, point 2 takes the row off to the left so the fitted fighter stands alone.
/// </summary>
public static class AssemblyMachineBuilder
{
    public const string RootName = "Assembly";
    public const string MachineName = "AssamblingMachine";
    public const string StandsName = "AllStands";

    /// <summary>Where the workshop stands: far from the levels and from the fight plane's rays.</summary>
    public static readonly Vector3 WorkshopOrigin = new(-60f, 0f, 0f);

    public const float StandSpacing = 0.64f;
    /// <summary>Row positions along its local Z: legs centred, hands centred, both gone to the left.</summary>
    public static readonly float[] RowPoints = [0f, -3.6f, -7.6f];
    private const float HandsGroupZ = 3.6f;
    private const float StandScale = 1.35f;

    public static AssemblyMachine Build(WeaponModelFactory models)
    {
        var root = new GameObject(RootName);
        root.transform.position = WorkshopOrigin;
        var view = root.AddComponent<PlayerAssambleView>();
        var machine = new GameObject(MachineName, root.transform);
        BuildWorkshop(machine.transform);

        // The counter the stands ride on, and the rail turned so that the row's Z runs along world +X.
        var counterTop = Lit("Counter top", "#FFC83D");
        var counterFace = Lit("Counter", "#141838");
        Box(machine.transform, "Counter", counterFace, new(0f, 0.42f, -1.6f), new(16f, 0.84f, 0.9f), shadows: false);
        Box(machine.transform, "Counter top", counterTop, new(0f, 0.87f, -1.6f), new(16f, 0.06f, 1f), shadows: false);
        var rail = new GameObject("StandsRail", machine.transform);
        rail.transform.SetLocalPositionAndRotation(new Vector3(0f, 0.9f, -1.6f), Rotation.Euler(0f, 90f, 0f));
        var row = new GameObject(StandsName, rail.transform);

        // Every weapon has its stand; one the shop sells waits out of sight until it is owned (the lineup decides).
        var legStands = Group(row.transform, models, WeaponModels.Legs, 0f, AssamblePart.BodyPartType.Legs);
        var handStands = Group(row.transform, models, WeaponModels.Hands, HandsGroupZ, AssamblePart.BodyPartType.Hands);
        var stands = legStands.Concat(handStands).ToList();
        var sold = stands.Where(s => !s.gameObject.activeSelf).ToList();

        var (left, right, leftLeg, rightLeg) = BuildDisplayFighter(machine.transform);
        view.Wire(new PlayerAssambleView.Wiring
        {
            AssamblingMachine = machine,
            AllStands = row,
            PlayerLeftHands = left,
            PlayerRightHands = right,
            PlayerLeftLegs = leftLeg,
            PlayerRightLegs = rightLeg,
            AssamblingBoardView = BuildBoard(machine.transform),
        });
        view._allStandsZMovePoints = RowPoints.ToList();

        // The stands on offer laid out each time the machine shows; the lineup goes first, so the showcase
        // never shows a stand that is put away.
        var lineup = machine.AddComponent<StandLineup>();
        // Only the stands in front of the machine show, so a wide window never sees the row's other end.
        var showcase = machine.AddComponent<StandShowcase>();
        showcase.Wire(new StandShowcase.Wiring { Centre = machine.transform, Stands = stands.Except(sold).Select(s => s.transform).ToList() });
        showcase._fullWithin = ShowcaseHalfWidth;
        showcase._goneFrom = ShowcaseHalfWidth + ShowcaseFade;
        lineup.Wire(new StandLineup.Wiring
        {
            LegStands = legStands,
            HandStands = handStands,
            Sold = sold,
            View = view,
            Showcase = showcase,
            Outline = FixedOutline,
            RowCorners = RowCorners,
        });
        lineup._spacing = StandSpacing;
        lineup._captionHalf = CaptionHalf;
        lineup._fade = ShowcaseFade;
        lineup._handsCentre = HandsGroupZ;
        lineup._pastHands = -RowPoints[2] - HandsGroupZ;

        return new AssemblyMachine(root, view, stands, WorkshopOrigin + new Vector3(0f, 1.8f, -7.6f), WorkshopOrigin + new Vector3(0f, 1.5f, 0f))
        {
            Outline = Outline(),
            OutlineSpace = machine.transform,
            Lineup = lineup,
        };
    }

    /// <summary>Half the width of the widest group of the stands every fighter has, with its end captions, in world units.</summary>
    public static float ShowcaseHalfWidth =>
        (Math.Max(WeaponModels.Legs.Count(w => !w.Sold), WeaponModels.Hands.Count(w => !w.Sold)) - 1) / 2f * StandSpacing + CaptionHalf;

    // The room a name takes at the ends of a row, which the camera keeps in view...
    private const float CaptionWidth = 124f * 0.005f;

    // ...and its plate, a little narrower than the stands' spacing so that neighbouring names never run together.
    private const float CaptionPlate = 116f;
    private const float CaptionHalf = CaptionWidth / 2f + 0.05f;
    private const float ShowcaseFade = 0.6f;

    // The board's corners, the fighter's head and hands.
    private static readonly List<Vector3> FixedOutline =
    [
        new(-1.32f, BoardY + 0.68f, 1.9f), new(1.32f, BoardY + 0.68f, 1.9f), new(-1.32f, BoardY - 0.68f, 1.9f), new(1.32f, BoardY - 0.68f, 1.9f),
        new(0f, PedestalTop + 2.07f, 1.2f), new(-0.75f, PedestalTop + 1.07f, 1.2f), new(0.75f, PedestalTop + 1.07f, 1.2f),
    ];

    // The widest group of stands, one unit wide each side: the weapons' tops and the captions' feet.
    private static readonly List<Vector3> RowCorners = [new(-1f, 2.0f, -1.6f), new(1f, 2.0f, -1.6f), new(-1f, 0.92f, -1.85f), new(1f, 0.92f, -1.85f)];

    /// <summary>
    /// What the lobby camera keeps in sight with the stands every fighter has, in the machine's space: the board's
    /// corners, the fighter's head and hands, the widest group of stands (the weapons' tops and the captions' feet).
    /// </summary>
    private static List<Vector3> Outline()
    {
        float half = ShowcaseHalfWidth;
        return [.. FixedOutline, .. RowCorners.Select(c => new Vector3(c.X * half, c.Y, c.Z))];
    }

    private static float RowZ(int index, int count, float centre) => centre + (index - (count - 1) / 2f) * StandSpacing;

    // A group's stands: the ones every fighter has evenly about its centre, the sold ones after them, put away.
    private static List<AssamblePart> Group(Transform row, WeaponModelFactory models, IReadOnlyList<WeaponPlan> plans, float centre,
        AssamblePart.BodyPartType kind)
    {
        var group = new List<AssamblePart>();
        int always = plans.Count(p => !p.Sold);
        for (int i = 0; i < plans.Count; i++)
        {
            var plan = plans[i];
            bool hand = kind == AssamblePart.BodyPartType.Hands;
            var stand = Stand(row, models, RowZ(i, always, centre), kind,
                hand ? Enum.Parse<HandParts>(plan.Id) : HandParts.None, hand ? LegsParts.None : Enum.Parse<LegsParts>(plan.Id));
            if (plan.Sold) stand.gameObject.SetActive(false);
            group.Add(stand);
        }
        return group;
    }

    // ---- stands ---------------------------------------------------------------------------------------------

    private static AssamblePart Stand(Transform row, WeaponModelFactory models, float z, AssamblePart.BodyPartType kind, HandParts hand, LegsParts leg)
    {
        bool isHand = kind == AssamblePart.BodyPartType.Hands;
        string weapon = isHand ? hand.ToString() : leg.ToString();
        var go = new GameObject("Stand" + weapon, row);
        // The row is turned a quarter about Y: undo it so each stand faces the camera.
        go.transform.SetLocalPositionAndRotation(new Vector3(0f, 0f, z), Rotation.Euler(0f, -90f, 0f));
        var plinth = isHand ? Lit("Hand stand", "#5B6BD6") : Lit("Leg stand", "#FF9F1C");
        var rim = Glow("Stand rim", "#FFFFFF", "#3A3A3A");
        Cylinder(go.transform, "Plinth", plinth, new(0f, 0.07f, 0f), 0.42f, 0.14f, shadows: false);
        Cylinder(go.transform, "Rim", rim, new(0f, 0.15f, 0f), 0.36f, 0.02f, shadows: false);

        var turntable = new GameObject("Turntable", go.transform);
        turntable.transform.localPosition = new Vector3(0f, isHand ? 0.2f : 0.3f, 0f);
        turntable.AddComponent<WeaponStandRotate>()._rotateSpeed = 0.5f;
        var holder = new GameObject("Holder", turntable.transform);
        holder.transform.localScale = new Vector3(StandScale);
        // Hand weapons hang along the fist's −Y; stand them upright. Leg weapons lie along the boot.
        holder.transform.localRotation = isHand ? Rotation.Euler(180f, 0f, 0f) : Rotation.Euler(-55f, 0f, 0f);
        var model = models(weapon, isHand, holder.transform);
        model.SetActive(true);
        // Seated: the weapon's lowest point rests on the rim, whatever its shape (turning about the upright
        // keeps it there).
        var seat = turntable.transform.localPosition;
        turntable.transform.localPosition = seat with { Y = seat.Y + RimTop - LowestPoint(model.transform, go.transform) };

        Caption(go.transform, WeaponModels.Plan(weapon, isHand).Caption);

        // A generous box: a finger tap anywhere on the stand counts.
        var collider = go.AddComponent<BoxCollider>();
        collider.size = new Vector3(0.55f, 1.1f, 0.55f);
        collider.center = new Vector3(0f, 0.45f, 0f);
        // The keys and a pad reach it with the focus ring, where a tap would.
        go.AddComponent<WorldFocusable>();
        var part = go.AddComponent<AssamblePart>();
        part.bodyPartType = kind;
        part.handPart = hand;
        part.legPart = leg;
        return part;
    }

    /// <summary>The top of a stand's rim, where its weapon sits, in the stand's frame.</summary>
    private const float RimTop = 0.16f;

    /// <summary>Where a stand's name plate stands off the plinth's upright (just outside its face), and how high.</summary>
    private const float CaptionRadius = 0.225f;
    private const float CaptionHeight = 0.06f;

    // A name plate on the plinth, at the stand's own depth and on the side the camera sees, so that from any
    // camera it sits under its weapon; it slides with the row.
    private static void Caption(Transform stand, string caption)
    {
        var go = new GameObject("Caption", stand);
        go.transform.localPosition = new Vector3(0f, CaptionHeight, -CaptionRadius);
        go.transform.localScale = new Vector3(0.005f);
        var plate = go.AddComponent<PlinthCaption>();
        plate._radius = CaptionRadius;
        plate._height = CaptionHeight;
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = CanvasRenderMode.WorldSpace;
        go.AddComponent<RectTransform>().sizeDelta = new Vector2(CaptionPlate, 44f);
        var label = new GameObject("Text", go.transform);
        label.AddComponent<RectTransform>().Stretch();
        var text = label.AddComponent<Text>();
        text.text = caption;
        text.fontSize = 30f;
        text.color = Color.white;
        text.effect = TextEffect.Outline;
        text.effectColor = Color.FromHex("#141838");
        text.effectDistance = new Vector2(2.5f, -2.5f);
        // A long name takes smaller type or two lines; it never runs into its neighbour's slot.
        text.wrap = true;
        text.bestFit = true;
        text.minFontScale = 0.6f;
        text.alignment = TextAlignment.MiddleCenter;
    }

    // ---- the display fighter -------------------------------------------------------------------------------

    /// <summary>Where the display fighter's feet stand: high enough that the weapons on the stands in front reach only its shins.</summary>
    private const float PedestalTop = 0.98f;

    /// <summary>The middle of the prompt board, above the display fighter's head.</summary>
    private const float BoardY = 3.75f;

    private static (PlayerHandsDescriptor, PlayerHandsDescriptor, PlayerLegsDescriptor, PlayerLegsDescriptor) BuildDisplayFighter(Transform machine)
    {
        var pedestal = Lit("Pedestal", "#141838");
        var pedestalTop = Glow("Pedestal top", "#5CDB5C", "#1E5A24");
        Cylinder(machine, "Pedestal", pedestal, new(0f, (PedestalTop - 0.03f) / 2f, 1.2f), 1.5f, PedestalTop - 0.03f, shadows: false);
        Cylinder(machine, "Pedestal top", pedestalTop, new(0f, PedestalTop - 0.02f, 1.2f), 1.6f, 0.04f, shadows: false);

        var display = DisplayFighterBuilder.Build();
        display.Root.transform.SetParent(machine, false);
        // Facing the camera, feet on the pedestal.
        display.Root.transform.SetLocalPositionAndRotation(new Vector3(0f, PedestalTop, 1.2f), Rotation.Euler(0f, 180f, 0f));
        return (display.LeftHand, display.RightHand, display.LeftLeg, display.RightLeg);
    }

    // ---- the board ------------------------------------------------------------------------------------------

    private static AssamblingBoardView BuildBoard(Transform machine)
    {
        var frame = Lit("Board frame", "#FFC83D");
        var face = Lit("Board face", "#141838");
        Box(machine, "Board frame", frame, new(0f, BoardY, 1.9f), new(2.6f, 1.3f, 0.1f), shadows: false);
        Box(machine, "Board face", face, new(0f, BoardY, 1.84f), new(2.4f, 1.1f, 0.06f), shadows: false);
        Box(machine, "Board chain left", frame, new(-0.9f, BoardY + 1.1f, 1.9f), new(0.04f, 0.9f, 0.04f), shadows: false);
        Box(machine, "Board chain right", frame, new(0.9f, BoardY + 1.1f, 1.9f), new(0.04f, 0.9f, 0.04f), shadows: false);

        // A world-space panel a hundredth of a unit per pixel, just in front of the board's face.
        var go = new GameObject("BoardText", machine);
        go.transform.localPosition = new Vector3(0f, BoardY, 1.78f);
        go.transform.localScale = new Vector3(0.01f);
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = CanvasRenderMode.WorldSpace;
        go.AddComponent<RectTransform>().sizeDelta = new Vector2(230f, 105f);
        var label = new GameObject("Text", go.transform);
        label.AddComponent<RectTransform>().Stretch();
        var text = label.AddComponent<Text>();
        text.text = "";
        text.fontSize = 40f;
        text.bestFit = true;
        text.color = Color.FromHex("#FFC83D");
        text.alignment = TextAlignment.MiddleCenter;
        text.effect = TextEffect.Outline;
        text.effectColor = Color.FromHex("#000000");
        text.effectDistance = new Vector2(2f, -2f);
        var board = go.AddComponent<AssamblingBoardView>();
        board.Wire(new AssamblingBoardView.Wiring { BoardText = text });
        return board;
    }

    // ---- the workshop ---------------------------------------------------------------------------------------

    private static void BuildWorkshop(Transform machine)
    {
        var floor = Lit("Workshop floor", "#1F2550");
        var stripe = Lit("Floor stripe", "#FFC83D");
        var wall = Lit("Workshop wall", "#3A4AA8");
        var panel = Lit("Wall panel", "#2B367F");
        var neon = Glow("Neon", "#FF4FD8", "#C0229F");
        var lamp = Glow("Lamp", "#FFF4C8", "#FFD36E");
        Box(machine, "Floor", floor, new(0f, -0.05f, -3f), new(16f, 0.1f, 16f), shadows: false);
        Box(machine, "Back wall", wall, new(0f, 4f, 3.3f), new(16f, 8f, 0.2f), shadows: false);
        for (int i = -3; i <= 3; i++)
            Box(machine, "Wall panel", panel, new(i * 2f, 2.6f, 3.18f), new(1.7f, 4.4f, 0.04f), shadows: false);
        Box(machine, "Neon strip", neon, new(0f, 5.3f, 3.15f), new(9f, 0.08f, 0.04f), shadows: false);
        Box(machine, "Neon strip low", neon, new(0f, 0.25f, 3.15f), new(16f, 0.06f, 0.04f), shadows: false);
        foreach (float x in new[] { -2.2f, 2.2f })
        {
            Box(machine, "Lamp cord", Lit("Cord", "#141838"), new(x, 5.9f, 0.6f), new(0.03f, 1.6f, 0.03f), shadows: false);
            Cylinder(machine, "Lamp shade", Lit("Shade", "#141838"), new(x, 5.05f, 0.6f), 0.6f, 0.22f, shadows: false);
            Sphere(machine, "Lamp", lamp, new(x, 4.9f, 0.6f), 0.28f, shadows: false);
        }
    }
}

