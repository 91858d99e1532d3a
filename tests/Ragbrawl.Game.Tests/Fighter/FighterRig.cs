/*
 * Builds a one-level game around a FlowScene held back from the host: the constructor swaps the
 * catalogue's levels, players and bullet for its own templates, wires the drag-handle panel, then
 * adds the scene and runs a frame. Tests next call Start or StartFight, which drive the game flow
 * until the fighter's state machine reaches the wanted state. The properties look up the spawned
 * level and fighter afresh at each read, so Player, Machine and what hangs on them need a loaded
 * level. The rig uses the caller's TestHost and does not dispose it.
 */
using System.Numerics;
using Core.Gameplay;
using Core.Level;
using Core.PlayerAssamble;
using Core.States;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Animation;
using Ragbrawl.Engine.UI;
using Ragbrawl.Game.Tests.Support;

namespace Ragbrawl.Game.Tests.Fighter;

/// <summary>
/// The small game scene with a whole fighter: every system on its root, a hips segment and the four striking
/// ends, weapon sets with a gun on each limb kind, and the game screen's four drag handles over a fight plane.
/// The level has a floor, a ground fight zone at x = 6 and a jump zone at x = 14, each bound to a still enemy.
/// </summary>
internal sealed class FighterRig
{
    public const float YDragBound = 3f;
    public const float PlayerSpeed = 4f;
    /// <summary>
    /// Zone positions are in the level root's local space; the enemy of each zone stands further
    /// along X.
    /// </summary>
    public const float FightZoneX = 6f;
    public const float JumpZoneX = 14f;
    public const int Bullets = 8;
    /// <summary>
    /// Layer of the small fighter's four striking ends and of the bullets; its hips stay on layer
    /// 0.
    /// </summary>
    public const int PlayerAttackLayer = 8;
    public const int FloorLayer = 10;
    public const int InteractivePanelLayer = 11;

    private readonly TestHost _host;

    /// <param name="realFighter">The shipped fighter with its clips, instead of the small stand-in figure.</param>
    /// <param name="realEnemy">The ground zone's enemy is a whole built enemy with its machine, standing <paramref name="enemyGap"/> past the zone.</param>
    public FighterRig(TestHost host, int enemies = 1, int[]? cinematicPoses = null, bool realEnemy = false, float enemyGap = 3f, bool realFighter = false)
    {
        _host = host;
        // Passing add: false keeps the scene out of the host until the catalogue and the wiring
        // have been changed below.
        Scene = new FlowScene(host, levels: 1, add: false);
        Ragbrawl.Content.Layers.GameLayers.Declare();
        var config = Scene.Configuration;
        config._playerSpeed = PlayerSpeed;
        config._yDragBound = YDragBound;
        config._distanceToChasePlayer = 5f;
        config._distanceToEnemyDodgeBack = 1f;
        config._enemyChaseSpeed = 4f;
        config._enemyMoveToPlayerOffset = 1.2f;
        Scene.Catalogue._levels.Clear();
        Scene.Catalogue._levels.Add(Level(enemies, cinematicPoses, realEnemy, enemyGap));
        Scene.Catalogue._players.Clear();
        Scene.Catalogue._players.Add(realFighter ? Ragbrawl.Content.Characters.FighterBuilder.BuildPlayer() : Fighter());
        // The old prefab goes first, leaving one entry with the name Bullet.
        Scene.Catalogue._prefabs.RemoveAll(p => p.name == "Bullet");
        Scene.Catalogue._prefabs.Add(Bullet());
        // The with expression copies the existing wiring and replaces just the view, so the
        // screen's other references survive. Handles takes its camera from Scene, which must exist
        // by now.
        Scene.Game.Wire(Scene.Game.Wired with { PlayerControllerView = Handles(Scene.Game.transform) });
        // Comes after all the edits above, so that the frame that follows starts the scene with
        // them in place.
        Scene.AddToScene();
        host.Host.RunFrame();
    }

    public FlowScene Scene { get; }

    public LevelController Levels => Scene.Levels;

    public PlayerData Player => Levels.PlayerData!;

    public PlayerStateMachine Machine => Player.GetComponent<PlayerStateMachine>()!;

    /// <summary>
    /// Null while the machine has no current state, which lets RunUntil poll it early; the fighter
    /// itself must already exist, as Machine does not check for it.
    /// </summary>
    public PlayerStates? State => Machine.StateMachine?.Current?.State;

    /// <summary>
    /// Goes through StateOf, which fails the test if the fighter is in any other state, so the cast
    /// is made on the ragdoll control state.
    /// </summary>
    public PlayerRagdollControllState RagdollState => (PlayerRagdollControllState)StateOf(PlayerStates.RagdollControl);

    public PlayerControllerView Handles() => Scene.Game.PlayerControllerView!;

    public GameObject Panel => Scene.Game.PlayerController!;

    public PlayerBodyPart Part(BodyParts id) => Player.RagdollControllSystem!.GetBodyPart(id)!;

    /// <summary>
    /// Searches the spawned level, not the template, and includes inactive zones; First throws if
    /// no zone has the tag.
    /// </summary>
    public EnemyData ZoneEnemy(string tag) =>
        Levels.LevelData!.GetComponentsInChildren<FightZoneDescriptor>(includeInactive: true).First(z => z.CompareTag(tag)).EnemyData!;

    private IState<PlayerStates> StateOf(PlayerStates key)
    {
        // The machine knows its states only by switching; the current one is what a test needs.
        var current = Machine.StateMachine!.Current!;
        Assert.Equal(key, current.State);
        return current;
    }

    /// <summary>Assembles the given weapons, presses start and runs until the game state and the fighter's run.</summary>
    public void Start(LegsParts legs = LegsParts.Gun2, HandParts hands = HandParts.Knife1)
    {
        Scene.Assemble(legs, hands);
        Scene.Tap(FlowScene.StartButtonPoint);
        _host.Host.RunUntil(() => State == PlayerStates.Run, 3f, "the fighter runs");
    }

    /// <summary>Starts and runs until the fighter is in ragdoll control at the ground fight zone.</summary>
    public void StartFight(LegsParts legs = LegsParts.Gun2, HandParts hands = HandParts.Knife1)
    {
        Start(legs, hands);
        // Covering 6 units at speed 4 takes 1.5 seconds, so the limit of 10 leaves ample room for
        // the run to the zone.
        _host.Host.RunUntil(() => State == PlayerStates.RagdollControl, 10f, "ragdoll control");
    }

    /// <summary>Where a world point is on the handles' screen.</summary>
    public Vector2 ScreenPoint(Vector3 world)
    {
        var p = Scene.MainCamera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    // ---- templates --------------------------------------------------------------------------------------

    private static LevelData Level(int enemies, int[]? poses, bool realEnemy, float enemyGap)
    {
        var level = FlowScene.LevelTemplate(1, enemies);
        var root = level.gameObject;
        // A non-null array makes the level cinematic, even an empty one, which gives it an empty
        // pose list.
        level.IsCinematicLevel = poses is not null;
        if (poses is not null) level._cinematicAnimationList = [.. poses];

        var floor = new GameObject("Floor", root.transform) { layer = FloorLayer };
        // The box is 0.5 high with its centre at -0.25, so its top is at y = 0, the height the
        // enemies are placed at; along X it spans -15 to 65.
        floor.transform.localPosition = new Vector3(25f, -0.25f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(80f, 0.5f, 4f);

        // The fight plane the drag rays land on; it collides with nothing.
        var plane = new GameObject("FightPlane", root.transform) { layer = InteractivePanelLayer };
        plane.transform.localPosition = new Vector3(25f, 2f, 0f);
        var planeBox = plane.AddComponent<BoxCollider>();
        planeBox.size = new Vector3(80f, 40f, 0.01f);
        planeBox.isTrigger = true;

        // The gap moves the built enemy alone; the still one stands 3 units past the zone, at x =
        // 9.
        Zone(root, PlayerScanSystem.FightZoneTag, FightZoneX, realEnemy ? BuiltEnemy(root, FightZoneX + enemyGap) : Enemy(root, FightZoneX + 3f));
        Zone(root, PlayerScanSystem.JumpFightZoneTag, JumpZoneX, Enemy(root, JumpZoneX + 3f));
        return level;
    }

    private static void Zone(GameObject level, string tag, float x, EnemyData enemy)
    {
        var zone = new GameObject(tag, level.transform) { tag = tag };
        // Centred at y = 1 and 2 high, the trigger covers 0 to 2. With both boxes 0.5 wide, the
        // small fighter first touches the ground zone at x = 5.5: 6 less two halves of 0.25.
        zone.transform.localPosition = new Vector3(x, 1f, 0f);
        var box = zone.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(0.5f, 2f, 2f);
        zone.AddComponent<FightZoneDescriptor>().EnemyData = enemy;
    }

    private static EnemyData BuiltEnemy(GameObject level, float x)
    {
        // The shipped thug with its own fight clips, so its poses strike.
        var enemy = Ragbrawl.Content.Characters.EnemyKind.Rookie.Build();
        // The parent is set first because the pose that follows is local to the level.
        enemy.Root.transform.SetParent(level.transform);
        // Facing the fighter, as a level places it.
        enemy.Root.transform.SetLocalPositionAndRotation(new Vector3(x, 0f, 0f), Rotation.LookRotation(-Vector3.UnitX));
        return enemy.Data;
    }

    /// <summary>An enemy that only stands: the tests post what a real one would report.</summary>
    private static EnemyData Enemy(GameObject level, float x)
    {
        var root = new GameObject("Enemy", level.transform);
        root.transform.localPosition = new Vector3(x, 0f, 0f);
        var hips = new GameObject("EnemyHips", root.transform);
        hips.transform.localPosition = new Vector3(0f, 1f, 0f);
        var life = root.AddComponent<EnemyLifeSystem>();
        life.Wire(new EnemyLifeSystem.Wiring { HipsRigidbody = hips.AddComponent<Rigidbody>() });
        // Set after Wire, which supplies the body; kinematic hips are not pulled down by gravity,
        // so the enemy stays where it was put.
        life._hipsRigidbody.isKinematic = true;
        var data = root.AddComponent<EnemyData>();
        data.LifeSystem = life;
        return data;
    }

    /// <summary>
    /// Builds the small figure from the inside out: the segments first, since the ragdoll, scanner
    /// and weapon sets refer to them, then the systems, stored in PlayerData, and the state machine
    /// last with that PlayerData.
    /// </summary>
    public static PlayerData Fighter()
    {
        var root = new GameObject("Fighter");
        var main = root.AddComponent<Rigidbody>();
        main.isKinematic = true;
        // The main collider: the scanner's trigger while the body is animated.
        var trigger = root.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(0.5f, 1.8f, 0.5f);
        trigger.center = new Vector3(0f, 0.9f, 0f);
        var animator = root.AddComponent<Animator>();
        animator.controller = FighterControllers.Fighter();

        var data = root.AddComponent<PlayerData>();
        var hips = Segment(root.transform, BodyParts.Hips, new Vector3(0f, 1f, 0f), 0);
        // The order matters: the assembling manager below takes the hands from indexes 1 and 2 and
        // the legs from 3 and 4. Positions are local to the hips at height 1, so the hands are at
        // 1.5 and the feet at 0.1.
        var parts = new List<PlayerBodyPart>
        {
            hips,
            Segment(hips.transform, BodyParts.AttackLeftHand, new Vector3(-0.6f, 0.5f, 0f), PlayerAttackLayer),
            Segment(hips.transform, BodyParts.AttackRightHand, new Vector3(0.6f, 0.5f, 0f), PlayerAttackLayer),
            Segment(hips.transform, BodyParts.AttackLeftFoot, new Vector3(-0.3f, -0.9f, 0f), PlayerAttackLayer),
            Segment(hips.transform, BodyParts.AttackRightFoot, new Vector3(0.3f, -0.9f, 0f), PlayerAttackLayer),
        };

        var ragdoll = root.AddComponent<PlayerRagdollControllSystem>();
        ragdoll.Wire(new PlayerRagdollControllSystem.Wiring { BodyPartsList = parts, Animator = animator });
        data.RagdollControllSystem = ragdoll;

        var movement = root.AddComponent<PlayerMovementSystem>();
        movement.Wire(new PlayerMovementSystem.Wiring { Rigidbody = main, Animator = animator });
        data.MovementSystem = movement;
        var fight = root.AddComponent<PlayerFightSystem>();
        fight.Wire(new PlayerFightSystem.Wiring { Animator = animator });
        data.FightSystem = fight;
        var scan = root.AddComponent<PlayerScanSystem>();
        scan.Wire(new PlayerScanSystem.Wiring { HipsRB = hips.partRigidbody });
        data.ScanSystem = scan;

        var manager = root.AddComponent<PlayerAssamblingManager>();
        manager.Wire(new PlayerAssamblingManager.Wiring
        {
            LeftHand = Armed(WeaponRig.Hands(parts[1].gameObject, "LeftHandWeapons")),
            RightHand = Armed(WeaponRig.Hands(parts[2].gameObject, "RightHandWeapons")),
            LeftLeg = Armed(WeaponRig.Legs(parts[3].gameObject, "LeftLegWeapons")),
            RightLeg = Armed(WeaponRig.Legs(parts[4].gameObject, "RightLegWeapons")),
        });
        data.AssamblingManager = manager;
        data.WeaponSystem = root.AddComponent<PlayerWeaponSystem>();

        data.LifeSystem = root.AddComponent<PlayerLifeSystem>();
        // The view floats its own object over the hips, so it sits on the bar, never on the root.
        var bar = new GameObject("LifeBar", root.transform);
        var fill = bar.AddComponent<Image>();
        var view = bar.AddComponent<PlayerLifeView>();
        view.Wire(new PlayerLifeView.Wiring { HpBar = fill, HpBarPanel = bar, Target = hips.transform });
        data.LifeView = view;

        root.AddComponent<PlayerStateMachine>().Wire(new PlayerStateMachine.Wiring { PlayerData = data });
        return data;
    }

    private static PlayerBodyPart Segment(Transform parent, BodyParts id, Vector3 at, int layer)
    {
        var go = new GameObject(id.ToString(), parent) { layer = layer };
        go.transform.localPosition = at;
        go.AddComponent<SphereCollider>().radius = 0.15f;
        var body = go.AddComponent<Rigidbody>();
        var part = go.AddComponent<PlayerBodyPart>();
        part.partRigidbody = body;
        part.bodyPart = id;
        return part;
    }

    /// <summary>Every weapon of the set gets its own animator (states Attack and Null); the guns get a fire line along +X.</summary>
    private static T Armed<T>(T set) where T : Component
    {
        // Does the shared work for hands and legs, which keep their descriptors in separate lists;
        // store writes the three results into the fields of the descriptor at hand.
        void Arm(GameObject model, PlayerWeaponSystem.WeaponType kind, Action<Animator, GameObject, GameObject> store)
        {
            var animator = model.AddComponent<Animator>();
            animator.controller = WeaponController();
            var from = new GameObject("FirePoint", model.transform);
            var to = new GameObject("FirePointEnd", model.transform);
            // FirePoint stays at the model's origin, so the local fire direction is (1, 0, 0.5):
            // along X with a lean towards +Z.
            to.transform.localPosition = new Vector3(1f, 0f, 0.5f);
            store(animator, from, to);
        }
        // T is any component, so the set's kind is tested at run time; one that is neither hands
        // nor legs comes back unchanged.
        if (set is PlayerHandsDescriptor hands)
            foreach (var d in hands._handDescriptors)
                Arm(d.handObject!, d.weaponType, (a, f, e) => { d.animator = a; d.firePoint = f; d.firePointEnd = e; });
        if (set is PlayerLegsDescriptor legs)
            foreach (var d in legs._legsDescriptors)
            {
                Arm(d.legObject!, d.weaponType, (a, f, e) => { d.animator = a; d.firePoint = f; d.firePointEnd = e; });
                // Range weapons on the legs get a rate here; hand weapons keep whatever their
                // descriptor holds.
                if (d.weaponType == PlayerWeaponSystem.WeaponType.Range) d.fireRate = 3f;
            }
        return set;
    }

    /// <summary>
    /// The states have no clips: what counts is that the names exist, so that the weapon animator
    /// can be switched between them.
    /// </summary>
    public static AnimatorController WeaponController() =>
        new AnimatorControllerBuilder("Weapon")
            .State("Idle", null)
            .State(PlayerWeaponSystem.AttackStateName, null)
            .State(PlayerWeaponSystem.NullStateName, null)
            .Default("Idle")
            .Build();

    /// <summary>
    /// Without gravity the bullet keeps a straight path, and its layer puts it among the fighter's
    /// striking parts.
    /// </summary>
    public static GameObject Bullet()
    {
        var go = new GameObject("Bullet") { layer = PlayerAttackLayer };
        go.AddComponent<SphereCollider>().radius = 0.05f;
        var body = go.AddComponent<Rigidbody>();
        body.useGravity = false;
        go.AddComponent<Projectile>().Wire(new Projectile.Wiring { Rigidbody = body });
        return go;
    }

    private PlayerControllerView Handles(Transform screen)
    {
        var panel = new GameObject("PlayerController", screen);
        panel.AddComponent<RectTransform>().Stretch();
        var view = panel.AddComponent<PlayerControllerView>();
        view.Wire(new PlayerControllerView.Wiring
        {
            GameCamera = Scene.MainCamera,
            LeftHandHandler = Handle(panel.transform, "LeftHandHandler"),
            RightHandHandler = Handle(panel.transform, "RightHandHandler"),
            LeftLegHandler = Handle(panel.transform, "LeftLegHandler"),
            RightLegHandler = Handle(panel.transform, "RightLegHandler"),
        });
        // Switched off once the view is wired, so the handles stay hidden until something turns
        // the panel on.
        panel.SetActive(false);
        return view;
    }

    private static BodyDragHandler Handle(Transform panel, string name)
    {
        var go = new GameObject(name, panel);
        var rect = go.AddComponent<RectTransform>();
        // Equal anchors make sizeDelta the handle's full size, 60 by 60 canvas units, and tie its
        // position to the bottom left corner of the panel.
        rect.anchorMin = rect.anchorMax = Vector2.Zero;
        rect.sizeDelta = new Vector2(60f, 60f);
        var image = go.AddComponent<Image>();
        var handler = go.AddComponent<BodyDragHandler>();
        handler.Wire(new BodyDragHandler.Wiring { HandlerImage = image });
        return handler;
    }
}
