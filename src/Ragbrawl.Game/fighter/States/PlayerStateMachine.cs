using Core.Gameplay;
using Ragbrawl.Engine;

namespace Core.States;

/// <summary>
/// The fighter's machine, built when the fighter is created (after its level, whose enemy count the ragdoll
/// control state takes) and started in <see cref="PlayerStates.Stay"/>.
/// </summary>
public class PlayerStateMachine : Behaviour
{
    /// <summary>The fighter's hub record.</summary>
    public sealed record Wiring
    {
        public PlayerData PlayerData { get; init; } = null!;
    }

    public Wiring Wired { get; private set; } = new();

    public void Wire(Wiring wiring) => Wired = wiring;

    internal PlayerData _playerData => Wired.PlayerData;

    private IStateMachine<PlayerStates>? _stateMachine;

    /// <summary>The machine; none before the component is created.</summary>
    public IStateMachine<PlayerStates>? StateMachine => _stateMachine;

    protected override void Awake()
    {
        var ragdollControl = new PlayerRagdollControllState(_playerData);
        IState<PlayerStates>[] states =
        [
            new PlayerStayState(_playerData),
            new PlayerRunState(_playerData),
            new PlayerFightState(_playerData, ragdollControl),
            ragdollControl,
            new PlayerVictoryState(_playerData),
            new PlayerDieState(_playerData),
        ];
        // Delayed switches belong to the fighter and die with it.
        _stateMachine = new BaseStateMachine<PlayerStates>(states, gameObject);
        _stateMachine.SwitchToState(PlayerStates.Stay);
    }

    // A fighter torn down with its level leaves no handler behind on the bus, the handles or the dispatcher.
    protected override void OnDestroy() => _stateMachine?.Current?.Exit();
}
