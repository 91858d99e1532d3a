/*
 * Entering lets the fighter move and listens to the scanner's two trigger events. Whichever fires
 * first stores the kind of attack in the fight system and switches to Fight, and Exit undoes what
 * Enter set up.
 */
using Core.DISimple;
using Core.Gameplay;
using Core.Level;

namespace Core.States;

/// <summary>The fighter runs along +X until its scanner enters a fight zone.</summary>
public class PlayerRunState : BaseState<PlayerStates>
{
    public const string DefaultCameraView = "Default";

    private readonly PlayerData _playerData;
    private LevelController? _levelController;

    public PlayerRunState(PlayerData playerData) => _playerData = playerData;

    public override PlayerStates State => PlayerStates.Run;

    public override void Enter()
    {
        _levelController = ServiceLocator.Resolve<LevelController>();
        _levelController!.ChangeCameraView(DefaultCameraView);
        _playerData.MovementSystem!.SetMovePosibility(true);
        var scan = _playerData.ScanSystem!;
        scan.OnFightTriggerEnter += OnFightTriggerEnter;
        scan.OnJumpFightTriggerEnter += OnJumpFightTriggerEnter;
    }

    public override void Exit()
    {
        _playerData.MovementSystem!.SetMovePosibility(false);
        var scan = _playerData.ScanSystem!;
        // Enter adds both handlers on each entry, so they must come off here; left on, a second
        // run would answer one trigger twice.
        scan.OnFightTriggerEnter -= OnFightTriggerEnter;
        scan.OnJumpFightTriggerEnter -= OnJumpFightTriggerEnter;
    }

    private void OnFightTriggerEnter()
    {
        // Written before the switch so the fight state finds it set; cleared explicitly because an
        // earlier jump fight may have left it true.
        _playerData.FightSystem!.IsJumpAttack = false;
        stateMachine.SwitchToState(PlayerStates.Fight);
    }

    private void OnJumpFightTriggerEnter()
    {
        _playerData.FightSystem!.IsJumpAttack = true;
        stateMachine.SwitchToState(PlayerStates.Fight);
    }
}
