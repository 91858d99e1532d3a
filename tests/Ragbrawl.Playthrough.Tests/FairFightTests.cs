using System.Numerics;
using Core.Events;
using Core.Gameplay;
using Ragbrawl.Autoplay;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Rendering;

namespace Ragbrawl.Playthrough.Tests;

/// <summary>
/// What a fight owes a person, checked frame by frame over every level template as the built-in players play it:
/// the fighter and its enemy stay wholly in view while the handles are up, whatever the window's shape; no enemy
/// blow lands that was not shown coming for its full wind-up; and none lands in the player's first move.
/// </summary>
public sealed class FairFightTests
{
    private const float FightSeconds = 60f;

    public static TheoryData<int, PlayerKind, int, int> Fights()
    {
        var data = new TheoryData<int, PlayerKind, int, int>();
        for (int level = 1; level <= 12; level++)
        {
            data.Add(level, PlayerKind.Quick, 540, 960);
            data.Add(level, PlayerKind.Human, 540, 960);
            data.Add(level, PlayerKind.Quick, 1280, 720);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Fights))]
    public void BothFightersStayInViewAndEveryBlowWasShownAndNoneLandsInTheFirstMove(int level, PlayerKind player, int width, int height)
    {
        using var run = GameRun.AtLevel(level, new AutoplaySettings { Seed = level, Player = player, StopAfter = 1 }, width, height);
        var context = run.Host.Context;
        EnemyData? fought = null;
        var faults = new List<string>();
        EventAggregator.Subscribe<FightStartEvent>((_, e) => fought = e.EnemyData);
        EventAggregator.Subscribe<BlowLanded>((_, blow) =>
        {
            if (!blow.OnFighter || blow.Replayed) return;
            var pace = FightPace.Current;
            float firstMove = pace.OneHit ? FightPace.OneHitFirstMove : FightPace.FirstMove;
            if (context.Time.RealTime - pace.HandlesUpSince < firstMove - 1e-3f)
                faults.Add($"a blow landed {context.Time.RealTime - pace.HandlesUpSince:0.00} s after the handles came up");
            var telegraph = fought?.GetComponent<EnemyBlowTelegraph>();
            if (telegraph is null || telegraph.LastShownReal < EnemyBlowTelegraph.MinWindUpReal - 1e-3f ||
                telegraph.LastShownGame < EnemyBlowTelegraph.MinWindUpGame - 1e-3f)
                faults.Add($"a blow landed shown for {telegraph?.LastShownReal:0.00} s real, {telegraph?.LastShownGame:0.00} s of game time");
        });

        int framed = 0;
        float start = context.Time.GameTime;
        while (context.Time.GameTime - start < FightSeconds && !run.Player.IsDone)
        {
            run.Host.RunFrame();
            if (!FightPace.Current.HandlesUp || fought is not { } enemy || !enemy.LifeSystem.CanAttack) continue;
            var fighter = run.Sight.Fighter?.GetComponent<PlayerData>();
            var camera = context.Get<RenderWorld>().DrawingCamera;
            if (fighter is null || camera is null) continue;
            framed++;
            foreach (var part in fighter.RagdollControllSystem!.PlayerBodyParts) InView(camera, part.transform.position, part.name, faults, context);
            foreach (var part in enemy.GetComponentsInChildren<EnemyBodyPart>()) InView(camera, part.transform.position, "enemy " + part.name, faults, context);
            if (faults.Count > 5) break;
        }
        Assert.True(framed > 0, "no frame of a fight with the handles up");
        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(6)));
    }

    // A segment's origin and a body's breadth around it inside the view, clear of the edges.
    private static void InView(Camera camera, Vector3 at, string what, List<string> faults, EngineContext context)
    {
        const float margin = 0.02f;
        float w = camera.pixelWidth, h = camera.pixelHeight;
        var p = camera.WorldToScreenPoint(at);
        if (p.Z > camera.nearClipPlane && p.X >= w * margin && p.X <= w * (1f - margin) && p.Y >= h * margin && p.Y <= h * (1f - margin)) return;
        faults.Add($"{what} at ({p.X:0}, {p.Y:0}) of {w}x{h} at {context.Time.GameTime:0.00} s");
    }
}
