/*
 * Runs the shipped scene on a headless host and checks it from the first lobby frame to the start
 * of a fight. The constructor builds the host and scene and runs one frame, so each test begins
 * with the lobby already up. Input goes in only as taps: a helper turns a stand or a button into a
 * screen point, and the scripted pointer plays the tap while frames run. Results are then read
 * from the state machine, the level controller and the scene's own views.
 */
using System.Numerics;
using Core.DISimple;
using Core.Level;
using Core.PlayerAssamble;
using Core.States;
using Core.UI;
using Ragbrawl.Content.Loading;
using Ragbrawl.Content.Stage;
using Ragbrawl.Content.Tests.Support;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Rendering;
using Ragbrawl.Engine.UI;

namespace Ragbrawl.Content.Tests.Stage;

/// <summary>The shipped scene on a headless host, played only through the scripted pointer.</summary>
public sealed class GameSceneTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each gets its own empty data
    /// directory and nothing stored by one run reaches another.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("ragbrawl-scene-").FullName;
    private readonly TestHost _host;
    private readonly GameScene _scene;

    public GameSceneTests()
    {
        // At 30 frames a second, a wait of 1.1 s is about 33 frames.
        _host = new TestHost(frameTime: 1f / 30f, dataDirectory: _data);
        _scene = GameSceneBuilder.AddTo(_host.Scene, ContentLoader.Load());
        _host.Host.RunFrame();
    }

    public void Dispose()
    {
        // The host goes first, because it was given this directory to work in.
        _host.Dispose();
        Directory.Delete(_data, true);
    }

    /// <summary>
    /// Looked up afresh on each read. The cast holds only while the application is in its gameplay
    /// state; in any other it throws.
    /// </summary>
    private IStateMachine<GameplayStates> Machine =>
        ((GameplayState)ServiceLocator.Resolve<IStateMachine<ApplicationStates>>()!.Current!).GameplayStateMachine;

    private LevelController Levels => ServiceLocator.Resolve<LevelController>()!;

    private ScriptedPointer Pointer => _host.Context.Get<ScriptedPointer>();

    [Fact]
    public void TheFirstFrameShowsTheLobbyOfLevelOneThroughTheLobbyCameraWithTheMachineAndItsFirstPrompt()
    {
        Assert.Equal(GameplayStates.Lobby, Machine.Current!.State);
        Assert.True(_scene.Interface.Lobby.gameObject.activeInHierarchy);
        Assert.False(_scene.Interface.Game.gameObject.activeInHierarchy);
        Assert.Equal("LEVEL 1", _scene.Interface.Lobby._levelNumber!.text);
        Assert.Same(_scene.Cameras.Lobby, _host.Context.Get<RenderWorld>().DrawingCamera);
        Assert.False(_scene.Cameras.Main.enabled);
        Assert.True(_scene.Assembly.View._assamblingMachine!.activeInHierarchy);
        Assert.False(Levels.LevelData!.gameObject.activeSelf);
        _host.Host.RunFor(0.6f);
        Assert.Equal("CHOOSE\nLEGS", _scene.Assembly.View._assamblingBoardView!._boardText!.text);

        // Every stand the row offers is in front of the lobby camera once the row is at its point.
        foreach (var stand in _scene.Assembly.Stands.Where(s => s.bodyPartType == AssamblePart.BodyPartType.Legs && s.gameObject.activeSelf))
            Assert.True(OnScreen(stand), $"{stand.name} is off the screen at {StandPoint(stand)}");
        Assert.Empty(_host.Log.Errors);
    }

    [Fact]
    public void TappingALegStandAHandStandAndStartPlaysTheLevelWithTheFighterFitted()
    {
        // A stand's tap point is worked out from where it is at that moment, so the row needs time
        // to come to rest before each tap.
        _host.Host.RunFor(1.1f);
        Tap(StandPoint(_scene.Assembly.LegStand(LegsParts.Hummer1)));
        _host.Host.RunFor(1.1f);
        Assert.Equal("CHOOSE\nHANDS", _scene.Assembly.View._assamblingBoardView!._boardText!.text);
        var knife = _scene.Assembly.HandStand(HandParts.Knife1);
        Assert.True(OnScreen(knife), $"the knife stand is off the screen at {StandPoint(knife)}");
        Tap(StandPoint(knife));
        _host.Host.RunFor(1.1f);
        Assert.Equal("TAP TO\nFIGHT", _scene.Assembly.View._assamblingBoardView!._boardText!.text);
        Assert.Equal(LegsParts.Hummer1, Levels.PlayerAssambleModel!.CurrentLeg);
        Assert.Equal(HandParts.Knife1, Levels.PlayerAssambleModel!.CurrentHand);
        // The display fighter wears the choice.
        Assert.True(_scene.Assembly.View._playerLeftHands!.HandDescriptors.Single(d => d.handPart == HandParts.Knife1).handObject!.activeSelf);

        // The button's rect is already in screen units, so its centre is tapped without going
        // through the camera.
        Tap(Centre(_scene.Interface.Lobby._startButton!));
        _host.Host.RunUntil(() => Machine.Current!.State == GameplayStates.Game, 3f, "the game state");
        Assert.True(Levels.LevelData!.gameObject.activeSelf);
        Assert.False(_scene.Assembly.View._assamblingMachine!.activeInHierarchy);
        Assert.Same(_scene.Cameras.Main, _host.Context.Get<RenderWorld>().DrawingCamera);
        Assert.True(_scene.Interface.Game.gameObject.activeInHierarchy);
        Assert.Equal(HandParts.Knife1, Levels.PlayerData!.AssamblingManager!.LeftHandDescriptor!.handPart);
        Assert.Empty(_host.Log.Errors);
    }

    private void Tap(Vector2 point)
    {
        Pointer.Tap(point);
        // Returns once the pointer has finished, not once the game has responded, so callers run
        // on before checking results.
        _host.Host.RunUntil(() => Pointer.IsIdle, 1f, "tap");
    }

    private Vector2 StandPoint(Component stand)
    {
        var camera = _host.Context.Get<RenderWorld>().DrawingCamera!;
        // The middle of the stand's tap box, where a finger goes.
        var p = camera.WorldToScreenPoint(stand.transform.position + new Vector3(0f, 0.4f, 0f));
        return new Vector2(p.X, p.Y);
    }

    private bool OnScreen(Component stand)
    {
        var p = StandPoint(stand);
        // A point on the very edge counts as off, and so does one covered by an interface element,
        // which would take the tap instead.
        return p.X > 0 && p.X < _host.Context.ScreenWidth && p.Y > 0 && p.Y < _host.Context.ScreenHeight
               && !_host.Context.Get<EventSystem>().IsPointerOverElement(p);
    }

    private static Vector2 Centre(Component control)
    {
        // A rect at x 100 with width 80 gives 140.
        var r = control.GetComponent<RectTransform>()!.rect;
        return new Vector2(r.x + r.width / 2f, r.y + r.height / 2f);
    }
}
