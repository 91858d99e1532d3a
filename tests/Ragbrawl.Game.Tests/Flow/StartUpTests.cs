/*
 * Follows the start of the game from the creation of the scene through its first frame. Unlike the
 * flow tests built on the shared base, these hold the host before that frame, so they can look at
 * the state in between or put a store file in place. Creating a FlowScene registers the
 * configuration and the resources; running one frame then loads the profile, fills the pools,
 * builds the level and enters the lobby.
 */
using Configuration;
using Core.DISimple;
using Core.Level;
using Core.PlayerModule;
using Core.Resourses;
using Core.States;
using Ragbrawl.Engine;
using Ragbrawl.Game.Tests.Support;

namespace Ragbrawl.Game.Tests.Flow;

public sealed class StartUpTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("ragbrawl-flow-").FullName;
    private readonly TestHost _host;

    public StartUpTests() => _host = new TestHost(frameTime: 0.05f, dataDirectory: _data);

    /// <summary>
    /// The host goes first, so that the folder is deleted only once nothing of the host is using
    /// it.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_data, true);
    }

    [Fact]
    public void TheScenesCreationRegistersTheDataAndTheFirstFrameEndsInTheLobby()
    {
        var scene = new FlowScene(_host);
        Assert.Same(scene.Configuration, ServiceLocator.Resolve<GameConfiguration>());
        Assert.Same(scene.Catalogue, ServiceLocator.Resolve<ResourceHolder>());
        // The player must not exist yet: it is registered during the first frame, not by the
        // creation of the scene.
        Assert.False(ServiceLocator.IsServiceExist<Player>());

        _host.Host.RunFrame();

        Assert.True(ServiceLocator.IsServiceExist<Player>());
        Assert.True(ServiceLocator.IsServiceExist<LevelController>());
        Assert.True(ServiceLocator.IsServiceExist<ObjectPooler>());
        var app = ServiceLocator.Resolve<IStateMachine<ApplicationStates>>()!;
        Assert.Equal(ApplicationStates.Gameplay, app.Current!.State);
        Assert.Equal(GameplayStates.Lobby, scene.State);

        // What the first frame shows: the lobby of level 1 with the starting gems, the assembly, no level.
        Assert.True(scene.Lobby.gameObject.activeSelf);
        Assert.False(scene.Game.gameObject.activeSelf);
        Assert.Equal("LEVEL 1", FlowScene.Label(scene.Lobby._levelNumber));
        Assert.Equal("Level 1", FlowScene.Label(scene.Game._currentLevel));
        Assert.Equal(FlowScene.StartingGems.ToString(), FlowScene.Label(scene.Game._currentMoney));
        Assert.True(scene.AssemblyView._assamblingMachine!.activeSelf);
        Assert.False(scene.Levels.LevelData!.gameObject.activeSelf);
        Assert.True(scene.LobbyCamera.enabled);
        Assert.False(scene.MainCamera.enabled);
        Assert.False(scene.Win.gameObject.activeSelf || scene.Lose.gameObject.activeSelf || scene.Settings.gameObject.activeSelf);
        Assert.Empty(_host.Log.Errors);
    }

    [Fact]
    public void TheLoadingMakesTheBulletAndToastPoolsUnderOnePoolerRoot()
    {
        // Only the effect of the constructor on the host is needed, so the scene is not kept.
        new FlowScene(_host);
        _host.Host.RunFrame();
        var root = GameObject.Find("PoolerRoot")!;
        var pooler = ServiceLocator.Resolve<ObjectPooler>()!;
        Assert.Same(root, pooler.rootOfPooledGameobjects);
        // 100 bullets and 5 toasts. The exact total means that nothing else may be parented to the
        // root during loading.
        Assert.Equal(105, root.transform.childCount);
        Assert.Equal(100, root.transform.children.Count(c => c.name == "Bullet"));
        Assert.Equal(5, root.transform.children.Count(c => c.name == "ToastMessage"));
        Assert.All(root.transform.children, c => Assert.False(c.gameObject.activeSelf));
    }

    [Fact]
    public void AStoredProfileIsLoadedBeforeTheFirstLevelIsBuilt()
    {
        // Written after the host was made but before the scene, so this depends on the store not
        // being read while the host is constructed.
        File.WriteAllText(Path.Combine(_data, "store.json"), "{\"LevelProgression\": 5, \"WalletGems\": 70, \"WalletCoins\": 3}");
        var scene = new FlowScene(_host, levels: 3);
        _host.Host.RunFrame();
        Assert.Equal("LEVEL 5", FlowScene.Label(scene.Lobby._levelNumber));
        Assert.Equal("70", FlowScene.Label(scene.Game._currentMoney));
        // Level 5 of a catalogue of three is its second level.
        Assert.Equal(2, scene.Levels.LevelData!.LevelNumber);
    }
}
