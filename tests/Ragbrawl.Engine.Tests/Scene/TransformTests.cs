/*
 * Checks the geometry and hierarchy rules of transforms: Euler angles, look rotations, world poses
 * under parents, search by name and the ban on cycles. The objects are built directly, with no
 * host and no frames, so results must be right as soon as a property is read. Positions are
 * compared through AssertNear, as float rotations rarely land on exact values.
 */
using System.Numerics;

namespace Ragbrawl.Engine.Tests;

public class TransformTests
{
    [Theory]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]    // turning right about Y makes forward point along +X
    [InlineData(90f, 0f, 0f, 0f, -1f, 0f)]   // pitching about X tips forward down
    [InlineData(0f, 180f, 0f, 0f, 0f, -1f)]
    public void Euler_angles_turn_forward_as_component_engines_do(float x, float y, float z, float fx, float fy, float fz)
    {
        // Forward is +Z here, so turning UnitZ shows where an object with these angles would face.
        var forward = Vector3.Transform(Vector3.UnitZ, Rotation.Euler(x, y, z));
        AssertNear(new Vector3(fx, fy, fz), forward);
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(80f, 200f, 5f)]
    [InlineData(300f, 45f, 170f)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = Rotation.Euler(x, y, z);
        // Compares the rotations and not the angles, since several sets of angles describe one
        // rotation: 300 degrees about X may rightly come back as -60.
        var back = Rotation.Euler(Rotation.ToEuler(q));
        Assert.True(Rotation.Angle(q, back) < 0.05f, $"{Rotation.ToEuler(q)}");
    }

    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 0f, -1f)]
    [InlineData(1f, 1f, 1f)]
    [InlineData(0f, 1f, 0f)] // straight up: parallel to the up hint
    public void LookRotation_points_forward_at_the_direction(float x, float y, float z)
    {
        var direction = Vector3.Normalize(new Vector3(x, y, z));
        var q = Rotation.LookRotation(direction, Vector3.UnitY);
        AssertNear(direction, Vector3.Transform(Vector3.UnitZ, q));
        // With a direction straight up, the object's own up axis lies level and its Y is about 0,
        // so the check is left out there. For (1, 1, 1) the normalized Y is about 0.58 and up must
        // still point upwards.
        if (MathF.Abs(direction.Y) < 0.99f) Assert.True(Vector3.Transform(Vector3.UnitY, q).Y > 0f, "up stays up");
    }

    [Fact]
    public void World_pose_follows_parents_and_survives_reparenting()
    {
        var parent = new GameObject("P");
        parent.transform.position = new Vector3(10, 0, 0);
        parent.transform.rotation = Rotation.Euler(0, 90, 0);
        parent.transform.localScale = new Vector3(2, 2, 2);
        var child = new GameObject("C", parent.transform);
        child.transform.localPosition = new Vector3(0, 0, 1);

        // The local (0, 0, 1) is scaled to (0, 0, 2), turned 90 degrees about Y to (2, 0, 0) and
        // moved by (10, 0, 0), which gives (12, 0, 0).
        AssertNear(new Vector3(12, 0, 0), child.transform.position);
        AssertNear(new Vector3(0, 0, 1), child.transform.InverseTransformPoint(child.transform.TransformPoint(new Vector3(0, 0, 1))));
        AssertNear(child.transform.position, parent.transform.TransformPoint(child.transform.localPosition));

        parent.transform.position = new Vector3(0, 5, 0); // the cached child pose must follow
        AssertNear(new Vector3(2, 5, 0), child.transform.position);

        var other = new GameObject("O");
        other.transform.position = new Vector3(-3, 0, 0);
        // Keeping the world position means the local one is worked out anew: (2, 5, 0) seen from
        // (-3, 0, 0) is (5, 5, 0).
        child.transform.SetParent(other.transform, worldPositionStays: true);
        AssertNear(new Vector3(2, 5, 0), child.transform.position);
        var local = child.transform.localPosition;
        // Now the local (5, 5, 0) is kept and the world position changes, to (0, 15, -10) under
        // the parent's scale, turn and offset.
        child.transform.SetParent(parent.transform, worldPositionStays: false);
        AssertNear(local, child.transform.localPosition);
        AssertNear(parent.transform.TransformPoint(local), child.transform.position);
    }

    [Fact]
    public void Find_walks_a_path_of_names()
    {
        var root = new GameObject("Root");
        var hips = new GameObject("Hips", root.transform);
        var spine = new GameObject("Spine", hips.transform);
        // The path starts below the object searched, so "Root" is not part of it. FindDeep takes a
        // bare name and finds it at a deeper level.
        Assert.Same(spine.transform, root.transform.Find("Hips/Spine"));
        Assert.Null(root.transform.Find("Hips/Head"));
        Assert.Same(spine.transform, root.transform.FindDeep("Spine"));
    }

    [Fact]
    public void A_parent_cannot_be_moved_under_its_own_descendant()
    {
        var a = new GameObject("A");
        var b = new GameObject("B", a.transform);
        // B is already below A, so this would close a loop with no root, and a walk up the parents
        // would not end.
        Assert.Throws<InvalidOperationException>(() => a.transform.SetParent(b.transform));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
