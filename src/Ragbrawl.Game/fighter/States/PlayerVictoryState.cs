/*
 * Entering drops ragdoll mode and slow motion, starts the victory animation and camera move, and
 * then posts the event that GameState waits for.
 */
using Core.DISimple;
using Core.Events;
using Core.Gameplay;
using Core.Level;

namespace Core.States;

/// <summary>The last enemy is down: the fighter celebrates and the level ends.</summary>
public class PlayerVictoryState : BaseState<PlayerStates>
{
    public const string VictoryCameraView = "Victory";

    private readonly PlayerData _playerData;
    private LevelController? _levelController;

    public PlayerVictoryState(PlayerData playerData) => _playerData = playerData;

    public override PlayerStates State => PlayerStates.Victory;

    public override void Enter()
    {
        _levelController = ServiceLocator.Resolve<LevelController>();
        _playerData.RagdollControllSystem!.RagdollMode(false);
        var fight = _playerData.FightSystem!;
        fight.MakeSlowMotion(false);
        fight.VictoryAnimation();
        _levelController!.ChangeCameraViewSmoothly(VictoryCameraView);
        // GameState answers with a switch to Finish 4 s later, unless a player death or an earlier
        // level end was already counted in the same entry.
        EventAggregator.Post(this, new GameLevelEnd());
    }

    /// <summary>
    /// Nothing to undo here, since Enter subscribes to no event.
    /// </summary>
    public override void Exit()
    {
    }
}
