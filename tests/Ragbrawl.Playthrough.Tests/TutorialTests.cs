/*
 * Plays level 1 headless and checks when the drag lesson shows, how long it holds the enemy back
 * and whether it is remembered. Blow events record what happened at the moment of impact, while
 * the test bodies step frames and read the shared pace and the scene between them. One test leaves
 * the fighter alone until it loses; the other wins, rewinds the saved level in the same data
 * folder and starts again. The helpers make the given run's context current before they look
 * anything up.
 */
using Core.Events;
using Core.Gameplay;
using Core.PlayerModule;
using Core.UI;
using Ragbrawl.Autoplay;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Diagnostics;
using Ragbrawl.Engine.Hosting;
using Ragbrawl.Engine.UI;

namespace Ragbrawl.Playthrough.Tests;

/// <summary>
/// Level 1's drag lesson as a new player meets it: the finger and caption come up with the handles, the enemy
/// waits for the first grab (or, for a player who never grabs, for the longest wait), the lesson goes with the
/// first blow, and once level 1 is won it is seen and never comes again, even on a later start at level 1.
/// </summary>
public sealed class TutorialTests
{
    [Fact]
    public void AnUntouchedFighterIsShownTheDragAndItsEnemyWaitsTheLongestWaitBeforeItsFirstBlow()
    {
        using var run = new GameRun(new AutoplaySettings { Fights = false, StopAfter = 1 });
        var time = run.Host.Context.Time;
        float firstBlow = float.NaN;
        // NaN stands for no blow yet, so only the first live blow on the fighter sets the time;
        // replayed blows and later hits leave it alone.
        EventAggregator.Subscribe<BlowLanded>((_, blow) =>
        {
            if (blow.OnFighter && !blow.Replayed && float.IsNaN(firstBlow)) firstBlow = time.RealTime;
        });

        run.RunUntil(() => FightPace.Current.HandlesUp, 60f, "the handles to come up");
        run.Host.RunFrames(2);
        var tutorial = Tutorial(run);
        Assert.True(tutorial.IsShowing, "no drag lesson with level 1's handles up");
        Assert.Contains(run.Host.Scene.FindObjectsOfType<Text>(includeInactive: true), t => t.text == DragTutorial.Caption && t.isActiveAndEnabled);
        // The wait is measured from the moment the handles rose, not from now, since frames have
        // already run since then.
        float handlesUp = FightPace.Current.HandlesUpSince;

        // It waits in guard: no wind-up cue stands over it through the lesson's wait.
        var telegraph = run.Host.Scene.FindObjectsOfType<EnemyBlowTelegraph>().Single(t => t.GetComponent<EnemyData>()!.LifeSystem.CanAttack);
        // Stepping frame by frame lets a wind-up of even one frame fail the test. The watch stops
        // 0.1 s short of the longest wait, and the blow itself may come at most 0.05 s early.
        while (time.RealTime - handlesUp < DragTutorial.LongestWait - 0.1f)
        {
            Assert.False(telegraph.IsWindingUp, $"a wind-up shown {time.RealTime - handlesUp:0.00} s into the lesson's wait");
            run.Host.RunFrame();
        }
        run.RunUntil(() => !float.IsNaN(firstBlow), 40f, "the enemy's first blow on a fighter nobody moves");
        Assert.True(firstBlow - handlesUp >= DragTutorial.LongestWait - 0.05f,
            $"the enemy struck {firstBlow - handlesUp:0.00} s after the handles came up, inside the lesson's wait");
        run.RunUntil(() => run.Player.IsDone, 120f, "the untouched fighter's loss");
        Assert.False(Seen(run), "a lost level 1 marked the lesson seen");
    }

    [Fact]
    public void TheLessonGoesWithTheFirstBlowIsSeenOnceLevelOneIsWonAndDoesNotComeAgain()
    {
        string folder = Directory.CreateTempSubdirectory("ragbrawl-play-").FullName;
        try
        {
            WinLevelOneThenStartItAgain(folder);
        }
        finally
        {
            GameRun.TryDelete(folder);
        }
    }

    /// <summary>
    /// The order matters: the win is saved by quitting, the level is then rewound in the store, and
    /// only then does a second game read the folder.
    /// </summary>
    private static void WinLevelOneThenStartItAgain(string folder)
    {
        using (var run = new GameRun(new AutoplaySettings { StopAfter = 1 }, folder))
        {
            bool shownAtFirstBlow = false;
            bool blown = false;
            var tutorial = (DragTutorial?)null;
            // The handler captures the variable, not its value, so it sees the tutorial assigned
            // further down. A blow landing before that assignment counts as not shown and fails
            // the check.
            EventAggregator.Subscribe<BlowLanded>((_, blow) =>
            {
                if (blow.OnFighter || blow.Replayed || blown) return;
                blown = true;
                shownAtFirstBlow = tutorial?.IsShowing ?? false;
            });
            run.RunUntil(() => FightPace.Current.HandlesUp, 60f, "the handles to come up");
            run.Host.RunFrames(2);
            tutorial = Tutorial(run);
            run.RunUntil(() => blown, 30f, "the player's first blow");
            Assert.True(shownAtFirstBlow, "the lesson was gone before the first blow");
            run.Host.RunFrames(2);
            Assert.False(tutorial.IsShowing, "the lesson stayed after the first blow");
            run.RunUntil(() => run.Player.IsDone, 120f, "level 1's result");
            Assert.Equal(1, run.Player.Report.Won);
            Assert.True(Seen(run), "level 1 won and the lesson not marked seen");
            run.Quit();
        }

        // The same folder with its profile set back to level 1: the lesson is remembered apart from the progress.
        using (var host = new HeadlessHost(new HostOptions { DataDirectory = folder, ApplicationName = "Ragbrawl", LogSinks = [new CaptureLogSink()] }))
        {
            // Only the level's key is overwritten, so the lesson's mark from the first run stays
            // in the store.
            KeyValueStore.SetInt("LevelProgression", 1);
            KeyValueStore.Save();
        }
        using var again = new GameRun(new AutoplaySettings { StopAfter = 1 }, folder);
        Assert.Equal(1, again.Profile.LevelProgression.CurrentLevel);
        Assert.True(Seen(again), "the lesson's mark was not kept over a restart");
        bool everShown = false;
        again.RunUntil(() => FightPace.Current.HandlesUp, 60f, "the handles to come up again");
        var lesson = Tutorial(again);
        // The left side runs on every check, so a single frame of the lesson ends the run with the
        // flag set; otherwise the level's result ends it.
        again.RunUntil(() => (everShown |= lesson.IsShowing) || again.Player.IsDone, 120f, "level 1's second result");
        Assert.False(everShown, "the lesson came again after level 1 was won");
    }

    /// <summary>
    /// The locator takes no run as an argument, so the run's context has to be current before the
    /// preferences are resolved.
    /// </summary>
    private static bool Seen(GameRun run)
    {
        EngineContext.MakeCurrent(run.Host.Context);
        return Core.DISimple.ServiceLocator.Resolve<Preferences>()!.TutorialSeen;
    }

    /// <summary>
    /// Inactive objects are searched too, so a hidden lesson is still found, and a scene without
    /// one throws instead of passing as not showing.
    /// </summary>
    private static DragTutorial Tutorial(GameRun run)
    {
        EngineContext.MakeCurrent(run.Host.Context);
        return run.Host.Scene.FindObjectOfType<DragTutorial>(includeInactive: true) ?? throw new InvalidOperationException("no drag tutorial in the game's scene");
    }
}
