using System.Numerics;
using Core.Gameplay;
using Ragbrawl.Autoplay;
using Ragbrawl.Engine;
using Ragbrawl.Game.Tests.Fighter;

namespace Ragbrawl.Game.Tests.Autoplay;

/// <summary>The human-paced hand on its own: how long its moves take and where they land, on the headless clock.</summary>
public sealed class HumanHandTests : IDisposable
{
    private const float Frame = 0.002f;
    private readonly TestHost _host = new(frameTime: Frame);

    public void Dispose() => _host.Dispose();

    private HumanHand Hand()
    {
        var context = _host.Context;
        var hand = new HumanHand(context, context.Get<ScriptedPointer>(), new Sight(context), new HumanModel(), new Random(1));
        context.Loop.Add(FramePhase.EndOfFrame, AutoPlayer.LookOrder, hand.Step);
        return hand;
    }

    // T = 0.10 s + 0.15 s × log2(D / W + 1): whole bits of difficulty give round times.
    [Theory]
    [InlineData(0f, 110f, 0.10f)]
    [InlineData(110f, 110f, 0.25f)]
    [InlineData(330f, 110f, 0.40f)]
    [InlineData(770f, 110f, 0.55f)]
    [InlineData(420f, 28f, 0.70f)]
    [InlineData(60f, 40f, 0.298f)]
    public void ATapLandsAfterFittsTimeOfRealTime(float distance, float width, float seconds)
    {
        var hand = Hand();
        var input = _host.Context.Get<InputState>();
        hand.DragTo(new Vector2(100f, 80f), width);
        _host.Host.RunFor(1f);
        var aim = hand.Position + new Vector2(0f, distance);
        float pressedAt = float.NaN;
        _host.Context.Loop.Add(FramePhase.Update, 0, () =>
        {
            if (input.ButtonPressed && float.IsNaN(pressedAt)) pressedAt = _host.Context.Time.RealTime;
        });

        float start = _host.Context.Time.RealTime;
        float planned = hand.Tap(aim, width);
        _host.Host.RunFor(seconds + 0.1f);

        Assert.Equal(seconds, planned, 0.001f);
        // It is pressed at the first look at or past its time, and the press is read at the next frame's input.
        Assert.InRange(pressedAt - start, seconds - 1e-4f, seconds + 2 * Frame + 1e-4f);
    }

    [Fact]
    public void ItMovesInSlowMotionOnRealTime()
    {
        var hand = Hand();
        hand.DragTo(new Vector2(100f, 80f), 110f);
        _host.Host.RunFor(1f);
        SlowMotion.Of(_host.Context).Set(0.25f);
        var input = _host.Context.Get<InputState>();
        float pressedAt = float.NaN;
        _host.Context.Loop.Add(FramePhase.Update, 0, () =>
        {
            if (input.ButtonPressed && float.IsNaN(pressedAt)) pressedAt = _host.Context.Time.RealTime;
        });

        float start = _host.Context.Time.RealTime;
        hand.Tap(hand.Position + new Vector2(0f, 330f), 110f);
        _host.Host.RunFor(0.6f);

        Assert.InRange(pressedAt - start, 0.40f - 1e-4f, 0.40f + 2 * Frame + 1e-4f);
    }

    [Fact]
    public void APlanInTheMiddleOfAMoveStartsFromWhereThePointerIs()
    {
        var hand = Hand();
        var input = _host.Context.Get<InputState>();
        hand.DragTo(new Vector2(100f, 100f), 110f);
        _host.Host.RunFor(1f);
        hand.DragTo(new Vector2(400f, 700f), 50f);
        _host.Host.RunFor(0.15f);
        var midway = input.PointerPosition;

        hand.DragTo(new Vector2(100f, 700f), 50f);

        var move = hand.Movement!.Value;
        Assert.True(Vector2.Distance(move.From, midway) < 25f, $"the new move starts at {move.From}, the pointer is at {midway}");
    }
}

/// <summary>The human-paced and random players in a whole fight of the small level, through the pointer only.</summary>
public sealed class HumanPacedFightTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly TestHost _host = new(frameTime: Frame);

    public void Dispose() => _host.Dispose();

    private FighterRig Rig(bool realEnemy = true)
    {
        // A landscape screen: the small scene's camera keeps the fighter in the middle, and the enemy must be in view.
        _host.Context.ScreenWidth = 960;
        return new FighterRig(_host, realEnemy: realEnemy);
    }

    [Fact]
    public void ThePointersPathHasNoJumpAndItsPlansAreAtLeastTheReplanIntervalApart()
    {
        var rig = Rig();
        var player = new AutoPlayer(_host.Context, new AutoplaySettings { Player = PlayerKind.Human, StopAfter = 1 });
        var hand = (HumanHand)player.Hand;
        var input = _host.Context.Get<InputState>();
        var plans = new List<float>();
        hand.OnPlan += plans.Add;
        // The movement each look steps along, and where the pointer is once the next frame has read it.
        var moves = new List<(Vector2 From, Vector2 To, float Start, float Duration)?>();
        var points = new List<Vector2>();
        _host.Context.Loop.Add(FramePhase.EndOfFrame, AutoPlayer.LookOrder - 1, () => moves.Add(hand.Movement));
        _host.Context.Loop.Add(FramePhase.Update, 0, () => points.Add(input.PointerPosition));

        // The lobby's taps, and the fight to its end or for a minute.
        for (int i = 0; i < 60 / Frame && !player.IsDone; i++) _host.Host.RunFrame();

        Assert.True(plans.Count > 10, $"only {plans.Count} plans");
        for (int i = 1; i < plans.Count; i++)
            Assert.True(plans[i] - plans[i - 1] >= 0.3f - 1e-3f, $"plans at {plans[i - 1]:0.000} and {plans[i]:0.000} s");
        // Frame k's point was queued by look k-1 (or k-2 when a lift took a frame of its own).
        float worst = 0f;
        for (int k = 2; k < points.Count && k - 1 < moves.Count; k++)
        {
            float step = Vector2.Distance(points[k], points[k - 1]);
            float allowed = Math.Max(FrameOfMotion(moves[k - 1]), FrameOfMotion(moves[k - 2])) * 1.01f + 0.05f;
            Assert.True(step <= allowed, $"frame {k}: the pointer jumped {step:0.0} px, a frame of its motion is {allowed:0.0} px");
            worst = Math.Max(worst, step);
        }
        Assert.True(worst > 5f, "the pointer never moved");
    }

    // Pixels a frame of the minimum-jerk movement covers at its fastest.
    private static float FrameOfMotion((Vector2 From, Vector2 To, float Start, float Duration)? move) =>
        move is { } m ? HumanHand.PeakSpeed * Vector2.Distance(m.From, m.To) / m.Duration * Frame : 0f;

    [Theory]
    [InlineData(null, 0.5f)]
    [InlineData(0.8f, 0.8f)]
    public void ItReachesForAHandleTheNoticeDelayOfRealTimeAfterTheHandlesComeUp(float? reaction, float delay)
    {
        var rig = Rig();
        var player = new AutoPlayer(_host.Context, new AutoplaySettings { Player = PlayerKind.Human, ReactionTime = reaction });
        var hand = (HumanHand)player.Hand;
        float? shownAt = null, shownGame = null, firstPlan = null, firstPlanGame = null;
        // The first drawn frame that shows them.
        _host.Context.Loop.Add(FramePhase.EndOfFrame, AutoPlayer.LookOrder - 1, () =>
        {
            if (shownAt is null && rig.Panel.activeSelf)
            {
                shownAt = _host.Context.Time.RealTime;
                shownGame = _host.Context.Time.GameTime;
            }
        });
        hand.OnPlan += t =>
        {
            if (shownAt is null || firstPlan is not null) return;
            firstPlan = t;
            firstPlanGame = _host.Context.Time.GameTime;
        };

        _host.Host.RunUntil(() => firstPlan is not null, 30f, "a reach for a handle");

        Assert.InRange(firstPlan!.Value - shownAt!.Value, delay - 1e-3f, delay + Frame + 1e-3f);
        // The fight is in slow motion: the delay is the person's, not the game's.
        Assert.True(firstPlanGame - shownGame < delay * 0.9f, $"{firstPlanGame - shownGame:0.000} s of game time for {delay} s of real time");
    }

    [Fact]
    public void ItsScatterAtTheFightersDepthHasTheModelsSpread()
    {
        var rig = Rig(realEnemy: false);
        rig.StartFight();
        var player = new AutoPlayer(_host.Context, new AutoplaySettings { Player = PlayerKind.Human, Seed = 7 });
        player.Enabled = false;
        var hand = (HumanHand)player.Hand;
        // A tenth of a world unit at the fighter's hips, on the camera that draws.
        var hips = rig.Part(BodyParts.Hips).transform.position;
        float sigma = Vector2.Distance(rig.ScreenPoint(hips), rig.ScreenPoint(hips + new Vector3(0f, 0.1f, 0f)));
        var aim = new Vector2(480f, 480f);

        var xs = new List<float>();
        var ys = new List<float>();
        for (int i = 0; i < 600; i++)
        {
            hand.DragTo(aim, 110f);
            var to = hand.Movement!.Value.To;
            xs.Add(to.X - aim.X);
            ys.Add(to.Y - aim.Y);
        }

        Assert.Equal(sigma, hand.ScatterPixels, sigma * 0.01f);
        foreach (var axis in new[] { xs, ys })
        {
            float mean = axis.Average();
            float sd = MathF.Sqrt(axis.Sum(v => (v - mean) * (v - mean)) / (axis.Count - 1));
            Assert.InRange(mean, -sigma * 0.2f, sigma * 0.2f);
            Assert.InRange(sd, sigma * 0.9f, sigma * 1.1f);
        }
    }

    [Fact]
    public void TheRandomPlayerReAimsEveryThirdOfASecondToASecond()
    {
        var rig = Rig();
        var player = new AutoPlayer(_host.Context, new AutoplaySettings { Player = PlayerKind.Random, Seed = 5 });
        var random = (RandomFighting)player.Fight;
        var aims = new List<(float At, int Stretch)>();
        var limbs = new HashSet<Limb>();
        int stretch = 0;
        bool shown = false;
        // A stretch is one showing of the handles: a new showing starts the aims afresh.
        _host.Context.Loop.Add(FramePhase.Update, 0, () =>
        {
            if (rig.Panel.activeSelf && !shown) stretch++;
            shown = rig.Panel.activeSelf;
        });
        random.OnAim += (at, limb, point) =>
        {
            aims.Add((at, stretch));
            limbs.Add(limb);
            Assert.True(point.X >= 0f && point.Y >= 0f && point.X <= 960f && point.Y <= 960f, $"aim {point} off the screen");
        };

        _host.Host.RunFor(30f);

        int gaps = 0;
        for (int i = 1; i < aims.Count; i++)
        {
            if (aims[i].Stretch != aims[i - 1].Stretch) continue;
            gaps++;
            Assert.InRange(aims[i].At - aims[i - 1].At, 0.3f - 1e-3f, 1.0f + Frame + 1e-3f);
        }
        Assert.True(gaps > 5, $"only {gaps} re-aims");
        Assert.True(limbs.Count > 1, "always the same handle");
    }
}
