using Core.Replay;
using Core.States;
using Core.UI;
using Ragbrawl.Autoplay;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Timing;

namespace Ragbrawl.Game.Tests.Replay;

/// <summary>The desktop's keys during a replay, pressed as a player presses them: Esc, P, focus loss and F12.</summary>
public sealed class ReplayDesktopKeysTests
{
    private static void Press(ReplayRun run, KeyCode key)
    {
        var input = run.Context.Get<InputState>();
        input.Key(key, true);
        run.Host.RunFrame();
        input.Key(key, false);
        run.Host.RunFrame();
    }

    // Level 1 to its win window with the count-up paid, the first replay watched to its end.
    private static ReplayRun AtTheWinWindow()
    {
        var run = new ReplayRun();
        run.RunUntil(() => run.Director.FinishingBlow is not null, 120f, "the finishing blow");
        run.Player!.Enabled = false;
        var sight = new Sight(run.Context);
        run.RunUntil(() => sight.PressPoint(run.Win.NextLevelButton) is not null && sight.PressPoint(run.Win.ReplayButton) is not null, 30f,
            "the win window paid");
        Assert.Equal(1, run.Director.PlayedCount);
        return run;
    }

    [Fact]
    public void EscSkipsAReplayPlayedAgainFromTheWinWindowAndOnlyThenIsTheWindowsNext()
    {
        using var run = AtTheWinWindow();
        var sight = new Sight(run.Context);
        run.Tap(sight.PressPoint(run.Win.ReplayButton)!.Value);
        run.RunUntil(() => run.Replay.IsPlaying, 1f, "the asked-for replay");

        Press(run, KeyCode.Escape);
        Assert.False(run.Replay.IsPlaying);
        Assert.Equal(GameplayStates.Finish, run.State);
        Assert.True(sight.IsShown<WinWindow>());

        Press(run, KeyCode.Escape);
        run.Host.RunFor(0.5f);
        Assert.NotEqual(GameplayStates.Finish, run.State);
        Assert.Empty(run.Log.Errors);
    }

    public enum PauseBy
    {
        PKey,
        FocusLoss,
    }

    // The pause's own window (or overlay) is what shows, over the game as the replay found it; the win window
    // follows once it is lifted, on the game's clock as always.
    [Theory]
    [InlineData(PauseBy.PKey)]
    [InlineData(PauseBy.FocusLoss)]
    public void APauseEndsTheReplayAndThePauseShows(PauseBy how)
    {
        using var run = new ReplayRun();
        run.RunUntil(() => run.Director.FinishingBlow is not null, 120f, "the finishing blow");
        run.Player!.Enabled = false;
        run.UntilReplay();
        run.Host.RunFor(0.5f);
        double frozenAt = run.Time.GameTimeExact;

        if (how == PauseBy.PKey) Press(run, KeyCode.P);
        else
        {
            run.Host.Pause(true);
            run.Host.RunFrames(2);
        }

        Assert.False(run.Replay.IsPlaying);
        Assert.Equal(1f, run.Time.GetScale(TimeLayer.Replay));
        Assert.Equal(0f, run.Time.GetScale(TimeLayer.Pause));
        var sight = new Sight(run.Context);
        Assert.True(how == PauseBy.PKey ? sight.IsShown<PauseWindow>() : sight.IsShown<PausedOverlay>());
        BaseView shown = how == PauseBy.PKey ? run.Scene.FindObjectOfType<PauseWindow>()! : run.Scene.FindObjectOfType<PausedOverlay>()!;
        Assert.True(shown.GetComponentInParent<Ragbrawl.Engine.UI.Canvas>()!.isActiveAndEnabled, "the pause is under a hidden canvas");
        Assert.Equal(frozenAt, run.Time.GameTimeExact);
        Assert.Empty(run.Log.Errors);
    }

    // F12 takes the picture of the frame drawn, which is the replay's; a run without a window says it has none. The
    // replay's own bar says so at once, and no toast turns up late once the game's clock goes on.
    [Fact]
    public void F12DuringAReplayIsSaidOnItsBarAndNotInALateToast()
    {
        using var run = new ReplayRun();
        run.RunUntil(() => run.Director.FinishingBlow is not null, 120f, "the finishing blow");
        run.Player!.Enabled = false;
        run.UntilReplay();
        var hint = run.Overlay.Hint!;
        Assert.Equal(ReplayOverlay.HintText, hint.text);

        Press(run, KeyCode.F12);
        Assert.True(run.Replay.IsPlaying);
        Assert.Equal(ScreenshotToast.FailedMessage, hint.text);
        run.Host.RunFor(ReplayOverlay.NoteTime + 0.1f);
        Assert.Equal(ReplayOverlay.HintText, hint.text);

        run.RunUntil(() => !run.Replay.IsPlaying, 5f, "the replay's end");
        var toasts = run.Scene.FindObjectsOfType<ToastMessage>(includeInactive: true);
        for (int frame = 0; frame < 120; frame++)
        {
            run.Host.RunFrame();
            Assert.DoesNotContain(toasts, t => t.gameObject.activeInHierarchy && t.Label!.text.StartsWith(ScreenshotToast.FailedMessage, StringComparison.Ordinal));
        }
        Assert.Empty(run.Log.Errors);
    }
}
