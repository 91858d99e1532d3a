/*
 * Checks that a camera's conversions between world and screen undo each other, and which camera
 * counts as main and which one draws. Screen points carry pixels in X and Y and depth in Z, so a
 * projected point can be turned back into a world position. Camera.main goes by tag and enabled
 * state, while RenderWorld's DrawingCamera goes by enabled state and depth, so the two can differ.
 */
using System.Numerics;
using Ragbrawl.Engine.Rendering;
using Ragbrawl.Engine.Tests.Support;

namespace Ragbrawl.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// The cases mix portrait and landscape sizes, narrow and wide views, and cameras turned about
    /// one or several axes, so swapped axes or a wrong aspect ratio would show.
    /// </summary>
    public static TheoryData<int, int, float, Vector3, Vector3> Points => new()
    {
        // screen size, field of view, camera euler angles, world point
        { 540, 960, 60f, Vector3.Zero, new Vector3(0, 0, 10) },
        { 540, 960, 60f, Vector3.Zero, new Vector3(3, -2, 7) },
        { 1920, 1080, 45f, new Vector3(20, 0, 0), new Vector3(-4, 5, 30) },
        { 1080, 1920, 75f, new Vector3(0, 90, 0), new Vector3(12, 1, -1) },
        { 800, 600, 30f, new Vector3(-35, 170, 10), new Vector3(0.5f, -3, -20) },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void WorldToScreenPoint_and_ScreenPointToRay_agree(int width, int height, float fov, Vector3 euler, Vector3 offset)
    {
        using var t = new TestHost();
        t.Context.ScreenWidth = width;
        t.Context.ScreenHeight = height;
        var camera = t.Spawn("Cam", typeof(Camera)).GetComponent<Camera>()!;
        camera.fieldOfView = fov;
        camera.transform.SetPositionAndRotation(new Vector3(1, 2, -3), Rotation.Euler(euler));
        // A point in front of the camera, whatever way it faces.
        var world = camera.transform.position + Vector3.Transform(offset with { Z = MathF.Abs(offset.Z) + 1f }, camera.transform.rotation);

        // Z must be positive here, since it is the depth that ScreenToWorldPoint needs to find the
        // point again.
        var screen = camera.WorldToScreenPoint(world);
        Assert.True(screen.Z > 0f);
        var ray = camera.ScreenPointToRay(screen);
        // The ray passes through the point...
        var toPoint = world - ray.origin;
        // The length along the ray; what remains of toPoint after removing it is the sideways
        // miss. The tolerance grows with distance, a thousandth of it, because float error does
        // too.
        float along = Vector3.Dot(toPoint, ray.direction);
        Assert.True(along > 0f);
        Assert.True((toPoint - ray.direction * along).Length() < 1e-3f * along, $"ray misses by {(toPoint - ray.direction * along).Length()}");
        // ...and the point comes back from its screen point and depth.
        Assert.True(Vector3.Distance(world, camera.ScreenToWorldPoint(screen)) < 1e-3f * screen.Z);
    }

    [Fact]
    public void The_centre_of_the_screen_looks_along_forward_and_y_grows_upwards()
    {
        using var t = new TestHost();
        var camera = t.Spawn("Cam", typeof(Camera)).GetComponent<Camera>()!;
        // The point (270, 480) is the centre of a 540 by 960 screen, the size the host must start
        // with for this test.
        var ray = camera.ScreenPointToRay(new Vector3(270, 480, 0));
        Assert.True(Vector3.Distance(Vector3.UnitZ, ray.direction) < 1e-5f);
        var above = camera.WorldToScreenPoint(new Vector3(0, 1, 10));
        var right = camera.WorldToScreenPoint(new Vector3(1, 0, 10));
        Assert.True(above.Y > 480f);
        Assert.True(right.X > 270f);
    }

    [Fact]
    public void The_main_camera_is_the_enabled_one_tagged_MainCamera()
    {
        using var t = new TestHost();
        var lobby = t.Spawn("LobbyCamera", typeof(Camera)).GetComponent<Camera>()!;
        var mainGo = new GameObject("MainCamera") { tag = "MainCamera" };
        var main = mainGo.AddComponent<Camera>();
        t.Scene.Add(mainGo);
        Assert.Same(main, Camera.main);
        main.enabled = false;
        // The lobby camera is enabled but lacks the tag, so it does not stand in as main, though
        // it does take over drawing.
        Assert.Null(Camera.main);
        Assert.Same(lobby, t.Context.Get<RenderWorld>().DrawingCamera);
        main.enabled = true;
        main.depth = -1;
        // The greater depth draws: main at -1 loses to the lobby's starting depth.
        Assert.Same(lobby, t.Context.Get<RenderWorld>().DrawingCamera);
        lobby.depth = -2;
        // With the lobby at -2, main's -1 is now the greater.
        Assert.Same(main, t.Context.Get<RenderWorld>().DrawingCamera);
    }
}
