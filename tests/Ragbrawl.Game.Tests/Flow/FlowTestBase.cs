using Core.Events;
using Core.States;
using Ragbrawl.Engine;
using Ragbrawl.Game.Tests.Support;

namespace Ragbrawl.Game.Tests.Flow;

/// <summary>A host on its own data folder with the small game scene, past its first frame.</summary>
public abstract class FlowTestBase : IDisposable
{
    private protected readonly string Data = Directory.CreateTempSubdirectory("ragbrawl-flow-").FullName;
    private protected TestHost Host;
    private protected FlowScene Scene;
    private protected int GameStarts;

    // Frames of 0.05 s: the delays of the flow fall on frame ends.
    private protected FlowTestBase(int seed = 1, int levels = 3, string? store = null, global::Core.Challenge.ChallengeTable? challenge = null)
    {
        if (store is not null) File.WriteAllText(Path.Combine(Data, "store.json"), store);
        Host = new TestHost(frameTime: 0.05f, seed: seed, dataDirectory: Data);
        Scene = new FlowScene(Host, levels, challenge: challenge);
        Host.Host.RunFrame();
        EventAggregator.Subscribe<GameStartEvent>((_, _) => GameStarts++);
    }

    public void Dispose()
    {
        Host.Dispose();
        Directory.Delete(Data, true);
    }

    private protected void Run(float seconds) => Host.Host.RunFor(seconds);

    /// <summary>Assembles, presses start and runs into the game state.</summary>
    private protected void StartLevel()
    {
        Scene.Assemble();
        Scene.Tap(FlowScene.StartButtonPoint);
        Host.Host.RunUntil(() => Scene.State == GameplayStates.Game, 2f, "game state");
    }

    /// <summary>The three saved integers as a fresh run of the app reads them from the store file.</summary>
    private protected (int Gems, int Coins, int Level) StoredProfile()
    {
        using var fresh = new TestHost(dataDirectory: Data);
        var stored = (KeyValueStore.GetInt("WalletGems", -1), KeyValueStore.GetInt("WalletCoins", -1), KeyValueStore.GetInt("LevelProgression", -1));
        fresh.Dispose();
        EngineContext.MakeCurrent(Host.Context);
        return stored;
    }
}
