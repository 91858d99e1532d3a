/// <summary>How the dependency check of the app-analytics service ended.</summary>
public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdating,
    UnavailableUpdateRequired,
    UnavailableOther,
}

/// <summary>The app-analytics service's default app instance.</summary>
public interface IAnalyticsApp
{
    string Name { get; }
}

/// <summary>What the game asks of the app-analytics service.</summary>
public interface IAppAnalyticsSdk
{
    /// <summary>Checks, and repairs where it can, what the service depends on; may end on any thread.</summary>
    Task<DependencyStatus> CheckAndFixDependenciesAsync();

    IAnalyticsApp DefaultInstance { get; }
}

/// <summary>Stands in for the service on this platform: nothing is missing and nothing is sent anywhere.</summary>
public sealed class LocalAppAnalyticsSdk : IAppAnalyticsSdk
{
    private static readonly IAnalyticsApp s_app = new LocalApp();

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(static () => DependencyStatus.Available);

    public IAnalyticsApp DefaultInstance => s_app;

    private sealed class LocalApp : IAnalyticsApp
    {
        public string Name => "[DEFAULT]";
    }
}

/// <summary>The two services of this run; tests put fakes here.</summary>
public sealed class AnalyticsServices
{
    public ISocialSdk Social { get; set; } = new LocalSocialSdk();

    public IAppAnalyticsSdk AppAnalytics { get; set; } = new LocalAppAnalyticsSdk();
}
