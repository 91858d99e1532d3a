using System.Numerics;
using Core.Events;
using Core.Feedback;
using Ragbrawl.Engine;
using Xunit.Abstractions;

namespace Ragbrawl.Playthrough.Tests;

/// <summary>
/// A person's plain swing, played through the pointer on the host's clock: half a second after the handles come
/// up, the knob nearest the enemy is taken and dragged through his chest to 70 px beyond at 600 px/s, held there
/// 0.7 s, drawn back and let go. Against the street's thug and against the dojo's brute, bigger and heavier, every
/// such swing that meets him counts, hard enough for "GREAT!", and a handful of them win the fight.
/// </summary>
public sealed class PersonSwingTests(ITestOutputHelper output)
{
    private const float Reaction = 0.5f;
    private const float PointerSpeed = 600f;
    private const float Beyond = 70f;
    private const float Hold = 0.7f;
    private const float Pause = 0.3f;
    private const int MostSwings = 6;

    [Theory]
    [InlineData(2, "Thug")]
    [InlineData(4, "Brute")]
    public void EverySwingThroughTheEnemysChestLandsAGreatBlowAndAFewWin(int level, string kind)
    {
        using var run = GameRun.AtLevel(level);
        run.RunUntil(() => run.Sight.Handles().Count == 4, 90f, "the handles of the first fight");
        var pointer = run.Host.Context.Get<ScriptedPointer>();
        run.Player.Enabled = false;
        run.RunUntil(() => !pointer.IsHeld, 2f, "the built-in player letting go");
        run.Player.Detach();
        var blows = new List<(float Speed, bool OnFighter, bool Kills)>();
        EventAggregator.Subscribe<BlowLanded>((_, b) => blows.Add((b.Speed, b.OnFighter, b.Kills)));

        var swing = new Swing(run, pointer);
        var swings = new List<string>();
        bool won = false;
        while (!won && swings.Count < MostSwings)
        {
            if (!swing.WaitForHandles(20f)) break;
            var enemy = run.Sight.LiveEnemies()[0];
            Assert.StartsWith(kind, enemy.Body.name, StringComparison.Ordinal);
            int before = blows.Count(b => !b.OnFighter);
            swing.Through(run.Sight.ToScreen(run.Sight.UpperBody(enemy)) ?? throw new InvalidOperationException("the enemy is off the screen"));
            var landed = blows.Where(b => !b.OnFighter).Skip(before).ToList();
            swings.Add(landed.Count == 0 ? "missed" : string.Join(",", landed.Select(b => $"{b.Speed:0.0}")));
            output.WriteLine($"swing {swings.Count}: {swings[^1]}");
            won = landed.Any(b => b.Kills);
        }

        Assert.True(won, $"{kind}: not won in {MostSwings} swings ({string.Join("; ", swings)})");
        Assert.DoesNotContain("missed", swings);
        Assert.All(blows.Where(b => !b.OnFighter), b => Assert.True(BlowFeel.Strength(b.Speed) >= BlowFeel.GreatStrength,
            $"{kind}: a blow at {b.Speed:0.0} units/s, short of \"GREAT!\""));
        Assert.DoesNotContain(blows, b => b.OnFighter);
    }

    /// <summary>The pointer moved as a hand moves it, at a steady pace, real time on the host's clock.</summary>
    private sealed class Swing(GameRun run, ScriptedPointer pointer)
    {
        private Vector2 _at = new(270f, 480f);

        private float Real => run.Host.Context.Time.RealTime;

        /// <summary>Waits until the handles have been up for the reaction time; false when they do not come up.</summary>
        public bool WaitForHandles(float seconds)
        {
            float until = Real + seconds;
            float? since = null;
            while (Real < until)
            {
                if (run.Sight.LiveEnemies().Count == 0) return false;
                if (run.Sight.Handles().Count == 0) since = null;
                else if ((since ??= Real) + Reaction <= Real) return true;
                run.Host.RunFrame();
            }
            return false;
        }

        public void Through(Vector2 chest)
        {
            var knob = run.Sight.Handles().MinBy(h => Vector2.Distance(h.Point, chest)).Point;
            Glide(knob);
            pointer.PressAt(knob);
            Wait(0.03f);
            var way = Vector2.Normalize(chest - knob);
            Glide(chest + way * Beyond);
            Wait(Hold);
            Glide(knob - way * 20f);
            pointer.Release();
            Wait(Pause);
        }

        private void Glide(Vector2 to)
        {
            int frames = Math.Max(1, (int)MathF.Round(Vector2.Distance(_at, to) / PointerSpeed / run.Host.FrameTime));
            var from = _at;
            for (int i = 1; i <= frames; i++)
            {
                pointer.MoveTo(Vector2.Lerp(from, to, i / (float)frames));
                run.Host.RunFrame();
            }
            _at = to;
        }

        private void Wait(float seconds)
        {
            float until = Real + seconds;
            while (Real < until) run.Host.RunFrame();
        }
    }
}
