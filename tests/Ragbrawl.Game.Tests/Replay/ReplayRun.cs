using System.Numerics;
using Core.DISimple;
using Core.Events;
using Core.Gameplay;
using Core.Replay;
using Core.States;
using Core.UI;
using Ragbrawl.Autoplay;
using Ragbrawl.Content.Loading;
using Ragbrawl.Content.Stage;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Diagnostics;
using Ragbrawl.Engine.Hosting;
using Ragbrawl.Engine.Storage;
using Ragbrawl.Engine.Timing;

namespace Ragbrawl.Game.Tests.Replay;

/// <summary>
/// The shipped game on a headless host, on a data folder of its own (or one handed over), with the built-in
/// player at the pointer, and what the replay tests read: the director, its recorder and player, the states.
/// </summary>
internal sealed class ReplayRun : IDisposable
{
    private readonly bool _ownsFolder;

    public ReplayRun(AutoplaySettings? settings = null, bool noReplay = false, int level = 1, string? folder = null, bool player = true,
        global::Core.Challenge.ChallengeTable? challenge = null)
    {
        _ownsFolder = folder is null;
        Folder = folder ?? Directory.CreateTempSubdirectory("ragbrawl-replay-").FullName;
        Log = new CaptureLogSink();
        Host = new HeadlessHost(new HostOptions { Seed = 1, DataDirectory = Folder, LogSinks = [Log], ApplicationName = "Ragbrawl" });
        if (level > 1 && folder is null)
        {
            KeyValueStore.SetInt("LevelProgression", level);
            KeyValueStore.Save();
        }
        Host.Context.Get<ReplayOptions>().Off = noReplay;
        var content = ContentLoader.Load();
        GameSceneBuilder.AddTo(Host.Scene, challenge is null ? content : content with { Challenge = challenge });
        if (player) Player = new AutoPlayer(Host.Context, settings ?? new AutoplaySettings { Seed = 1 });
        Host.RunFrame();
        Director = Host.Scene.FindObjectOfType<ReplayDirector>()!;
    }

    public string Folder { get; }
    public CaptureLogSink Log { get; }
    public HeadlessHost Host { get; }
    public AutoPlayer? Player { get; }
    public ReplayDirector Director { get; }
    public ReplayPlayer Replay => Director.Player!;
    public ReplayRecorder Recorder => Director.Recorder;
    public EngineContext Context => Host.Context;
    public TimeState Time => Host.Context.Time;
    public Scene Scene => Host.Scene;

    public GameplayStates? State
    {
        get
        {
            EngineContext.MakeCurrent(Host.Context);
            var app = ServiceLocator.Resolve<IStateMachine<ApplicationStates>>();
            return (app?.Current as GameplayState)?.GameplayStateMachine.Current?.State;
        }
    }

    public PlayerData? Fighter => Scene.FindObjectOfType<PlayerData>();

    public PlayerStates? FighterState => Fighter?.GetComponent<PlayerStateMachine>()?.StateMachine?.Current?.State;

    public WinWindow Win => Scene.FindObjectOfType<WinWindow>(includeInactive: true)!;

    public ReplayOverlay Overlay => Scene.FindObjectOfType<ReplayOverlay>(includeInactive: true)!;

    public void RunUntil(Func<bool> condition, float seconds, string what) => Host.RunUntil(condition, seconds, what);

    /// <summary>Runs until the finishing blow's replay is on, its first frame drawn.</summary>
    public void UntilReplay(float seconds = 120f) => RunUntil(() => Replay.IsPlaying, seconds, "a replay");

    /// <summary>Subscribes to a record type of the bus for the rest of the run.</summary>
    public void On<T>(Action<T> handler) => Context.Get<EventAggregator.EventHolder<T>>().Event += (_, e) => handler(e);

    /// <summary>Taps a screen point as a finger does: down in one frame, up in the next.</summary>
    public void Tap(Vector2 point) => Context.Get<ScriptedPointer>().Tap(point);

    public void Dispose()
    {
        Host.Dispose();
        if (_ownsFolder) TryDelete(Folder);
    }

    public static void TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, true);
        }
        catch (IOException)
        {
        }
    }
}
