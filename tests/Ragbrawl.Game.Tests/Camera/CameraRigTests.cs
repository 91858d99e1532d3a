/*
 * Checks how the game's camera follows a target, jumps or glides between authored points, shakes
 * and hands over to another camera. CameraFollowTests builds a camera, a target and a rig of named
 * points for each test, then calls the follow component, runs frames through the test host and
 * reads back offset, position and rotation. CamerasManagerTests instead builds a manager from the
 * names a test gives it. The point and camera lookups are static, so what they answer depends on
 * which objects were created, and in which run. The position assertions after a follow step need a
 * frame to have run since the last change.
 */
using System.Numerics;
using Core.Gameplay;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Rendering;
using Ragbrawl.Engine.Tweens;
using Ragbrawl.Engine.UI;
using Ragbrawl.Game.Tests.Support;

namespace Ragbrawl.Game.Tests.Camera;

/// <summary>
/// xUnit makes a new instance per test, so the constructor's scene is never shared between two
/// tests, and Dispose ends its host.
/// </summary>
public sealed class CameraFollowTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly CameraFollow _follow;
    private readonly Transform _target;
    private readonly CinematicCameraData _points;

    public CameraFollowTests()
    {
        var camera = new GameObject("MainCamera");
        camera.AddComponent<Ragbrawl.Engine.Rendering.Camera>();
        _follow = camera.AddComponent<CameraFollow>();
        _host.Scene.Add(camera);
        // The target stays at the origin unless a test moves it, so there the camera's expected
        // position equals the offset plus any shake.
        _target = _host.Scene.Add(new GameObject("Hips")).transform;

        // Points under a parent at the origin, as an authored rig would hold them.
        var rig = new GameObject("CameraPoints");
        _points = rig.AddComponent<CinematicCameraData>();
        // The rig stands at (0, 1, -3), so a point's local and world positions differ: Victory is
        // (3, 1, -4) locally and (3, 2, -7) in the world. Tests use the gap to tell which of the
        // two was read.
        rig.transform.localPosition = new Vector3(0, 1, -3);
        _points._cameraPoints.Add(Point(rig, "Default", new Vector3(0, 2, -10), Rotation.Euler(10, 0, 0)));
        _points._cameraPoints.Add(Point(rig, "DefaultInverse", new Vector3(0, 2, 10), Rotation.Euler(10, 180, 0)));
        _points._cameraPoints.Add(Point(rig, "Victory", new Vector3(3, 1, -4), Rotation.Euler(0, -30, 0)));
        _host.Scene.Add(rig);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Creates the point as a child of the rig and sets local values, so moving the rig would move
    /// the world position but not the offset taken from the point.
    /// </summary>
    private static Transform Point(GameObject parent, string name, Vector3 local, Quaternion rotation)
    {
        var go = new GameObject(name, parent.transform);
        go.transform.localPosition = local;
        go.transform.localRotation = rotation;
        return go.transform;
    }

    /// <summary>
    /// Compares by distance, not by component, because positions summed from floats seldom match
    /// exactly.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    private static void Near(Quaternion expected, Quaternion actual) =>
        Assert.True(Rotation.Angle(expected, actual) < 0.01f, $"expected {expected}, got {actual}");

    [Fact]
    public void SetTargetDecidesWhetherTheCameraMoves()
    {
        _follow.SetTarget(_target);
        Assert.True(_follow.CanMove);
        _follow.SetTarget(null);
        Assert.False(_follow.CanMove);

        // Without a target the follow step leaves the camera where it stands.
        _follow.transform.position = new Vector3(7, 7, 7);
        // SetTarget(null) has just cleared CanMove. Setting it again leaves the missing target as
        // the only reason to stand still.
        _follow.SetCanMove(true);
        _host.Host.RunFrame();
        Assert.Equal(new Vector3(7, 7, 7), _follow.transform.position);
    }

    [Fact]
    public void FollowStepAddsOffsetAndShakeAfterTheFrameAndLeavesTheRotation()
    {
        _follow._posOffset = new Vector3(0, 2, -10);
        _follow.SetTarget(_target);
        _follow.SetShakeOffset(new Vector3(0.2f, -0.1f, 0));
        // The camera is turned so that an offset applied along its own axes would land elsewhere.
        // The expected place is the plain sum (5, 0, 0) + (0, 2, -10) + (0.2, -0.1, 0) = (5.2,
        // 1.9, -10).
        _follow.transform.rotation = Rotation.Euler(0, 45, 0);
        _target.position = new Vector3(5, 0, 0);

        _host.Host.RunFrame();

        Near(new Vector3(5.2f, 1.9f, -10), _follow.transform.position);
        Near(Rotation.Euler(0, 45, 0), _follow.transform.rotation);

        // Switched off, it stops following but still means to move.
        _follow.enabled = false;
        // A camera that still followed would now stand near x = 50, so the unchanged 5.2 below
        // proves that the step was skipped.
        _target.position = new Vector3(50, 0, 0);
        _host.Host.RunFrame();
        Near(new Vector3(5.2f, 1.9f, -10), _follow.transform.position);
        Assert.True(_follow.CanMove);
    }

    [Fact]
    public void ChangeOffsetMovesAndTurnsAtOnceEvenWhenSwitchedOff()
    {
        // Switched off and without a target, the follow step cannot move the camera. What is seen
        // below comes from ChangeOffset itself, and no frame is run.
        _follow.enabled = false;
        var point = CinematicCameraData.GetCameraData("Victory")!;

        _follow.ChangeOffset(point);

        // The offset is the point's local position, while the camera itself goes to the point's
        // world position: (0, 1, -3) + (3, 1, -4) = (3, 2, -7).
        Near(new Vector3(3, 1, -4), _follow.PositionOffset);
        Near(Rotation.Euler(0, -30, 0), _follow.transform.rotation);
        Near(point.position, _follow.transform.position);
        Near(new Vector3(3, 2, -7), _follow.transform.position);
    }

    [Fact]
    public void WhileFollowingTheNextStepPlacesTheCameraByTheNewOffset()
    {
        _target.position = new Vector3(10, 0, 0);
        _follow.SetTarget(_target);
        // ChangeOffset first puts the camera on the point in the world. The frame after it then
        // places the camera by target plus offset, (10, 0, 0) + (0, 2, -10), which is the position
        // that stays.
        _follow.ChangeOffset(CinematicCameraData.GetCameraData("Default"));
        _host.Host.RunFrame();
        Near(new Vector3(10, 2, -10), _follow.transform.position);
    }

    [Fact]
    public void ChangeOffsetSmoothlyGlidesOffsetAndRotationOverHalfASecond()
    {
        _follow.SetTarget(_target);
        _follow.ChangeOffset(CinematicCameraData.GetCameraData("Default"));
        // Lets the camera settle on the first point, so the glide starts from a known offset and
        // rotation.
        _host.Host.RunFrame();

        _follow.ChangeOffsetSmoothly(CinematicCameraData.GetCameraData("DefaultInverse"));
        _host.Host.RunFor(0.25f);
        var midway = _follow.PositionOffset;
        // Halfway through, only bounds are checked: Z has left -10 and not yet reached 10. The
        // exact value depends on the easing, which this test does not fix.
        Assert.InRange(midway.Z, -10f + 0.1f, 10f - 0.1f);
        Assert.InRange(Rotation.Angle(Rotation.Euler(10, 0, 0), _follow.transform.rotation), 1f, 179f);

        // Brings the total to 0.55 s, a little past the half second, so the last step of the glide
        // has been taken when the end values are read.
        _host.Host.RunFor(0.3f);
        Near(new Vector3(0, 2, 10), _follow.PositionOffset);
        Near(Rotation.Euler(10, 180, 0), _follow.transform.rotation);
        Near(new Vector3(0, 2, 10), _follow.transform.position);
    }

    /// <summary>
    /// The glides overlap from 0.2 s to 0.5 s and both write the offset. The first ends at 0.5 s,
    /// the second at 0.7 s, so the second writes alone at the end and its point is the one that
    /// remains.
    /// </summary>
    [Fact]
    public void TwoGlidesStartedWithinHalfASecondBothRunAndTheSecondPointWins()
    {
        _follow.SetTarget(_target);
        _follow.ChangeOffset(CinematicCameraData.GetCameraData("Default"));
        _follow.ChangeOffsetSmoothly(CinematicCameraData.GetCameraData("DefaultInverse"));
        _host.Host.RunFor(0.2f);
        _follow.ChangeOffsetSmoothly(CinematicCameraData.GetCameraData("Victory"));
        // A glide runs one tween for the offset and one for the rotation, so two glides at once
        // make four. A count of two would mean that the second had replaced the first.
        Assert.Equal(4, TweenCount());

        _host.Host.RunFor(0.8f);
        Near(new Vector3(3, 1, -4), _follow.PositionOffset);
        Near(Rotation.Euler(0, -30, 0), _follow.transform.rotation);
        Assert.Equal(0, TweenCount());
    }

    // Both sides shake the camera on a hit; two shakes writing the offset in turn would read as a blur.
    [Fact]
    public void AShakeStartedWhileAnotherRunsTakesOverFromItWhoeverStartedEach()
    {
        _follow.SetTarget(_target);
        // The shakes differ only in their second argument, 0.3 against 0.001, so the size of the
        // offset shows which of them wrote it.
        var fighterSide = new CameraShake(1f, 0.3f, 10, 90f);
        var enemySide = new CameraShake(1f, 0.001f, 10, 90f);
        fighterSide.Shake(_follow);
        _host.Host.RunFor(0.3f);
        // Proves that the first shake is really running before the second starts. Otherwise the
        // small values measured later would prove nothing.
        Assert.True(_follow.ShakeOffset.Length() > 0.01f);

        enemySide.Shake(_follow);
        float largest = 0f;
        // The largest offset over all the frames is kept, since a single write by the first shake
        // in any of them must fail the test. The loop also outlasts the second shake, so the
        // offset can be checked for zero afterwards.
        for (int i = 0; i < 70; i++)
        {
            _host.Host.RunFrame();
            largest = MathF.Max(largest, _follow.ShakeOffset.Length());
        }
        Assert.True(largest <= 0.0015f, $"the first shake still wrote {largest}");
        Assert.Equal(Vector3.Zero, _follow.ShakeOffset);
    }

    // Every exchange of a fight turns the camera to face the enemy: once its tweens are pooled, a glide is free.
    [Fact]
    public void AGlideAfterTheFirstAllocatesNothing()
    {
        // The points are looked up and a first glide is run to its end before measuring, so its
        // tweens are back in the pool when the second glide asks for them.
        _follow.SetTarget(_target);
        var there = CinematicCameraData.GetCameraData("DefaultInverse");
        var back = CinematicCameraData.GetCameraData("Default");
        _follow.ChangeOffsetSmoothly(there);
        _host.Host.RunFor(0.6f);

        // The counter covers this thread only and is read right around the call. The frames that
        // play the glide run after the second reading and are not part of the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        _follow.ChangeOffsetSmoothly(back);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        _host.Host.RunFor(0.6f);

        Assert.Equal(0, allocated);
        Near(back!.localPosition, _follow.PositionOffset);
    }

    /// <summary>
    /// Counts the active tweens of this test's own host, so tweens of other runs do not show up in
    /// it.
    /// </summary>
    private int TweenCount() => _host.Context.Get<TweenManager>().ActiveCount;

    [Fact]
    public void AMissingPointFallsBackToTheCameraDataNode()
    {
        // Names are matched by case: the rig holds "Default" but not "default", so the lookup
        // answers with the transform of the data object itself instead of null.
        var point = CinematicCameraData.GetCameraData("default");
        Assert.Same(_points.transform, point);

        _follow.ChangeOffset(point);
        // The fallback is used like any other point: its local position (0, 1, -3) becomes the
        // offset, and its rotation, which was never set, turns the camera to identity.
        Near(new Vector3(0, 1, -3), _follow.PositionOffset);
        Near(Quaternion.Identity, _follow.transform.rotation);
    }

    [Fact]
    public void TheCameraDataCreatedLastAnswers()
    {
        var later = new GameObject("LevelCameraPoints");
        var data = later.AddComponent<CinematicCameraData>();
        var victory = new GameObject("Victory", later.transform).transform;
        data._cameraPoints.Add(victory);
        _host.Scene.Add(later);

        Assert.Same(victory, CinematicCameraData.GetCameraData("Victory"));
        // The earlier rig does have a "Default" point, yet the later one answers with its own
        // transform. The lookup asks only the newest data object and does not search the older
        // ones.
        Assert.Same(later.transform, CinematicCameraData.GetCameraData("Default"));
    }

    [Fact]
    public void AShakeAddsItsOffsetAndTakesItAwayWhenItEnds()
    {
        _follow._posOffset = new Vector3(0, 2, -10);
        _follow.SetTarget(_target);
        // The tween shakes a local value, OnUpdate hands it to the camera, and OnComplete sets the
        // offset to zero so that nothing of the shake is left behind.
        var shake = Vector3.Zero;
        Tween.Shake(() => shake, v => shake = v, 0.5f, 1f, 20)
            .OnUpdate(() => _follow.SetShakeOffset(shake))
            .OnComplete(() => _follow.SetShakeOffset(Vector3.Zero));

        float largest = 0f;
        // Samples several frames and keeps the largest distance from the resting place, because a
        // shake may pass close to zero in any one of them.
        for (int i = 0; i < 20; i++)
        {
            _host.Host.RunFrame();
            largest = MathF.Max(largest, Vector3.Distance(new Vector3(0, 2, -10), _follow.transform.position));
        }
        Assert.True(largest > 0.05f, $"the shake never moved the camera (largest {largest})");

        // Another half second is as long as the whole shake, so it has ended however much time the
        // 20 frames took.
        _host.Host.RunFor(0.5f);
        Assert.Equal(Vector3.Zero, _follow.ShakeOffset);
        Near(new Vector3(0, 2, -10), _follow.transform.position);
    }

    [Fact]
    public void ADestroyedTargetStopsTheFollowingWithoutAnError()
    {
        _follow.SetTarget(_target);
        _host.Host.RunFrame();
        EngineObject.Destroy(_target.gameObject);
        // Runs frames after the destruction so that the follow step meets a target that is gone.
        // An exception there would show up in the host's error log.
        _host.Host.RunFrames(2);
        Assert.Empty(_host.Log.Errors);
    }
}

public sealed class CamerasManagerTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Puts each camera on a child object of the given name, since the manager finds cameras by
    /// object name. The list is filled before the object joins the scene, so the manager never
    /// stands there with half its cameras. Repeated names are allowed and make the duplicate case.
    /// </summary>
    private CamerasManager Manager(params string[] cameraNames)
    {
        var go = new GameObject("Cameras");
        var manager = go.AddComponent<CamerasManager>();
        foreach (var name in cameraNames)
            manager._cameras.Add(new GameObject(name, go.transform).AddComponent<Ragbrawl.Engine.Rendering.Camera>());
        _host.Scene.Add(go);
        return manager;
    }

    [Theory]
    [InlineData(CamerasManager.Cameras.MainCamera)]
    [InlineData(CamerasManager.Cameras.LobbyCamera)]
    public void SwitchingLeavesExactlyTheNamedCameraOn(CamerasManager.Cameras which)
    {
        var manager = Manager("MainCamera", "LobbyCamera");

        CamerasManager.SwitchCameraTo(which);

        // The enum member's own name must equal the object's name for the switch to find it, which
        // is why the two are compared as text.
        var on = manager._cameras.Where(c => c.enabled).ToArray();
        Assert.Single(on);
        Assert.Equal(which.ToString(), on[0].gameObject.name);
    }

    [Fact]
    public void GetCameraFindsByObjectNameOrAnswersNone()
    {
        var manager = Manager("MainCamera");
        Assert.Same(manager._cameras[0], CamerasManager.GetCamera(CamerasManager.Cameras.MainCamera));
        Assert.Null(CamerasManager.GetCamera(CamerasManager.Cameras.LobbyCamera));
    }

    [Fact]
    public void SwitchingToACameraThatIsNotThereKeepsTheOneThatRenders()
    {
        var manager = Manager("MainCamera");
        // The lookup fails before anything is turned off, so the map is not left without a
        // picture. The failure is told only through the log.
        CamerasManager.SwitchCameraTo(CamerasManager.Cameras.LobbyCamera);

        Assert.True(manager._cameras[0].enabled);
        Assert.Contains("Camera LobbyCamera did not exist", _host.Log.Errors);
    }

    [Fact]
    public void TheFirstManagerStaysTheOneInUseAndADuplicateNameIsReported()
    {
        var first = Manager("MainCamera", "MainCamera", "LobbyCamera");
        // A second manager in the same run does not take over. The switch below still acts on the
        // first one's cameras, where index 0 is the kept MainCamera, 1 its duplicate and 2 the
        // LobbyCamera.
        Manager("LobbyCamera");

        Assert.Contains("Camera MainCamera is registered twice; the first one is kept", _host.Log.Errors);
        CamerasManager.SwitchCameraTo(CamerasManager.Cameras.LobbyCamera);
        Assert.True(first._cameras[2].enabled);
        Assert.False(first._cameras[0].enabled);
        // The duplicate is no camera of the map: switching leaves it as it was.
        Assert.True(first._cameras[1].enabled);
    }

    [Fact]
    public void EveryRunStartsWithoutAManager()
    {
        Manager("MainCamera");
        // The new run starts while the first manager's host is still undisposed, so starting a run
        // must itself clear the static manager. The error then lands in the new run's log.
        using var next = new TestHost();
        Assert.Null(CamerasManager.GetCamera(CamerasManager.Cameras.MainCamera));
        CamerasManager.SwitchCameraTo(CamerasManager.Cameras.MainCamera);
        Assert.Contains("CamerasManager did not exist", next.Log.Errors);
    }

    [Fact]
    public void TheLinkerGivesItsCanvasTheMainCamera()
    {
        // The tagged camera is in the scene before the canvas is built, and the linker is wired
        // before its object is added, so both ends exist by the time the linker joins the scene.
        var cameraObject = new GameObject("MainCamera") { tag = Ragbrawl.Engine.Rendering.Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Ragbrawl.Engine.Rendering.Camera>();
        _host.Scene.Add(cameraObject);
        var ui = new GameObject("Canvas");
        var canvas = ui.AddComponent<Canvas>();
        ui.AddComponent<CameraLinker>().Wire(new CameraLinker.Wiring { Canvas = canvas });
        _host.Scene.Add(ui);

        Assert.Same(camera, canvas.worldCamera);
    }
}
