using Ragbrawl.Engine;
using Ragbrawl.Engine.Diagnostics;
using Core.Gameplay;

/// <summary>
/// Starts the social-network service and reports the app's activation to it; stops timed play while the
/// service's own interface covers the game.
/// </summary>
public sealed class FacebookAnalytics : Behaviour
{
    private ISocialSdk? _sdk;
    private SlowMotion? _slowMotion;
    private LogHub? _logs;

    protected override void Awake()
    {
        var context = gameObject.scene!.Context;
        // The service may call back outside a frame, when another context is current: keep this run's own.
        _slowMotion = SlowMotion.Of(context);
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
        _slowMotion?.Set(isGameShown ? 1f : 0f);
    }
}
