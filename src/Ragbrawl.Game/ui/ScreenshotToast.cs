using Core.DISimple;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Hosting;

namespace Core.UI;

/// <summary>Says in a toast that a screenshot (F12) was saved, with its file's name, or that it could not be (during a replay, the replay's bar says it).</summary>
public sealed class ScreenshotToast : Behaviour
{
    public const string SavedMessage = "SCREENSHOT SAVED";
    public const string FailedMessage = "NO SCREENSHOT";

    private HostControl? _control;

    protected override void OnEnable()
    {
        _control = EngineContext.Current.Get<HostControl>();
        _control.OnScreenshot += OnScreenshot;
    }

    protected override void OnDisable()
    {
        if (_control is not null) _control.OnScreenshot -= OnScreenshot;
        _control = null;
    }

    private static void OnScreenshot(ScreenshotResult result)
    {
        // A replay holds the clock, and the toasts with it: its own bar says it instead.
        if (Time.GetScale(Ragbrawl.Engine.Timing.TimeLayer.Replay) == 0f) return;
        if (ServiceLocator.TryResolve<ToastMessagesService>(out var toasts))
            toasts.SetToastMessage(result.Saved ? SavedMessage + "\n" + Path.GetFileName(result.Path) : FailedMessage);
    }
}
