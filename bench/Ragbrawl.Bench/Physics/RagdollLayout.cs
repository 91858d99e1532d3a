using System.Numerics;

namespace Ragbrawl.Bench.Physics;

/// <summary>
/// A 15-segment humanoid, 1.79 tall, standing on y = 0 and facing +Z: the one table both benchmark scenes are
/// built from, so the engine scene and the bare solver scene are the same bodies, shapes and joints.
/// </summary>
internal static class RagdollLayout
{
    public enum SegmentShape { Box, Capsule }

    /// <param name="Parent">Index of the parent segment, -1 for the root.</param>
    /// <param name="Size">Box: full extents. Capsule: (radius, total height along Y, unused).</param>
    /// <param name="JointAt">World point of the joint to the parent (standing pose).</param>
    /// <param name="Axis">Twist axis of the joint, world space.</param>
    public readonly record struct Segment(string Name, int Parent, SegmentShape Kind, Vector3 Size, Vector3 Center, float Mass,
        Vector3 JointAt, Vector3 Axis, float Swing, float Twist);

    public const int RagdollCount = 4;
    public const float Spacing = 1.5f;
    public const float Step = 0.02f;
    public const int Substeps = 4;
    public const float SocketBias = 0.8f;
    public const float SegmentFriction = 0.6f;

    public static readonly Segment[] Segments = Build();

    public static Vector3 RootOf(int ragdoll) => new((ragdoll - (RagdollCount - 1) * 0.5f) * Spacing, 0, 0);

    private static Segment[] Build()
    {
        var up = Vector3.UnitY;
        var down = -Vector3.UnitY;
        var list = new List<Segment>
        {
            new("Pelvis", -1, SegmentShape.Box, new(0.32f, 0.18f, 0.20f), new(0, 0.98f, 0), 11f, default, up, 0, 0),
            new("Chest", 0, SegmentShape.Box, new(0.34f, 0.46f, 0.20f), new(0, 1.30f, 0), 23f, new(0, 1.07f, 0), up, 40, 30),
            new("Head", 1, SegmentShape.Capsule, new(0.10f, 0.24f, 0), new(0, 1.67f, 0), 5f, new(0, 1.55f, 0), up, 40, 60),
        };
        foreach (float side in new[] { -1f, 1f })
        {
            string s = side < 0 ? "L" : "R";
            float ax = 0.25f * side, lx = 0.10f * side;
            int upperArm = list.Count;
            list.Add(new("UpperArm" + s, 1, SegmentShape.Capsule, new(0.05f, 0.30f, 0), new(ax, 1.33f, 0), 2.5f, new(ax, 1.48f, 0), down, 110, 60));
            list.Add(new("LowerArm" + s, upperArm, SegmentShape.Capsule, new(0.045f, 0.25f, 0), new(ax, 1.055f, 0), 1.5f, new(ax, 1.18f, 0), down, 120, 10));
            list.Add(new("Hand" + s, upperArm + 1, SegmentShape.Box, new(0.05f, 0.16f, 0.09f), new(ax, 0.85f, 0), 0.5f, new(ax, 0.93f, 0), down, 60, 30));
            int upperLeg = list.Count;
            list.Add(new("UpperLeg" + s, 0, SegmentShape.Capsule, new(0.075f, 0.42f, 0), new(lx, 0.71f, 0), 9f, new(lx, 0.92f, 0), down, 90, 30));
            list.Add(new("LowerLeg" + s, upperLeg, SegmentShape.Capsule, new(0.06f, 0.42f, 0), new(lx, 0.29f, 0), 4f, new(lx, 0.50f, 0), down, 110, 10));
            list.Add(new("Foot" + s, upperLeg + 1, SegmentShape.Box, new(0.10f, 0.08f, 0.24f), new(lx, 0.04f, 0.05f), 1f, new(lx, 0.08f, 0), down, 40, 15));
        }
        return list.ToArray();
    }
}
