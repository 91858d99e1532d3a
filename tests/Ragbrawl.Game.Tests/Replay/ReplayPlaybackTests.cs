using System.Numerics;
using Core.Events;
using Core.Feedback;
using Core.Gameplay;
using Core.Replay;
using Ragbrawl.Content.Stage;
using Ragbrawl.Autoplay;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Rendering;
using Ragbrawl.Engine.Timing;
using Ragbrawl.Engine.UI;

namespace Ragbrawl.Game.Tests.Replay;

/// <summary>The finishing blow played back in the shipped game: what the picture shows, how fast, and what it leaves.</summary>
public sealed class ReplayPlaybackTests
{
    private sealed record Shown(float Real, double Time, Vector3[] Positions, bool ReplayCamera, float TimeScale);

    // The built-in player leaves the level alone once the blow has landed, so the replay plays to its end.
    private static ReplayRun RunToTheFinishingBlow(int level = 1)
    {
        var run = new ReplayRun(level: level);
        run.RunUntil(() => run.Director.FinishingBlow is not null, 120f, "the finishing blow");
        run.Player!.Enabled = false;
        return run;
    }

    [Fact]
    public void ThePictureShowsTheRecordedPosesInOrderSlowestAtTheBlowForAboutThreeSeconds()
    {
        using var run = RunToTheFinishingBlow();
        var shown = new List<Shown>();
        // What the picture is drawn from: the scene between the replay writing its poses and putting them back.
        run.Context.Loop.Add(FramePhase.Draw, ReplayDirector.PutBackOrder - 1, () =>
        {
            if (!run.Replay.IsPlaying) return;
            var drawing = run.Context.Get<RenderWorld>().DrawingCamera;
            shown.Add(new Shown(run.Time.RealTime, run.Replay.ShownTime, run.Recorder.Cast.Objects.Select(t => t.position).ToArray(),
                ReferenceEquals(drawing, run.Replay.Camera), run.Time.TimeScale));
        });
        run.UntilReplay();
        var ring = run.Recorder.Ring!;
        var blow = run.Replay.Blow;
        float began = run.Time.RealTime;
        run.RunUntil(() => !run.Replay.IsPlaying, 5f, "the replay's end");
        float lasted = run.Time.RealTime - began;

        // About three seconds of real time, the 1.2 s before the blow and the 0.4 s after it.
        Assert.InRange(lasted, 2.8f, 3.5f);
        Assert.InRange(shown[0].Time - blow.Time, -ReplayTimeline.Before - 1e-6, -ReplayTimeline.Before + 0.02);
        Assert.InRange(shown[^1].Time - blow.Time, ReplayTimeline.After - 0.02, ReplayTimeline.After + 1e-6);
        // Every frame from the replay's camera, on a clock that stands still after the first.
        Assert.All(shown, s => Assert.True(s.ReplayCamera));
        Assert.All(shown.Skip(1), s => Assert.Equal(0f, s.TimeScale));
        for (int i = 0; i < shown.Count; i++)
        {
            var s = shown[i];
            if (i > 0) Assert.True(s.Time >= shown[i - 1].Time, $"frame {i} went back in the recording");
            // The poses drawn are the recorded ones of that moment, between the two steps around it.
            Assert.True(ring.Find(s.Time, out int a, out int b, out float w));
            for (int slot = 0; slot < s.Positions.Length; slot++)
            {
                var expected = Vector3.Lerp(ring.PositionAt(a, slot), ring.PositionAt(b, slot), w);
                if (Vector3.Distance(expected, s.Positions[slot]) > 1e-3f)
                    Assert.Fail($"frame {i} ({s.Time - blow.Time:+0.000;-0.000} s): '{run.Recorder.Cast.Objects[slot].name}' drawn at {s.Positions[slot]}, recorded {expected}");
            }
        }

        // Recorded seconds per real second: slowest right at the blow, about four times faster at the ends.
        var speeds = new List<(double At, double Speed)>();
        double last = run.Replay.Stretch.To;
        for (int i = 1; i < shown.Count; i++)
            if (shown[i].Time > shown[i - 1].Time && shown[i].Time < last) speeds.Add(((shown[i].Time + shown[i - 1].Time) / 2 - blow.Time, (shown[i].Time - shown[i - 1].Time) / (shown[i].Real - shown[i - 1].Real)));
        var slowest = speeds.MinBy(s => s.Speed);
        Assert.InRange(slowest.At, -0.05, 0.05);
        Assert.InRange(slowest.Speed, 0.2, 0.3);
        Assert.InRange(speeds[0].Speed / slowest.Speed, 3.0, 4.5);
        Assert.True(speeds[^1].Speed > 2 * slowest.Speed, $"the end plays at {speeds[^1].Speed:0.00} against {slowest.Speed:0.00} at the blow");
        Assert.Empty(run.Log.Errors);
    }

    public enum SkipBy
    {
        Tap,
        Escape,
        Space,
    }

    [Theory]
    [InlineData(SkipBy.Tap)]
    [InlineData(SkipBy.Escape)]
    [InlineData(SkipBy.Space)]
    public void ASkipEndsItAtOnceAndTheGameGoesOn(SkipBy how)
    {
        using var run = RunToTheFinishingBlow();
        run.UntilReplay();
        run.Host.RunFor(0.5f);
        Assert.True(run.Replay.IsPlaying);
        double frozenAt = run.Time.GameTimeExact;

        var input = run.Context.Get<InputState>();
        switch (how)
        {
            case SkipBy.Tap:
                run.Tap(new Vector2(100f, 700f));
                break;
            case SkipBy.Escape:
                input.Back(true);
                input.Back(false);
                break;
            case SkipBy.Space:
                input.Key(KeyCode.Space, true);
                input.Key(KeyCode.Space, false);
                break;
        }
        run.Host.RunFrame();

        Assert.False(run.Replay.IsPlaying);
        Assert.Equal(1f, run.Time.GetScale(TimeLayer.Replay));
        Assert.False(run.Overlay.IsShown);
        Assert.False(run.Replay.Camera!.enabled);
        Assert.Equal(frozenAt, run.Time.GameTimeExact);
        // The game's interface is back and the game's clock runs on from where it stood.
        Assert.Contains(run.Context.Get<UiWorld>().Canvases, c => c.name == "Screens" && c.isActiveAndEnabled);
        run.Host.RunFrame();
        Assert.True(run.Time.GameTimeExact > frozenAt);
        Assert.Equal(1, run.Director.PlayedCount);
        Assert.Empty(run.Log.Errors);
    }

    private sealed record BodyState(string Name, Vector3 Position, Quaternion Rotation, Vector3 Velocity, Vector3 Spin, bool Sleeping, bool Kinematic, LocalPose Pose);

    private static List<BodyState> Bodies(ReplayRun run)
    {
        var bodies = new List<Rigidbody>();
        foreach (var root in run.Scene.Roots) root.GetComponentsInChildren(bodies, includeInactive: true);
        return bodies.Select(b => new BodyState(b.name, b.position, b.rotation, b.velocity, b.angularVelocity, b.IsSleeping(), b.isKinematic,
            b.transform.localPose)).ToList();
    }

    // Every object of the game; the replay's own (its camera, its stand-in bullets) move as it plays, and so do the
    // effects of the blows it plays again (their bursts go off where the blows land, on real time).
    private static List<(string, LocalPose)> Poses(ReplayRun run)
    {
        var all = new List<Transform>();
        foreach (var root in run.Scene.Roots)
            if (root != run.Director.gameObject && root.name != FeedbackBuilder.RootName) root.GetComponentsInChildren(all, includeInactive: true);
        return all.Select(t => (t.name, t.localPose)).ToList();
    }

    [Fact]
    public void AfterwardsEveryBodyTheCameraTheInterfaceAndTheClockAreAsTheyWere()
    {
        using var run = RunToTheFinishingBlow();
        // The game's interface; the blows' layer (their words and glow) stays on for the blows played again.
        List<Canvas> Shown() => run.Context.Get<UiWorld>().Canvases
            .Where(c => c.isActiveAndEnabled && c != run.Overlay.Canvas && c.GetComponent<ShownInReplay>() is null).ToList();
        var canvases = Shown();
        run.UntilReplay();
        // The clock stood still from the replay's first frame: this is the game as the replay found it.
        var bodies = Bodies(run);
        var poses = Poses(run);
        var camera = Ragbrawl.Engine.Rendering.Camera.main!;
        var cameraPose = (camera.transform.position, camera.transform.rotation);
        var clock = (run.Time.GameTimeExact, run.Time.FixedTime, run.Time.FixedDeltaTime, run.Time.GetScale(TimeLayer.SlowMotion));
        Assert.Contains(bodies, b => b.Kinematic);
        Assert.Contains(bodies, b => !b.Kinematic && b.Velocity != Vector3.Zero);
        Assert.Empty(Shown());

        run.RunUntil(() => !run.Replay.IsPlaying, 5f, "the replay's end");

        Assert.Equal(bodies, Bodies(run));
        Assert.Equal(poses, Poses(run));
        Assert.Equal(cameraPose, (camera.transform.position, camera.transform.rotation));
        Assert.Same(camera, run.Context.Get<RenderWorld>().DrawingCamera);
        Assert.Equal(clock, (run.Time.GameTimeExact, run.Time.FixedTime, run.Time.FixedDeltaTime, run.Time.GetScale(TimeLayer.SlowMotion)));
        Assert.Equal(1f, run.Time.GetScale(TimeLayer.Replay));
        Assert.Equal(canvases, Shown());
        Assert.Empty(run.Log.Errors);
    }

    // The finishing blow is posted again at its moment, marked replayed: its sound is heard a second time through
    // the recording sink, its word shows over the replay (the present's "KO!" gone from its first frame), and the
    // game is never held for it (no hit-stop).
    [Fact]
    public void TheFinishingBlowIsHeardAndShownAgainWithoutAHitStop()
    {
        using var run = RunToTheFinishingBlow();
        var finishing = run.Director.FinishingBlow!.Value;
        string sound = BlowFeel.SoundOf(new BlowLanded { Kind = finishing.Kind, OnFighter = false });
        var heard = run.Host.AudioRecorder;
        var replayed = new List<(Vector3 Point, bool Kills, float Real)>();
        run.On<BlowLanded>(b =>
        {
            if (b.Replayed) replayed.Add((b.Point, b.Kills, run.Time.RealTime));
        });
        var hitStop = run.Scene.FindObjectOfType<HitStop>()!;
        var words = run.Scene.FindObjectOfType<ImpactWords>()!;
        float held = 1f, owed = 0f;
        bool wordShown = false;
        int presentWords = -1;
        run.Context.Loop.Add(FramePhase.EndOfFrame, int.MaxValue, () =>
        {
            if (!run.Replay.IsPlaying) return;
            held = MathF.Min(held, run.Time.GetScale(TimeLayer.HitStop));
            owed = MathF.Max(owed, hitStop.Remaining);
            if (presentWords < 0 && replayed.Count == 0) presentWords = words.Showing;
            wordShown |= replayed.Count > 0 && words.Showing > 0 && words.GetComponentInParent<Canvas>()!.isActiveAndEnabled;
        });

        int wordsBefore = words.Showing;
        run.UntilReplay();
        float began = run.Time.RealTime;
        int before = heard.PlayedNamed(sound).Count();
        run.RunUntil(() => !run.Replay.IsPlaying, 5f, "the replay's end");
        float ended = run.Time.RealTime;

        var kill = Assert.Single(replayed, b => b.Kills);
        Assert.Equal(finishing.Point, kill.Point);
        Assert.InRange(kill.Real, began, ended);
        Assert.Contains(heard.PlayedNamed(sound), p => p.RealTime >= began && p.RealTime <= ended);
        Assert.True(heard.PlayedNamed(sound).Count() > before);
        Assert.True(wordShown, "no word over the replayed blow");
        Assert.True(wordsBefore > 0, "the kill's own word had gone before the replay: nothing to clear");
        Assert.Equal(0, presentWords);
        Assert.Equal(1f, held);
        // Nothing owed but the rounding left of the real kill's stop.
        Assert.InRange(owed, 0f, 1e-6f);
        Assert.Empty(run.Log.Errors);
    }

    // The fight camera glides on real time to frame both fighters once a fight begins; a replay that begins while
    // it glides (here, one played over the level so far) holds the glide with the game, so the main camera and its
    // framing are where they stood when it ends, and go on from there.
    [Fact]
    public void AReplayBegunWhileTheCameraFramesTheFightLeavesTheCameraAndItsGlideWhereTheyStood()
    {
        using var run = new ReplayRun();
        var framing = run.Scene.FindObjectOfType<FightFraming>()!;
        run.RunUntil(() => framing.Blend is > 0.2f and < 0.8f, 120f, "the framing's glide under way");
        run.Player!.Enabled = false;
        var camera = Ragbrawl.Engine.Rendering.Camera.main!;
        var before = (camera.transform.position, camera.transform.rotation, framing.Blend, framing.FramedPosition);

        var ring = run.Recorder.Ring!;
        Assert.True(run.Replay.Begin(new RecordedBlow(ring.NewestTime - 0.1, run.Fighter!.transform.position, 8f, BlowKind.Limb, false, null, false)));
        run.Host.RunFor(1f);
        Assert.True(run.Replay.IsPlaying);
        run.Replay.Skip();

        Assert.Equal(before, (camera.transform.position, camera.transform.rotation, framing.Blend, framing.FramedPosition));
        run.Host.RunFrame();
        Assert.True(framing.Blend > before.Blend, "the glide goes on after the replay");
        Assert.Empty(run.Log.Errors);
    }
}
