/*
 * Builds a playable scene in code, so flow tests can tap through lobby, assembly, fight and result
 * windows without loading content. The constructor fills the catalogue with templates, builds
 * interface, cameras and assembly machine, and wires them into the entry component; AddToScene
 * then hands the roots to the host's scene. Tests act through Tap, TapStand and Assemble, which
 * drive the host's scripted pointer and run frames, and read the outcome through the window
 * properties and the services the game registers. The static points serve both as layout and as
 * tap targets, so moving a control moves the tap with it.
 */
using System.Numerics;
using Configuration;
using Core;
using Core.DISimple;
using Core.Gameplay;
using Core.Level;
using Core.PlayerAssamble;
using Core.PlayerModule;
using Core.Resourses;
using Core.States;
using Core.UI;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Rendering;
using EngineCamera = Ragbrawl.Engine.Rendering.Camera;
using Ragbrawl.Engine.UI;

namespace Ragbrawl.Game.Tests.Support;

/// <summary>
/// A whole small game scene as the content lays it out: the interface with its screens and windows, the two
/// cameras with their points, the assembly machine with tappable stands, the collision dispatcher and the
/// entry component with a catalogue of small levels and a small fighter. Buttons sit at fixed screen points.
/// </summary>
internal sealed class FlowScene
{
    /// <summary>
    /// Points are pixels from the lower left corner, y upwards. Start, Next and Retry share one
    /// point, so a tap there reaches whichever of their views is showing.
    /// </summary>
    public static readonly Vector2 StartButtonPoint = new(270, 150);
    public static readonly Vector2 GearButtonPoint = new(470, 700);
    public static readonly Vector2 NextButtonPoint = new(270, 150);
    public static readonly Vector2 RetryButtonPoint = new(270, 150);
    /// <summary>
    /// Each toggle is 100 by 100 around its point: this one covers x 100 to 200 and y 500 to 600.
    /// Keep the settings controls from overlapping when one is moved; SmoothEdges ends at y 400,
    /// just where the close button begins.
    /// </summary>
    public static readonly Vector2 MusicTogglePoint = new(150, 550);
    public static readonly Vector2 SoundTogglePoint = new(350, 550);
    public static readonly Vector2 SmoothEdgesTogglePoint = new(250, 450);
    public static readonly Vector2 CloseButtonPoint = new(270, 350);
    public static readonly Vector2 HelpTogglePoint = new(420, 450);
    /// <summary>The settings window's difficulty row: its arrows back and on.</summary>
    public static readonly Vector2 DifficultyPreviousPoint = new(90, 250);
    /// <summary>
    /// With 160 by 80 arrows the row covers y 210 to 290, between the close button's lower edge at
    /// 300 and the start button's upper edge at 200.
    /// </summary>
    public static readonly Vector2 DifficultyNextPoint = new(450, 250);
    /// <summary>An interface banner covers the top of the screen in the lobby.</summary>
    public const float BannerBottom = 780f;

    public const int StartingGems = 15;

    /// <summary>
    /// Borrowed from the test, which disposes of it; the scene, pointer, cameras and frames used
    /// here all come from this host.
    /// </summary>
    private readonly TestHost _host;

    /// <summary>
    /// With add false everything is built and wired but stays out of the host's scene until the
    /// test calls AddToScene, which leaves room to change templates or configuration first.
    /// </summary>
    public FlowScene(TestHost host, int levels = 3, bool add = true, global::Core.Challenge.ChallengeTable? challenge = null)
    {
        _host = host;
        // The scene's named layers, as the content declares them.
        LayerMask.SetLayerName(8, "PlayerAttack");
        LayerMask.SetLayerName(9, "EnemyAttack");
        LayerMask.SetLayerName(10, "Floor");
        LayerMask.SetLayerName(11, "InteractivePanel");
        Configuration = new GameConfiguration { _playerGemsAmount = StartingGems };
        Catalogue = new ResourceHolder();
        // Levels are numbered from 1, so the default of 3 gives Level1 to Level3; zero leaves the
        // catalogue without levels.
        for (int i = 1; i <= levels; i++) Catalogue._levels.Add(LevelTemplate(i));
        Catalogue._players.Add(FighterTemplate());
        Catalogue._prefabs.Add(new GameObject("Bullet"));
        Catalogue._prefabs.Add(ToastTemplate());

        BuildInterface();
        BuildCameras();
        BuildAssembly();
        Dispatcher = new GameObject("CollisionManager");
        Dispatcher.AddComponent<CollisionManager>();
        Entry = new GameObject("ApplicationStart").AddComponent<ApplicationStart>();
        // Wired after the build steps because it takes AssemblyView, which is null until
        // BuildAssembly has run.
        Entry.Wire(new ApplicationStart.Wiring
        {
            GameConfiguration = Configuration,
            ResourceHolder = Catalogue,
            PlayerAssambleView = AssemblyView,
            Challenge = challenge,
        });
        if (add) AddToScene();
    }

    public GameConfiguration Configuration { get; }
    public ResourceHolder Catalogue { get; }
    public ApplicationStart Entry { get; }
    /// <summary>
    /// The properties marked null! are set by the build methods the constructor calls, so they hold
    /// objects by the time a test can read them.
    /// </summary>
    public GameObject Canvas { get; private set; } = null!;
    public LobbyScreen Lobby { get; private set; } = null!;
    public GameScreen Game { get; private set; } = null!;
    public WinWindow Win { get; private set; } = null!;
    public LoseWindow Lose { get; private set; } = null!;
    public SettingsWindow Settings { get; private set; } = null!;
    public EngineCamera MainCamera { get; private set; } = null!;
    public EngineCamera LobbyCamera { get; private set; } = null!;
    public GameObject CameraRig { get; private set; } = null!;
    public PlayerAssambleView AssemblyView { get; private set; } = null!;
    /// <summary>
    /// Filled in the order legs, hands, hidden stand; LegStand and HandStand search it from the
    /// front.
    /// </summary>
    public List<AssamblePart> Stands { get; } = new();
    public GameObject Dispatcher { get; }

    public void AddToScene()
    {
        var scene = _host.Scene;
        // The entry component goes in last, when the canvas, cameras, machine and dispatcher it
        // works with are already in the scene. Children come along with their roots.
        foreach (var root in new[] { Canvas, CameraRig, AssemblyView.gameObject, Dispatcher, Entry.gameObject }) scene.Add(root);
    }

    // ---- what the tests read ----------------------------------------------------------------------------

    public ScriptedPointer Pointer => _host.Context.Get<ScriptedPointer>();

    /// <summary>
    /// Resolved anew on each read, so it can only be used once the game has registered its
    /// services, not straight after construction.
    /// </summary>
    public Player Player => ServiceLocator.Resolve<Player>()!;

    public LevelController Levels => ServiceLocator.Resolve<LevelController>()!;

    /// <summary>
    /// Holds only while the application is in its gameplay state: in another state the cast throws,
    /// and with no current state the member access does.
    /// </summary>
    public IStateMachine<GameplayStates> Machine =>
        ((GameplayState)ServiceLocator.Resolve<IStateMachine<ApplicationStates>>()!.Current!).GameplayStateMachine;

    /// <summary>
    /// Null means the gameplay machine has no current state. Outside the gameplay state this throws
    /// instead, because Machine does.
    /// </summary>
    public GameplayStates? State => Machine.Current?.State;

    /// <summary>
    /// The kind is compared as well as the part, since hand stands carry a leg part too (None). A
    /// part without a stand makes First throw. The hidden stand is last in the list, so a stand in
    /// the row with the same part wins.
    /// </summary>
    public AssamblePart LegStand(LegsParts part) => Stands.First(s => s.bodyPartType == AssamblePart.BodyPartType.Legs && s.legPart == part);

    public AssamblePart HandStand(HandParts part) => Stands.First(s => s.bodyPartType == AssamblePart.BodyPartType.Hands && s.handPart == part);

    /// <summary>Where a stand is on the screen of the camera that draws now.</summary>
    public Vector2 ScreenPoint(Component stand)
    {
        // Asked for at each call because the lobby and the fight have different cameras. The
        // result is good only for this moment: once the row or the camera moves, it must be
        // computed again.
        var camera = _host.Context.Get<RenderWorld>().DrawingCamera!;
        var p = camera.WorldToScreenPoint(stand.transform.position);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Taps a point and runs frames until the tap has been played.</summary>
    public void Tap(Vector2 point)
    {
        Pointer.Tap(point);
        // The tap is spread over frames, down in one and up in the next, so returning earlier
        // would let the test look before the release was handled. The wait is limited to 1 s.
        _host.Host.RunUntil(() => Pointer.IsIdle, 1f, "tap");
    }

    public void TapStand(AssamblePart stand) => Tap(ScreenPoint(stand));

    /// <summary>Picks both weapons on the stands, waiting for the row to arrive at each step.</summary>
    public void Assemble(LegsParts legs = LegsParts.Axe1, HandParts hands = HandParts.Knife1)
    {
        TapStand(LegStand(legs));
        // The hand stand's screen point is computed inside the next TapStand, so the row must have
        // come to rest first; otherwise the tap would aim at a place the stand is leaving.
        _host.Host.RunFor(1.1f);
        TapStand(HandStand(hands));
        _host.Host.RunFor(1.1f);
    }

    /// <summary>
    /// A missing text reads as empty, so an assertion compares strings instead of failing on null.
    /// </summary>
    public static string Label(Text? text) => text?.text ?? "";

    // ---- templates --------------------------------------------------------------------------------------

    public static LevelData LevelTemplate(int number, int enemies = 1)
    {
        var root = new GameObject($"Level{number}");
        var level = root.AddComponent<LevelData>();
        level.LevelNumber = number;
        level.EnemiesCount = enemies;
        var spawnerObject = new GameObject("PlayerSpawner", root.transform);
        var spawner = spawnerObject.AddComponent<PlayerSpawner>();
        var point = new GameObject("SpawnPoint", spawnerObject.transform);
        // Each level spawns at its own x, twice its number: level 1 at 2, level 3 at 6. The
        // fighter's position therefore tells which level was loaded.
        point.transform.localPosition = new Vector3(2f * number, 0f, 0f);
        spawner.Wire(new PlayerSpawner.Wiring { SpawnPosition = point.transform });
        level.PlayerSpawner = spawner;
        return level;
    }

    public static PlayerData FighterTemplate()
    {
        var root = new GameObject("Fighter");
        // The root stands at 0.5 and the hips 1 above it, so the hips are at height 1.5 when the
        // fighter is placed without a parent.
        root.transform.localPosition = new Vector3(0f, 0.5f, 0f);
        var data = root.AddComponent<PlayerData>();
        var manager = root.AddComponent<PlayerAssamblingManager>();
        manager.Wire(new PlayerAssamblingManager.Wiring
        {
            LeftHand = WeaponRig.Hands(root, "LeftHand"),
            RightHand = WeaponRig.Hands(root, "RightHand"),
            LeftLeg = WeaponRig.Legs(root, "LeftLeg"),
            RightLeg = WeaponRig.Legs(root, "RightLeg"),
        });
        data.AssamblingManager = manager;
        data.WeaponSystem = root.AddComponent<PlayerWeaponSystem>();
        var hips = new GameObject(nameof(BodyParts.Hips), root.transform);
        hips.transform.localPosition = new Vector3(0f, 1f, 0f);
        var body = hips.AddComponent<Rigidbody>();
        // Kinematic from the start, so gravity and contacts do not move the hips while the body
        // has not been released.
        body.isKinematic = true;
        var part = hips.AddComponent<PlayerBodyPart>();
        part.bodyPart = BodyParts.Hips;
        part.partRigidbody = body;
        var ragdoll = root.AddComponent<PlayerRagdollControllSystem>();
        // The hips are the only part in the ragdoll's list; a test that needs other body parts has
        // to add them here.
        ragdoll.Wire(new PlayerRagdollControllSystem.Wiring { BodyPartsList = [part] });
        data.RagdollControllSystem = ragdoll;
        return data;
    }

    private static GameObject ToastTemplate()
    {
        // The name comes from the service's own constant, so the template keeps matching if that
        // constant changes.
        var go = new GameObject(ToastMessagesService.ToastMessageTagName);
        go.AddComponent<RectTransform>();
        var toast = go.AddComponent<ToastMessage>();
        toast.Wire(new ToastMessage.Wiring { ToastMessage = go.AddComponent<Text>() });
        return go;
    }

    // ---- the interface ----------------------------------------------------------------------------------

    private void BuildInterface()
    {
        Canvas = new GameObject("Canvas");
        var canvas = Canvas.AddComponent<Canvas>();
        // One canvas unit is one pixel in this mode, which is what lets the static points be used
        // unchanged for layout and for taps.
        canvas.scaleMode = CanvasScaleMode.ConstantPixelSize;
        Canvas.AddComponent<RectTransform>();

        Lobby = View<LobbyScreen>("LobbyScreen", false);
        Lobby.Wire(new LobbyScreen.Wiring
        {
            StartButton = Button(Lobby.transform, "StartButton", StartButtonPoint),
            SettingsButton = Button(Lobby.transform, "GearButton", GearButtonPoint, 80),
            LevelNumber = Label(Lobby.transform, "LevelNumber"),
            Difficulty = Label(Lobby.transform, "Difficulty"),
        });
        // Centre and height follow from BannerBottom on a 540 by 960 screen: (960 + 780) / 2 = 870
        // and 960 - 780 = 180, so it spans y 780 to 960.
        var banner = Element(Lobby.transform, "Banner", new Vector2(270, (960 + BannerBottom) / 2), new Vector2(540, 960 - BannerBottom));
        banner.AddComponent<Image>();

        Game = View<GameScreen>("GameScreen", false);
        Game.Wire(new GameScreen.Wiring { CurrentLevel = Label(Game.transform, "CurrentLevel"), CurrentMoney = Label(Game.transform, "CurrentMoney") });

        Win = View<WinWindow>("WinWindow", true);
        // The image fills the stretched window and serves as a backdrop that keeps taps beside the
        // button from the world.
        Win.gameObject.AddComponent<Image>();
        Win.Wire(new WinWindow.Wiring
        {
            NextButton = Button(Win.transform, "NextButton", NextButtonPoint),
            WinText = Label(Win.transform, "WinText"),
            CurrentMoney = Label(Win.transform, "CurrentMoney"),
            BonusMoney = Label(Win.transform, "BonusMoney"),
        });

        Lose = View<LoseWindow>("LoseWindow", true);
        Lose.gameObject.AddComponent<Image>();
        Lose.Wire(new LoseWindow.Wiring
        {
            RetryButton = Button(Lose.transform, "RetryButton", RetryButtonPoint),
            LoseText = Label(Lose.transform, "LoseText"),
            HelpText = Label(Lose.transform, "HelpText"),
        });

        // No backdrop: taps beside its controls reach the world, so only the open-window rule keeps stands still.
        Settings = View<SettingsWindow>("SettingsWindow", true);
        // Rows are keyed by the window's own constants, so each control is matched by key and not
        // by its order here.
        Settings.Wire(new SettingsWindow.Wiring
        {
            Toggles = new Dictionary<string, Toggle>
            {
                [SettingsWindow.Rows.Music] = Toggle(Settings.transform, "MusicToggle", MusicTogglePoint),
                [SettingsWindow.Rows.Sound] = Toggle(Settings.transform, "SoundToggle", SoundTogglePoint),
                [SettingsWindow.Rows.SmoothEdges] = Toggle(Settings.transform, "SmoothEdgesToggle", SmoothEdgesTogglePoint),
                [SettingsWindow.Rows.HelpAfterLosses] = Toggle(Settings.transform, "HelpToggle", HelpTogglePoint),
            },
            Choices = new Dictionary<string, ChoiceRow>
            {
                [SettingsWindow.Rows.Difficulty] = Choice(Settings.transform, ["EASY", "NORMAL", "HARD"], DifficultyPreviousPoint, DifficultyNextPoint),
            },
            CloseButton = Button(Settings.transform, "CloseButton", CloseButtonPoint),
        });

        var toasts = new GameObject("Toasts", Canvas.transform);
        toasts.AddComponent<RectTransform>().Stretch();
        toasts.AddComponent<ToastMessagesService>();
    }

    /// <summary>
    /// The view is stretched over the canvas so that its children's points, counted from its
    /// corner, are also screen points. The hide flag is set before AddToScene puts the canvas into
    /// the scene.
    /// </summary>
    private T View<T>(string name, bool hideOnAwake) where T : BaseView, new()
    {
        var go = new GameObject(name, Canvas.transform);
        go.AddComponent<RectTransform>().Stretch();
        var view = go.AddComponent<T>();
        view._hideOnAwake = hideOnAwake;
        return view;
    }

    private static GameObject Element(Transform parent, string name, Vector2 center, Vector2 size)
    {
        var go = new GameObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        // Both anchors on the parent's lower left corner make anchoredPosition a distance from
        // that corner and sizeDelta the full size. Under a parent that is not stretched, the
        // element would miss its tap point.
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.anchoredPosition = center;
        rt.sizeDelta = size;
        return go;
    }

    private static Button Button(Transform parent, string name, Vector2 center, float size = 100)
    {
        // The size is the height and the width is twice that: the default 100 gives 200 by 100, so
        // a button at (270, 150) covers x 170 to 370 and y 100 to 200.
        var go = Element(parent, name, center, new Vector2(size * 2, size));
        go.AddComponent<Image>();
        return go.AddComponent<Button>();
    }

    private static ChoiceRow Choice(Transform parent, string[] options, Vector2 previous, Vector2 next)
    {
        var row = new GameObject("Choice", parent);
        // Stretched like a view, so the arrows' points remain screen points one level further
        // down.
        row.AddComponent<RectTransform>().Stretch();
        var choice = row.AddComponent<ChoiceRow>();
        choice.Wire(new ChoiceRow.Wiring
        {
            Previous = Button(row.transform, "Previous", previous, 80),
            Next = Button(row.transform, "Next", next, 80),
            Options = options,
        });
        return choice;
    }

    private static Toggle Toggle(Transform parent, string name, Vector2 center)
    {
        var go = Element(parent, name, center, new Vector2(100, 100));
        go.AddComponent<Image>();
        var toggle = go.AddComponent<Toggle>();
        // Sets the starting value without raising the change event, so building the window cannot
        // look like a player's choice.
        toggle.SetIsOnWithoutNotify(false);
        return toggle;
    }

    /// <summary>
    /// Labels share one spot and may overlap, as tests read their text and not their looks. The box
    /// covers y 430 to 530, clear of the buttons in the same views.
    /// </summary>
    private static Text Label(Transform parent, string name) =>
        Element(parent, name, new Vector2(270, 480), new Vector2(400, 100)).AddComponent<Text>();

    // ---- cameras ----------------------------------------------------------------------------------------

    private void BuildCameras()
    {
        CameraRig = new GameObject("Cameras");
        var mainObject = new GameObject("MainCamera", CameraRig.transform) { tag = EngineCamera.MainCameraTag };
        MainCamera = mainObject.AddComponent<EngineCamera>();
        var lobbyObject = new GameObject("LobbyCamera", CameraRig.transform);
        // Shares x 100 with the assembly machine and stands 8 in front of it.
        lobbyObject.transform.position = new Vector3(100f, 1f, -8f);
        LobbyCamera = lobbyObject.AddComponent<EngineCamera>();
        // Only the main camera starts enabled; ScreenPoint follows whichever one draws later.
        LobbyCamera.enabled = false;
        var manager = CameraRig.AddComponent<CamerasManager>();
        manager.Wire(new CamerasManager.Wiring { Cameras = [MainCamera, LobbyCamera] });

        var points = new GameObject("CameraPoints", CameraRig.transform);
        var data = points.AddComponent<CinematicCameraData>();
        // The inverse view stands on the far side and looks back at the fight, as a camera point must.
        foreach (var (name, offset, yaw) in new[] { ("Default", new Vector3(0, 2, -10), 0f), ("DefaultInverse", new Vector3(0, 2, 10), 180f), ("Victory", new Vector3(0, 1, -4), 0f) })
        {
            var point = new GameObject(name, points.transform);
            // The rig and the points' parent stay at the origin, so these local offsets are world
            // positions too.
            point.transform.localPosition = offset;
            point.transform.localRotation = Rotation.Euler(0f, yaw, 0f);
            data._cameraPoints.Add(point.transform);
        }
    }

    // ---- the assembly machine ---------------------------------------------------------------------------

    private void BuildAssembly()
    {
        var root = new GameObject("Assembly");
        // Far to the side of the fights: with the default three levels the spawn points reach only
        // x 6.
        root.transform.position = new Vector3(100f, 0f, 0f);
        AssemblyView = WeaponRig.Machine(root);
        // Stands are children of the row, so they travel with it and their world positions change
        // as it moves.
        var row = AssemblyView._allStands!.transform;
        // Stands are 1 apart and their boxes 0.6 wide, which leaves a gap of 0.4. Legs sit at y
        // -0.5 and hands at 1.2, so the two rows do not overlap either.
        for (int i = 0; i < WeaponRig.AllLegs.Length; i++)
            Stands.Add(Stand(row, new Vector3(-1.5f + i, -0.5f, 0f), AssamblePart.BodyPartType.Legs, HandParts.None, WeaponRig.AllLegs[i]));
        for (int i = 0; i < WeaponRig.AllHands.Length; i++)
            Stands.Add(Stand(row, new Vector3(-2f + i, 1.2f, 0f), AssamblePart.BodyPartType.Hands, WeaponRig.AllHands[i], LegsParts.None));
        // A stand hidden behind the lobby's banner.
        Stands.Add(Stand(row, new Vector3(0f, 4.2f, 0f), AssamblePart.BodyPartType.Legs, HandParts.None, LegsParts.Hummer2, "HiddenStand"));
    }

    /// <summary>
    /// Callers pass None for the part that does not fit the kind. Without a name the object is
    /// named after kind and part, such as StandLegsAxe1 or StandHandsKnife1.
    /// </summary>
    private static AssamblePart Stand(Transform row, Vector3 at, AssamblePart.BodyPartType kind, HandParts hand, LegsParts leg, string? name = null)
    {
        var go = new GameObject(name ?? $"Stand{kind}{(kind == AssamblePart.BodyPartType.Hands ? hand.ToString() : leg.ToString())}", row);
        go.transform.localPosition = at;
        // The box is what a tap can hit; ScreenPoint aims at its centre, as the collider keeps its
        // default offset.
        go.AddComponent<BoxCollider>().size = new Vector3(0.6f, 0.6f, 0.6f);
        var stand = go.AddComponent<AssamblePart>();
        stand.bodyPartType = kind;
        stand.handPart = hand;
        stand.legPart = leg;
        return stand;
    }
}
