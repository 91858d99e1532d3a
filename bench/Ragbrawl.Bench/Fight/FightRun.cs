using System.Numerics;
using Core.DISimple;
using Core.Events;
using Core.Gameplay;
using Core.PlayerAssamble;
using Core.PlayerModule;
using Ragbrawl.Autoplay;
using Ragbrawl.Content.Loading;
using Ragbrawl.Content.Stage;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Hosting;

namespace Ragbrawl.Bench.Fight;

/// <summary>What a measured fight holds beyond the level itself.</summary>
public sealed record FightLoad(int Level, bool Guns = true, int ExtraEnemies = 0, int Bullets = 0, int Seed = 1);

/// <summary>
/// The real game in a headless host, played by the built-in player from the given level on: the level is
/// replayed after each result so that every fight measured is that level's. With guns on, the fighter's hands
/// and legs carry guns once the level starts, so every dragged limb fires. Extra enemies stand in the fight
/// and extra bullets are kept in flight across it, for the cost-growth table.
/// </summary>
public sealed class FightRun : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("ragbrawl-bench-").FullName;
    private readonly FightLoad _load;
    private readonly List<GameObject> _extras = new();
    private readonly EventHandler<GameStartEvent> _onStart;

    public FightRun(FightLoad load)
    {
        _load = load;
        Host = new HeadlessHost(new HostOptions
        {
            ApplicationName = "Ragbrawl",
            DataDirectory = _data,
            Seed = load.Seed,
            ScreenWidth = 540,
            ScreenHeight = 960,
        });
        KeyValueStore.SetInt(LevelProgression.StorageKey, load.Level);
        var content = ContentLoader.Load();
        GameSceneBuilder.AddTo(Host.Scene, content);
        Player = new AutoPlayer(Host.Context, new AutoplaySettings { Seed = load.Seed });
        Player.Report.OnResult += _ => ServiceLocator.Resolve<Player>()?.LevelProgression.SetLevelNumber(load.Level);
        _onStart = (_, _) => OnLevelStart();
        EventAggregator.Subscribe(_onStart);
        Physics = Host.Context.Get<PhysicsWorld>();
    }

    public HeadlessHost Host { get; }
    public AutoPlayer Player { get; }
    internal PhysicsWorld Physics { get; }

    /// <summary>The fighter is under ragdoll control: its drag handles are on the screen.</summary>
    public bool InFight => Player.Sight.Handles().Count > 0;

    public int BodyCount => Physics.BodyCount;

    /// <summary>Runs frames until a fight is under way, or gives up after <paramref name="seconds"/> of game time.</summary>
    public bool RunToFight(float seconds = 120f)
    {
        float until = Host.Context.Time.GameTime + seconds;
        while (Host.Context.Time.GameTime < until)
        {
            Host.RunFrame();
            if (InFight) return true;
        }
        return false;
    }

    /// <summary>Keeps the extra bullets flying across the fight; called between frames.</summary>
    public void KeepBulletsFlying()
    {
        if (_load.Bullets == 0 || Player.Sight.Fighter is not { } fighter) return;
        var pooler = ServiceLocator.Resolve<ObjectPooler>();
        if (pooler is null) return;
        int flying = 0;
        var root = pooler.rootOfPooledGameobjects.transform;
        for (int i = 0; i < root.childCount; i++)
            if (root.GetChild(i).gameObject.activeSelf) flying++;
        var from = fighter.transform.position + new Vector3(0f, 1.2f, 0f);
        for (int i = flying; i < _load.Bullets; i++)
        {
            var bullet = pooler.GetPooledGameObject("Bullet");
            if (bullet is null) return;
            bullet.transform.position = from + new Vector3(0f, 0.1f * (i % 10), 0f);
            bullet.GetComponent<Projectile>()?.InitProjectile(PlayerWeaponSystem.BulletSpeed * 0.25f, new Vector3(1f, 0.05f * ((i % 7) - 3), 0f));
        }
    }

    private void OnLevelStart()
    {
        if (Player.Sight.Fighter is not { } fighter) return;
        if (_load.Guns)
        {
            fighter.AssamblingManager?.SetHands(HandParts.Gun1);
            fighter.AssamblingManager?.SetLegs(LegsParts.Gun2);
        }
        AddExtraEnemies(fighter);
    }

    // Copies of the level's first enemy standing beyond the fight: their bodies, animators and bars all run.
    private void AddExtraEnemies(PlayerData fighter)
    {
        foreach (var e in _extras) if (!e.IsDestroyed) Host.Scene.Destroy(e);
        _extras.Clear();
        if (_load.ExtraEnemies == 0) return;
        var model = Host.Scene.FindObjectsOfType<EnemyData>().FirstOrDefault();
        if (model is null) return;
        for (int i = 0; i < _load.ExtraEnemies; i++)
        {
            var at = fighter.transform.position + new Vector3(14f + 1.6f * i, 0f, 0f);
            _extras.Add(Host.Scene.Instantiate(model.gameObject, at, model.transform.rotation));
        }
    }

    public void Dispose()
    {
        EventAggregator.Unsubscribe(_onStart);
        Host.Dispose();
        try
        {
            Directory.Delete(_data, true);
        }
        catch (IOException)
        {
        }
    }
}
