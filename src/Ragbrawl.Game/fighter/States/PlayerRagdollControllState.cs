using System.Numerics;
using Configuration;
using Core.DISimple;
using Core.Events;
using Core.Gameplay;
using Core.Level;
using Core.PlayerAssamble;
using Core.UI;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Tweens;

namespace Core.States;

/// <summary>
/// The fight itself: the body goes limp, four handles appear over the hands and feet, and the player swings the
/// limbs and their weapons into the enemy. The state reacts to what the enemy reports (a hit, getting up, its
/// death) and to the fighter's own hits and death, and decides where the fighter goes next.
/// </summary>
public class PlayerRagdollControllState : BaseState<PlayerStates>
{
    public const string BulletPrefabName = "Bullet";
    public const float InvulnerabilityInterval = 2f;
    public const float DelayToSwitchState = 1f;
    public const float CameraShakeDuration = 1f;
    public const float CameraShakeStrength = 0.3f;
    public const string DefaultCameraView = "Default";
    public const string InverseCameraView = "DefaultInverse";
    public const float LowestDragY = -10f;
    /// <summary>How long a fighter knocked down takes to get back up into its stance before going limp again.</summary>
    public const float StandUpDuration = 0.5f;
    /// <summary>How long a killed fighter takes to settle from where it fell into its death pose.</summary>
    public const float DeathBlend = 0.35f;
    private const int ShakeVibrato = 10;
    private const float ShakeRandomness = 90f;

    private readonly PlayerData _playerData;
    private readonly GameScreen? _gameScreen;
    private readonly PlayerControllerView? _controllerView;
    private readonly LevelController _levelController;
    private int _enemiesCounter;
    private int _deathsBeforeControl;
    private GameConfiguration? _gameConfiguration;
    private PlayerBodyPart? _leftHand;
    private PlayerBodyPart? _rightHand;
    private PlayerBodyPart? _leftLeg;
    private PlayerBodyPart? _rightLeg;
    private HandDescriptor? _leftHandDescriptor;
    private HandDescriptor? _rightHandDescriptor;
    private LegDescriptor? _leftLegDescriptor;
    private LegDescriptor? _rightLegDescriptor;
    private PlayerStrikeLayers? _strikes;
    private bool _active;
    private bool _standingUp;
    private int _fallsPending;

    // Made once: the handles and the life system drop callbacks by (receiver, method), and these are stable.
    private readonly Action<Vector2> _onLeftHandMove;
    private readonly Action<Vector2> _onRightHandMove;
    private readonly Action<Vector2> _onLeftLegMove;
    private readonly Action<Vector2> _onRightLegMove;
    private readonly Action _onLHandBeginDrag;
    private readonly Action _onRHandBeginDrag;
    private readonly Action _onLLegBeginDrag;
    private readonly Action _onRLegBeginDrag;
    private readonly Action _onBodyEndDrag;
    private readonly Action _endInvulnerability;
    private readonly Action _endHitFall;
    private readonly EventHandler<EnemyDieEvent> _onEnemyDie;
    private readonly EventHandler<EnemyStandUpEvent> _onEnemyStandUp;
    private readonly EventHandler<EnemyHitEvent> _onEnemyHit;
    private readonly CameraShake _cameraShake = new(CameraShakeDuration, CameraShakeStrength, ShakeVibrato, ShakeRandomness);
    private readonly Action _goLimpAgain;

    public PlayerRagdollControllState(PlayerData playerData)
    {
        _playerData = playerData;
        _gameScreen = UIManager.GetView<GameScreen>();
        _controllerView = _gameScreen?.PlayerControllerView;
        if (_controllerView is null) Log.Error("The game screen has no drag-handle panel: the fighter's limbs cannot be dragged");
        _levelController = ServiceLocator.Resolve<LevelController>()!;
        _enemiesCounter = _levelController.EnemiesCount;
        _onLeftHandMove = OnLeftHandMove;
        _onRightHandMove = OnRightHandMove;
        _onLeftLegMove = OnLeftLegMove;
        _onRightLegMove = OnRightLegMove;
        _onLHandBeginDrag = OnLHandBeginDrag;
        _onRHandBeginDrag = OnRHandBeginDrag;
        _onLLegBeginDrag = OnLLegBeginDrag;
        _onRLegBeginDrag = OnRLegBeginDrag;
        _onBodyEndDrag = OnBodyEndDrag;
        _endInvulnerability = EndInvulnerability;
        _endHitFall = EndHitFall;
        _onEnemyDie = OnEnemyDie;
        _onEnemyStandUp = OnEnemyStandUp;
        _onEnemyHit = OnEnemyHitHandler;
        _goLimpAgain = GoLimpAgain;
    }

    public override PlayerStates State => PlayerStates.RagdollControl;

    /// <summary>Enemies still to be defeated in this level.</summary>
    public int EnemiesCounter => _enemiesCounter;

    private PlayerRagdollControllSystem Ragdoll => _playerData.RagdollControllSystem!;
    private PlayerLifeSystem LifeSystem => _playerData.LifeSystem!;
    private PlayerWeaponSystem WeaponSystem => _playerData.WeaponSystem!;
    private PlayerFightSystem FightSystem => _playerData.FightSystem!;
    private PlayerScanSystem ScanSystem => _playerData.ScanSystem!;
    private PlayerMovementSystem MovementSystem => _playerData.MovementSystem!;

    public override void Enter()
    {
        _active = true;
        _strikes = _playerData.GetComponent<PlayerStrikeLayers>();
        _standingUp = false;
        _fallsPending = 0;
        EventAggregator.Subscribe(_onEnemyDie);
        EventAggregator.Subscribe(_onEnemyStandUp);
        EventAggregator.Subscribe(_onEnemyHit);
        _gameScreen?.ShowElement(_gameScreen.PlayerController);
        _gameConfiguration = ServiceLocator.Resolve<GameConfiguration>();

        var life = LifeSystem;
        CollisionManager.InitPlayerCollisionActions(life.CollisionHandler);
        life.OnGetHitEvent += LifeSystemOnGetHitHandler;
        life.OnHealthReducedEvent += LifeSystemOnHealthReducedHandler;
        life.OnDieEvent += LifeSystemOnDieHandler;
        var ragdoll = Ragdoll;
        life.InitPlayerBodyParts(ragdoll.PlayerBodyParts);
        life.InitPlayerHipsRB(ragdoll.HipsRigidbody);

        _leftHand = ragdoll.GetBodyPart(BodyParts.AttackLeftHand);
        _rightHand = ragdoll.GetBodyPart(BodyParts.AttackRightHand);
        _leftLeg = ragdoll.GetBodyPart(BodyParts.AttackLeftFoot);
        _rightLeg = ragdoll.GetBodyPart(BodyParts.AttackRightFoot);

        var assambling = _playerData.AssamblingManager!;
        _leftHandDescriptor = assambling.LeftHandDescriptor;
        _rightHandDescriptor = assambling.RightHandDescriptor;
        _leftLegDescriptor = assambling.LeftLegDescriptor;
        _rightLegDescriptor = assambling.RightLegDescriptor;

        if (_controllerView is { } view)
        {
            view.InitBodyPartsTargets(_leftHand!.BodyPartTransform, _rightHand!.BodyPartTransform, _leftLeg!.BodyPartTransform, _rightLeg!.BodyPartTransform);
            view.InitPosChangeAction(_onLeftHandMove, _onRightHandMove, _onLeftLegMove, _onRightLegMove);
            view.InitOnBeginDragAction(_onLHandBeginDrag, _onRHandBeginDrag, _onLLegBeginDrag, _onRLegBeginDrag);
            view.InitOnEndDragAction(_onBodyEndDrag, _onBodyEndDrag, _onBodyEndDrag, _onBodyEndDrag);
        }

        // Limp but weightless: the body hangs where the pose left it until a limb is pulled, and harmless
        // until then.
        ragdoll.RagdollMode(true);
        _strikes?.BeginControl();

        if (_deathsBeforeControl > 0)
        {
            int deaths = _deathsBeforeControl;
            _deathsBeforeControl = 0;
            EnemiesDefeated(deaths);
        }
    }

    /// <summary>
    /// An enemy died before this state began (struck by the opening pose or a jump attack). Its death is counted
    /// when control begins; otherwise the fighter would wait for a fight that is already over.
    /// </summary>
    internal void CountDeathBeforeControl() => _deathsBeforeControl++;

    public override void Exit()
    {
        _active = false;
        _standingUp = false;
        _strikes?.EndControl();
        WeaponSystem.CanShoot = false;
        if (_controllerView is { } view)
        {
            view.UnsubscribeChangePosActions(_onLeftHandMove, _onRightHandMove, _onLeftLegMove, _onRightLegMove);
            view.UnsubscribeBeginDrag(_onLHandBeginDrag, _onRHandBeginDrag, _onLLegBeginDrag, _onRLegBeginDrag);
            view.UnsubscribeEndDrag(_onBodyEndDrag, _onBodyEndDrag, _onBodyEndDrag, _onBodyEndDrag);
        }
        HidePanel();
        EventAggregator.Unsubscribe(_onEnemyDie);
        EventAggregator.Unsubscribe(_onEnemyStandUp);
        EventAggregator.Unsubscribe(_onEnemyHit);
        var life = LifeSystem;
        life.OnGetHitEvent -= LifeSystemOnGetHitHandler;
        life.OnHealthReducedEvent -= LifeSystemOnHealthReducedHandler;
        life.OnDieEvent -= LifeSystemOnDieHandler;
        CollisionManager.InitPlayerCollisionActions(null);
    }

    // ---- limbs ------------------------------------------------------------------------------------------------

    private void OnLeftHandMove(Vector2 pos) => _leftHand!.Move(DragTarget(pos));

    private void OnRightHandMove(Vector2 pos) => _rightHand!.Move(DragTarget(pos));

    private void OnLeftLegMove(Vector2 pos) => _leftLeg!.Move(DragTarget(pos));

    private void OnRightLegMove(Vector2 pos) => _rightLeg!.Move(DragTarget(pos));

    /// <summary>The finger's point on the fight plane, its height kept between -10 and the drag bound (the lower bound wins).</summary>
    private Vector3 DragTarget(Vector2 pos)
    {
        float y = pos.Y;
        if (y < LowestDragY) y = LowestDragY;
        else if (y > _gameConfiguration!.YDragBound) y = _gameConfiguration.YDragBound;
        return new Vector3(pos.X, y, 0f);
    }

    private void OnLHandBeginDrag()
    {
        _strikes?.HandleTaken(_leftHand!.transform);
        TakeWeapon(_leftHandDescriptor!);
    }

    private void OnRHandBeginDrag()
    {
        _strikes?.HandleTaken(_rightHand!.transform);
        TakeWeapon(_rightHandDescriptor!);
    }

    private void OnLLegBeginDrag()
    {
        _strikes?.HandleTaken(_leftLeg!.transform);
        TakeWeapon(_leftLegDescriptor!);
    }

    private void OnRLegBeginDrag()
    {
        _strikes?.HandleTaken(_rightLeg!.transform);
        TakeWeapon(_rightLegDescriptor!);
    }

    private void TakeWeapon(HandDescriptor d) =>
        TakeWeapon(d.animator, d.particleSystem, d.fireRate, d.firePoint, d.firePointEnd, d.weaponType);

    private void TakeWeapon(LegDescriptor d) =>
        TakeWeapon(d.animator, d.particleSystem, d.fireRate, d.firePoint, d.firePointEnd, d.weaponType);

    private void TakeWeapon(Ragbrawl.Engine.Animation.Animator? animator, Ragbrawl.Engine.Rendering.ParticleSystem? particles, float fireRate,
        GameObject? firePoint, GameObject? firePointEnd, PlayerWeaponSystem.WeaponType weaponType)
    {
        var weapon = WeaponSystem;
        if (weaponType == PlayerWeaponSystem.WeaponType.Melee) weapon.InitParams(animator, particles, PlayerWeaponSystem.WeaponType.Melee);
        else weapon.InitParams(animator, particles, BulletPrefabName, fireRate, firePoint, firePointEnd, weaponType);
        weapon.CanShoot = true;
    }

    // Any handle let go stops the weapon, even while another is still held.
    private void OnBodyEndDrag()
    {
        WeaponSystem.CanShoot = false;
        _strikes?.HandleLetGo();
    }

    // ---- what the enemy reports -------------------------------------------------------------------------------

    private void OnEnemyHitHandler(object? sender, EnemyHitEvent data)
    {
        _standingUp = false;
        FaceEnemy();
        SetDownOnGround();
        HidePanel();
        WeaponSystem.CanShoot = false;
        Ragdoll.RagdollMode(false);
        var fight = FightSystem;
        fight.MakeSlowMotion(false);
        fight.JumpDown();
        fight.IsJumpAttack = false;
        LifeSystem.Invulnerability(true);
        After(InvulnerabilityInterval, _endInvulnerability);
    }

    private void OnEnemyStandUp(object? sender, EnemyStandUpEvent data)
    {
        FaceEnemy();
        stateMachine.SwitchToState(PlayerStates.Fight);
    }

    private void OnEnemyDie(object? sender, EnemyDieEvent data) => EnemiesDefeated(1);

    private void EnemiesDefeated(int count)
    {
        _enemiesCounter -= count;
        _standingUp = false;
        SetDownOnGround();
        HidePanel();
        Ragdoll.RagdollMode(false);
        FightSystem.MakeSlowMotion(false);
        MovementSystem.SetFalling();
        LifeSystem.Invulnerability(true);
        WeaponSystem.CanShoot = false;
        After(InvulnerabilityInterval, _endInvulnerability);
        ScanSystem.LookRight();
        stateMachine.SwitchToStateDelayed(_enemiesCounter < 1 ? PlayerStates.Victory : PlayerStates.Run, DelayToSwitchState);
    }

    // ---- what the fighter's life reports -------------------------------------------------------------------------

    private void LifeSystemOnGetHitHandler()
    {
        // Knocked out of the player's hands: the grab drops, visibly, until the body is theirs again.
        _controllerView?.Suspend();
        ShakeCamera();
        _standingUp = false;
        _fallsPending++;
        var ragdoll = Ragdoll;
        ragdoll.SetGravity(true);
        LifeSystem.Invulnerability(true);
        ragdoll.RagdollMode(true);
        After(InvulnerabilityInterval, _endHitFall);
    }

    private void LifeSystemOnHealthReducedHandler(int hp) =>
        _playerData.LifeView!.SetHP(hp / (float)LifeSystem.StartLife);

    private void LifeSystemOnDieHandler()
    {
        _standingUp = false;
        _strikes?.Die();
        EventAggregator.Post(this, new PlayerDieEvent());
        HidePanel();
        SetDownOnGround();
        // Handed back to the animation already on its way into the death clip, from where the body fell: it does
        // not stand up in its stance for a frame first.
        Ragdoll.HandBack(DeathBlend, PlayerFightSystem.DeathTriggerName);
        FightSystem.MakeSlowMotion(false);
        stateMachine.SwitchToState(PlayerStates.Die);
    }

    // After the fall of a hit the fighter gets up into its stance in the animation, then goes limp in the
    // player's hands again: left lying on the floor it would be out of every enemy strike's reach, and kept
    // animated the handles would show over a body no drag can move for the rest of the exchange.
    private void EndHitFall()
    {
        var ragdoll = Ragdoll;
        ragdoll.SetGravity(false);
        LifeSystem.Invulnerability(false);
        if (_fallsPending > 0) _fallsPending--;
        // Only the last fall's end stands the fighter up, and only from the limp body of this exchange.
        if (_fallsPending > 0 || !_active || !ragdoll.IsRagdoll || !PanelShown) return;
        // Up where it stood, on the floor: after a jump attack the root is still up in the air.
        var root = _playerData.transform;
        root.position = MovementSystem.ScanGround(root.position + Vector3.UnitY * 0.5f);
        ragdoll.StandUp(StandUpDuration);
        _standingUp = true;
        After(StandUpDuration, _goLimpAgain);
    }

    private void GoLimpAgain()
    {
        if (!_standingUp) return;
        _standingUp = false;
        if (!_active || !PanelShown) return;
        Ragdoll.RagdollMode(true);
        _controllerView?.Resume();
    }

    private void EndInvulnerability() => LifeSystem.Invulnerability(false);

    // ---- helpers ----------------------------------------------------------------------------------------------

    private void FaceEnemy()
    {
        var scan = ScanSystem;
        if (scan.EnemyOnRightSide)
        {
            _levelController.ChangeCameraViewSmoothly(DefaultCameraView);
            scan.LookRight();
        }
        else
        {
            _levelController.ChangeCameraViewSmoothly(InverseCameraView);
            scan.LookLeft();
        }
    }

    private void SetDownOnGround()
    {
        var hips = Ragdoll.HipsRigidbody!;
        _playerData.transform.position = MovementSystem.ScanGround(hips.position);
    }

    private void HidePanel() => _gameScreen?.HideElement(_gameScreen.PlayerController);

    private bool PanelShown => _gameScreen?.PlayerController is not { } panel || panel.activeSelf;

    /// <summary>A game-time wait that belongs to the fighter and dies with it; never cancelled otherwise.</summary>
    private void After(float seconds, Action action) => Tween.DelayedCall(seconds, action).SetLink(_playerData.gameObject);

    private void ShakeCamera() => _cameraShake.Shake(_levelController.FollowCamera);
}
