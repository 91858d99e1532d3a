using System.Numerics;
using Core.PlayerAssamble;
using Core.UI;
using Ragbrawl.Autoplay;
using Ragbrawl.Engine;

namespace Ragbrawl.Playthrough.Tests;

/// <summary>
/// The lobby after a lost level, tapped as a person taps it: every stand, legs and hands, takes its tap again.
/// The hand stands grow back into view as the row slides in, so they are switched on while still small.
/// </summary>
public sealed class RetryStandsTests
{
    [Fact]
    public void AfterEachRetryTheStandTappedIsTheWeaponWorn()
    {
        // The built-in player never presses: the test does, through the pointer.
        using var run = new GameRun(new AutoplaySettings { StopAfter = 0 });
        var pointer = run.Host.Context.Get<ScriptedPointer>();
        var taken = new List<AssamblePart>();
        EngineContext.MakeCurrent(run.Host.Context);
        Core.Events.EventAggregator.Subscribe<Core.Events.BodyWeaponTakeEvent>((_, e) => taken.Add(e.assamblePart!));
        const int hands = 5, legs = 4;
        // The first round is a fresh start; each later one comes after RETRY, and every hand stand gets a round of its own.
        for (int round = 0; round <= hands; round++)
        {
            run.RunUntil(() => run.Sight.IsShown<LobbyScreen>() && Settled(run), 20f, "the lobby");
            var leg = Offered(run, legsWanted: true, legs)[round % legs];
            Tap(run, pointer, leg.Point);
            run.RunUntil(() => run.Sight.BoardPrompt == "CHOOSE\nHANDS" && Settled(run), 5f, "the hand stands");

            var hand = Offered(run, legsWanted: false, hands)[(round + hands - 1) % hands];
            Tap(run, pointer, hand.Point);
            run.RunUntil(() => run.Sight.BoardPrompt == "TAP TO\nFIGHT", 3f,
                $"round {round}: the board to take {hand.Reading.Hands} after {leg.Reading.Legs}");
            Assert.Equal([leg.Reading.Stand, hand.Reading.Stand], taken.TakeLast(2).Select(p => p.transform));

            Tap(run, pointer, run.Sight.PressPoint(run.Sight.Readout.StartButton)!.Value);
            run.RunUntil(() => run.Sight.PressPoint(run.Sight.Readout.RetryButton) is not null, 120f, "the lose window");
            Tap(run, pointer, run.Sight.PressPoint(run.Sight.Readout.RetryButton)!.Value);
        }
    }

    private static bool Settled(GameRun run) =>
        run.Host.Scene.FindObjectOfType<PlayerAssambleView>() is { SecondsToSettle: <= 0f };

    private static List<StandSight> Offered(GameRun run, bool legsWanted, int expected)
    {
        var stands = run.Sight.Stands().Where(s => s.IsLegs == legsWanted).OrderBy(s => s.Point.X).ToList();
        Assert.Equal(expected, stands.Count);
        return stands;
    }

    private static void Tap(GameRun run, ScriptedPointer pointer, Vector2 point)
    {
        pointer.Tap(point);
        run.RunUntil(() => pointer.IsIdle, 1f, "the tap");
    }
}
