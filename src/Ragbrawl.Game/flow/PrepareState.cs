using Core.Level;

namespace Core.States;

/// <summary>Builds the level for the profile's number, then hands over to the lobby at once.</summary>
public sealed class PrepareState : BaseState<GameplayStates>
{
    private readonly LevelController _levelController;

    public PrepareState(LevelController levelController) => _levelController = levelController;

    public override GameplayStates State => GameplayStates.Prepare;

    public override void Enter()
    {
        _levelController.PrepareNextLevel();
        stateMachine.SwitchToState(GameplayStates.Lobby);
    }

    public override void Exit()
    {
    }
}
