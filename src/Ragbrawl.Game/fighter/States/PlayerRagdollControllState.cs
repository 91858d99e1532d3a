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
    /// <summary>The four striking limbs, indexed by <see cref="Limb"/>.</summary>
    private readonly ControlledLimb[] _limbs;
    private PlayerStrikeLayers? _strikes;
    // The player's hands are on the body: from entry until an exchange ends (or the state is left).
    private bool _inControl;
    private bool _standingUp;
    private int _fallsPending;
    // Invulnerability windows still open. They outlive the state (their timers are never cancelled), so the
    // count is kept across entries; the fighter is invulnerable until the last of them ends.
    private int _openGuards;

    // Made once: the handles and the life system drop callbacks by (receiver, method), and these are stable.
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
        _limbs = new ControlledLimb[Limbs.Count];
        foreach (var limb in Limbs.All) _limbs[(int)limb] = new ControlledLimb(this, limb);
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
        _inControl = true;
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

        var assambling = _playerData.AssamblingManager!;
        foreach (var limb in _limbs)
        {
            limb.Part = ragdoll.GetBodyPart(limb.Limb.Segment());
            limb.Weapon = assambling[limb.Limb];
        }

        if (_controllerView is { } view)
        {
            foreach (var limb in _limbs)
            {
                view.InitBodyPartTarget(limb.Limb, limb.Part!.BodyPartTransform);
                view.InitPosChangeAction(limb.Limb, limb.OnMove);
                view.InitOnBeginDragAction(limb.Limb, limb.OnBeginDrag);
                view.InitOnEndDragAction(limb.Limb, _onBodyEndDrag);
            }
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
        _inControl = false;
        _standingUp = false;
        _strikes?.EndControl();
        WeaponSystem.CanShoot = false;
        if (_controllerView is { } view)
        {
            foreach (var limb in _limbs)
            {
                view.UnsubscribeChangePosAction(limb.Limb, limb.OnMove);
                view.UnsubscribeBeginDrag(limb.Limb, limb.OnBeginDrag);
                view.UnsubscribeEndDrag(limb.Limb, _onBodyEndDrag);
            }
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

    /// <summary>One striking limb in the player's hands: its segment and weapon, and its handle's two callbacks.</summary>
    private sealed class ControlledLimb
    {
        private readonly PlayerRagdollControllState _state;

        public ControlledLimb(PlayerRagdollControllState state, Limb limb)
        {
            _state = state;
            Limb = limb;
            OnMove = Move;
            OnBeginDrag = BeginDrag;
        }

        public Limb Limb { get; }

        /// <summary>The segment the handle pulls, looked up on each entry.</summary>
        public PlayerBodyPart? Part { get; set; }

        /// <summary>The weapon fitted to the limb, taken on each entry.</summary>
        public LimbWeaponDescriptor? Weapon { get; set; }

        public Action<Vector2> OnMove { get; }

        public Action OnBeginDrag { get; }

        private void Move(Vector2 pos) => Part!.Move(_state.DragTarget(pos));

        // The weapon system serves the limb grabbed last.
        private void BeginDrag()
        {
            _state._strikes?.HandleTaken(Part!.transform);
            _state.TakeWeapon(Weapon!);
        }
    }

    /// <summary>The finger's point on the fight plane, its height kept between -10 and the drag bound (the lower bound wins).</summary>
    private Vector3 DragTarget(Vector2 pos)
    {
        float y = pos.Y;
        if (y < LowestDragY) y = LowestDragY;
        else if (y > _gameConfiguration!.YDragBound) y = _gameConfiguration.YDragBound;
        return new Vector3(pos.X, y, 0f);
    }

    private void TakeWeapon(LimbWeaponDescriptor d)
    {
        var weapon = WeaponSystem;
        if (d.weaponType == PlayerWeaponSystem.WeaponType.Melee) weapon.InitParams(d.animator, d.particleSystem, PlayerWeaponSystem.WeaponType.Melee);
        else weapon.InitParams(d.animator, d.particleSystem, BulletPrefabName, d.fireRate, d.firePoint, d.firePointEnd, d.weaponType);
        weapon.CanShoot = true;
    }

    // Any handle let go stops the weapon, even while another is still held.
    private void OnBodyEndDrag()
    {
        WeaponSystem.CanShoot = false;
        _strikes?.HandleLetGo();
    }

    // ---- what the enemy reports -------------------------------------------------------------------------------

    private void OnEnemyHitHandler(object? sender, EnemyHitEvent data) => LeaveControl(Landing.AfterHit);

    private void OnEnemyStandUp(object? sender, EnemyStandUpEvent data)
    {
        FaceEnemy();
        stateMachine.SwitchToState(PlayerStates.Fight);
    }

    private void OnEnemyDie(object? sender, EnemyDieEvent data) => EnemiesDefeated(1);

    private void EnemiesDefeated(int count)
    {
        _enemiesCounter -= count;
        LeaveControl(Landing.AfterEnemyDeath);
        ScanSystem.LookRight();
        stateMachine.SwitchToStateDelayed(_enemiesCounter < 1 ? PlayerStates.Victory : PlayerStates.Run, DelayToSwitchState);
    }

    /// <summary>How an exchange ends for the fighter, which decides the steps of leaving the player's hands that differ.</summary>
    private enum Landing
    {
        /// <summary>The enemy took a hit: the fighter faces it and jumps down, guarded for a while.</summary>
        AfterHit,
        /// <summary>An enemy died: the fighter drops to its feet, guarded for a while.</summary>
        AfterEnemyDeath,
        /// <summary>The fighter died: its animation takes it from where it fell into the death clip.</summary>
        Dead,
    }

    /// <summary>
    /// The player lets go of the body: set down on the floor below the hips, no handles, no weapon, the animation
    /// back in charge, normal speed, then the landing of <paramref name="landing"/>.
    /// </summary>
    private void LeaveControl(Landing landing)
    {
        _inControl = false;
        _standingUp = false;
        if (landing == Landing.AfterHit) FaceEnemy();
        SetDownOnGround();
        HidePanel();
        WeaponSystem.CanShoot = false;
        var fight = FightSystem;
        // Dead, it settles from where the body fell: it does not stand up in its stance for a frame first.
        if (landing == Landing.Dead) Ragdoll.HandBack(DeathBlend, PlayerFightSystem.DeathTriggerName);
        else Ragdoll.RagdollMode(false);
        fight.MakeSlowMotion(false);
        switch (landing)
        {
            case Landing.AfterHit:
                fight.JumpDown();
                fight.IsJumpAttack = false;
                break;
            case Landing.AfterEnemyDeath:
                MovementSystem.SetFalling();
                break;
        }
        if (landing == Landing.Dead) return;
        OpenGuard();
        After(InvulnerabilityInterval, _endInvulnerability);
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
        OpenGuard();
        ragdoll.RagdollMode(true);
        After(InvulnerabilityInterval, _endHitFall);
    }

    private void LifeSystemOnHealthReducedHandler(int hp) =>
        _playerData.LifeView!.SetHP(hp / (float)LifeSystem.StartLife);

    private void LifeSystemOnDieHandler()
    {
        _strikes?.Die();
        EventAggregator.Post(this, new PlayerDieEvent());
        LeaveControl(Landing.Dead);
        stateMachine.SwitchToState(PlayerStates.Die);
    }

    // After the fall of a hit the fighter gets up into its stance in the animation, then goes limp in the
    // player's hands again: left lying on the floor it would be out of every enemy strike's reach, and kept
    // animated the handles would show over a body no drag can move for the rest of the exchange.
    private void EndHitFall()
    {
        var ragdoll = Ragdoll;
        ragdoll.SetGravity(false);
        CloseGuard();
        if (_fallsPending > 0) _fallsPending--;
        // Only the last fall's end stands the fighter up, and only from the limp body of this exchange.
        if (_fallsPending > 0 || !_inControl || !ragdoll.IsRagdoll) return;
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
        if (!_inControl) return;
        Ragdoll.RagdollMode(true);
        _controllerView?.Resume();
    }

    private void EndInvulnerability() => CloseGuard();

    // Every window lasts as long, so the one opened last ends last: an earlier window's end must not cut a
    // later one short.
    private void OpenGuard()
    {
        _openGuards++;
        LifeSystem.Invulnerability(true);
    }

    private void CloseGuard()
    {
        if (_openGuards > 0) _openGuards--;
        if (_openGuards == 0) LifeSystem.Invulnerability(false);
    }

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

    /// <summary>A game-time wait that belongs to the fighter and dies with it; never cancelled otherwise.</summary>
    private void After(float seconds, Action action) => Tween.DelayedCall(seconds, action).SetLink(_playerData.gameObject);

    private void ShakeCamera() => _cameraShake.Shake(_levelController.FollowCamera);
}
