using Core.States;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Diagnostics;

/// <summary>
/// Starts the social-network service and reports the app's activation to it; stops timed play while the
/// service's own interface covers the game. It holds the game's pause for that time, beside any other, so a slow
/// motion running when the game went goes on as it was when the game comes back, with its physics step.
/// </summary>
public sealed class FacebookAnalytics : Behaviour
{
    private ISocialSdk? _sdk;
    private GamePause? _pause;
    private LogHub? _logs;

    protected override void Awake()
    {
        var context = gameObject.scene!.Context;
        // The service may call back outside a frame, when another context is current: keep this run's own.
        _pause = GamePause.Of(context);
        _logs = context.Logs;
        _sdk = context.Get<AnalyticsServices>().Social;
        if (_sdk.IsInitialized)
        {
            _sdk.ActivateApp();
            return;
        }
        _sdk.Init(InitCallback, OnHideGame);
        _logs.Write(LogLevel.Info, "Facebook its ok");
    }

    private void InitCallback()
    {
        if (_sdk is { IsInitialized: true }) _sdk.ActivateApp();
        else _logs?.Write(LogLevel.Info, "Failed to Initialize the Facebook SDK");
    }

    private void OnHideGame(bool isGameShown)
    {
        if (_pause is null) return;
        if (isGameShown) _pause.Release(this);
        else _pause.Hold(this);
    }
}
