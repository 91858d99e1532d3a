/*
 * Checks the on-screen drag handles of a PlayerControllerView: which limb they report, where they
 * are drawn, and when a hold begins and ends. The constructor builds a camera, a fight plane, four
 * limbs and the panel, subscribes one Recorder to the handles and runs a frame so that they lie
 * over their limbs. Each test then scripts the pointer or moves the limbs, runs frames, and
 * compares the handles and the Recorder's lists with what should have happened. Limbs, names and
 * callbacks share one order, left hand, right hand, left leg, right leg, and (int)limb indexes
 * into it.
 */
using System.Numerics;
using Core.Gameplay;
using Ragbrawl.Content.Fight;
using Ragbrawl.Engine;
using EngineCamera = Ragbrawl.Engine.Rendering.Camera;
using Ragbrawl.Engine.UI;
using Ragbrawl.Game.Tests.Support;

namespace Ragbrawl.Game.Tests.Fighter;

/// <summary>
/// xUnit creates a new instance for each test case, so the constructor is the set-up, Dispose the
/// teardown, and no host or recorder carries over.
/// </summary>
public sealed class DragHandleTests : IDisposable
{
    /// <summary>
    /// The camera stands this far in front of z = 0, where the limbs are, so the same number serves
    /// as the depth when a pixel is turned back into a world point.
    /// </summary>
    private const float CameraDistance = 10f;
    private static readonly Color Inactive = new(1f, 1f, 1f, 0.4f);
    private static readonly Color Active = new(1f, 0.8f, 0.2f, 0.8f);

    /// <summary>
    /// The frame time equals the fixed step set in the constructor, so one frame plays one physics
    /// step and frame counts can be compared with report counts.
    /// </summary>
    private readonly TestHost _host = new(frameTime: 0.02f);
    private readonly EngineCamera _camera;
    private readonly PlayerControllerView _view;
    private readonly Transform[] _limbs = new Transform[4];
    private readonly Recorder _recorder = new();

    /// <summary>The ragdoll control state's side of the handles: one method per handle and event, in the limbs' order.</summary>
    private sealed class Recorder
    {
        /// <summary>
        /// Begin and end events stay in one list to keep their order; drag points go to the other,
        /// so tests can clear the points without losing the events.
        /// </summary>
        public readonly List<string> Log = new();
        public readonly List<(string Limb, Vector2 Point)> Reports = new();

        public void OnLeftHandMove(Vector2 p) => Reports.Add(("left hand", p));
        public void OnRightHandMove(Vector2 p) => Reports.Add(("right hand", p));
        public void OnLeftLegMove(Vector2 p) => Reports.Add(("left leg", p));
        public void OnRightLegMove(Vector2 p) => Reports.Add(("right leg", p));
        public void OnLHandBeginDrag() => Log.Add("begin left hand");
        public void OnRHandBeginDrag() => Log.Add("begin right hand");
        public void OnLLegBeginDrag() => Log.Add("begin left leg");
        public void OnRLegBeginDrag() => Log.Add("begin right leg");
        /// <summary>
        /// One callback serves all four handles, so an end entry does not say which limb was let
        /// go; tests rely on its place among the begin entries.
        /// </summary>
        public void OnBodyEndDrag() => Log.Add("end");

        // Fresh callbacks on every call: the handles must match them by receiver and method.
        public Action<Vector2>[] Moves() => [OnLeftHandMove, OnRightHandMove, OnLeftLegMove, OnRightLegMove];
        /// <summary>
        /// The order must match the int values of the limbs, as callers pick an entry with
        /// (int)limb.
        /// </summary>
        public Action[] BeginDrags() => [OnLHandBeginDrag, OnRHandBeginDrag, OnLLegBeginDrag, OnRLegBeginDrag];
    }

    public DragHandleTests()
    {
        _host.Context.Time.FixedDeltaTime = 0.02f;
        var cameraObject = new GameObject("MainCamera");
        // No rotation is set, so the camera looks along +Z from (0, 1, -10) and the middle of the
        // screen falls on x = 0, y = 1.
        cameraObject.transform.position = new Vector3(0f, 1f, -CameraDistance);
        _camera = cameraObject.AddComponent<EngineCamera>();
        _host.Scene.Add(cameraObject);
        // Four units wide: the right edge of the screen looks past it.
        _host.Scene.Add(FightPlane.Build(new Vector2(4f, 14f), new Vector3(0f, 1f, 0f)));

        string[] names = ["LeftHand", "RightHand", "LeftFoot", "RightFoot"];
        Vector3[] at = [new(-0.8f, 1.5f, 0f), new(0.8f, 1.5f, 0f), new(-0.5f, 0.2f, 0f), new(0.5f, 0.2f, 0f)];
        for (int i = 0; i < 4; i++)
        {
            var limb = new GameObject(names[i]);
            limb.transform.position = at[i];
            _limbs[i] = _host.Scene.Add(limb).transform;
        }

        _view = BuildPanel(_camera);
        _host.Scene.Add(_view.gameObject);
        // As the ragdoll control state does on entry.
        var r = _recorder;
        var (moves, begins) = (r.Moves(), r.BeginDrags());
        foreach (var limb in Limbs.All)
        {
            _view.InitBodyPartTarget(limb, _limbs[(int)limb]);
            _view.InitPosChangeAction(limb, moves[(int)limb]);
            _view.InitOnBeginDragAction(limb, begins[(int)limb]);
            _view.InitOnEndDragAction(limb, r.OnBodyEndDrag);
        }
        // Places the handles over their limbs, so tests may read HandleCentre before running any
        // frame of their own.
        _host.Host.RunFrame();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>A screen-wide pixel canvas with the four handles, as the game screen holds them.</summary>
    private static PlayerControllerView BuildPanel(EngineCamera camera)
    {
        var go = new GameObject("PlayerController");
        // At constant pixel size one canvas unit is one screen pixel, so handle positions compare
        // directly with WorldToScreenPoint.
        go.AddComponent<Canvas>().scaleMode = CanvasScaleMode.ConstantPixelSize;
        go.AddComponent<RectTransform>().Stretch();
        var view = go.AddComponent<PlayerControllerView>();
        view.Wire(new PlayerControllerView.Wiring
        {
            GameCamera = camera,
            LeftHandHandler = Handle(go.transform, "LeftHandHandler"),
            RightHandHandler = Handle(go.transform, "RightHandHandler"),
            LeftLegHandler = Handle(go.transform, "LeftLegHandler"),
            RightLegHandler = Handle(go.transform, "RightLegHandler"),
        });
        return view;
    }

    private static BodyDragHandler Handle(Transform panel, string name)
    {
        var go = new GameObject(name, panel);
        var rect = go.AddComponent<RectTransform>();
        // Equal anchors at the corner make sizeDelta the real size, 120 by 120 pixels, and measure
        // the position from the bottom left of the panel.
        rect.anchorMin = rect.anchorMax = Vector2.Zero;
        rect.sizeDelta = new Vector2(120f, 120f);
        var image = go.AddComponent<Image>();
        image.shape = ImageShape.Circle;
        var handler = go.AddComponent<BodyDragHandler>();
        handler.Wire(new BodyDragHandler.Wiring { HandlerImage = image });
        handler._inactiveColor = Inactive;
        handler._activeColor = Active;
        return handler;
    }

    private ScriptedPointer Pointer => _host.Context.Get<ScriptedPointer>();

    private Vector2 ScreenOf(Transform t)
    {
        var p = _camera.WorldToScreenPoint(t.position);
        return new Vector2(p.X, p.Y);
    }

    private Vector2 HandleCentre(BodyDragHandler handle) => handle.GetComponent<RectTransform>()!.screenPosition;

    /// <summary>Where the ray through a pixel meets the front of the fight plane.</summary>
    private Vector2 PlanePoint(Vector2 pixel)
    {
        // The third component is depth from the camera: 10 minus half the thickness reaches the
        // face turned to it, as the plane is centred on z = 0.
        var p = _camera.ScreenToWorldPoint(new Vector3(pixel, CameraDistance - FightPlane.Thickness / 2f));
        return new Vector2(p.X, p.Y);
    }

    private void Frames(int count) => _host.Host.RunFrames(count);

    public static TheoryData<float, float, bool> ScreenPoints => new()
    {
        { 270f, 480f, true },    // the middle of the screen
        { 120f, 900f, true },    // top left
        { 150f, 40f, true },     // bottom left
        { 330f, 700f, true },
        { 520f, 480f, false },   // right of the plane: the ray misses it
    };

    [Theory]
    [MemberData(nameof(ScreenPoints))]
    public void AHeldHandleReportsTheFightPlanePointUnderThePointerEveryPhysicsStep(float x, float y, bool onPlane)
    {
        var handle = _view.RightHandHandler!;
        Assert.Equal(ScreenOf(_limbs[1]), HandleCentre(handle));

        Pointer.PressAt(HandleCentre(handle));
        Frames(1);
        // Pressed right over the limb: the finger is on it, nothing to pull.
        Assert.Empty(_recorder.Reports);
        Assert.Equal(["begin right hand"], _recorder.Log);
        Assert.Equal(Active, handle.GetComponent<Image>()!.color);

        Pointer.MoveTo(new Vector2(x, y));
        Frames(1);
        // The frame that plays the move may report too, so its entries are dropped and just the
        // next five steps are counted.
        _recorder.Reports.Clear();
        Frames(5);
        if (onPlane)
        {
            Assert.Equal(5, _recorder.Reports.Count);
            var expected = PlanePoint(new Vector2(x, y));
            Assert.All(_recorder.Reports, r =>
            {
                Assert.Equal("right hand", r.Limb);
                Assert.True(Vector2.Distance(expected, r.Point) < 1e-3f, $"reported {r.Point}, expected {expected}");
            });
        }
        else Assert.Empty(_recorder.Reports);

        Pointer.Release();
        Frames(1);
        // Clearing after the release frame leaves a window in which a single late report would
        // fail the test.
        _recorder.Reports.Clear();
        Frames(3);
        Assert.Empty(_recorder.Reports);
        Assert.Equal(["begin right hand", "end"], _recorder.Log);
        Assert.Equal(Inactive, handle.GetComponent<Image>()!.color);
    }

    [Fact]
    public void APointerRestingOnTheLimbReportsNothingAndTheLimbsDrawnPositionFollowsIt()
    {
        var handle = _view.LeftLegHandler!;
        Pointer.PressAt(HandleCentre(handle));
        Frames(1);
        // A point just inside the accuracy, right of the foot on the plane.
        var near = _camera.WorldToScreenPoint(_limbs[2].position + new Vector3(BodyDragHandler.MoveDistanceAccuracy * 0.8f, 0f, 0f));
        Pointer.MoveTo(new Vector2(near.X, near.Y));
        Frames(5);
        Assert.Empty(_recorder.Reports);

        // The limb moves off (flung by physics): the handle is redrawn over it and the pull starts.
        _limbs[2].position += new Vector3(-1f, 0.5f, 0f);
        // The foot was 0.8 of the accuracy left of the pointer and has gone a further 1 left and
        // 0.5 up, so the pull is over 1.1 units long and this one step gives one report.
        Frames(1);
        Assert.True(Vector2.Distance(ScreenOf(_limbs[2]), HandleCentre(handle)) < 1e-3f);
        Assert.Single(_recorder.Reports);
        Assert.Equal("left leg", _recorder.Reports[0].Limb);
        Pointer.Release();
        Frames(1);
    }

    [Fact]
    public void HandlesFollowTheirLimbsEveryStepWhetherHeldOrNot()
    {
        for (int step = 0; step < 5; step++)
        {
            // Each limb drifts at its own rate: x changes by -0.15, -0.05, 0.05 and 0.15 per step,
            // and y by 0.07 times the step number, so the four handles have to move apart.
            for (int i = 0; i < 4; i++) _limbs[i].position += new Vector3(0.1f * (i - 1.5f), 0.07f * step, 0f);
            Frames(1);
            BodyDragHandler[] handles = [_view.LeftHandHandler!, _view.RightHandHandler!, _view.LeftLegHandler!, _view.RightLegHandler!];
            for (int i = 0; i < 4; i++)
                Assert.True(Vector2.Distance(ScreenOf(_limbs[i]), HandleCentre(handles[i])) < 1e-3f, $"handle {i} at step {step}");
        }
    }

    [Fact]
    public void HidingThePanelWhileHeldEndsTheHoldWithoutAnEndEvent()
    {
        var handle = _view.LeftHandHandler!;
        Pointer.PressAt(HandleCentre(handle)).MoveTo(new Vector2(270f, 480f));
        Frames(3);
        Assert.NotEmpty(_recorder.Reports);

        // Hiding ends the hold silently: the log keeps its begin entry with no end, and the later
        // release, made while hidden, adds nothing either.
        _view.gameObject.SetActive(false);
        Frames(1);
        _recorder.Reports.Clear();
        Frames(3);
        Assert.False(handle.IsInteract);
        Pointer.Release();
        Frames(1);
        _view.gameObject.SetActive(true);
        Frames(3);
        Assert.Empty(_recorder.Reports);
        Assert.Equal(["begin left hand"], _recorder.Log);
        Assert.Equal(Inactive, handle.GetComponent<Image>()!.color);
    }

    [Fact]
    public void WhereHandlesOverlapAPressTakesTheOneWhoseLimbIsNearest()
    {
        // The two hands almost together: the right hand's disc lies over most of the left's.
        _limbs[1].position = _limbs[0].position + new Vector3(0.2f, 0f, 0f);
        Frames(1);
        var left = _view.LeftHandHandler!;
        var right = _view.RightHandHandler!;
        // Guards the set-up: unless the discs overlap, the press below would not have two
        // candidates.
        Assert.True(Vector2.Distance(HandleCentre(left), HandleCentre(right)) < left.ScreenRadius);

        // The point lies beyond the left centre, away from the right one: with the centres d apart
        // it is 0.2d from the left and 1.2d from the right, so the left hand must win.
        Pointer.PressAt(HandleCentre(left) + (HandleCentre(left) - HandleCentre(right)) * 0.2f);
        Frames(1);
        Assert.Equal((true, false), (left.IsInteract, right.IsInteract));
        Pointer.Release().PressAt(HandleCentre(right));
        Frames(2);
        Assert.Equal((false, true), (left.IsInteract, right.IsInteract));
        Assert.Equal(["begin left hand", "end", "begin right hand"], _recorder.Log);
    }

    [Fact]
    public void APressOnASecondHandleWhileOneIsHeldLetsTheFirstGoAndTakesTheSecond()
    {
        Pointer.AsTouch = true; // a second finger: the first is still down
        Pointer.PressAt(HandleCentre(_view.LeftLegHandler!));
        Frames(1);
        Pointer.PressAt(HandleCentre(_view.RightHandHandler!));
        Frames(1);
        // Both fingers are down, yet one hold remains: the first handle's end is logged before the
        // second's begin.
        Assert.Equal((false, true), (_view.LeftLegHandler!.IsInteract, _view.RightHandHandler!.IsInteract));
        Assert.Same(_view.RightHandHandler, _view.Held);
        Assert.Equal(["begin left leg", "end", "begin right hand"], _recorder.Log);
    }

    [Fact]
    public void ABlowDropsTheGrabWithAFlashAndTheHeldButtonTakesItAgainWhenTheBodyIsBack()
    {
        var handle = _view.RightLegHandler!;
        Pointer.PressAt(HandleCentre(handle)).MoveTo(new Vector2(270f, 480f));
        Frames(2);
        _view.Suspend();
        Frames(1);
        Assert.False(handle.IsInteract);
        Assert.True(handle.IsFlashing);
        Assert.Equal(["begin right leg", "end"], _recorder.Log);

        // While knocked down no press takes anything, nor does the held finger pull.
        _recorder.Reports.Clear();
        // Thirty frames are 0.6 seconds, long enough for the flash to finish and the handles to be
        // switched off.
        Frames(30);
        Assert.Empty(_recorder.Reports);
        // The flash is seen, then the handles go while the body is down; the enemies see them gone too.
        Assert.False(handle.gameObject.activeSelf);
        Assert.False(global::Core.Gameplay.FightPace.Current.HandlesUp);

        _view.Resume();
        Frames(2);
        Assert.True(handle.gameObject.activeSelf);
        Assert.True(global::Core.Gameplay.FightPace.Current.HandlesUp);
        // No new press was scripted: the button still held from before the blow is what takes the
        // handle, which logs a second begin.
        Assert.True(handle.IsInteract);
        Assert.NotEmpty(_recorder.Reports);
        Assert.Equal(["begin right leg", "end", "begin right leg"], _recorder.Log);

        // Let go during a knock-down: nothing is taken back.
        _view.Suspend();
        Pointer.Release();
        Frames(1);
        _view.Resume();
        Frames(2);
        Assert.Null(_view.Held);
    }

    [Fact]
    public void AButtonHeldOverAHandleWhenTheHandlesComeBackTakesIt()
    {
        _view.gameObject.SetActive(false);
        // The panel is hidden, but the handle's position from the constructor's frame can still be
        // read; the press lands where the left hand's handle will reappear.
        Pointer.PressAt(HandleCentre(_view.LeftHandHandler!));
        Frames(2);
        Assert.Empty(_recorder.Log);
        _view.gameObject.SetActive(true);
        Frames(2);
        Assert.True(_view.LeftHandHandler!.IsInteract);
        Assert.Equal(["begin left hand"], _recorder.Log);
    }

    /// <summary>
    /// Delegates are equal when target and method match, so newly made callbacks must remove the
    /// ones added in the constructor; the drag then runs with none of them subscribed and must not
    /// log an error.
    /// </summary>
    [Fact]
    public void UnsubscribingWithFreshCallbacksOfTheSameMethodsStopsEveryEvent()
    {
        var r = _recorder;
        var (moves, begins) = (r.Moves(), r.BeginDrags());
        foreach (var limb in Limbs.All)
        {
            _view.UnsubscribeChangePosAction(limb, moves[(int)limb]);
            _view.UnsubscribeBeginDrag(limb, begins[(int)limb]);
            _view.UnsubscribeEndDrag(limb, r.OnBodyEndDrag);
        }

        Pointer.PressAt(HandleCentre(_view.LeftHandHandler!)).MoveTo(new Vector2(270f, 480f)).Wait(3).Release();
        Frames(8);
        Assert.Empty(r.Reports);
        Assert.Empty(r.Log);
        Assert.Empty(_host.Log.Errors);
    }
}
