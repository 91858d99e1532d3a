/*
 * Tests four widgets by their visible effects: the drag joystick, the toast messages, the timed
 * hiding of an object and the keyed view animation. Each class owns a TestHost, adds its objects
 * to the host's scene and moves simulated time on with RunFor, RunFrame or RunUntil, so the
 * durations checked do not depend on the real clock. The joystick and toast tests also go through
 * ServiceLocator, where the widgets register themselves and where the toast service finds its
 * pooler.
 */
using System.Numerics;
using Core.DISimple;
using Core.UI;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Tweens;
using Ragbrawl.Engine.UI;
using Ragbrawl.Game.Tests.Support;

namespace Ragbrawl.Game.Tests.UI;

/// <summary>
/// Drives the joystick with a scripted pointer over a stretched image on a canvas. The pointer
/// calls only queue moves; Play runs frames until the script is used up.
/// </summary>
public sealed class JoystickTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly JoystickDetector _joystick;
    private readonly ScriptedPointer _pointer;

    public JoystickTests()
    {
        // One physics step a second: the drag events of a test fall between two steps.
        _host.Context.Time.FixedDeltaTime = 1f;
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var area = new GameObject("JoystickArea", canvas.transform);
        area.AddComponent<RectTransform>().Stretch();
        area.AddComponent<Image>();
        _joystick = area.AddComponent<JoystickDetector>();
        _host.Scene.Add(canvas);
        _pointer = _host.Context.Get<ScriptedPointer>();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Fails to finish if the script takes more than 2 simulated seconds.
    /// </summary>
    private void Play() => _host.Host.RunUntil(() => _pointer.IsIdle, 2f, "pointer script");

    [Fact]
    public void RegistersAsTheMotionSourceAndLeavesWhenDestroyed()
    {
        Assert.Same(_joystick, ServiceLocator.Resolve<IMovable>());
        EngineObject.Destroy(_joystick.gameObject);
        // Destruction is only checked after a frame has run, as the service leaves the locator by
        // then.
        _host.Host.RunFrame();
        Assert.False(ServiceLocator.IsServiceExist<IMovable>());
    }

    [Fact]
    public void EveryDragEventAddsAFixedStepWhateverItsLengthAndAPhysicsStepClearsTheSum()
    {
        // The moves are 10, 1 and 389 units long, all to the right. Each adds 0.3 along its
        // direction, so the sum is 0.9 whatever the lengths.
        _pointer.PressAt(new Vector2(100, 100)).MoveTo(new Vector2(110, 100)).MoveTo(new Vector2(111, 100)).MoveTo(new Vector2(500, 100));
        Play();

        Assert.True(Vector3.Distance(new Vector3(0.9f, 0, 0), _joystick.MotionVector) < 1e-5f, _joystick.MotionVector.ToString());
        Assert.True(_joystick.IsMoved);
        Assert.Equal(["Joystick: (0.30, 0.00)", "Joystick: (0.60, 0.00)", "Joystick: (0.90, 0.00)"],
            _host.Log.Infos.Where(l => l.StartsWith("Joystick")));

        // One second covers the next physics step, which clears the vector but not the moved flag.
        _host.Host.RunFor(1f);
        Assert.Equal(Vector3.Zero, _joystick.MotionVector);
        // Held through steps with no drag event.
        Assert.True(_joystick.IsMoved);
        Assert.True(_joystick.IsTouched);

        _pointer.Release();
        Play();
        // The moved flag drops with the release itself, while the touched flag is checked only
        // after a further physics step.
        Assert.False(_joystick.IsMoved);
        _host.Host.RunFor(1f);
        Assert.False(_joystick.IsTouched);
    }

    [Fact]
    public void DiagonalAndBackwardDragsAddUnitDirections()
    {
        // The first drag is (30, 40), length 50, so its direction is (0.6, 0.8) and it adds (0.18,
        // 0.24). The second goes straight left and adds (-0.3, 0), which leaves (-0.12, 0.24).
        _pointer.PressAt(new Vector2(100, 100)).MoveTo(new Vector2(130, 140)).MoveTo(new Vector2(100, 140));
        Play();
        Assert.True(Vector3.Distance(new Vector3(0.18f - 0.3f, 0.24f, 0), _joystick.MotionVector) < 1e-5f, _joystick.MotionVector.ToString());
    }

    [Fact]
    public void AFingerCountsAsTouched()
    {
        _pointer.AsTouch = true;
        _pointer.PressAt(new Vector2(100, 100));
        Play();
        // A press without a drag must set touched but not moved, even after a physics step.
        _host.Host.RunFor(1f);
        Assert.True(_joystick.IsTouched);
        Assert.False(_joystick.IsMoved);
    }
}

/// <summary>
/// Covers the path of a toast: the service resolves the pooler, takes an object from the pool,
/// places it under itself and starts its animation. Tests that expect a toast must call Pool before
/// SetToastMessage, as Pool also registers the pooler.
/// </summary>
public sealed class ToastTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly ToastMessagesService _service;

    public ToastTests()
    {
        var canvas = new GameObject("Toasts");
        canvas.AddComponent<Canvas>();
        var serviceObject = new GameObject("ToastService", canvas.transform);
        // Placed away from the origin, while a toast's own position is measured relative to it and
        // starts at zero.
        serviceObject.AddComponent<RectTransform>().anchoredPosition = new Vector2(0, 300);
        _service = serviceObject.AddComponent<ToastMessagesService>();
        _host.Scene.Add(canvas);
        _host.Host.RunFrame();
    }

    public void Dispose() => _host.Dispose();

    private ObjectPooler Pool(int count, bool withToast = true)
    {
        var template = new GameObject("Toast");
        // The odd offset and the scale of 3 are there to be overridden: a toast that kept them
        // would fail the checks for zero position and unit scale.
        template.AddComponent<RectTransform>().anchoredPosition = new Vector2(40, -70);
        template.transform.localScale = new Vector3(3, 3, 3);
        var label = template.AddComponent<Text>();
        // Without this component the pooled object has a label but nothing to fill or animate it.
        if (withToast) template.AddComponent<ToastMessage>().Wire(new ToastMessage.Wiring { ToastMessage = label });
        var pooler = new ObjectPooler(_host.Scene.Add(new GameObject("Pool")), false, 0);
        pooler.CreatePool(ToastMessagesService.ToastMessageTagName, template, count);
        ServiceLocator.Register(pooler);
        return pooler;
    }

    /// <summary>
    /// Single throws unless exactly one toast sits under the service, so it suits only the tests
    /// with one.
    /// </summary>
    private ToastMessage ShownToast() => _service.GetComponentsInChildren<ToastMessage>(true).Single();

    [Fact]
    public void TheServiceRegistersItselfAndLeavesWhenDestroyed()
    {
        Assert.Same(_service, ServiceLocator.Resolve<ToastMessagesService>());
        EngineObject.Destroy(_service.gameObject);
        _host.Host.RunFrame();
        Assert.False(ServiceLocator.IsServiceExist<ToastMessagesService>());
    }

    [Fact]
    public void AToastRisesTenUnitsAndFadesOverOneSecondThenHides()
    {
        Pool(1);
        _service.SetToastMessage("Pick a hand weapon");
        var toast = ShownToast();
        var rt = toast.GetComponent<RectTransform>()!;

        Assert.True(toast.gameObject.activeSelf);
        Assert.Same(_service.transform, toast.transform.parent);
        Assert.Equal(Vector3.One, toast.transform.localScale);
        Assert.Equal(Vector2.Zero, rt.anchoredPosition);
        Assert.Equal("Pick a hand weapon", toast.Label!.text);
        Assert.Equal(Color.white, toast.Label.color);

        // Half way through, both values must lie strictly between start and end; the wide ranges
        // leave the easing curve open.
        _host.Host.RunFor(0.5f);
        Assert.InRange(rt.anchoredPosition.Y, 1f, 9.9f);
        Assert.InRange(toast.Label.color.a, 0.05f, 0.95f);

        // Brings the total to 1.05 s, just past the end of the animation.
        _host.Host.RunFor(0.55f);
        Assert.False(toast.gameObject.activeSelf);
        Assert.Equal(10f, rt.anchoredPosition.Y, 3);
        Assert.Equal(0f, toast.Label.color.a, 3);
    }

    [Fact]
    public void AToastTakenAgainWhileShowingStartsOverCleanly()
    {
        Pool(1);
        _service.SetToastMessage("first");
        // The pool holds one object, so the second message must reuse the toast while its first
        // animation is still running.
        _host.Host.RunFor(0.6f);
        var toast = ShownToast();
        var rt = toast.GetComponent<RectTransform>()!;

        _service.SetToastMessage("second");
        Assert.Equal("second", toast.Label!.text);
        Assert.Equal(1f, toast.Label.color.a);
        Assert.Equal(0f, rt.anchoredPosition.Y);

        // The first animation would have ended, and hidden the toast, at 1 s.
        _host.Host.RunFor(0.6f);
        // Now 1.2 s after the first message but 0.6 s after the second. Still being shown proves
        // that the first animation was stopped; another 0.5 s brings the second to 1.1 s and its
        // end.
        Assert.True(toast.gameObject.activeSelf);
        Assert.InRange(rt.anchoredPosition.Y, 1f, 9.9f);
        _host.Host.RunFor(0.5f);
        Assert.False(toast.gameObject.activeSelf);
        Assert.Equal(10f, rt.anchoredPosition.Y, 3);
    }

    [Fact]
    public void ToastsComeInTurnAndEachRunsItsOwnAnimation()
    {
        var pooler = Pool(2);
        _service.SetToastMessage("one");
        _host.Host.RunFor(0.5f);
        _service.SetToastMessage("two");
        var toasts = _service.GetComponentsInChildren<ToastMessage>(true);
        Assert.Equal(2, toasts.Length);
        _host.Host.RunFor(0.6f);
        // At 1.1 s the first toast is over, while the second, 0.6 s old, is still up.
        Assert.Equal([false, true], toasts.Select(t => t.gameObject.activeSelf));
        // Both pooled objects have moved from the pool's root to the service.
        Assert.Empty(pooler.rootOfPooledGameobjects.transform.children);
    }

    [Fact]
    public void DisablingTheToastHidesItsObjectAndStopsItsAnimation()
    {
        var pooler = Pool(1);
        _service.SetToastMessage("bye");
        var toast = ShownToast();
        _host.Host.RunFor(0.3f);
        // Switching off the component alone must also deactivate its object, with no frame run in
        // between.
        toast.enabled = false;
        Assert.False(toast.gameObject.activeSelf);
        Assert.False(toast.IsAnimating);

        // Back in the rotation: the pooler's next request brings it back as it is.
        toast.enabled = true;
        Assert.Same(toast.gameObject, pooler.GetPooledGameObject(ToastMessagesService.ToastMessageTagName));
    }

    [Fact]
    public void WithoutAPoolOrAPoolerTheServiceSaysWhyAndShowsNothing()
    {
        _service.SetToastMessage("nobody");
        Assert.Contains("Service ObjectPooler did not exist", _host.Log.Errors);

        // The pooler now exists but has no pool for the tag, which is logged as information and
        // not as an error. The earlier failed lookup must not keep the service from finding this
        // pooler.
        ServiceLocator.Register(new ObjectPooler(_host.Scene.Add(new GameObject("Pool")), false, 0));
        _service.SetToastMessage("nobody");
        Assert.Contains("'ToastMessage' tag doesn't exist", _host.Log.Infos);
        Assert.Empty(_service.transform.children);
    }

    [Fact]
    public void APooledObjectWithoutAToastIsPlacedButShowsNothing()
    {
        // The object is still taken, parented and active, but its label stays empty because no
        // ToastMessage writes to it.
        Pool(1, withToast: false);
        _service.SetToastMessage("silent");
        var placed = _service.transform.GetChild(0);
        Assert.True(placed.gameObject.activeSelf);
        Assert.Equal("", placed.gameObject.GetComponent<Text>()!.text);
    }

    [Fact]
    public void ThePoolerIsResolvedOnlyWhenFirstNeeded()
    {
        // No pooler is registered yet, so a lookup during these frames would have logged an error.
        _host.Host.RunFrames(3);
        Assert.Empty(_host.Log.Errors);
        var pooler = Pool(1);
        _service.SetToastMessage("late pool");
        Assert.Equal("late pool", ShownToast().Label!.text);
        Assert.Empty(pooler.rootOfPooledGameobjects.transform.children);
    }
}

public sealed class AutoDestroyTests : IDisposable
{
    /// <summary>
    /// With frames of 0.1 s, 2.9 s and then 0.1 s stop just before the three second limit and on
    /// it.
    /// </summary>
    private readonly TestHost _host = new(frameTime: 0.1f);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void AnObjectShownAtZeroIsHiddenFromThreeSeconds()
    {
        var go = new GameObject("Hint");
        go.AddComponent<AutoDestroy>();
        _host.Scene.Add(go);

        _host.Host.RunFor(2.9f);
        Assert.True(go.activeSelf);
        _host.Host.RunFor(0.1f);
        Assert.False(go.activeSelf);
    }

    [Fact]
    public void EachShowingGetsItsFullThreeSeconds()
    {
        var go = new GameObject("Hint");
        go.AddComponent<AutoDestroy>();
        _host.Scene.Add(go);
        _host.Host.RunFor(1f);
        // Hidden after 1 s and shown again at 2 s. The object must then last until 5 s: a timer
        // kept from the first showing would end at 3 s, and one that only paused while hidden at 4
        // s.
        go.SetActive(false);
        _host.Host.RunFor(1f);
        go.SetActive(true);

        _host.Host.RunFor(2.9f);
        Assert.True(go.activeSelf);
        _host.Host.RunFor(0.1f);
        Assert.False(go.activeSelf);
    }
}

public sealed class ViewAnimatorTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void PlaysANamedStateAndPutsTheElementsBackWhenHidden()
    {
        var go = new GameObject("Button");
        var animator = go.AddComponent<ViewAnimator>();
        // Two keys back to back: down to 0.8 over the first 0.1 s, then back to 1 by 0.2 s.
        animator.states.Add(new ViewAnimationState
        {
            name = "Click",
            keys =
            {
                new ViewAnimationKey { target = go.transform, at = 0f, duration = 0.1f, scale = new Vector3(0.8f) },
                new ViewAnimationKey { target = go.transform, at = 0.1f, duration = 0.1f, scale = Vector3.One },
            },
        });
        _host.Scene.Add(go);

        animator.Play("Click");
        Assert.Equal("Click", animator.LastPlayedState);
        _host.Host.RunFor(0.1f);
        Assert.Equal(0.8f, go.transform.localScale.X, 2);
        // Reaches 0.25 s, past the last key.
        _host.Host.RunFor(0.15f);
        Assert.Equal(1f, go.transform.localScale.X, 3);

        animator.Play("Click");
        _host.Host.RunFor(0.05f);
        // Hidden in the middle of the shrink, at 0.05 s. The scale must be restored at once, with
        // no frame run, or the button would come back at the wrong size.
        go.SetActive(false);
        Assert.Equal(Vector3.One, go.transform.localScale);
        Assert.False(animator.IsPlaying);

        // An unknown state is reported in the log with the names of the state and the object, and
        // does not throw.
        animator.Play("Missing");
        Assert.Contains("Animation state Missing did not exist on Button", _host.Log.Errors);
    }
}
