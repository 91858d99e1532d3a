/*
 * Builds the player, preferences, unlocks, level controller, challenge and object pools, and
 * registers them with the service locator for other code to resolve. All of this happens in the
 * constructor, so the services exist before the state is ever entered; entering only switches to
 * the gameplay state. The steps share fields and run in a fixed order: the player step fills the
 * player and preferences, which the level controller and challenge steps then read.
 */
using Configuration;
using Core.Challenge;
using Core.DISimple;
using Core.Level;
using Core.PlayerModule;
using Core.Resourses;
using Core.Shop;
using Core.UI;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Storage;

namespace Core.States;

/// <summary>Builds the run's services in its constructor; entering it hands over to the gameplay at once.</summary>
public sealed class LoadingState : BaseState<ApplicationStates>
{
    /// <summary>
    /// Serves both as the template's name in the resource holder and as the pool's name, so the two
    /// must stay equal.
    /// </summary>
    public const string BulletName = "Bullet";
    public const int BulletsCount = 100;
    public const int ToastsCount = 5;

    /// <summary>
    /// Null until the prepare methods called by the constructor assign them; a step moved ahead of
    /// its source would read null.
    /// </summary>
    private Player _player = null!;
    private Preferences _preferences = null!;
    private LevelController _levelController = null!;
    private readonly GameConfiguration _gameConfiguration;
    private readonly ResourceHolder _resourceHolder;
    private readonly ChallengeTable _challenge;

    public LoadingState(ResourceHolder resourceHolder, GameConfiguration gameConfiguration, ChallengeTable? challenge = null)
    {
        _resourceHolder = resourceHolder;
        _gameConfiguration = gameConfiguration;
        // Without a table from the caller, the authored one is used.
        _challenge = challenge ?? ChallengeTable.Authored;
        PreparePlayer();
        PrepareLevelController();
        PrepareChallenge();
        PrepareObjectPooler();
    }

    public override ApplicationStates State => ApplicationStates.Loading;

    public override void Enter() => stateMachine.SwitchToState(ApplicationStates.Gameplay);

    public override void Exit()
    {
    }

    private void PreparePlayer()
    {
        var wallet = new Wallet(MoneyType.Gemstone, _gameConfiguration.PlayerGemsAmount);
        var settings = new Settings();
        _preferences = Preferences.OpenCurrent();
        ServiceLocator.Register(_preferences);
        settings.SetSound(_preferences.SoundOn);
        settings.SetMusic(_preferences.MusicOn);
        var levelProgression = new LevelProgression();
        var policy = new PrivacyPolicy();
        _player = new Player(policy, settings, wallet, levelProgression);
        ServiceLocator.Register(_player);
        // Loaded before the unlocks step, because recovering a purchase there works on this
        // player.
        _player.Load();
        PrepareUnlocks();
    }

    // Beside the profile, never in it: what the gems bought has a file of its own. A purchase a kill cut short is
    // finished or undone before anything else reads it.
    private void PrepareUnlocks()
    {
        var unlocks = Unlocks.Of(EngineContext.Current);
        ServiceLocator.Register(unlocks);
        // With no shop catalogue registered beforehand, the unlocks are still registered but no
        // purchases service is, so users of it must cope with its absence.
        if (!ServiceLocator.TryResolve<ShopCatalogue>(out var catalogue)) return;
        var purchases = ShopPurchases.ForProfile(catalogue, unlocks, _player, EngineContext.Current.Get<IntStore>());
        purchases.Recover();
        ServiceLocator.Register(purchases);
    }

    private void PrepareLevelController()
    {
        _levelController = new LevelController(_player.LevelProgression, _resourceHolder);
        ServiceLocator.Register(_levelController);
    }

    private void PrepareChallenge()
    {
        var run = EngineContext.Current.Get<RunDifficulty>();
        ServiceLocator.Register(new LevelChallenge(_challenge, _preferences, _player.LevelProgression, _resourceHolder.Levels.Count, run));
    }

    private void PrepareObjectPooler()
    {
        // The root joins the current scene first, then the pooler is built on it and both pools
        // are filled through that one pooler.
        var root = EngineContext.Current.Scene.Add(new GameObject("PoolerRoot"));
        var objectPooler = new ObjectPooler(root, false, 0);
        ServiceLocator.Register(objectPooler);
        PrepareBulletsPool(objectPooler);
        PrepareToastsPool(objectPooler);
    }

    private void PrepareBulletsPool(ObjectPooler objectPooler) =>
        CreatePool(objectPooler, BulletName, BulletsCount);

    private void PrepareToastsPool(ObjectPooler objectPooler) =>
        CreatePool(objectPooler, ToastMessagesService.ToastMessageTagName, ToastsCount);

    private void CreatePool(ObjectPooler objectPooler, string name, int count)
    {
        // A missing template is logged and skipped: loading goes on, and only the pool of that
        // name is not created.
        var prefab = _resourceHolder.GetPrefab(name);
        if (prefab is null)
        {
            // The content loader refuses such a catalogue; one built by hand gets a clear line instead of a crash.
            Log.Error($"The catalogue has no template named \"{name}\"");
            return;
        }
        objectPooler.CreatePool(name, prefab, count);
    }
}
