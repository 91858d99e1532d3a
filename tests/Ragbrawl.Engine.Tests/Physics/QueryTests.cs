/*
 * Checks ray casts, layer masks and world taps against unit boxes laid out along the z axis. The
 * tests build a PhysicsScene, place boxes in it, then query through Engine.Physics.Raycast or
 * through the IWorldTapRaycaster taken from the host's context. The boxes are axis-aligned and the
 * rays run parallel to z, so an expected distance is simply the box's centre less half its size.
 * The scale test also steps the world, because its collider has to follow a change made after it
 * was switched on.
 */
using System.Numerics;

namespace Ragbrawl.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// The near faces lie at z = 1 (Sensor), 2.5 (Near) and 5 (Far). So 2.4 stops just short of
    /// Near, 4.5 stops short of Far and 5.5 reaches it. The Enemy mask lets the ray pass through
    /// Near, and no box is on the Nothing layer, so that row misses even with triggers collected.
    /// </summary>
    [Theory]
    // max distance, layer mask (names), triggers, expected hit (or null)
    [InlineData(100f, null, QueryTriggerInteraction.UseGlobal, "Sensor")]
    [InlineData(100f, null, QueryTriggerInteraction.Ignore, "Near")]
    [InlineData(100f, "Enemy", QueryTriggerInteraction.Ignore, "Far")]
    [InlineData(4.5f, "Enemy", QueryTriggerInteraction.Ignore, null)]
    [InlineData(5.5f, "Enemy", QueryTriggerInteraction.Ignore, "Far")]
    [InlineData(2.4f, null, QueryTriggerInteraction.Ignore, null)]
    [InlineData(100f, "Nothing", QueryTriggerInteraction.Collide, null)]
    public void Ray_casts_respect_mask_distance_and_triggers(float maxDistance, string? mask, QueryTriggerInteraction triggers, string? expected)
    {
        using var s = new PhysicsScene();
        LayerMask.SetLayerName(8, "Enemy");
        LayerMask.SetLayerName(9, "Nothing");
        s.StaticBox("Sensor", new Vector3(0, 0, 1.5f), Vector3.One, trigger: true);
        s.StaticBox("Near", new Vector3(0, 0, 3), Vector3.One);
        s.Box("Far", new Vector3(0, 0, 5.5f), Vector3.One, gravity: false, layer: 8);
        int layerMask = mask is null ? Engine.Physics.DefaultRaycastLayers : LayerMask.GetMask(mask);

        // The direction has length 2, yet the distance must come back in world units: a hit on Far
        // reports 5, not 2.5.
        bool hit = Engine.Physics.Raycast(Vector3.Zero, new Vector3(0, 0, 2), out var info, maxDistance, layerMask, triggers);

        Assert.Equal(expected is not null, hit);
        if (expected is null) return;
        Assert.Equal(expected, info.collider.gameObject.name);
        float face = info.collider.transform.position.Z - 0.5f;
        Assert.Equal(face, info.distance, 3);
        Assert.Equal(new Vector3(0, 0, face), info.point);
        Assert.True(Vector3.Dot(info.normal, -Vector3.UnitZ) > 0.999f, $"normal {info.normal}");
        // Far alone is made by s.Box and carries a body; a static box must report none.
        Assert.Equal(expected == "Far", info.rigidbody is not null);
    }

    [Fact]
    public void Layer_names_and_masks()
    {
        using var s = new PhysicsScene();
        LayerMask.SetLayerName(8, "Enemy");
        LayerMask.SetLayerName(10, "Weapon");
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
        Assert.Equal(-1, LayerMask.NameToLayer("Nope"));
        Assert.Equal("Weapon", LayerMask.LayerToName(10));
        Assert.Equal((1 << 8) | (1 << 10) | 1, LayerMask.GetMask("Enemy", "Weapon", "Default"));
        // An unknown name adds no bit and logs an error, while the known names in the same call
        // still count.
        Assert.Equal(1 << 8, LayerMask.GetMask("Enemy", "Nope"));
        Assert.Contains(s.Test.Log.Errors, e => e.Contains("'Nope'"));
        // Layer 8 already holds this name; with two holders NameToLayer would have no single
        // answer.
        Assert.Throws<ArgumentException>(() => LayerMask.SetLayerName(11, "Enemy"));
    }

    [Fact]
    public void World_taps_land_on_the_nearest_collider()
    {
        using var s = new PhysicsScene();
        s.StaticBox("Near", new Vector3(0, 0, 3), Vector3.One);
        s.StaticBox("Far", new Vector3(0, 0, 6), Vector3.One);
        var taps = s.Test.Context.Peek<Engine.UI.IWorldTapRaycaster>()!;
        Assert.True(taps.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), 100f, out var hit));
        Assert.Equal("Near", hit!.name);
        Assert.False(taps.Raycast(new Ray(Vector3.Zero, -Vector3.UnitZ), 100f, out _));
    }

    [Theory]
    // A stand that grows into view is switched on while still small: its shape must grow with it; one that
    // shrinks must stop taking taps where it no longer is.
    [InlineData(0.05f, 1f, true)]
    [InlineData(1f, 0.05f, false)]
    public void A_static_collider_follows_its_object_s_scale(float startScale, float endScale, bool hitsOffTheMiddle)
    {
        using var s = new PhysicsScene();
        var row = s.Test.Scene.Add(new GameObject("Row"));
        row.transform.position = new Vector3(0, 0, 3);
        row.transform.localScale = new Vector3(startScale, startScale, startScale);
        var stand = s.StaticBox("Stand", new Vector3(0, 0, 3), Vector3.One);
        stand.SetActive(false);
        // Keeping the local values leaves the stand's own scale at one, so the row's scale alone
        // sets its size in the world.
        stand.transform.SetParent(row.transform, worldPositionStays: false);
        stand.transform.localPosition = Vector3.Zero;
        // Switched on only once parented, so the collider starts at the row's first scale: half a
        // width of 0.025 for 0.05, or 0.5 for 1.
        stand.SetActive(true);
        s.Steps(1);

        row.transform.localScale = new Vector3(endScale, endScale, endScale);
        s.Steps(1);

        // 0.4 off the middle: inside the box at full size, outside it at a twentieth of that.
        var taps = s.Test.Context.Peek<Engine.UI.IWorldTapRaycaster>()!;
        bool hit = taps.Raycast(new Ray(new Vector3(0.4f, 0, 0), Vector3.UnitZ), 100f, out var found);
        Assert.Equal(hitsOffTheMiddle, hit && found?.name == "Stand");
    }
}
