using Ragbrawl.Engine;
using Ragbrawl.Engine.Diagnostics;

/// <summary>
/// Has the app-analytics service check what it depends on and keeps its default app when all is there. The
/// check ends off the frame loop, possibly on a worker thread: its continuation touches only <see cref="app"/> and the log.
/// </summary>
public sealed class FirebaseAnalytics : Behaviour
{
    private IAnalyticsApp? _app;

    /// <summary>The service's default app instance; none until the dependency check succeeds.</summary>
    public IAnalyticsApp? app => Volatile.Read(ref _app);

    protected override void Start()
    {
        var context = gameObject.scene!.Context;
        var sdk = context.Get<AnalyticsServices>().AppAnalytics;
        // The log of this run, not whichever context is current on the thread the check ends on.
        var logs = context.Logs;
        Task<DependencyStatus> check;
        try
        {
            check = sdk.CheckAndFixDependenciesAsync();
        }
        catch (Exception e)
        {
            logs.Write(LogLevel.Error, "Could not resolve all Firebase dependencies: " + e.Message);
            return;
        }
        check.ContinueWith(task =>
        {
            if (!task.IsCompletedSuccessfully)
            {
                string why = task.IsCanceled ? "the check was cancelled" : task.Exception!.GetBaseException().Message;
                logs.Write(LogLevel.Error, "Could not resolve all Firebase dependencies: " + why);
                return;
            }
            var status = task.Result;
            if (status == DependencyStatus.Available)
            {
                Volatile.Write(ref _app, sdk.DefaultInstance);
                logs.Write(LogLevel.Info, "All okey firebase");
            }
            else
            {
                logs.Write(LogLevel.Error, "Could not resolve all Firebase dependencies: " + status);
            }
        }, TaskScheduler.Default);
    }
}
