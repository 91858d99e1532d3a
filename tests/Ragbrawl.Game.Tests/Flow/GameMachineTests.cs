using Core.Events;
using Core.States;
using Ragbrawl.Engine;
using Core.Gameplay;

namespace Ragbrawl.Game.Tests.Flow;

public sealed class GameMachineTests : FlowTestBase
{
    /// <summary>
    /// Events posted in the game state ("end" is the level's end, "die" the fighter's death) at game times
    /// after entering it; the state the first of them leads to, and when. Nothing after the first counts.
    /// </summary>
    [Theory]
    [InlineData("end@0", "Finish", 4f, 1f)]
    [InlineData("die@0", "Lose", 2f, 1f)]
    [InlineData("end@0.5", "Finish", 4.5f, 1f)]
    [InlineData("die@0 end@1", "Lose", 2f, 1f)]
    [InlineData("end@0 die@1", "Finish", 4f, 1f)]
    [InlineData("end@0 end@1", "Finish", 4f, 1f)]
    [InlineData("die@0 die@1.5", "Lose", 2f, 1f)]
    // Slow motion stretches the delays in real time; they stay the same in game time.
    [InlineData("end@0", "Finish", 4f, 0.5f)]
    [InlineData("die@0", "Lose", 2f, 0.5f)]
    public void TheFirstLevelEndDecidesTheNextStateAfterItsDelayInGameTime(string events, string expected, float at, float timeScale)
    {
        StartLevel();
        SlowMotion.Of(EngineContext.Current).Set(timeScale);
        float start = Time.GameTime;
        var pending = events.Split(' ').Select(e => (Kind: e.Split('@')[0], At: float.Parse(e.Split('@')[1]))).ToList();
        var seen = new List<(GameplayStates State, float At)>();
        var last = Scene.State;
        while (Time.GameTime - start < at + 3f)
        {
            float now = Time.GameTime - start;
            foreach (var e in pending.Where(e => e.At <= now + 1e-4f).ToList())
            {
                if (e.Kind == "end") EventAggregator.Post(this, new GameLevelEnd());
                else EventAggregator.Post(this, new PlayerDieEvent());
                pending.Remove(e);
            }
            Host.Host.RunFrame();
            if (Scene.State != last)
            {
                last = Scene.State;
                seen.Add((last!.Value, Time.GameTime - start));
            }
        }
        var only = Assert.Single(seen);
        Assert.Equal(Enum.Parse<GameplayStates>(expected), only.State);
        // Switched in the frame the delay ran out in.
        float frame = 0.05f * timeScale;
        Assert.InRange(only.At, at - 1e-3f, at + frame + 1e-3f);
    }

    [Fact]
    public void EventsBeforeTheGameStateOrAfterItAreNotItsConcern()
    {
        EventAggregator.Post(this, new GameLevelEnd());
        EventAggregator.Post(this, new PlayerDieEvent());
        Run(5f);
        Assert.Equal(GameplayStates.Lobby, Scene.State);

        StartLevel();
        EventAggregator.Post(this, new PlayerDieEvent());
        Run(2.1f);
        Assert.Equal(GameplayStates.Lose, Scene.State);
        // A later win of the same level finds nobody listening.
        EventAggregator.Post(this, new GameLevelEnd());
        Run(5f);
        Assert.Equal(GameplayStates.Lose, Scene.State);
    }
}
