/*
 * Tests how the fighter runs, finds the floor and starts fights, using a kinematic body with a
 * trigger box and a child hips body. The constructor registers the floor layer's name and the
 * player speed, puts the fighter in the scene and connects handlers to the scanner and the
 * EventAggregator. Those handlers write to the shared _order and _fightStarts lists, which show
 * what was announced and in which order. Helpers build the floors, zones and enemies, and Teleport
 * moves the fighter into a zone so that physics can report it.
 */
using System.Numerics;
using Configuration;
using Core.DISimple;
using Core.Events;
using Core.Gameplay;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Animation;
using Ragbrawl.Game.Tests.Support;

namespace Ragbrawl.Game.Tests.Fighter;

public sealed class PlayerMovementAndScanTests : IDisposable
{
    private const int FloorLayer = 10;
    private readonly TestHost _host = new(frameTime: 0.02f);
    private readonly GameObject _fighter;
    private readonly PlayerMovementSystem _movement;
    private readonly PlayerScanSystem _scan;
    private readonly Rigidbody _hips;
    private readonly Animator _animator;
    private readonly List<string> _order = new();
    private readonly List<FightStartEvent> _fightStarts = new();

    public PlayerMovementAndScanTests()
    {
        // The layer name and the configuration are registered before the components are made, so
        // both can be found whenever the movement system looks them up.
        LayerMask.SetLayerName(FloorLayer, PlayerMovementSystem.FloorLayerName);
        ServiceLocator.Register(new GameConfiguration { _playerSpeed = 4f });

        var template = new GameObject("Fighter");
        var body = template.AddComponent<Rigidbody>();
        body.isKinematic = true;
        // The trigger box spans heights 0 to 1.8 and reaches 0.25 to each side of the root, so at
        // x = 0 it is well clear of a zone at 3, whose near edge is at 2.5.
        var trigger = template.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(0.5f, 1.8f, 0.5f);
        trigger.center = new Vector3(0f, 0.9f, 0f);
        var animator = template.AddComponent<Animator>();
        animator.controller = FighterControllers.Fighter();
        var movement = template.AddComponent<PlayerMovementSystem>();
        movement.Wire(new PlayerMovementSystem.Wiring { Rigidbody = body, Animator = animator });
        var hipsObject = new GameObject("Hips", template.transform);
        hipsObject.transform.localPosition = new Vector3(0f, 1f, 0f);
        var hips = hipsObject.AddComponent<Rigidbody>();
        hips.isKinematic = true;
        template.AddComponent<PlayerScanSystem>().Wire(new PlayerScanSystem.Wiring { HipsRB = hips });

        _fighter = _host.Scene.Add(template);
        _movement = _fighter.GetComponent<PlayerMovementSystem>()!;
        _scan = _fighter.GetComponent<PlayerScanSystem>()!;
        _hips = hipsObject.GetComponent<Rigidbody>()!;
        _animator = _fighter.GetComponent<Animator>()!;
        // The two scanner events and the aggregator handler append to one list, so their relative
        // order can be compared.
        _scan.OnFightTriggerEnter += () => _order.Add("fight");
        _scan.OnJumpFightTriggerEnter += () => _order.Add("jump");
        EventAggregator.Subscribe<FightStartEvent>(OnFightStart);
        _host.Host.RunFrame();
    }

    public void Dispose()
    {
        // EventAggregator is static, so a handler left subscribed would outlive this test
        // instance.
        EventAggregator.Unsubscribe<FightStartEvent>(OnFightStart);
        _host.Dispose();
    }

    private void OnFightStart(object? sender, FightStartEvent e)
    {
        Assert.Same(_scan, sender);
        _order.Add("post");
        _fightStarts.Add(e);
    }

    private GameObject Floor(Vector3 at)
    {
        var floor = new GameObject("Floor") { layer = FloorLayer };
        floor.transform.position = at;
        // The box is 0.2 thick, so its top lies 0.1 above the given position; the ground scan test
        // subtracts that 0.1 to name the top.
        floor.AddComponent<BoxCollider>().size = new Vector3(50f, 0.2f, 4f);
        return _host.Scene.Add(floor);
    }

    private GameObject Zone(string tag, float x, EnemyData? enemy = null, bool descriptor = true)
    {
        var zone = new GameObject("Zone") { tag = tag };
        zone.transform.position = new Vector3(x, 1f, 0f);
        var box = zone.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(1f, 2f, 2f);
        // Without a descriptor the zone has only its tag; with one and a null enemy, the
        // descriptor is there but names nobody.
        if (descriptor) zone.AddComponent<FightZoneDescriptor>().EnemyData = enemy;
        return _host.Scene.Add(zone);
    }

    private EnemyData Enemy(float x)
    {
        var template = new GameObject("Enemy");
        template.transform.position = new Vector3(x, 0f, 0f);
        var hips = new GameObject("EnemyHips", template.transform);
        // The hips stand 0.3 to the right of the root, so the two possible targets differ in place
        // as well as in identity.
        hips.transform.localPosition = new Vector3(0.3f, 1f, 0f);
        var life = template.AddComponent<EnemyLifeSystem>();
        life.Wire(new EnemyLifeSystem.Wiring { HipsRigidbody = hips.AddComponent<Rigidbody>() });
        life._hipsRigidbody.isKinematic = true;
        var data = template.AddComponent<EnemyData>();
        data.LifeSystem = life;
        // Left detached: the scanner only reads the enemy's places, and its life system need not run.
        return data;
    }

    private void Teleport(float x)
    {
        _fighter.transform.position = new Vector3(x, 0f, 0f);
        // The frames after the move give the physics steps time to notice that an overlap has
        // begun or ended.
        _host.Host.RunFrames(2);
    }

    [Fact]
    public void RunningMovesTheBodyAlongXAtPlayerSpeedPerPhysicsStepAndFiresToRunOnlyWhenStarting()
    {
        _movement.SetMovePosibility(false);
        _host.Host.RunFrame();
        Assert.Equal(FighterControllers.Idle, _animator.currentStateName);
        Assert.Equal(0f, _fighter.transform.position.X);

        _movement.SetMovePosibility(true);
        _host.Host.RunFrame();
        Assert.Equal(FighterControllers.Run, _animator.currentStateName);
        // One frame of 0.02 holds one physics step, and speed 4 over that step gives 0.08. With 49
        // more frames, 50 steps give 4.
        Assert.Equal(0.08f, _fighter.transform.position.X, 5);
        _host.Host.RunFrames(49);
        Assert.Equal(4f, _fighter.transform.position.X, 4);
        Assert.Equal(0f, _fighter.transform.position.Y);
        Assert.Equal(0f, _fighter.transform.position.Z);

        _movement.SetIdle();
        _host.Host.RunFrame();
        Assert.Equal(FighterControllers.Idle, _animator.currentStateName);
        _movement.SetMovePosibility(false);
        // The resting place is read only after movement is switched off, since the frame after
        // SetIdle is not checked for standing still.
        float stop = _fighter.transform.position.X;
        _host.Host.RunFrames(5);
        Assert.Equal(stop, _fighter.transform.position.X);
        Assert.Equal(FighterControllers.Idle, _animator.currentStateName);

        _movement.SetFalling();
        _host.Host.RunFrame();
        Assert.Equal(PlayerMovementSystem.LandingTriggerName, _animator.currentStateName);
    }

    [Theory]
    [InlineData(5f, 3f, 0.2f, 0f, 0.2f, true)]     // floor at 0 in depth 0.2: height 0.1, depth 0
    [InlineData(-2f, 1f, 0f, -1.5f, 0f, true)]     // a floor below 0 still gives 0.1
    [InlineData(5f, 3f, 0f, 4f, 0f, false)]        // floor above the start point: not found
    [InlineData(5f, 150f, 0f, 0f, 0f, false)]      // floor farther than 100 below: not found
    public void TheGroundScanGivesTheFloorPointAtStandingHeightOnThePlayPlane(float x, float y, float z, float floorY, float floorZ, bool found)
    {
        // The fighter is parked at a place that no found floor point in these cases shares, so a
        // scan that finds nothing is recognised by its returning the fighter's own position.
        _fighter.transform.position = new Vector3(7f, 0.5f, 0.25f);
        Floor(new Vector3(0f, floorY - 0.1f, floorZ));
        _host.Host.RunFrame();

        var ground = _movement.ScanGround(new Vector3(x, y, z));

        Assert.Equal(found ? new Vector3(x, 0.1f, 0f) : new Vector3(7f, 0.5f, 0.25f), ground);
    }

    [Fact]
    public void EnteringAFightZoneTellsTheFighterFirstThenPostsTheZonesEnemy()
    {
        var enemy = Enemy(6f);
        Zone(PlayerScanSystem.FightZoneTag, 3f, enemy);
        _host.Host.RunFrame();

        Teleport(3f);

        Assert.Equal(new[] { "fight", "post" }, _order);
        var e = Assert.Single(_fightStarts);
        Assert.Same(_fighter, e.Player);
        Assert.Same(enemy, e.EnemyData);
        Assert.False(e.IsAirFight);
        // A ground zone targets the enemy's hips object, while a jump zone targets the root.
        Assert.Same(enemy.LifeSystem.HipsRigidbody.gameObject, _scan.EnemyTarget);
    }

    [Fact]
    public void AJumpZoneTargetsTheEnemysRootAndSaysItIsAnAirFight()
    {
        var enemy = Enemy(6f);
        Zone(PlayerScanSystem.JumpFightZoneTag, 3f, enemy);
        _host.Host.RunFrame();

        Teleport(3f);

        Assert.Equal(new[] { "jump", "post" }, _order);
        var e = Assert.Single(_fightStarts);
        Assert.True(e.IsAirFight);
        Assert.Same(enemy, e.EnemyData);
        Assert.Same(enemy.gameObject, _scan.EnemyTarget);
    }

    [Fact]
    public void AZoneStartsOneFightOnlyAndOtherTagsNone()
    {
        Zone(PlayerScanSystem.FightZoneTag, 3f, Enemy(6f));
        Zone("Untagged", 8f, Enemy(10f));
        _host.Host.RunFrame();

        // The fighter enters the zone, leaves it and enters again, then visits a zone with another
        // tag. One pair of entries shows that neither later visit started a fight.
        Teleport(3f);
        Teleport(0f);
        Teleport(3f);
        Teleport(8f);

        Assert.Equal(new[] { "fight", "post" }, _order);
        Assert.Single(_fightStarts);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AZoneNamingNoEnemyStillStartsTheFighterAndPostsNoEnemy(bool withDescriptor)
    {
        Zone(PlayerScanSystem.FightZoneTag, 3f, enemy: null, descriptor: withDescriptor);
        _host.Host.RunFrame();

        Teleport(3f);

        Assert.Equal(new[] { "fight", "post" }, _order);
        Assert.Null(Assert.Single(_fightStarts).EnemyData);
        // With no target there is nothing to compare with the hips, and the side answer is then
        // false rather than an exception.
        Assert.Null(_scan.EnemyTarget);
        Assert.False(_scan.EnemyOnRightSide);
    }

    [Theory]
    [InlineData(2.4f, false)]
    [InlineData(2.6f, true)]
    [InlineData(1f, false)]
    public void TheEnemyIsOnTheRightOnlyWhenMoreThanHalfAUnitRightOfTheHips(float enemyX, bool right)
    {
        // Hips at x = 2 (root at 2, hips straight above); the jump zone's target is the enemy's root.
        var enemy = Enemy(enemyX);
        // With the hips at 2, an enemy at 2.4 is 0.4 away and not counted, while 2.6 is 0.6 away
        // and is. A ground zone would aim at the enemy's hips, 0.3 further right, and turn that
        // 0.4 into 0.7.
        Zone(PlayerScanSystem.JumpFightZoneTag, 2f, enemy);
        _host.Host.RunFrame();
        Teleport(2f);
        Assert.Equal(2f, _hips.position.X, 5);

        Assert.Equal(right, _scan.EnemyOnRightSide);
    }

    [Fact]
    public void LookingLeftAndRightTurnsTheScannerAlongX()
    {
        // Turning left first means that facing right afterwards cannot be the starting direction
        // left unchanged.
        _scan.LookLeft();
        Assert.Equal(-1f, _fighter.transform.forward.X, 5);
        _scan.LookRight();
        Assert.Equal(1f, _fighter.transform.forward.X, 5);
        Assert.Equal(0f, _fighter.transform.forward.Z, 5);
    }
}
