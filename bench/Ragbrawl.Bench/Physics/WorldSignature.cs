using System.Globalization;
using System.Reflection;
using System.Text;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Ragbrawl.Bench.Physics;

/// <summary>
/// Everything about a Jitter2 world that decides what a step costs, written out as text: the world's own
/// settings (every public, settable value of <see cref="World"/>, found by reflection so that a setting added
/// later is compared too), each body's settings and shapes, and each constraint's kind and settings. Bodies and
/// constraints are compared as multisets, so the order they were made in does not matter. Poses, velocities
/// and accumulated impulses are state, not settings, and are left out.
/// </summary>
public sealed class WorldSignature
{
    private WorldSignature(List<string> world, List<string> bodies, List<string> constraints)
    {
        World = world;
        Bodies = bodies;
        Constraints = constraints;
    }

    public IReadOnlyList<string> World { get; }
    public IReadOnlyList<string> Bodies { get; }
    public IReadOnlyList<string> Constraints { get; }

    /// <summary>The world's public settings that are plain values (the filters are code, and are set apart).</summary>
    public static IEnumerable<PropertyInfo> Settings() =>
        typeof(World).GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .Where(p => p.CanRead && p.SetMethod is { IsPublic: true } && p.PropertyType.IsValueType)
            .OrderBy(p => p.Name, StringComparer.Ordinal);

    /// <summary>Gives <paramref name="to"/> every plain setting of <paramref name="from"/>.</summary>
    public static void CopySettings(World from, World to)
    {
        foreach (var p in Settings()) p.SetValue(to, p.GetValue(from));
    }

    public static WorldSignature Of(World world)
    {
        var settings = Settings().Select(p => $"{p.Name} = {Format(p.GetValue(world))}").ToList();
        settings.Add($"broad-phase filter: {(world.BroadPhaseFilter is null ? "none" : "set")}");
        var bodies = new List<string>();
        foreach (var body in world.RigidBodies)
            if (body.Shapes.Count > 0) bodies.Add(Describe(body));
        bodies.Sort(StringComparer.Ordinal);
        var constraints = new List<string>();
        foreach (var c in ConstraintsOf(world.RigidBodies)) constraints.Add(Describe(c));
        constraints.Sort(StringComparer.Ordinal);
        return new WorldSignature(settings, bodies, constraints);
    }

    /// <summary>Throws, listing every difference, unless both worlds are alike in all that is compared.</summary>
    public static void RequireSame(World engine, World bare)
    {
        var a = Of(engine);
        var b = Of(bare);
        var text = new StringBuilder();
        Compare("world setting", a.World, b.World, text);
        Compare("body", a.Bodies, b.Bodies, text);
        Compare("constraint", a.Constraints, b.Constraints, text);
        if (text.Length > 0)
            throw new InvalidOperationException("the engine's world and the bare one differ, so their ratio would mean nothing:\n" + text);
    }

    /// <summary>What the next step has to solve: contacts and their points, limits at their stops, bodies awake.</summary>
    public static string Workload(World world)
    {
        int contacts = 0, points = 0;
        foreach (ref var c in world.RawData.ActiveContacts)
        {
            contacts++;
            points += System.Numerics.BitOperations.PopCount(c.UsageMask & ContactData.MaskContactAll);
        }
        int limits = 0;
        foreach (var k in ConstraintsOf(world.RigidBodies))
            if (k switch { ConeLimit cone => cone.Data.Clamp != 0, TwistAngle twist => twist.Data.Clamp != 0, _ => false })
                limits++;
        return $"{contacts} contacts, {points} contact points, {limits} limits at their stops, {world.RawData.ActiveRigidBodies.Length} bodies awake";
    }

    /// <summary>Every constraint of these bodies once, in the order first met (a joint shows on both its bodies).</summary>
    internal static List<Constraint> ConstraintsOf(IEnumerable<RigidBody> bodies)
    {
        var all = new List<Constraint>();
        var seen = new HashSet<Constraint>(ReferenceEqualityComparer.Instance);
        foreach (var body in bodies)
            foreach (var c in body.Constraints)
                if (seen.Add(c)) all.Add(c);
        return all;
    }

    /// <summary>A short account of what was compared, for the report.</summary>
    public string Summary()
    {
        var kinds = Constraints.GroupBy(c => c[..c.IndexOf(' ')]).Select(g => $"{g.Count()} {g.Key}");
        return $"{World.Count} world settings, {Bodies.Count} bodies, {Constraints.Count} constraints ({string.Join(", ", kinds)})";
    }

    private static void Compare(string what, IReadOnlyList<string> engine, IReadOnlyList<string> bare, StringBuilder text)
    {
        var onlyEngine = Minus(engine, bare);
        var onlyBare = Minus(bare, engine);
        foreach (var s in onlyEngine.Take(8)) text.AppendLine($"  {what} only in the engine's world: {s}");
        if (onlyEngine.Count > 8) text.AppendLine($"  … and {onlyEngine.Count - 8} more {what} lines only in the engine's world");
        foreach (var s in onlyBare.Take(8)) text.AppendLine($"  {what} only in the bare world: {s}");
        if (onlyBare.Count > 8) text.AppendLine($"  … and {onlyBare.Count - 8} more {what} lines only in the bare world");
    }

    private static List<string> Minus(IReadOnlyList<string> a, IReadOnlyList<string> b)
    {
        var left = b.GroupBy(s => s, StringComparer.Ordinal).ToDictionary(g => g.Key, g => g.Count(), StringComparer.Ordinal);
        var result = new List<string>();
        foreach (var s in a)
        {
            if (left.TryGetValue(s, out int n) && n > 0) left[s] = n - 1;
            else result.Add(s);
        }
        return result;
    }

    private static string Describe(RigidBody b)
    {
        var text = new StringBuilder();
        // A static body's mass and inertia take no part in anything.
        text.Append(CultureInfo.InvariantCulture, $"{b.MotionType} mass {(b.MotionType == MotionType.Static ? "-" : F(b.Mass))} friction {F(b.Friction)} restitution {F(b.Restitution)} ");
        text.Append(CultureInfo.InvariantCulture, $"damping {Format(b.Damping)} gravity {b.AffectedByGravity} ccd {b.EnableCcd} gyroscopic {b.EnableGyroscopicForces} ");
        text.Append(CultureInfo.InvariantCulture, $"motion {b.AllowedMotion} deactivation {b.DeactivationTime.TotalSeconds:0.###} s {Format(b.DeactivationThreshold)} ");
        if (b.MotionType == MotionType.Dynamic) text.Append(CultureInfo.InvariantCulture, $"inverse inertia {Format(b.InverseInertia)} ");
        text.Append("shapes [");
        for (int i = 0; i < b.Shapes.Count; i++) text.Append(i > 0 ? ", " : "").Append(Describe(b.Shapes[i]));
        return text.Append(']').ToString();
    }

    private static string Describe(RigidBodyShape shape) => shape switch
    {
        // The engine wraps each primitive to place it in its body: what is wrapped is compared, with any placement.
        TransformedShape t when t.Translation == JVector.Zero && t.Transformation == JMatrix.Identity => Describe(t.OriginalShape),
        TransformedShape t => $"{Describe(t.OriginalShape)} at {Format(t.Translation)} turned {Format(t.Transformation)}",
        BoxShape box => $"box {Format(box.Size)}",
        CapsuleShape capsule => $"capsule r {F(capsule.Radius)} length {F(capsule.Length)}",
        SphereShape sphere => $"sphere r {F(sphere.Radius)}",
        _ => throw new InvalidOperationException($"the comparison does not know the shape kind {shape.GetType().Name}: teach it"),
    };

    private static string Describe(Constraint c)
    {
        string pair = $"between {c.Body1.MotionType} and {c.Body2.MotionType}";
        return c switch
        {
            BallSocket s => $"BallSocket bias {F(s.Data.BiasFactor)} softness {F(s.Data.Softness)} {pair} enabled {s.IsEnabled}",
            ConeLimit k => $"ConeLimit bias {F(k.Data.BiasFactor)} softness {F(k.Data.Softness)} angle {F(k.Data.MinAngle)}..{F(k.Data.MaxAngle)} {pair} enabled {k.IsEnabled}",
            TwistAngle t => $"TwistAngle bias {F(t.Data.BiasFactor)} softness {F(t.Data.Softness)} angle {F(t.Data.Angle1)}..{F(t.Data.Angle2)} {pair} enabled {t.IsEnabled}",
            HingeAngle h => $"HingeAngle bias {F(h.Bias)} softness {F(h.Softness)} limit bias {F(h.LimitBias)} limit softness {F(h.LimitSoftness)} {pair} enabled {h.IsEnabled}",
            _ => throw new InvalidOperationException($"the comparison does not know the constraint kind {c.GetType().Name}: teach it"),
        };
    }

    private static string Format(object? value) => value switch
    {
        null => "null",
        float f => F(f),
        JVector v => $"({F(v.X)}, {F(v.Y)}, {F(v.Z)})",
        JMatrix m => $"({F(m.M11)}, {F(m.M12)}, {F(m.M13)}, {F(m.M21)}, {F(m.M22)}, {F(m.M23)}, {F(m.M31)}, {F(m.M32)}, {F(m.M33)})",
        JSymmetricMatrix m => $"({F(m.M11)}, {F(m.M12)}, {F(m.M13)}, {F(m.M22)}, {F(m.M23)}, {F(m.M33)})",
        ValueTuple<float, float> t => $"({F(t.Item1)}, {F(t.Item2)})",
        ValueTuple<int, int> t => $"({t.Item1}, {t.Item2})",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    // Four significant digits: the same setting reached by two routes may differ in its last bits.
    private static string F(float v) => v.ToString("G4", CultureInfo.InvariantCulture);
}
