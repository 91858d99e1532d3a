using System.Numerics;
using Core.DISimple;
using Core.Level;
using Core.PlayerAssamble;
using Core.States;
using Ragbrawl.Content.Loading;
using Ragbrawl.Content.Stage;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Rendering;
using Ragbrawl.Engine.UI;

namespace Ragbrawl.Content.Tests.Support;

/// <summary>
/// The shipped game's scene on a headless host of a given size, played as a person would: taps through the
/// scripted pointer, keys through the input state.
/// </summary>
internal sealed class ShippedGame : IDisposable
{
    public ShippedGame(int width = 540, int height = 960, float frameTime = 1f / 30f, int seed = 1, string? dataDirectory = null)
    {
        Host = new TestHost(frameTime: frameTime, seed: seed, dataDirectory: dataDirectory);
        Host.Context.ScreenWidth = width;
        Host.Context.ScreenHeight = height;
        Scene = GameSceneBuilder.AddTo(Host.Scene, ContentLoader.Load());
        Host.Host.RunFrame();
    }

    public TestHost Host { get; }
    public GameScene Scene { get; }
    public EngineContext Context => Host.Context;
    public ScriptedPointer Pointer => Context.Get<ScriptedPointer>();
    public InputState Input => Context.Get<InputState>();

    public IStateMachine<GameplayStates> Machine =>
        ((GameplayState)ServiceLocator.Resolve<IStateMachine<ApplicationStates>>()!.Current!).GameplayStateMachine;

    public GameplayStates? State => Machine.Current?.State;

    public LevelController Levels => ServiceLocator.Resolve<LevelController>()!;

    public void Run(float seconds) => Host.Host.RunFor(seconds);

    public void RunUntil(Func<bool> condition, float seconds, string what) => Host.Host.RunUntil(condition, seconds, what);

    /// <summary>A new window size, as a resize while playing: the next frames lay out for it.</summary>
    public void Resize(int width, int height)
    {
        Context.ScreenWidth = width;
        Context.ScreenHeight = height;
        Host.Host.RunFrames(2);
    }

    public void Tap(Vector2 point)
    {
        Pointer.Tap(point);
        RunUntil(() => Pointer.IsIdle, 1f, "tap");
        Host.Host.RunFrame();
    }

    public void Tap(Component control) => Tap(Centre(control));

    /// <summary>A key pressed and let go, as a quick tap of it.</summary>
    public void Press(KeyCode key, params KeyCode[] held)
    {
        foreach (var h in held) Input.Key(h, true);
        Input.Key(key, true);
        Host.Host.RunFrame();
        Input.Key(key, false);
        foreach (var h in held) Input.Key(h, false);
        Host.Host.RunFrame();
    }

    public static Vector2 Centre(Component control) => control.GetComponent<RectTransform>()!.rect.center;

    /// <summary>Where a stand's tap box is on the screen of the camera that draws now.</summary>
    public Vector2 StandPoint(Component stand)
    {
        var camera = Context.Get<RenderWorld>().DrawingCamera!;
        var p = camera.WorldToScreenPoint(stand.transform.position + new Vector3(0f, 0.4f, 0f));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Chooses a leg weapon and then a hand weapon on the stands; <paramref name="settle"/>: waits for the row after the hands.</summary>
    public void Assemble(LegsParts legs = LegsParts.Hummer1, HandParts hands = HandParts.Knife1, bool settle = true)
    {
        Run(1.1f);
        Tap(StandPoint(Scene.Assembly.LegStand(legs)));
        Run(1.1f);
        Tap(StandPoint(Scene.Assembly.HandStand(hands)));
        if (settle) Run(1.1f);
    }

    /// <summary>From the lobby into a fight under ragdoll control, the four handles up.</summary>
    public void StartFight()
    {
        Assemble();
        Tap(Scene.Interface.Lobby.StartButton!);
        RunUntil(() => Scene.Interface.Game.PlayerController is { activeInHierarchy: true }, 20f, "the drag handles");
    }

    public void Dispose() => Host.Dispose();
}
