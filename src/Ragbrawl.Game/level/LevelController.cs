using Core.DISimple;
using Core.Events;
using Core.Gameplay;
using Core.PlayerAssamble;
using Core.PlayerModule;
using Core.Resourses;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Rendering;

namespace Core.Level;

/// <summary>
/// Builds the level about to be played and tears down the one before: the level for the profile's number,
/// the fighter at its spawn point, the follow camera on the fighter, and a fresh assembly whose completion
/// fits the chosen weapons to the fighter.
/// </summary>
public sealed class LevelController
{
    private LevelData? _levelData;
    private PlayerData? _playerData;
    private readonly ResourceHolder _resourceHolder;
    private readonly ILevelProgression _levelProgression;
    private CameraFollow? _followCamera;
    private PlayerAssambleView? _playerAssambleView;
    private PlayerAssambleModel? _playerAssambleModel;
    private bool _subscribed;

    public LevelController(ILevelProgression progression, ResourceHolder resource)
    {
        _levelProgression = progression;
        _resourceHolder = resource;
    }

    public ILevelProgression LevelProgression => _levelProgression;

    public LevelData? LevelData => _levelData;

    public CameraFollow? FollowCamera => _followCamera;

    public PlayerData? PlayerData => _playerData;

    public int EnemiesCount => _levelData?.EnemiesCount ?? 0;

    /// <summary>The current level's assembly; none before the first preparation.</summary>
    public PlayerAssambleModel? PlayerAssambleModel => _playerAssambleModel;

    public void InitPlayerAssamblerView(PlayerAssambleView? view) => _playerAssambleView = view;

    /// <summary>The assembly machine's view, once handed over.</summary>
    public PlayerAssambleView? AssamblerView => _playerAssambleView;

    public void SetAssamblerViewVisible(bool value) => _playerAssambleView?.SetVisible(value);

    public void SetLevelVisible(bool value) => _levelData?.gameObject.SetActive(value);

    public void ChangeCameraView(string dataName) => _followCamera?.ChangeOffset(CinematicCameraData.GetCameraData(dataName));

    public void ChangeCameraViewSmoothly(string dataName) => _followCamera?.ChangeOffsetSmoothly(CinematicCameraData.GetCameraData(dataName));

    /// <summary>Clears the old level, then builds the level, the fighter, the camera and the assembly, in that order.</summary>
    public void PrepareNextLevel()
    {
        ClearLevel();
        if (!PrepareLevel()) return;
        PreparePlayer();
        PrepareCamera();
        PrepareAssambleModel();
    }

    private void ClearLevel()
    {
        if (_levelData is not null)
        {
            _followCamera?.SetTarget(null);
            if (_playerData is not null) EngineObject.Destroy(_playerData.gameObject);
            EngineObject.Destroy(_levelData.gameObject);
            _playerData = null;
            _levelData = null;
        }
        // A destroyed enemy's hit handler must not outlive its level, nor a gate it left closed.
        if (CollisionManager.Instance is not null)
        {
            CollisionManager.InitPlayerCollisionActions(null);
            CollisionManager.InitEnemyCollisionActions(null);
            CollisionManager.ResetFlag();
        }
    }

    private bool PrepareLevel()
    {
        if (_resourceHolder.Levels.Count == 0) return false;
        int number = _levelProgression.CurrentLevel;
        var template = _resourceHolder.GetLevelRepeatly(number);
        if (template is null)
        {
            // The content loader refuses catalogues with gaps; this is a catalogue built some other way.
            Log.Error($"The catalogue has no level for level number {number}");
            return false;
        }
        _levelData = EngineObject.Instantiate(template);
        return true;
    }

    private void PreparePlayer()
    {
        var catalogue = ServiceLocator.Resolve<ResourceHolder>() ?? _resourceHolder;
        var spawner = _levelData!.PlayerSpawner;
        if (spawner is null)
        {
            Log.Error($"Level {_levelData.LevelNumber} has no player spawner");
            return;
        }
        _playerData = spawner.SpawnPlayer(catalogue.GetFirstPlayer().gameObject);
    }

    private void PrepareCamera()
    {
        var mainCamera = MainCamera();
        if (mainCamera is null)
        {
            Log.Error("No main camera to follow the fighter with");
            return;
        }
        _followCamera = mainCamera.GetComponent<CameraFollow>() ?? mainCamera.gameObject.AddComponent<CameraFollow>();
        _followCamera.SetTarget(FighterHips(_playerData));
        mainCamera.enabled = false;
        CamerasManager.SwitchCameraTo(CamerasManager.Cameras.LobbyCamera);
    }

    private void PrepareAssambleModel()
    {
        var model = new PlayerAssambleModel();
        if (_playerAssambleView is { } view)
        {
            model.OnAssambleComplete += view.OnPlayerAssambleComplete;
            model.OnHandPartsPrepared += view.OnHandPartsPrepared;
            model.OnHandsPartChanged += view.OnHandsPartChanged;
            model.OnLegPartsPrepared += view.OnLegPartsPrepared;
            model.OnLegsPartChanged += view.OnLegsPartChanged;
        }
        // After the view's: the machine moves on first, then the fighter is fitted.
        model.OnAssambleComplete += OnAssambleComplete;
        _playerAssambleModel = model;
        if (!_subscribed)
        {
            EventAggregator.Subscribe<BodyWeaponTakeEvent>(OnBodyWeaponTake);
            _subscribed = true;
        }
        model.InitNoneParts();
    }

    private void OnBodyWeaponTake(object? sender, BodyWeaponTakeEvent data)
    {
        var part = data.assamblePart;
        var model = _playerAssambleModel;
        if (part is null || model is null) return;
        switch (part.bodyPartType)
        {
            case AssamblePart.BodyPartType.Legs:
                model.AssambleLegsPart(part.legPart);
                break;
            case AssamblePart.BodyPartType.Hands:
                model.AssambleHandsPart(part.handPart);
                break;
        }
    }

    private void OnAssambleComplete()
    {
        var model = _playerAssambleModel;
        var manager = _playerData?.AssamblingManager;
        if (model is null || manager is null) return;
        manager.SetHands(model.CurrentHand);
        manager.SetLegs(model.CurrentLeg);
    }

    /// <summary>The enabled main camera, or the one the cameras manager knows by that name while it is switched off.</summary>
    private static Camera? MainCamera() =>
        Camera.main ?? CamerasManager.GetCamera(CamerasManager.Cameras.MainCamera);

    private static Transform? FighterHips(PlayerData? player) =>
        player?.RagdollControllSystem?.HipsRigidbody is { } hips ? hips.transform : null;
}
