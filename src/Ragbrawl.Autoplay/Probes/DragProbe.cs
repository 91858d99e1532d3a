using System.Numerics;
using Core.Gameplay;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Hosting;
using Ragbrawl.Engine.Rendering;
using EngineCamera = Ragbrawl.Engine.Rendering.Camera;

namespace Ragbrawl.Autoplay.Probes;

/// <summary>How one held limb followed a pointer that jumped and then stood still.</summary>
public readonly record struct HoldFigure(string Limb, string Direction, float SecondsToReach, float ClosestPixels);

/// <summary>How far one held limb trailed a pointer sweeping across its reach.</summary>
public readonly record struct SweepFigure(string Limb, string Direction, float MaxTrailPixels);

/// <summary>
/// Everything one probe run measured. Gaps in world units over every joint of the fighter and every frame; spins
/// (radians) and speeds (units) per real second, over every segment and frame.
/// </summary>
public sealed record DragFigures(
    IReadOnlyList<HoldFigure> Holds,
    IReadOnlyList<SweepFigure> Sweeps,
    float JointGapP99,
    float JointGapMax,
    float SpinP99,
    float FastestSpin,
    float FastestSpeed,
    float PixelsPerUnit,
    float TimeScale);

/// <summary>
/// Measures how a held limb follows the pointer, in the shipped game as a player meets it: a level's fight with
/// the handles up and slow motion on, the enemy switched off and the camera held still so only the drag moves
/// anything. Distances on the fight plane are turned into pixels at the fighter's depth; times are real time on
/// the host's clock. It presses and moves only through the scripted pointer.
/// </summary>
public sealed class DragProbe
{
    /// <summary>How far the pointer stands from the limb in a hold, in pixels.</summary>
    public const float HoldDistance = 100f;

    /// <summary>How near the limb must come to the pointer to have reached it, in pixels.</summary>
    public const float ReachedWithin = 25f;

    public const float SweepLength = 200f;
    public const float SweepSpeed = 600f;

    /// <summary>Targets stay at most this far from the limb's shoulder or hip, in world units.</summary>
    public const float Reach = 0.9f;

    private const float HoldSeconds = 0.6f;
    private const float SettleSeconds = 0.5f;

    private static readonly (string Name, Vector2 Direction)[] s_directions =
    [
        ("right", Vector2.UnitX), ("left", -Vector2.UnitX), ("up", Vector2.UnitY), ("down", -Vector2.UnitY),
    ];

    private readonly HeadlessHost _host;
    private readonly ScriptedPointer _pointer;
    private readonly List<float> _gaps = new(1 << 16);
    private readonly List<float> _spins = new(1 << 16);
    private readonly List<Joint> _joints = new();
    private readonly List<Rigidbody> _bodies = new();
    private float _fastestSpin;
    private float _fastestSpeed;
    private PlayerData _fighter = null!;

    public DragProbe(HeadlessHost host)
    {
        _host = host;
        _pointer = host.Context.Get<ScriptedPointer>();
    }

    private EngineCamera Camera => _host.Context.Get<RenderWorld>().DrawingCamera ?? throw new InvalidOperationException("no camera draws");

    /// <summary>
    /// From a fight with the handles up (the built-in player brought it there and has been switched off):
    /// switches the enemy and the camera off and measures every limb of <paramref name="limbs"/> in four
    /// directions, holding and sweeping.
    /// </summary>
    public DragFigures Measure(Transform fighter, IEnumerable<Transform> enemies, params BodyParts[] limbs)
    {
        EngineContext.MakeCurrent(_host.Context);
        _fighter = fighter.GetComponent<PlayerData>() ?? throw new InvalidOperationException($"{fighter.name} is not the fighter");
        foreach (var enemy in enemies) enemy.gameObject.SetActive(false);
        if (Camera.GetComponent<CameraFollow>() is { } follow) follow.enabled = false;
        fighter.gameObject.GetComponentsInChildren(_joints);
        fighter.gameObject.GetComponentsInChildren(_bodies);
        _gaps.Clear();
        _spins.Clear();
        _fastestSpin = _fastestSpeed = 0f;
        // Let slow motion reach its depth before anything is measured.
        _host.RunFor(1.2f);

        var holds = new List<HoldFigure>();
        var sweeps = new List<SweepFigure>();
        foreach (var limb in limbs)
        {
            foreach (var (name, direction) in s_directions)
                holds.Add(Hold(limb, name, direction));
            foreach (var (name, direction) in s_directions)
                sweeps.Add(Sweep(limb, name, direction));
        }
        return new DragFigures(holds, sweeps, Percentile(_gaps, 0.99f), Percentile(_gaps, 1f), Percentile(_spins, 0.99f), _fastestSpin,
            _fastestSpeed, PixelsPerUnit(), _host.Context.Time.TimeScale);
    }

    private static float Percentile(List<float> values, float q)
    {
        if (values.Count == 0) return 0f;
        values.Sort();
        return values[Math.Min(values.Count - 1, (int)MathF.Floor(values.Count * q))];
    }

    private HoldFigure Hold(BodyParts limb, string name, Vector2 direction)
    {
        var part = Part(limb);
        float ppu = PixelsPerUnit();
        // Start where the whole hold stays within reach: behind the root of the limb, away from where it will go,
        // and high enough that a move down ends above the floor.
        Grab(part, AboveFloor(Root(limb).position - new Vector3(direction * (HoldDistance / ppu * 0.5f), 0f) - RestDrop(limb, direction), direction, HoldDistance / ppu));
        var target = Screen(part.transform.position) + direction * HoldDistance;
        _pointer.MoveTo(target);
        float start = _host.Context.Time.RealTime;
        float reached = float.PositiveInfinity, closest = float.PositiveInfinity;
        while (_host.Context.Time.RealTime - start < HoldSeconds)
        {
            Frame();
            float gap = Vector2.Distance(Screen(part.transform.position), target);
            closest = MathF.Min(closest, gap);
            if (gap <= ReachedWithin && float.IsPositiveInfinity(reached)) reached = _host.Context.Time.RealTime - start;
        }
        Let();
        return new HoldFigure(limb.ToString(), name, reached, closest);
    }

    private SweepFigure Sweep(BodyParts limb, string name, Vector2 direction)
    {
        var part = Part(limb);
        float ppu = PixelsPerUnit();
        float half = SweepLength / 2f / ppu;
        Grab(part, AboveFloor(Root(limb).position - new Vector3(direction * half, 0f) - RestDrop(limb, direction), direction, 2f * half));
        var from = Screen(part.transform.position);
        var to = from + direction * SweepLength;
        float seconds = SweepLength / SweepSpeed;
        float frameTime = _host.FrameTime;
        int frames = Math.Max(1, (int)MathF.Round(seconds / frameTime));
        float trail = 0f;
        for (int i = 1; i <= frames; i++)
        {
            var at = Vector2.Lerp(from, to, i / (float)frames);
            _pointer.MoveTo(at);
            Frame();
            trail = MathF.Max(trail, Vector2.Distance(Screen(part.transform.position), at));
        }
        Let();
        return new SweepFigure(limb.ToString(), name, trail);
    }

    /// <summary>Room kept between the lowest point of a move and the floor (at height 0 in every level), in world units.</summary>
    private const float FloorClearance = 0.3f;

    // A fighter sinks as it is pulled about: a move down starts high enough to end clear of the floor, which no
    // drag goes through.
    private static Vector3 AboveFloor(Vector3 start, Vector2 direction, float length) =>
        direction.Y < -0.5f ? start with { Y = MathF.Max(start.Y, length + FloorClearance) } : start;

    // Arms hang and legs stand: sideways moves start a little below the root, so the path stays within reach.
    private static Vector3 RestDrop(BodyParts limb, Vector2 direction) =>
        MathF.Abs(direction.X) > 0.5f ? new Vector3(0f, limb is BodyParts.AttackLeftHand or BodyParts.AttackRightHand ? 0.3f : -0.3f, 0f) : Vector3.Zero;

    /// <summary>Presses the limb's handle and pulls the limb to <paramref name="start"/>, then lets it settle there, held.</summary>
    private void Grab(PlayerBodyPart part, Vector3 start)
    {
        var handle = Handle(part.bodyPart);
        PressOn(handle, Screen(part.transform.position));
        _pointer.MoveTo(Screen(start), 6);
        float until = _host.Context.Time.RealTime + SettleSeconds;
        while (_host.Context.Time.RealTime < until) Frame();
    }

    // The handles overlap by design: press where this handle is on top, nudging off the limb's point if another
    // handle covers it there, as a player would aim at the part of the disc that shows.
    private void PressOn(BodyDragHandler handle, Vector2 at)
    {
        foreach (var nudge in s_nudges)
        {
            _pointer.PressAt(at + nudge);
            Frame();
            if (handle.IsInteract) return;
            _pointer.Release();
            Frame();
        }
        throw new InvalidOperationException($"no point of the {handle.name} handle could be pressed: others cover it");
    }

    private static readonly Vector2[] s_nudges =
    [
        Vector2.Zero, new(35f, 0f), new(-35f, 0f), new(0f, 35f), new(0f, -35f), new(30f, 30f), new(-30f, 30f), new(30f, -30f), new(-30f, -30f),
    ];

    private void Let()
    {
        _pointer.Release();
        Frame();
        _host.RunFor(0.2f);
    }

    private void Frame()
    {
        _host.RunFrame();
        foreach (var joint in _joints)
            if (joint.connectedBody is not null) _gaps.Add(joint.Gap);
        // Game time runs slow: per real second a segment turns and travels by the scale less.
        float scale = _host.Context.Time.TimeScale;
        foreach (var body in _bodies)
        {
            float spin = body.angularVelocity.Length() * scale;
            _spins.Add(spin);
            _fastestSpin = MathF.Max(_fastestSpin, spin);
            _fastestSpeed = MathF.Max(_fastestSpeed, body.velocity.Length() * scale);
        }
    }

    private BodyDragHandler Handle(BodyParts limb)
    {
        var view = _host.Scene.FindObjectOfType<Core.UI.GameScreen>()?.PlayerControllerView ?? throw new InvalidOperationException("no handle panel");
        return (limb switch
        {
            BodyParts.AttackLeftHand => view.LeftHandHandler,
            BodyParts.AttackRightHand => view.RightHandHandler,
            BodyParts.AttackLeftFoot => view.LeftLegHandler,
            _ => view.RightLegHandler,
        }) ?? throw new InvalidOperationException($"no handle for {limb}");
    }

    private PlayerBodyPart Part(BodyParts limb) =>
        _fighter.RagdollControllSystem!.GetBodyPart(limb) ?? throw new InvalidOperationException($"the fighter has no {limb}");

    /// <summary>The shoulder or hip the limb swings from.</summary>
    private Transform Root(BodyParts limb) => Part(limb switch
    {
        BodyParts.AttackLeftHand => BodyParts.LeftHand,
        BodyParts.AttackRightHand => BodyParts.RightHand,
        BodyParts.AttackLeftFoot => BodyParts.LeftHip,
        _ => BodyParts.RightHip,
    }).transform;

    private Vector2 Screen(Vector3 world)
    {
        var p = Camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    private float PixelsPerUnit()
    {
        var hips = _fighter.RagdollControllSystem!.HipsRigidbody!.position;
        return Vector2.Distance(Screen(hips), Screen(hips + Vector3.UnitX));
    }
}
