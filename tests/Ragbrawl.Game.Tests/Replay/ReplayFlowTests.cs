using System.Numerics;
using Core.Events;
using Core.Gameplay;
using Core.PlayerModule;
using Core.Replay;
using Core.States;
using Core.UI;
using Ragbrawl.Autoplay;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Timing;

namespace Ragbrawl.Game.Tests.Replay;

/// <summary>Where the replay sits in the shipped game's flow: when it comes, what it leaves unchanged, and when it does not come.</summary>
public sealed class ReplayFlowTests
{
    private const float LevelLimit = 180f;

    private sealed record Moments(double Blow, double LevelEnd, double Finish, double NextPressable, float BlowReal, float FinishReal, int Played);

    // Level 1 to its win window and pay-out; the built-in player lets go once the blow has landed, so a replay
    // plays to its end.
    private static Moments PlayLevelOne(bool noReplay)
    {
        using var run = new ReplayRun(noReplay: noReplay);
        double blow = double.NaN, levelEnd = double.NaN;
        float blowReal = float.NaN;
        run.On<BlowLanded>(b =>
        {
            if (b.Kills && !b.OnFighter && !b.Replayed)
            {
                blow = run.Time.GameTimeExact;
                blowReal = run.Time.RealTime;
            }
        });
        run.On<GameLevelEnd>(_ => levelEnd = run.Time.GameTimeExact);
        run.RunUntil(() => !double.IsNaN(blow), LevelLimit, "the finishing blow");
        run.Player!.Enabled = false;
        run.RunUntil(() => run.State == GameplayStates.Finish, 20f, "the finish state");
        double finish = run.Time.GameTimeExact;
        float finishReal = run.Time.RealTime;
        run.RunUntil(() => run.Win.NextLevelButton!.interactable, 5f, "the pay-out");
        Assert.Empty(run.Log.Errors);
        return new Moments(blow, levelEnd, finish, run.Time.GameTimeExact, blowReal, finishReal, run.Director.PlayedCount);
    }

    [Fact]
    public void EveryTimingOfTheFlowInGameTimeIsAsWithoutReplaysWhichOnlyAddTheirOwnRealTime()
    {
        var with = PlayLevelOne(noReplay: false);
        var without = PlayLevelOne(noReplay: true);

        Assert.Equal(1, with.Played);
        Assert.Equal(0, without.Played);
        Assert.Equal((without.Blow, without.LevelEnd, without.Finish, without.NextPressable), (with.Blow, with.LevelEnd, with.Finish, with.NextPressable));
        // The flow's own delays: the level ends 1 s after the kill, the win window comes 4 s later, and its
        // next button takes presses 2 s after that (a frame either way: delays end on a frame).
        const double Frame = 1.0 / 60.0 + 1e-6;
        Assert.InRange(with.LevelEnd - with.Blow, 1.0 - Frame, 1.0 + Frame);
        Assert.InRange(with.Finish - with.LevelEnd, 4.0 - Frame, 4.0 + Frame);
        Assert.InRange(with.NextPressable - with.Finish, 2.0 - Frame, 2.0 + Frame);
        // The replay's real time comes on top, and no more than 3.5 s of it.
        float added = (with.FinishReal - with.BlowReal) - (without.FinishReal - without.BlowReal);
        Assert.InRange(added, 2.8f, 3.5f);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(3, true)]
    public void AKillDuringTheOpeningPoseOrAJumpAttackIsReplayedToo(int level, bool jump)
    {
        // The fighter is not moved: the enemy falls to one blow that lands while the fighter strikes its pose or
        // leaps (a contact told as the physics tells one, inside a step). The enemies run in at their authored
        // pace, so they are in reach while the pose lasts.
        using var run = new ReplayRun(new AutoplaySettings { Seed = 1, Fights = false }, level: level, challenge: global::Core.Challenge.ChallengeTable.Authored);
        run.RunUntil(() => run.FighterState == PlayerStates.Fight && CollisionManager.Instance?.EnemyCollisionAction is not null, LevelLimit,
            "the enemy in reach of the opening pose");
        Assert.Equal(jump, run.Fighter!.FightSystem!.IsJumpAttack);
        var enemy = run.Scene.FindObjectOfType<EnemyLifeSystem>()!;
        enemy.SetHP(EnemyLifeSystem.TakenDamage);
        var part = enemy._enemyBodyParts[0];
        bool strike = true;
        run.Context.Loop.Add(FramePhase.FixedStep, 1, () =>
        {
            if (!strike) return;
            strike = false;
            EventAggregator.Post(part, new EnemyCollisionEvent { BodyPart = part, CollisionPoint = part.transform.position });
        });
        PlayerStates? struckIn = null;
        run.On<BlowLanded>(b => struckIn ??= b.Kills && !b.Replayed ? run.FighterState : null);

        run.UntilReplay(5f);
        Assert.Equal(PlayerStates.Fight, struckIn);
        Assert.Equal(PlayerStates.Fight, run.FighterState);
        Assert.InRange(run.Replay.Blow.Time - run.Replay.Stretch.From, ReplayTimeline.Before - 1e-6, ReplayTimeline.Before + 1e-6);
        run.RunUntil(() => !run.Replay.IsPlaying, 5f, "the replay's end");
        run.RunUntil(() => run.State == GameplayStates.Finish, 20f, "the win");
        Assert.Equal(1, run.Director.PlayedCount);
    }

    [Fact]
    public void ALostLevelShowsNoReplay()
    {
        using var run = new ReplayRun(new AutoplaySettings { Seed = 1, Fights = false });
        bool overlay = false;
        run.Context.Loop.Add(FramePhase.EndOfFrame, 0, () => overlay |= run.Overlay.IsShown || run.Time.GetScale(TimeLayer.Replay) != 1f);

        run.RunUntil(() => run.State == GameplayStates.Lose, LevelLimit, "the lose state");
        run.Host.RunFor(3f);

        Assert.False(overlay);
        Assert.Equal(0, run.Director.PlayedCount);
        Assert.False(run.Director.HasClip);
        Assert.False(run.Win.ReplayButton!.gameObject.activeSelf);
    }

    [Fact]
    public void TheReplaysSettingSurvivesANewHostAndTheWinWindowsButtonStillPlaysTheBlow()
    {
        string folder = Directory.CreateTempSubdirectory("ragbrawl-replay-").FullName;
        try
        {
            using (var first = new ReplayRun(folder: folder, player: false))
            {
                var sight = new Sight(first.Context);
                var lobby = first.Scene.FindObjectOfType<LobbyScreen>()!;
                first.Tap(sight.PressPoint(lobby.SettingsButton)!.Value);
                first.RunUntil(() => sight.IsShown<SettingsWindow>(), 2f, "the settings window");
                var settings = first.Scene.FindObjectOfType<SettingsWindow>()!;
                Assert.True(settings.ReplaysToggle!.isOn);
                first.Host.RunFrames(2);
                first.Tap(sight.PressPoint(settings.ReplaysToggle)!.Value);
                first.Host.RunFrames(3);
                Assert.False(settings.ReplaysToggle.isOn);
                first.Host.Quit();
            }

            using var second = new ReplayRun(new AutoplaySettings { Seed = 1 }, folder: folder);
            var secondSight = second.Player!.Sight;
            Assert.False(Preferences.OpenCurrent().ReplaysOn);
            second.RunUntil(() => secondSight.IsShown<WinWindow>(), LevelLimit, "the win window");
            second.Player.Enabled = false;
            Assert.Equal(0, second.Director.PlayedCount);
            Assert.True(second.Director.HasClip);

            // Asked for, the blow plays all the same; the window's count-up waits for it.
            second.RunUntil(() => secondSight.PressPoint(second.Win.ReplayButton) is not null, 2f, "the replay button");
            second.Tap(secondSight.PressPoint(second.Win.ReplayButton)!.Value);
            second.RunUntil(() => second.Replay.IsPlaying, 1f, "the asked-for replay");
            string bonus = second.Win._bonusMoney!.text;
            second.Host.RunFor(1f);
            Assert.True(second.Replay.IsPlaying);
            Assert.Equal(bonus, second.Win._bonusMoney.text);
            Assert.Null(secondSight.PressPoint(second.Win.NextLevelButton));
            second.RunUntil(() => !second.Replay.IsPlaying, 4f, "its end");
            Assert.Equal(1, second.Director.PlayedCount);
            second.RunUntil(() => second.Win.NextLevelButton!.interactable, 3f, "the pay-out");
            Assert.Empty(second.Log.Errors);
        }
        finally
        {
            ReplayRun.TryDelete(folder);
        }
    }

    // What a frame of play shows and holds: the game's clock, the main camera, the fighter's hips, the pointer.
    private sealed record Frame(double GameTime, Vector3 Camera, Quaternion Turn, Vector3 Hips, Vector2 Pointer, bool Held);

    // Every kind of built-in player plays a seed the same way with replays and without: the same level results and,
    // frame for frame (leaving out the frames a replay held), the same game time, camera (its framing glide
    // included), fighter and pointer. The quick player both watches replays to the end and skips some.
    [Theory]
    [InlineData(PlayerKind.Quick, 6)]
    [InlineData(PlayerKind.Human, 4)]
    [InlineData(PlayerKind.Random, 8)]
    public void EveryPlayerPlaysASeedTheSameWayWithReplaysAndWithout(PlayerKind kind, int levels)
    {
        List<LevelResult> Play(bool noReplay, List<Frame> frames, out int played, out int skipped)
        {
            using var run = new ReplayRun(new AutoplaySettings { Seed = 1, StopAfter = levels, Player = kind }, noReplay: noReplay);
            int ended = 0, cut = 0;
            run.Replay.OnEnd += s =>
            {
                ended++;
                if (s) cut++;
            };
            Transform? camera = null;
            var pointer = run.Context.Get<ScriptedPointer>();
            run.Context.Loop.Add(FramePhase.EndOfFrame, int.MaxValue, () =>
            {
                if (run.Time.PlayDeltaTime == 0f) return;
                camera ??= run.Scene.FindObjectsOfType<Ragbrawl.Engine.Rendering.Camera>(includeInactive: true)
                    .First(c => c.name == Ragbrawl.Content.Stage.CameraRigBuilder.MainCameraName).transform;
                var hips = run.Fighter?.RagdollControllSystem?.HipsRigidbody?.transform.position ?? Vector3.Zero;
                frames.Add(new Frame(run.Time.GameTimeExact, camera.position, camera.rotation, hips, pointer.Position, pointer.IsHeld));
            });
            run.RunUntil(() => run.Player!.IsDone, levels * LevelLimit, "the levels");
            played = ended;
            skipped = cut;
            Assert.Empty(run.Log.Errors);
            return run.Player!.Report.Results.ToList();
        }

        var withFrames = new List<Frame>();
        var withoutFrames = new List<Frame>();
        var with = Play(noReplay: false, withFrames, out int played, out int skipped);
        var without = Play(noReplay: true, withoutFrames, out int none, out _);

        Assert.Equal(without, with);
        Assert.Equal(0, none);
        Assert.Equal(with.Count(r => r.Won), played);
        Assert.True(played > 0, "no level was won, so no replay was played");
        Assert.Equal(withoutFrames.Count, withFrames.Count);
        for (int i = 0; i < withFrames.Count; i++)
            if (withFrames[i] != withoutFrames[i]) Assert.Fail($"frame {i} of play: {withFrames[i]} with replays, {withoutFrames[i]} without");
        if (kind == PlayerKind.Quick) Assert.InRange(skipped, 1, played - 1);
    }
}
