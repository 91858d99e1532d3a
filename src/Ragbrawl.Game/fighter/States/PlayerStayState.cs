using Core.DISimple;
using Core.Events;
using Core.Gameplay;
using Core.Level;

namespace Core.States;

/// <summary>The fighter stands until the level starts.</summary>
public class PlayerStayState : BaseState<PlayerStates>
{
    private readonly PlayerData _playerData;
    private LevelController? _levelController;

    public PlayerStayState(PlayerData playerData) => _playerData = playerData;

    public override PlayerStates State => PlayerStates.Stay;

    public override void Enter()
    {
        _playerData.MovementSystem!.SetMovePosibility(false);
        EventAggregator.Subscribe<GameStartEvent>(OnGameStartHandler);
        _levelController = ServiceLocator.Resolve<LevelController>();
        // With several enemies the fighter dies from its first hit, and a bar would only show that.
        if (_levelController!.EnemiesCount > 1)
        {
            _playerData.LifeSystem!.SetHP(1);
            _playerData.LifeView!.SetVisible(false);
        }
    }

    public override void Exit() => EventAggregator.Unsubscribe<GameStartEvent>(OnGameStartHandler);

    private void OnGameStartHandler(object? sender, GameStartEvent data) => stateMachine.SwitchToState(PlayerStates.Run);
}
