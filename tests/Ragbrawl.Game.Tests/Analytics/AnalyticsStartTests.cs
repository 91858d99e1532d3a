/*
 * Checks how two analytics components start against scripted services, by the calls they make, the
 * log lines they write and the state they leave. The fakes hold their results back: the social one
 * stores its callbacks and the app one hands out an unfinished task, so a test decides when and
 * how start-up ends. A fixture puts its fake into AnalyticsServices before it creates the
 * component. The social component acts as soon as it is added, while the app component waits for
 * the first frame and finishes on a continuation, so its tests wait for the log.
 */
using Ragbrawl.Engine;
using Ragbrawl.Game.Tests.Support;
using Core.Gameplay;
using Core.States;

namespace Ragbrawl.Game.Tests.Analytics;

/// <summary>
/// Records calls in order and keeps the callbacks for the test to invoke. Init does not set
/// IsInitialized; a test sets it before InitComplete to play a success and leaves it false to play
/// a failure.
/// </summary>
public sealed class FakeSocialSdk : ISocialSdk
{
    public readonly List<string> Calls = new();
    public Action? InitComplete;
    public Action<bool>? HideGame;

    public bool IsInitialized { get; set; }

    public void ActivateApp() => Calls.Add("activate");

    public void Init(Action onInitComplete, Action<bool> onHideGame)
    {
        Calls.Add("init");
        InitComplete = onInitComplete;
        HideGame = onHideGame;
    }
}

public sealed class FakeAppAnalyticsSdk : IAppAnalyticsSdk
{
    /// <summary>
    /// Continuations run asynchronously, so SetResult and SetException return without running the
    /// component's continuation inline. Its effects may come later and on another thread.
    /// </summary>
    public readonly TaskCompletionSource<DependencyStatus> Check = new(TaskCreationOptions.RunContinuationsAsynchronously);
    public int Checks;

    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        Checks++;
        return Check.Task;
    }

    public IAnalyticsApp DefaultInstance { get; } = new App();

    private sealed class App : IAnalyticsApp
    {
        public string Name => "fake";
    }
}

public sealed class FacebookAnalyticsTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly FakeSocialSdk _sdk = new();

    public FacebookAnalyticsTests() => _host.Context.Get<AnalyticsServices>().Social = _sdk;

    public void Dispose() => _host.Dispose();

    private void Create() => _host.Scene.Add(new GameObject("Facebook")).AddComponent<FacebookAnalytics>();

    [Fact]
    public void AnInitialisedServiceIsOnlyToldOfTheActivation()
    {
        _sdk.IsInitialized = true;
        Create();
        Assert.Equal(["activate"], _sdk.Calls);
        Assert.Empty(_host.Log.Lines);
    }

    [Fact]
    public void InitialisingLogsAtOnceAndActivatesWhenItSucceeds()
    {
        Create();
        Assert.Equal(["init"], _sdk.Calls);
        // The line is written before InitComplete has run, so it says nothing about whether
        // initialising succeeded.
        Assert.Equal(["Facebook its ok"], _host.Log.Infos);

        // The flag must be set first, because the completion callback looks at it to choose
        // between activating and logging a failure.
        _sdk.IsInitialized = true;
        _sdk.InitComplete!();
        Assert.Equal(["init", "activate"], _sdk.Calls);
    }

    [Fact]
    public void AFailedInitialisationIsLoggedAfterTheFirstLine()
    {
        Create();
        _host.Host.RunFrames(3);
        _sdk.InitComplete!();
        Assert.Equal(["Facebook its ok", "Failed to Initialize the Facebook SDK"], _host.Log.Infos);
        Assert.Equal(["init"], _sdk.Calls);
    }

    [Fact]
    public void ASecondComponentAfterInitialisationOnlyActivates()
    {
        Create();
        _sdk.IsInitialized = true;
        _sdk.InitComplete!();
        // Clearing the log here means that any line found at the end was written by the second
        // component.
        _host.Log.Clear();
        Create();
        Assert.Equal(["init", "activate", "activate"], _sdk.Calls);
        Assert.Empty(_host.Log.Lines);
    }

    [Fact]
    public void HidingStopsTimedPlayAndShowingGoesOnWithTheSlowMotionThatWasRunning()
    {
        Create();
        var slowMotion = SlowMotion.Of(_host.Context);
        slowMotion.Set(0.5f);
        Time.FixedDeltaTime = 0.01f; // the slow motion's step, which the overlay never touches
        // The argument tells whether the game is shown: false stops time and true lets it go on.
        _sdk.HideGame!(false);
        Assert.Equal(0f, Time.TimeScale);
        float before = Time.GameTime;
        _host.Host.RunFrames(10);
        Assert.Equal(before, Time.GameTime);

        _sdk.HideGame!(true);
        // Time returns to the slow motion's 0.5 and not to 1, so showing the game must lift its
        // own pause without resetting the scale beneath it.
        Assert.Equal((0.5f, 0.5f, 0.01f), (Time.TimeScale, slowMotion.Scale, Time.FixedDeltaTime));
    }

    [Fact]
    public void TheHiddenGameAndThePauseWindowEachHoldTheirOwnPause()
    {
        Create();
        var pause = GamePause.Of(_host.Context);
        // Stands for the pause window as a holder; Hold and Release must be given the same object.
        // Time runs again only when neither the window nor the hidden game holds a pause.
        var window = new object();

        // The window closes while the game is hidden: it stays still until it shows again.
        pause.Hold(window);
        _sdk.HideGame!(false);
        pause.Release(window);
        Assert.Equal(0f, Time.TimeScale);
        _sdk.HideGame!(true);
        Assert.Equal(1f, Time.TimeScale);

        // The game shows again while the window is open: it stays paused under the window.
        _sdk.HideGame!(false);
        pause.Hold(window);
        _sdk.HideGame!(true);
        Assert.Equal(0f, Time.TimeScale);
        pause.Release(window);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void TheLocalServiceInitialisesAndActivates()
    {
        var local = new LocalSocialSdk();
        _host.Context.Get<AnalyticsServices>().Social = local;
        // No callback is fired by hand here: the local service has to complete its own
        // initialisation for the activation to be counted.
        Create();
        Assert.True(local.IsInitialized);
        Assert.Equal(1, local.Activations);
        Assert.Equal(["Facebook its ok"], _host.Log.Infos);
    }
}

public sealed class FirebaseAnalyticsTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly FakeAppAnalyticsSdk _sdk = new();

    public FirebaseAnalyticsTests() => _host.Context.Get<AnalyticsServices>().AppAnalytics = _sdk;

    public void Dispose() => _host.Dispose();

    private FirebaseAnalytics Create() => _host.Scene.Add(new GameObject("Firebase")).AddComponent<FirebaseAnalytics>();

    /// <summary>
    /// Polls for up to five seconds until the log holds at least the given number of lines. Tests
    /// read component.app straight afterwards, so the component has to assign it before it writes
    /// its line.
    /// </summary>
    private void WaitForLog(int lines) =>
        Assert.True(SpinWait.SpinUntil(() => _host.Log.Lines.Count >= lines, TimeSpan.FromSeconds(5)), "the check's continuation never wrote");

    [Fact]
    public void TheCheckStartsJustBeforeTheFirstFrameAndKeepsTheAppWhenAllIsThere()
    {
        var component = Create();
        // Adding the component must not start the check; the frame that follows does, and app
        // stays null while the task is pending.
        Assert.Equal(0, _sdk.Checks);
        _host.Host.RunFrame();
        Assert.Equal(1, _sdk.Checks);
        Assert.Null(component.app);

        _sdk.Check.SetResult(DependencyStatus.Available);
        WaitForLog(1);
        Assert.Same(_sdk.DefaultInstance, component.app);
        Assert.Equal(["All okey firebase"], _host.Log.Infos);
        Assert.Empty(_host.Log.Errors);
    }

    [Theory]
    [InlineData(DependencyStatus.UnavailableMissing)]
    [InlineData(DependencyStatus.UnavailableUpdateRequired)]
    [InlineData(DependencyStatus.UnavailableOther)]
    public void AnyOtherStatusLeavesNoAppAndNamesTheStatus(DependencyStatus status)
    {
        // The status name ends the message, for example "Could not resolve all Firebase
        // dependencies: UnavailableMissing", and the line goes to the errors, not the infos.
        var component = Create();
        _host.Host.RunFrame();
        _sdk.Check.SetResult(status);
        WaitForLog(1);
        Assert.Null(component.app);
        Assert.Equal(["Could not resolve all Firebase dependencies: " + status], _host.Log.Errors);
    }

    [Fact]
    public void ACheckThatFailsIsLoggedAndLeavesNoApp()
    {
        var component = Create();
        _host.Host.RunFrame();
        // The expected line holds the inner exception's own message, not the general text of the
        // AggregateException that a faulted task wraps around it.
        _sdk.Check.SetException(new InvalidOperationException("no network"));
        WaitForLog(1);
        Assert.Null(component.app);
        Assert.Equal(["Could not resolve all Firebase dependencies: no network"], _host.Log.Errors);
    }

    [Fact]
    public void TheContinuationWritesToItsOwnRunsLogWhateverIsCurrent()
    {
        Create();
        _host.Host.RunFrame();
        // A second host is set up between the start of the check and its result, so a continuation
        // that looked up the current log only on completion could write to the wrong one.
        using var other = new TestHost();
        _sdk.Check.SetResult(DependencyStatus.Available);
        WaitForLog(1);
        Assert.Empty(other.Log.Lines);
    }

    [Fact]
    public void TheLocalServiceFindsEverythingAndKeepsItsApp()
    {
        _host.Context.Get<AnalyticsServices>().AppAnalytics = new LocalAppAnalyticsSdk();
        var component = Create();
        _host.Host.RunFrame();
        // The wait stays even with the local service, as the test does not rely on the
        // continuation having finished within the frame.
        WaitForLog(1);
        Assert.NotNull(component.app);
        Assert.Equal(["All okey firebase"], _host.Log.Infos);
    }
}
