using System.Numerics;

namespace Ragbrawl.Content.Characters;

public enum ShapeKind
{
    Capsule,
    Box,
    Sphere,
}

/// <summary>
/// A segment's collision shape in the segment's own space. A capsule lies along local Y with total
/// <see cref="Length"/> (caps included); a box has full extents <see cref="Size"/>; a sphere uses <see cref="Radius"/>.
/// The same shape is drawn, so what is seen is what is hit.
/// </summary>
public sealed record ShapePlan(ShapeKind Kind, Vector3 Center, float Radius = 0f, float Length = 0f, Vector3 Size = default)
{
    public static ShapePlan Capsule(float radius, float length, Vector3 center) => new(ShapeKind.Capsule, center, radius, length);

    public static ShapePlan Sphere(float radius, Vector3 center) => new(ShapeKind.Sphere, center, radius);

    public static ShapePlan Box(Vector3 size, Vector3 center) => new(ShapeKind.Box, center, Size: size);

    /// <summary>The same shape <paramref name="factor"/> times as large, about the segment's origin.</summary>
    public ShapePlan Scaled(float factor) => this with
    {
        Center = Center * factor,
        Radius = Radius * factor,
        Length = Length * factor,
        Size = Size * factor,
    };
}

/// <summary>
/// A ragdoll joint at the segment's origin, tying it to its parent segment. <see cref="Axis"/> is the bone's
/// direction in the segment's space (the twist axis); the swing and twist limits are in degrees from the rest pose.
/// </summary>
public sealed record JointPlan(Vector3 Axis, float Swing, float LowTwist, float HighTwist);

/// <summary>Which striking end of a limb a segment is, if any.</summary>
public enum StrikingLimb
{
    None,
    LeftHand,
    RightHand,
    LeftLeg,
    RightLeg,
}

/// <summary>
/// One segment of a character's skeleton. <see cref="Position"/> is its origin (the joint) relative to its
/// parent's origin in the rest pose, or to the character's root for a segment without a parent.
/// </summary>
public sealed record SegmentPlan(
    string Name,
    string? Parent,
    Vector3 Position,
    ShapePlan Shape,
    float Mass,
    JointPlan? Joint,
    string Layer = Layers.GameLayers.Default,
    StrikingLimb Limb = StrikingLimb.None);

/// <summary>
/// A whole character: its segments, parents before children, the main collider on the root that stands for the
/// whole body while it is animated, and the drag every segment's body starts with.
/// </summary>
public sealed record SkeletonPlan(string Name, IReadOnlyList<SegmentPlan> Segments, ShapePlan MainCollider, float Drag = 20f, float AngularDrag = 10f)
{
    public SegmentPlan? Find(string name)
    {
        foreach (var s in Segments)
            if (s.Name == name) return s;
        return null;
    }

    /// <summary>This skeleton without the named segment and everything hanging from it (small test characters).</summary>
    public SkeletonPlan Without(params string[] names)
    {
        var removed = new HashSet<string>(names);
        var kept = new List<SegmentPlan>();
        foreach (var s in Segments)
        {
            if (removed.Contains(s.Name) || (s.Parent is not null && removed.Contains(s.Parent))) removed.Add(s.Name);
            else kept.Add(s);
        }
        return this with { Segments = kept };
    }

    /// <summary>This skeleton with one segment changed.</summary>
    public SkeletonPlan With(string name, Func<SegmentPlan, SegmentPlan> change)
    {
        var list = new List<SegmentPlan>(Segments.Count);
        foreach (var s in Segments) list.Add(s.Name == name ? change(s) : s);
        return this with { Segments = list };
    }
}
