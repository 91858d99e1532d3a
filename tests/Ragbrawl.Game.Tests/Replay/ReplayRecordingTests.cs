using System.Numerics;
using Core.Replay;
using Core.States;
using Ragbrawl.Autoplay;
using Ragbrawl.Engine;

namespace Ragbrawl.Game.Tests.Replay;

/// <summary>The recording of the shipped game's fights: what it holds, how far back, and that it costs no garbage.</summary>
public sealed class ReplayRecordingTests
{
    private sealed record Step(double Time, Vector3[] Positions, Quaternion[] Rotations, int Bullets);

    [Fact]
    public void TheLastThreeSecondsHeldAreTheBodiesPosesStepByStep()
    {
        using var run = new ReplayRun();
        // The test's own record of the same objects, taken right after the recorder's, every physics step.
        var steps = new List<Step>();
        run.Context.Loop.Add(FramePhase.FixedStep, ReplayDirector.RecordOrder + 1, () =>
        {
            if (!run.Recorder.Recording) return;
            var objects = run.Recorder.Cast.Objects;
            int bullets = run.Recorder.Cast.Bullets.Count(b => b.activeInHierarchy);
            steps.Add(new Step(run.Time.GameTimeExact + run.Time.FixedDeltaTime, objects.Select(t => t.position).ToArray(),
                objects.Select(t => t.rotation).ToArray(), bullets));
        });

        run.UntilReplay();

        var ring = run.Recorder.Ring!;
        var cast = run.Recorder.Cast;
        // Everything that moves in the fight is in the cast: every body of the fighter and of the level, and the
        // parts of the weapons the fighter wears.
        var bodies = new List<Rigidbody>();
        run.Fighter!.gameObject.GetComponentsInChildren(bodies);
        int fighterBodies = bodies.Count;
        Assert.True(fighterBodies >= 15, $"the fighter has {fighterBodies} bodies");
        var levelRoot = run.Scene.FindObjectOfType<global::Core.Level.LevelData>()!.gameObject;
        levelRoot.GetComponentsInChildren(bodies);
        Assert.All(bodies, b => Assert.Contains(b.transform, cast.Objects));
        var weaponParts = run.Fighter.gameObject.GetComponentsInChildren<Ragbrawl.Engine.Rendering.MeshRenderer>()
            .Where(r => r.GetComponent<Rigidbody>() is null && r.transform.parent?.GetComponent<Rigidbody>() is null).ToList();
        Assert.NotEmpty(weaponParts);
        Assert.All(weaponParts, r => Assert.Contains(r.transform, cast.Objects));
        Assert.Equal(ReplayRecorder.BulletSlots, ring.BulletSlots);

        // Three seconds of game time back from the last step, and every step of them, as the bodies stood.
        double newest = steps[^1].Time;
        Assert.Equal(newest, ring.NewestTime);
        Assert.InRange(newest - ring.OldestTime, ReplayRecorder.Window - 1e-6, ReplayRecorder.Window + 0.021);
        var held = steps.Where(s => s.Time >= ring.OldestTime).ToList();
        Assert.Equal(held.Count, ring.Count);
        for (int age = 0; age < ring.Count; age++)
        {
            var step = held[age];
            Assert.Equal(step.Time, ring.TimeAt(age));
            Assert.Equal(step.Bullets, ring.BulletCountAt(age));
            for (int slot = 0; slot < cast.Objects.Count; slot++)
            {
                if (ring.PositionAt(age, slot) != step.Positions[slot] || ring.RotationAt(age, slot) != step.Rotations[slot])
                    Assert.Fail($"step {age} at {step.Time:0.000} s, '{cast.Objects[slot].name}': held {ring.PositionAt(age, slot)} {ring.RotationAt(age, slot)}, was {step.Positions[slot]} {step.Rotations[slot]}");
            }
        }
        // The slow-motion steps are in it: the window held more steps than 3 s at the normal step.
        Assert.True(ring.Count > ReplayRecorder.Window / 0.02f + 10, $"{ring.Count} steps held");
    }

    [Fact]
    public void RecordingAndPlayingAllocateNothingPerFrameOverAMinuteOfFighting()
    {
        // Code run for the first time in the process may allocate while it is made ready: a few levels of the same
        // play first, in a host of their own, so that what is measured is the frames themselves.
        using (var warmUp = new ReplayRun(new AutoplaySettings { Seed = 2, StopAfter = 4 }))
            warmUp.RunUntil(() => warmUp.Player!.IsDone, 4 * 180f, "the warm-up's levels");

        using var run = new ReplayRun(new AutoplaySettings { Seed = 2 });
        var loop = run.Context.Loop;
        long before = 0, bytes = 0, beginBytes = 0;
        bool measuring = false, wasPlaying = false;
        int frames = 0, replays = 0;
        var where = new List<string>();
        void Around(FramePhase phase, int order)
        {
            loop.Add(phase, order - 1, () => before = GC.GetAllocatedBytesForCurrentThread());
            loop.Add(phase, order + 1, () =>
            {
                long spent = GC.GetAllocatedBytesForCurrentThread() - before;
                if (!measuring) return;
                bool began = phase == FramePhase.LateUpdate && !wasPlaying && run.Replay.IsPlaying;
                // Starting a replay may size its buffers to a bigger level: once per replay, not per frame.
                if (began) beginBytes += spent;
                else if (spent > 0)
                {
                    bytes += spent;
                    where.Add($"{spent} B in {phase} at {run.Time.GameTimeExact:0.00} s (replay {(run.Replay.IsPlaying ? "on" : "off")})");
                }
            });
        }
        Around(FramePhase.FixedStep, ReplayDirector.RecordOrder);
        Around(FramePhase.Update, ReplayDirector.AdvanceOrder);
        Around(FramePhase.LateUpdate, ReplayDirector.ShowOrder);
        Around(FramePhase.Draw, ReplayDirector.PutBackOrder);

        // The first replay sizes everything; from its end on, a minute of fights and the replays between them.
        run.UntilReplay();
        run.RunUntil(() => !run.Replay.IsPlaying, 5f, "the first replay's end");
        measuring = true;
        float fighting = 0f;
        float limit = run.Time.RealTime + 600f;
        while (fighting < 60f && run.Time.RealTime < limit)
        {
            double t = run.Time.GameTimeExact;
            wasPlaying = run.Replay.IsPlaying;
            run.Host.RunFrame();
            if (run.Replay.IsPlaying && !wasPlaying) replays++;
            if (run.Replay.IsPlaying) frames++;
            if (run.FighterState is PlayerStates.Fight or PlayerStates.RagdollControl) fighting += (float)(run.Time.GameTimeExact - t);
        }

        Assert.True(fighting >= 60f, $"only {fighting:0} s of fighting");
        Assert.True(replays >= 3 && frames > 100, $"{replays} replays, {frames} frames of them");
        Assert.True(bytes == 0, string.Join("; ", where.Take(10)));
        Assert.Empty(run.Log.Errors);
    }
}
