using System.Numerics;
using Core.Events;
using Core.Gameplay;
using Ragbrawl.Autoplay;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Rendering;

namespace Ragbrawl.Playthrough.Tests;

/// <summary>
/// How full the fight's picture is, measured on the screen as drawn while the handles are up, every level played
/// by the human-paced player: in a tall window the fighters (the two bodies together, top to bottom) stand at least
/// 30 % of the window's height, the fighter alone, limp and posed, at least 27 %, and no more than a quarter of
/// the height is road under the bodies' lowest point; in any shape the bodies stay under the top bar's room and
/// the fighter never grows past half the height. The median frame of each level counts (a body knocked flat is
/// small for a moment).
/// </summary>
public sealed class FramingTests(Xunit.Abstractions.ITestOutputHelper output)
{
    public static TheoryData<int, int, int> Levels()
    {
        var data = new TheoryData<int, int, int>();
        for (int level = 1; level <= 12; level++) data.Add(level, 540, 960);
        foreach (int level in new[] { 1, 4, 11, 12 })
        {
            data.Add(level, 1920, 1080);
            data.Add(level, 400, 400);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_fight_fills_the_picture_over_a_strip_of_road(int level, int width, int height)
    {
        using var run = GameRun.AtLevel(level, new AutoplaySettings { Seed = level, Player = PlayerKind.Human, StopAfter = 1 }, width, height);
        var context = run.Host.Context;
        EnemyData? fought = null;
        EventAggregator.Subscribe<FightStartEvent>((_, e) => fought = e.EnemyData);
        var fighterHeights = new List<float>();
        var bothHeights = new List<float>();
        var roads = new List<float>();
        var tops = new List<float>();
        float start = context.Time.GameTime;
        while (context.Time.GameTime - start < 60f && !run.Player.IsDone)
        {
            run.Host.RunFrame();
            if (!FightPace.Current.HandlesUp || fought is not { } enemy || !enemy.LifeSystem.CanAttack) continue;
            var camera = context.Get<RenderWorld>().DrawingCamera;
            if (run.Sight.Fighter is not { } fighter || camera is null) continue;
            var me = ScreenBox(camera, fighter.gameObject);
            var him = ScreenBox(camera, enemy.gameObject);
            fighterHeights.Add((me.Y1 - me.Y0) / height);
            bothHeights.Add((MathF.Max(me.Y1, him.Y1) - MathF.Min(me.Y0, him.Y0)) / height);
            roads.Add(MathF.Min(me.Y0, him.Y0) / height);
            tops.Add(1f - MathF.Max(me.Y1, him.Y1) / height);
        }
        Assert.True(fighterHeights.Count > 30, $"only {fighterHeights.Count} frames of a fight with the handles up");
        float fighterShare = Median(fighterHeights), both = Median(bothHeights), road = Median(roads), top = Median(tops);
        string seen = $"level {level} at {width}x{height}: the fighters {both:P0} of the height, the fighter alone {fighterShare:P0}, road under the bodies {road:P0}, room over them {top:P0}";
        output.WriteLine(seen);
        if (height > width) Assert.True(both >= 0.30f && fighterShare >= 0.27f, seen);
        Assert.True(road <= 0.25f, seen);
        Assert.True(fighterShare <= 0.5f, seen);
        Assert.True(top >= 0.08f, seen);
    }

    private static float Median(List<float> values) => values.Order().ElementAt(values.Count / 2);

    /// <summary>The screen box of every shape drawn under <paramref name="root"/>: the corners of each shape's own box, projected.</summary>
    private static (float X0, float Y0, float X1, float Y1) ScreenBox(Camera camera, GameObject root)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
        {
            if (!r.isActiveAndEnabled) continue;
            var (centre, extents) = r.mesh?.bounds ?? (Vector3.Zero, r.primitive switch
            {
                PrimitiveType.Capsule or PrimitiveType.Cylinder => new Vector3(0.5f, 1f, 0.5f),
                PrimitiveType.None => Vector3.Zero,
                _ => new Vector3(0.5f),
            });
            var m = r.worldMatrix;
            for (int k = 0; k < 8; k++)
            {
                var corner = centre + new Vector3((k & 1) == 0 ? -extents.X : extents.X, (k & 2) == 0 ? -extents.Y : extents.Y, (k & 4) == 0 ? -extents.Z : extents.Z);
                var p = camera.WorldToScreenPoint(Vector3.Transform(corner, m));
                x0 = MathF.Min(x0, p.X);
                y0 = MathF.Min(y0, p.Y);
                x1 = MathF.Max(x1, p.X);
                y1 = MathF.Max(y1, p.Y);
            }
        }
        return (x0, y0, x1, y1);
    }
}
