using Core.Gameplay;
using Ragbrawl.Engine;

namespace Core.States;

/// <summary>
/// Carries one enemy through its fight: it waits for its zone, comes to its distance, fights, falls and gets up,
/// and dies. The machine is built and enters <see cref="EnemyStates.Stay"/> on start rather than on creation:
/// creation happens inside the level's instantiation, before the level controller holds the new level and
/// before every system of the enemy has made its state.
/// </summary>
public class EnemyStateMachine : Behaviour
{
    /// <summary>The enemy's hub record.</summary>
    public sealed record Wiring
    {
        public EnemyData EnemyData { get; init; } = null!;
    }

    public Wiring Wired { get; private set; } = new();

    public void Wire(Wiring wiring) => Wired = wiring;

    internal EnemyData _enemyData => Wired.EnemyData;
    private IStateMachine<EnemyStates>? _stateMachine;

    /// <summary>The machine; none before the component started.</summary>
    internal IStateMachine<EnemyStates>? StateMachine => _stateMachine;

    protected override void Start()
    {
        _stateMachine = new BaseStateMachine<EnemyStates>(
        [
            new EnemyStayState(_enemyData),
            new EnemyMoveToPlayerState(_enemyData),
            new EnemyFightState(_enemyData),
            new EnemyDieState(_enemyData),
        ], gameObject);
        _stateMachine.SwitchToState(EnemyStates.Stay);
    }

    // A cleared level must leave no handler behind: the current state lets go of the bus and the life system.
    // Its pending switches and waits are linked to this object and die with it.
    protected override void OnDestroy() => _stateMachine?.Current?.Exit();
}
