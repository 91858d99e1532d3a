using System.Numerics;
using Configuration;
using Core.DISimple;
using Core.Events;
using Core.Gameplay;
using Core.Level;
using Core.PlayerModule;
using Core.Resourses;
using Core.States;
using Ragbrawl.Engine;
using Ragbrawl.Content.Characters;
using Ragbrawl.Content.Layers;
using Ragbrawl.Game.Tests.Support;

namespace Ragbrawl.Game.Tests.Enemy;

/// <summary>
/// A small world for the enemy's fight: the level controller with its catalogue, the cameras, the collision
/// dispatcher, a fighter whose scanner the enemies approach, and levels of simple enemies on a floor. It plays
/// the fighter's side by posting its events, and records what the enemies post.
/// </summary>
internal sealed class EnemyFightFixture : IDisposable
{
    public const float Frame = 0.01f;
    public const float ChaseDistance = 5f;
    public const float DodgeBackDistance = 2f;
    public const float ChaseSpeed = 4f;
    public const float Offset = 1.5f;
    public const int PlayerAttackLayer = GameLayers.PlayerAttackLayer;
    public const int EnemyAttackLayer = GameLayers.EnemyAttackLayer;
    public const int FloorLayer = GameLayers.FloorLayer;

    private readonly ResourceHolder _catalogue = new();
    private readonly LevelProgression _progression = new();

    public EnemyFightFixture()
    {
        GameLayers.Declare();
        ServiceLocator.Register(new GameConfiguration
        {
            _distanceToChasePlayer = ChaseDistance,
            _distanceToEnemyDodgeBack = DodgeBackDistance,
            _enemyChaseSpeed = ChaseSpeed,
            _enemyMoveToPlayerOffset = Offset,
        });
        ServiceLocator.Register(_catalogue);
        Levels = new LevelController(_progression, _catalogue);
        ServiceLocator.Register(Levels);

        Host.Scene.Add(new GameObject("Collisions")).AddComponent<CollisionManager>();
        var cameras = new GameObject("Cameras");
        var main = new GameObject("MainCamera") { tag = Ragbrawl.Engine.Rendering.Camera.MainCameraTag }.AddComponent<Ragbrawl.Engine.Rendering.Camera>();
        var lobby = new GameObject("LobbyCamera").AddComponent<Ragbrawl.Engine.Rendering.Camera>();
        main.transform.SetParent(cameras.transform);
        lobby.transform.SetParent(cameras.transform);
        cameras.AddComponent<CamerasManager>().Wire(new CamerasManager.Wiring { Cameras = [main, lobby] });
        Host.Scene.Add(cameras);

        var fighter = new GameObject("Fighter");
        fighter.AddComponent<PlayerData>();
        new GameObject("Scanner").transform.SetParent(fighter.transform);
        _catalogue._players.Add(fighter.GetComponent<PlayerData>()!);

        EventAggregator.Subscribe<EnemyHitEvent>((_, _) => Posts.Add((Time.GameTime, "hit", Vector3.Zero)));
        EventAggregator.Subscribe<EnemyStandUpEvent>((_, e) => Posts.Add((Time.GameTime, "stand up", e.EnemyPos)));
        EventAggregator.Subscribe<EnemyDieEvent>((_, e) => Posts.Add((Time.GameTime, "die", e.EnemyPos)));
    }

    public TestHost TestHost { get; } = new(frameTime: Frame);

    public Ragbrawl.Engine.Hosting.HeadlessHost Host => TestHost.Host;

    public LevelController Levels { get; }

    public CameraFollow Follow => Levels.FollowCamera!;

    /// <summary>What the enemies posted, with the game time of each post.</summary>
    public List<(float Time, string What, Vector3 Pos)> Posts { get; } = new();

    /// <summary>The fighter's scanner: what the enemies approach and face.</summary>
    public GameObject Scanner => Levels.PlayerData!.transform.Find("Scanner")!.gameObject;

    /// <summary>The enemies of the current level, in the order they were given.</summary>
    public List<EnemyData> Enemies { get; } = new();

    public void Dispose() => TestHost.Dispose();

    /// <summary>Adds a level template to the catalogue: enemies at the given x positions on a floor.</summary>
    public void AddLevel(int number, float[] enemyXs, int? enemiesCount = null, bool cinematic = false, int cinematicPose = 1)
    {
        var root = new GameObject("Level" + number);
        var level = root.AddComponent<LevelData>();
        level.LevelNumber = number;
        level.EnemiesCount = enemiesCount ?? enemyXs.Length;
        level.IsCinematicLevel = cinematic;
        var spawn = new GameObject("Spawn");
        spawn.transform.SetParent(root.transform);
        var spawner = spawn.AddComponent<PlayerSpawner>();
        spawner.Wire(new PlayerSpawner.Wiring { SpawnPosition = spawn.transform });
        level.PlayerSpawner = spawner;

        var floor = new GameObject("Floor") { layer = FloorLayer };
        floor.transform.SetParent(root.transform);
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(200f, 1f, 20f);

        for (int i = 0; i < enemyXs.Length; i++)
            BuildEnemy("Enemy" + (i + 1), enemyXs[i], cinematicPose).transform.SetParent(root.transform);
        _catalogue._levels.Add(level);
    }

    /// <summary>Builds the level for <paramref name="number"/> as the prepare state does; nothing has started yet.</summary>
    public void Prepare(int number = 1)
    {
        _progression.SetLevelNumber(number);
        Levels.PrepareNextLevel();
        Enemies.Clear();
        foreach (var data in Levels.LevelData!.GetComponentsInChildren<EnemyData>()) Enemies.Add(data);
    }

    public EnemyStates? StateOf(EnemyData enemy) => enemy.GetComponent<EnemyStateMachine>()!.StateMachine?.Current?.State;

    /// <summary>The fighter's scanner posting the fight start of a zone.</summary>
    public void StartFight(EnemyData? enemy, float fighterX = 0f, bool air = false)
    {
        Scanner.transform.position = new Vector3(fighterX, 0f, 0f);
        EventAggregator.Post(this, new FightStartEvent { Player = Scanner, EnemyData = enemy, IsAirFight = air });
    }

    /// <summary>A strike on the enemy's hips as its body part reports it: through the bus and the collision dispatcher.</summary>
    public void Strike(EnemyData enemy)
    {
        var hips = enemy.LifeSystem._enemyBodyParts.Single(p => p.name == EnemyBuilder.HipsSegment);
        EventAggregator.Post(hips, new EnemyCollisionEvent { BodyPart = hips, CollisionPoint = hips.transform.position + new Vector3(-0.2f, 0f, 0f) });
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds and returns the game time it first held at.</summary>
    public float TimeWhen(Func<bool> condition, float timeout = 10f, string? what = null)
    {
        Host.RunUntil(condition, timeout, what);
        return Time.GameTime;
    }

    private static GameObject BuildEnemy(string name, float x, int cinematicPose)
    {
        var enemy = EnemyBuilder.Build(cinematicPoseNumber: cinematicPose);
        enemy.Root.name = name;
        enemy.Root.transform.position = new Vector3(x, 0f, 0f);
        return enemy.Root;
    }
}
