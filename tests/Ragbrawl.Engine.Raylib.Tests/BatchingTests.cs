/*
 * Renders one small scene in a hidden window and compares the pictures pixel by pixel. Scenery
 * builds the scene, Picture steps the host and renders off screen, and AssertSame judges two
 * pictures through Difference. The renderer's StillShapes count and the GlCalls.Draws counter show
 * whether merging or batching really took place, which a picture alone cannot tell. Pictures are
 * unmanaged raylib images, so the test that takes one must also unload it.
 */
using System.Numerics;
using Ragbrawl.Engine.Diagnostics;
using Ragbrawl.Engine.Hosting;
using Ragbrawl.Engine.Raylib.Drawing;
using Ragbrawl.Engine.Raylib.Hosting;
using Ragbrawl.Engine.Rendering;
using RImage = Raylib_cs.Image;

namespace Ragbrawl.Engine.Raylib.Tests;

/// <summary>
/// What batching and merging may never do: change the picture. Shapes that share a mesh keep their own colours in
/// one draw; scenery merged after standing still draws as it did; and whatever a merged shape then does (it moves,
/// its material is swapped or recoloured, it is tinted, switched off) shows in the very next picture, exactly as
/// a renderer that never merged anything draws the same scene.
/// </summary>
public sealed class BatchingTests
{
    /// <summary>
    /// Window and picture share this size, so a point projected to the screen is also a pixel of
    /// the picture.
    /// </summary>
    private const int W = 270, H = 480;

    /// <summary>Pictures after which still scenery has certainly been merged.</summary>
    private const int Settle = StillScenery.SettleFrames + StillScenery.MergeEvery + 5;

    /// <summary>
    /// Size and seed are fixed so that pictures from two separate hosts can be compared.
    /// </summary>
    private static DesktopHost Host(CaptureLogSink log) =>
        new(new HostOptions { ScreenWidth = W, ScreenHeight = H, Seed = 1, LogSinks = [log] }, new DesktopOptions { Hidden = true, VSync = false });

    /// <summary>A floor, a row of boxes in three colours (the second under a holder of its own) and two spheres, lit from behind the camera.</summary>
    private static List<MeshRenderer> Scenery(Scene scene)
    {
        var camera = new GameObject("Camera") { tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>().backgroundColor = new Color(0.1f, 0.2f, 0.45f);
        camera.transform.position = new Vector3(0f, 2.5f, -7f);
        camera.transform.LookAt(new Vector3(0f, 0.5f, 0f));
        scene.Add(camera);
        var light = new GameObject("Light");
        light.AddComponent<Light>().type = LightType.Directional;
        light.transform.rotation = Rotation.LookRotation(new Vector3(0.4f, -0.7f, 1f));
        scene.Add(light);
        // Tests pick shapes by place in this list, so the order matters: 0 is the floor, 1 to 6
        // are the boxes in red, green, blue, red, green, blue, and 7 and 8 are the spheres.
        var shapes = new List<MeshRenderer> { Shape(scene, PrimitiveType.Box, new Vector3(0f, -0.05f, 1f), new Vector3(8f, 0.1f, 6f), Color.gray) };
        Color[] colours = [Color.red, Color.green, Color.blue];
        for (int i = 0; i < 6; i++)
            shapes.Add(Shape(scene, PrimitiveType.Box, new Vector3(-2.5f + i, 0.4f, 0f), new Vector3(0.6f, 0.8f, 0.6f), colours[i % 3]));
        var holder = new GameObject("Holder");
        scene.Add(holder);
        // True keeps the box where it stands in the world, so gaining a parent does not change the
        // picture.
        shapes[2].transform.SetParent(holder.transform, true);
        shapes.Add(Shape(scene, PrimitiveType.Sphere, new Vector3(-1f, 0.5f, 2f), Vector3.One, Color.yellow));
        shapes.Add(Shape(scene, PrimitiveType.Sphere, new Vector3(1f, 0.5f, 2f), Vector3.One, Color.white));
        return shapes;
    }

    private static MeshRenderer Shape(Scene scene, PrimitiveType primitive, Vector3 position, Vector3 size, Color color)
    {
        var go = new GameObject(primitive.ToString());
        var r = go.AddComponent<MeshRenderer>();
        r.primitive = primitive;
        // A material for each shape, so recolouring one leaves the others as they were.
        r.material = new Material { color = color };
        go.transform.position = position;
        go.transform.localScale = size;
        scene.Add(go);
        return r;
    }

    private static RImage Picture(DesktopHost host)
    {
        // The step lets the host run a frame with the latest changes before the picture is taken.
        host.Step(1f / 60f);
        return host.RenderOffscreen(W, H);
    }

    private static unsafe (double Mean, int Off) Difference(RImage a, RImage b)
    {
        // Reads four bytes a pixel and skips the fourth, alpha. A pixel that differs by (2, 3, 1)
        // adds 6 to the sum but is not counted as off; one that differs by (0, 4, 0) is. Both
        // images must be W by H.
        byte* p = (byte*)a.Data, q = (byte*)b.Data;
        long sum = 0;
        int off = 0;
        for (int i = 0; i < W * H; i++)
        {
            int worst = 0;
            for (int c = 0; c < 3; c++)
            {
                int d = Math.Abs(p[i * 4 + c] - q[i * 4 + c]);
                sum += d;
                worst = Math.Max(worst, d);
            }
            if (worst > 3) off++;
        }
        return (sum / (3.0 * W * H), off);
    }

    private static void AssertSame(RImage expected, RImage actual, string what)
    {
        var (mean, off) = Difference(expected, actual);
        // The two limits catch different faults. Off, under 20 of 129600 pixels, catches a
        // misplaced or miscoloured shape; the mean catches a faint shift, such as one level
        // everywhere, which gives a mean of 1 and no pixel off.
        Assert.True(off < 20 && mean < 0.05, $"{what}: {off} pixels differ by more than 3 levels (mean difference {mean:0.000})");
    }

    [DisplayFact]
    public void Shapes_sharing_a_mesh_keep_their_own_colours_and_go_out_in_one_draw()
    {
        var log = new CaptureLogSink();
        using var host = Host(log);
        var shapes = Scenery(host.Scene);
        var first = Picture(host);
        host.Step(1f / 60f);
        // The counter is a running total, so the cost of one picture is the difference taken
        // around RenderOffscreen, with the step left outside.
        long before = GlCalls.Draws;
        var again = host.RenderOffscreen(W, H);
        // Despite its name, this counts the draws of the whole scene before the extra boxes are
        // added.
        long oneBox = GlCalls.Draws - before;
        // Twelve more boxes, in other colours: the same draw calls, however few they are.
        for (int i = 0; i < 12; i++)
            Shape(host.Scene, PrimitiveType.Box, new Vector3(-2.5f + (i % 6), 1.5f + (i / 6), 1.5f), new Vector3(0.4f), new Color(i / 12f, 0.5f, 1f - i / 12f));
        host.Step(1f / 60f);
        before = GlCalls.Draws;
        var more = host.RenderOffscreen(W, H);
        long manyBoxes = GlCalls.Draws - before;
        try
        {
            // Checked first, because two counts that never moved would also be equal.
            Assert.True(GlCalls.Installed, "the GL counters are in raylib's table");
            Assert.Equal(oneBox, manyBoxes);
            // Each box in its own colour: the green, blue and red boxes in the middle of the view read as such.
            var camera = host.Scene.FindObjectOfType<Camera>()!;
            // Places 2, 3 and 4 are the green, blue and red boxes at x -1.5, -0.5 and 0.5.
            for (int i = 2; i <= 4; i++)
            {
                // The boxes are 0.6 deep, so 0.3 towards the camera is the middle of the front
                // face.
                var face = camera.WorldToScreenPoint(shapes[i].transform.position - new Vector3(0f, 0f, 0.3f));
                Assert.InRange(face.X, 0f, W - 1f);
                // Screen y runs up from the bottom and picture rows run down from the top: y 200
                // is row 480 - 1 - 200 = 279.
                var c = Capture.Pixel(first, (int)face.X, H - 1 - (int)face.Y);
                int own = i switch { 2 => c.G, 3 => c.B, _ => c.R };
                int others = c.R + c.G + c.B - own;
                // The box's channel must beat the other two together, so a grey such as (90, 90,
                // 90) fails with 90 against 180.
                Assert.True(own > 60 && own > others, $"box {i} shows its own colour, got ({c.R}, {c.G}, {c.B})");
            }
            Assert.Empty(log.Errors);
        }
        finally
        {
            RL.UnloadImage(first);
            RL.UnloadImage(again);
            RL.UnloadImage(more);
        }
    }

    [DisplayFact]
    public void Scenery_merged_after_standing_still_draws_as_it_did_shape_by_shape()
    {
        var log = new CaptureLogSink();
        using var host = Host(log);
        var shapes = Scenery(host.Scene);
        var alone = Picture(host);
        // Proves that the reference picture was drawn before anything was merged.
        Assert.Equal(0, host.Renderer.StillShapes);
        for (int i = 0; i < Settle; i++) RL.UnloadImage(Picture(host));
        var merged = Picture(host);
        try
        {
            // Without this the test could pass by comparing two unmerged pictures.
            Assert.Equal(shapes.Count, host.Renderer.StillShapes);
            AssertSame(alone, merged, "the merged scenery against the same shapes drawn one by one");
            Assert.Empty(log.Errors);
        }
        finally
        {
            RL.UnloadImage(alone);
            RL.UnloadImage(merged);
        }
    }

    [DisplayFact]
    public void Drawing_frames_allocates_nothing_once_warm_merging_and_unmerging_included()
    {
        var log = new CaptureLogSink();
        using var host = Host(log);
        var shapes = Scenery(host.Scene);
        // Warm: every path once (first merge, a shape leaving it, the merge rebuilt), then a second time measured.
        for (int round = 0; round < 2; round++)
        {
            // Counts what this thread allocates, so the work measured has to run on the thread of
            // the test.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < Settle; i++) host.Step(1f / 60f);
            // Round 0 changes shapes 3 and 5 and round 1 changes 4 and 6, so both rounds take two
            // shapes out of the merge that were still in it.
            shapes[3 + round].transform.position += new Vector3(0f, 0.2f, 0f);
            shapes[5 + round].tint = new Color(1f, 0f, 0f, 0.5f);
            for (int i = 0; i < 10; i++) host.Step(1f / 60f);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (round == 1) Assert.True(bytes == 0, $"{Settle + 10} frames drawn, with a merge and shapes leaving it, allocated {bytes} bytes");
        }
        // Nine shapes less the four changed ones leave five. The first round's pair is still out,
        // even after the second round's full settling time.
        Assert.Equal(shapes.Count - 4, host.Renderer.StillShapes);
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// Each text must match a case in Apply. One without a case would change nothing, and the test
    /// would fail where it expects the shape to have left the merge.
    /// </summary>
    public static TheoryData<string> Changes => ["moves", "its parent moves", "shown at another pose for a picture", "material swapped", "material recoloured", "tinted", "switched off", "object deactivated", "turns see-through"];

    [DisplayTheory]
    [MemberData(nameof(Changes))]
    public void A_merged_shape_that_changes_is_drawn_changed_in_the_next_picture(string change)
    {
        var log = new CaptureLogSink();
        RImage changed, fresh;
        // This host is disposed before the next one opens, as a process has one window. The
        // pictures lie in main memory and outlive it.
        using (var host = Host(log))
        {
            var shapes = Scenery(host.Scene);
            for (int i = 0; i < Settle; i++) RL.UnloadImage(Picture(host));
            Assert.Equal(shapes.Count, host.Renderer.StillShapes);
            // Shape 2 is the box under the holder, which the parent case needs.
            Apply(change, shapes[2]);
            changed = Picture(host);
            Assert.True(host.Renderer.StillShapes < shapes.Count, "the changed shape left the merge");
        }
        using (var host = Host(log))
        {
            // The same scene, changed before anything was drawn or merged: what the picture must show.
            var shapes = Scenery(host.Scene);
            Apply(change, shapes[2]);
            fresh = Picture(host);
        }
        try
        {
            AssertSame(fresh, changed, $"a merged box that {change}");
            Assert.Empty(log.Errors);
        }
        finally
        {
            RL.UnloadImage(changed);
            RL.UnloadImage(fresh);
        }
    }

    private static void Apply(string change, MeshRenderer box)
    {
        // Each case makes its change through a different route, so each checks that the renderer
        // notices that route by itself.
        switch (change)
        {
            case "moves":
                box.transform.position += new Vector3(0.3f, 0.6f, -0.5f);
                break;
            case "its parent moves":
                // The box's own transform is not written here, so the change has to be noticed
                // through its parent.
                box.transform.parent!.position = new Vector3(0.2f, 0.4f, -0.3f);
                break;
            case "shown at another pose for a picture":
                // As a replay shows a recorded pose: quietly, without telling anything that watches for moves.
                box.transform.ShowWorldPose(box.transform.position + new Vector3(-0.2f, 0.5f, 0.4f), Rotation.Euler(0f, 30f, 0f));
                break;
            case "material swapped":
                box.material = new Material("Dead") { color = new Color(0.3f, 0.3f, 0.3f), shading = ShadingKind.Toon };
                break;
            case "material recoloured":
                // The material object stays the same and only its values change, so comparing
                // references would miss this, unlike the swap above.
                box.material!.color = Color.yellow;
                box.material.emission = new Color(0.2f, 0.1f, 0f);
                break;
            case "tinted":
                box.tint = new Color(1f, 1f, 1f, 0.8f);
                break;
            case "switched off":
                box.enabled = false;
                break;
            case "object deactivated":
                box.gameObject.SetActive(false);
                break;
            case "turns see-through":
                // Only alpha changes, to 0.5, so the box has to go from solid to blended drawing
                // with its colour kept.
                box.material!.color = box.material.color.WithAlpha(0.5f);
                break;
        }
    }
}
