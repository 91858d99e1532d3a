using Core.DISimple;
using Core.PlayerModule;
using Core.States;
using Core.UI;
using Ragbrawl.Autoplay;
using Ragbrawl.Content.Loading;
using Ragbrawl.Content.Stage;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Diagnostics;
using Ragbrawl.Engine.Hosting;

namespace Ragbrawl.Playthrough.Tests;

/// <summary>
/// The game as the executable runs it: a headless host on a data folder, the shipped content and the game's
/// scene, with the built-in player at the pointer. Each test plays on its own folder unless it hands one over.
/// </summary>
internal sealed class GameRun : IDisposable
{
    private bool _ownsFolder;

    /// <param name="challenge">How each pass fights, in place of the shipped table.</param>
    public GameRun(AutoplaySettings? settings = null, string? dataFolder = null, int seed = 1, int width = 540, int height = 960,
        Core.Challenge.ChallengeTable? challenge = null)
    {
        _ownsFolder = dataFolder is null;
        DataFolder = dataFolder ?? Directory.CreateTempSubdirectory("ragbrawl-play-").FullName;
        Log = new CaptureLogSink();
        Host = new HeadlessHost(new HostOptions
        {
            Seed = seed,
            DataDirectory = DataFolder,
            LogSinks = [Log],
            ApplicationName = "Ragbrawl",
            ScreenWidth = width,
            ScreenHeight = height,
        });
        var content = ContentLoader.Load();
        Scene = GameSceneBuilder.AddTo(Host.Scene, challenge is null ? content : content with { Challenge = challenge });
        Player = new AutoPlayer(Host.Context, settings ?? new AutoplaySettings { Seed = seed });
        Host.RunFrame();
    }

    public string DataFolder { get; }
    public CaptureLogSink Log { get; }
    public HeadlessHost Host { get; }
    public GameScene Scene { get; }
    public AutoPlayer Player { get; }
    public Sight Sight => Player.Sight;

    /// <summary>The gameplay machine's state: what the tests check the screens against.</summary>
    public GameplayStates? State
    {
        get
        {
            EngineContext.MakeCurrent(Host.Context);
            var app = ServiceLocator.Resolve<IStateMachine<ApplicationStates>>();
            return (app?.Current as GameplayState)?.GameplayStateMachine.Current?.State;
        }
    }

    public Player Profile
    {
        get
        {
            EngineContext.MakeCurrent(Host.Context);
            return ServiceLocator.Resolve<Player>()!;
        }
    }

    public void RunUntil(Func<bool> condition, float seconds, string what) => Host.RunUntil(condition, seconds, what);

    /// <summary>Quits as the platform does, then lets the host go; the folder stays for a next run.</summary>
    public void Quit()
    {
        Host.Quit();
        Host.Dispose();
    }

    public void Dispose()
    {
        if (!Host.HasQuit) Host.Dispose();
        if (_ownsFolder) TryDelete(DataFolder);
    }

    /// <summary>A run on a folder of its own whose saved profile is at <paramref name="level"/>; the folder goes with the run.</summary>
    public static GameRun AtLevel(int level, AutoplaySettings? settings = null, int width = 540, int height = 960,
        Core.Challenge.ChallengeTable? challenge = null) =>
        new(settings, FolderAtLevel(level), width: width, height: height, challenge: challenge) { _ownsFolder = true };

    /// <summary>A data folder whose saved profile is at <paramref name="level"/>, as an earlier run would leave it.</summary>
    public static string FolderAtLevel(int level)
    {
        string folder = Directory.CreateTempSubdirectory("ragbrawl-play-").FullName;
        using var host = new HeadlessHost(new HostOptions { DataDirectory = folder, ApplicationName = "Ragbrawl", LogSinks = [new CaptureLogSink()] });
        KeyValueStore.SetInt("LevelProgression", level);
        KeyValueStore.Save();
        return folder;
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
