using System.Numerics;
using Core.DISimple;
using Core.Events;
using Core.Gameplay;
using Core.PlayerAssamble;
using Core.Level;
using Core.PlayerModule;
using Core.States;
using Ragbrawl.Autoplay;
using Ragbrawl.Content.Loading;
using Ragbrawl.Content.Stage;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Hosting;

namespace Ragbrawl.Bench.Fight;

/// <summary>
/// What a measured fight holds beyond the level itself: <paramref name="Engaged"/> enemies in each fight (the
/// level's own and copies of it that join in), and bullets kept in flight.
/// With <paramref name="HoldLife"/>, the fighter and the enemies of a fight start it with their start life, on a level
/// whose fighters fall to their first strike too, so a crowd's fight lasts as one enemy's does on a level of one enemy.
/// </summary>
public sealed record FightLoad(int Level, bool Guns = true, int Engaged = 1, int Bullets = 0, int Seed = 1, bool HoldLife = false);

/// <summary>
/// The real game in a headless host, played by the built-in player from the given level on: the level is held
/// between frames (the win window's pay-out moves the profile on a second after a win; the bench puts it back
/// before the next level is built), so every fight measured is that level's, and <see cref="BuiltLevel"/> says
/// which level's content is in the scene. With guns on, the fighter's hands and legs carry guns once the level
/// starts, so every dragged limb fires. For the cost-growth table, copies of the fight's enemy join each fight
/// (they run in from behind it and strike, as it does) and extra bullets are kept in flight across it. The
/// fighter's blows all count on the level's own enemy, whichever body they land on, so a fight still ends with
/// that enemy's death, and the copies go with it.
/// </summary>
public sealed class FightRun : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("ragbrawl-bench-").FullName;
    private readonly FightLoad _load;
    private readonly List<GameObject> _extras = new();
    private readonly List<EnemyData> _joining = new();
    private readonly List<EnemyStateMachine> _machines = new();
    private readonly EventHandler<GameStartEvent> _onStart;
    private readonly EventHandler<FightStartEvent> _onFight;
    private EnemyData? _fought;
    private readonly List<GameObject> _bullets = new(LoadingState.BulletsCount);
    private bool[] _flying = [];
    private int _nextSlot;
    private long _flyingSum;
    private int _fightFrames;
    private ILevelProgression? _progression;
    private LevelController? _levels;
    private ObjectPooler? _pooler;

    public FightRun(FightLoad load)
    {
        if (load.Bullets > LoadingState.BulletsCount)
            throw new ArgumentOutOfRangeException(nameof(load), load.Bullets,
                $"at most {LoadingState.BulletsCount} bullets can be kept in flight: the pool holds that many, and one more would take a bullet still in flight");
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
        _onStart = (_, _) => OnLevelStart();
        EventAggregator.Subscribe(_onStart);
        _onFight = (_, e) => OnFightStart(e);
        EventAggregator.Subscribe(_onFight);
        Physics = Host.Context.Get<PhysicsWorld>();
    }

    public HeadlessHost Host { get; }
    public AutoPlayer Player { get; }
    internal PhysicsWorld Physics { get; }

    /// <summary>The fighter is under ragdoll control: its drag handles are on the screen.</summary>
    public bool InFight => Player.Sight.Handles().Count > 0;

    public int BodyCount => Physics.BodyCount;

    /// <summary>The number of the level template whose content is in the scene now (0 before the first).</summary>
    public int BuiltLevel => (_levels ??= Service<LevelController>())?.LevelData?.LevelNumber ?? 0;

    /// <summary>The template number the named level is built from (levels repeat past the last template).</summary>
    public int ExpectedLevel => Service<Core.Resourses.ResourceHolder>()?.GetLevelRepeatly(_load.Level)?.LevelNumber ?? _load.Level;

    /// <summary>Bullets of the bench's that the pool handed out while still in flight (the pool hands out in turn, in use or not).</summary>
    public int BulletsTakenInFlight { get; private set; }

    /// <summary>Enemies engaged now: alive and running at the fighter or fighting it, the level's own and the copies.</summary>
    public int EngagedNow
    {
        get
        {
            int n = 0;
            foreach (var m in _machines)
                if (!m.IsDestroyed && m.StateMachine?.Current?.State is EnemyStates.MoveToPlayer or EnemyStates.Fight
                    && m.GetComponent<EnemyData>() is { LifeSystem.IsDead: false }) n++;
            return n;
        }
    }

    /// <summary>Bench bullets still flying from the frame before, mean over the fight frames since <see cref="ResetTallies"/>.</summary>
    public double BulletsInFlightMean => _fightFrames == 0 ? 0 : (double)_flyingSum / _fightFrames;

    public void ResetTallies() => (_flyingSum, _fightFrames) = (0, 0);

    /// <summary>Between frames: the profile back on the named level, the copies joining the fight, and the extra bullets kept flying.</summary>
    public void BetweenFrames()
    {
        _progression ??= Service<Player>()?.LevelProgression;
        if (_progression is { } p && p.CurrentLevel != _load.Level) p.SetLevelNumber(_load.Level);
        KeepCopiesFighting();
        KeepBulletsFlying();
    }

    /// <summary>Runs frames until a fight is under way, or gives up after <paramref name="seconds"/> of game time.</summary>
    public bool RunToFight(float seconds = 120f)
    {
        float until = Host.Context.Time.GameTime + seconds;
        while (Host.Context.Time.GameTime < until)
        {
            BetweenFrames();
            Host.RunFrame();
            if (InFight) return true;
        }
        return false;
    }

    /// <summary>
    /// Keeps the extra bullets flying across the fight. Refills start from a grid of 100 points 0.3 apart across
    /// the play plane and fly in parallel, each refill at the next point in turn, so bullets neither start inside
    /// one another nor cross.
    /// </summary>
    private void KeepBulletsFlying()
    {
        if (_load.Bullets == 0 || Player.Sight.Fighter is not { } fighter) return;
        var pooler = _pooler ??= Service<ObjectPooler>();
        if (pooler is null) return;
        if (_bullets.Count == 0) FindBullets(pooler);
        int flying = 0;
        for (int i = 0; i < _bullets.Count; i++)
        {
            _flying[i] = _bullets[i].activeSelf;
            if (_flying[i]) flying++;
        }
        if (InFight)
        {
            _flyingSum += flying;
            _fightFrames++;
        }
        var from = fighter.transform.position + new Vector3(0f, 0.3f, 0f);
        for (int i = flying; i < _load.Bullets; i++)
        {
            var bullet = pooler.GetPooledGameObject(LoadingState.BulletName);
            if (bullet is null) return;
            int index = _bullets.IndexOf(bullet);
            if (index >= 0 && _flying[index]) BulletsTakenInFlight++;
            int slot = _nextSlot++ % 100;
            bullet.transform.position = from + new Vector3(0f, 0.3f * (slot % 10), 0.3f * (slot / 10) - 1.35f);
            bullet.GetComponent<Projectile>()?.InitProjectile(PlayerWeaponSystem.BulletSpeed * 0.25f, Vector3.UnitX);
        }
    }

    // Asked for only once registered: the locator logs an error for a service it does not have yet.
    private static T? Service<T>() where T : class => ServiceLocator.IsServiceExist<T>() ? ServiceLocator.Resolve<T>() : null;

    private void FindBullets(ObjectPooler pooler)
    {
        var root = pooler.rootOfPooledGameobjects.transform;
        for (int i = 0; i < root.childCount; i++)
            if (root.GetChild(i).GetComponent<Projectile>() is { } p) _bullets.Add(p.gameObject);
        _flying = new bool[_bullets.Count];
    }

    private void OnLevelStart()
    {
        RemoveCopies();
        if (Player.Sight.Fighter?.GetComponent<PlayerData>() is not { } fighter || !_load.Guns) return;
        fighter.AssamblingManager?.SetHands(HandParts.Gun1);
        fighter.AssamblingManager?.SetLegs(LegsParts.Gun2);
    }

    // Copies of the fight's enemy, made behind it: each starts from the wait every enemy starts from, and is sent
    // in once its own state machine has begun (a frame later).
    private void OnFightStart(FightStartEvent fight)
    {
        RemoveCopies();
        _fought = fight.EnemyData;
        if (_fought?.GetComponent<EnemyStateMachine>() is { } own) _machines.Add(own);
        HoldStartLife(_fought);
        if (_load.HoldLife && Player.Sight.Fighter?.GetComponent<PlayerData>()?.LifeSystem is { } fighterLife) fighterLife.SetHP(fighterLife.StartLife);
        if (_load.Engaged <= 1 || fight.EnemyData is not { } model || fight.Player is null) return;
        var behind = Vector3.Normalize(model.transform.position - fight.Player.transform.position) with { Y = 0f };
        if (!float.IsFinite(behind.X)) behind = Vector3.UnitX;
        for (int i = 1; i < _load.Engaged; i++)
        {
            var at = model.transform.position + behind * (1.1f * i) + new Vector3(0f, 0f, 0.25f * ((i & 1) == 0 ? 1 : -1));
            var copy = Host.Scene.Instantiate(model.gameObject, at, model.transform.rotation);
            _extras.Add(copy);
            if (copy.GetComponent<EnemyData>() is { } data) _joining.Add(data);
            if (copy.GetComponent<EnemyStateMachine>() is { } machine) _machines.Add(machine);
        }
    }

    // A level of several enemies sets each one's life to a single strike as it starts waiting.
    private void HoldStartLife(EnemyData? enemy)
    {
        if (_load.HoldLife && enemy?.LifeSystem is { IsDead: false } life) life.SetHP(life.StartLife);
    }

    private void KeepCopiesFighting()
    {
        if (_extras.Count == 0) return;
        if (_fought is not { IsDestroyed: false } fought || fought.LifeSystem.IsDead)
        {
            RemoveCopies();
            return;
        }
        for (int i = _joining.Count - 1; i >= 0; i--)
        {
            var copy = _joining[i];
            if (copy.GetComponent<EnemyStateMachine>()?.StateMachine is not { Current.State: EnemyStates.Stay } machine) continue;
            copy.ChasingSystem.CanChase = true;
            copy.ChasingSystem.InitTarget(Player.Sight.Fighter!.gameObject);
            machine.SwitchToState(EnemyStates.MoveToPlayer);
            HoldStartLife(copy);
            _joining.RemoveAt(i);
        }
        // An enemy coming into its fight takes the fighter's blows for itself: they stay the level's enemy's.
        CollisionManager.InitEnemyCollisionActions(fought.LifeSystem.CollisionHandler);
    }

    private void RemoveCopies()
    {
        foreach (var e in _extras)
            if (!e.IsDestroyed) Host.Scene.Destroy(e);
        _extras.Clear();
        _joining.Clear();
        _machines.Clear();
    }

    public void Dispose()
    {
        EventAggregator.Unsubscribe(_onStart);
        EventAggregator.Unsubscribe(_onFight);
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
