using Core.States;
using Ragbrawl.Game.Tests.Support;

namespace Ragbrawl.Game.Tests.Core;

public sealed class StateMachineTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly List<string> _journal = new();

    public void Dispose() => _host.Dispose();

    /// <summary>A state that writes its calls to a journal; its entry may switch on at once.</summary>
    private sealed class JournalState(GameplayStates key, List<string> journal) : BaseState<GameplayStates>
    {
        public GameplayStates? SwitchOnEnter;
        public bool FailOnEnter;

        public override GameplayStates State => key;

        public override void Prepare() => journal.Add("prepare " + key);

        public override void Enter()
        {
            journal.Add("enter " + key);
            if (FailOnEnter) throw new InvalidOperationException("enter failed");
            if (SwitchOnEnter is { } next) stateMachine.SwitchToState(next);
        }

        public override void Exit() => journal.Add("exit " + key);

        public void Complete() => CompleteState();
    }

    private (BaseStateMachine<GameplayStates> Machine, JournalState[] States) Build()
    {
        var states = new[]
        {
            new JournalState(GameplayStates.Prepare, _journal),
            new JournalState(GameplayStates.Lobby, _journal),
            new JournalState(GameplayStates.Game, _journal),
        };
        return (new BaseStateMachine<GameplayStates>(states), states);
    }

    [Fact]
    public void BuildingLinksEveryStateAndEntersNothing()
    {
        var (machine, states) = Build();
        Assert.All(states, s => Assert.Same(machine, s.stateMachine));
        Assert.Null(machine.Current);
        Assert.Empty(_journal);
    }

    [Fact]
    public void TheFirstSwitchExitsNothingAndLaterSwitchesExitTheCurrentState()
    {
        var (machine, states) = Build();
        machine.SwitchToState(GameplayStates.Lobby);
        machine.SwitchToState(GameplayStates.Game);
        Assert.Equal(["prepare Lobby", "enter Lobby", "exit Lobby", "prepare Game", "enter Game"], _journal);
        Assert.Same(states[2], machine.Current);
    }

    [Fact]
    public void SwitchingToTheCurrentStateLeavesAndEntersItAgain()
    {
        var (machine, _) = Build();
        machine.SwitchToState(GameplayStates.Lobby);
        _journal.Clear();
        machine.SwitchToState(GameplayStates.Lobby);
        Assert.Equal(["exit Lobby", "prepare Lobby", "enter Lobby"], _journal);
    }

    [Fact]
    public void AStateThatSwitchesOnEntryHandsOverAndTheNestedStateStaysCurrent()
    {
        var (machine, states) = Build();
        machine.SwitchToState(GameplayStates.Prepare);
        _journal.Clear();
        states[1].SwitchOnEnter = GameplayStates.Game;
        machine.SwitchToState(GameplayStates.Lobby);
        Assert.Equal(["exit Prepare", "prepare Lobby", "enter Lobby", "exit Lobby", "prepare Game", "enter Game"], _journal);
        Assert.Same(states[2], machine.Current);
    }

    [Fact]
    public void AKeyWithoutAStateFailsBeforeLeavingTheCurrentState()
    {
        var (machine, states) = Build();
        machine.SwitchToState(GameplayStates.Lobby);
        _journal.Clear();
        Assert.Throws<KeyNotFoundException>(() => machine.SwitchToState(GameplayStates.Finish));
        Assert.Empty(_journal);
        Assert.Same(states[1], machine.Current);
    }

    [Fact]
    public void AFailingEntryReachesTheCallerWithTheNewStateCurrent()
    {
        var (machine, states) = Build();
        states[2].FailOnEnter = true;
        Assert.Throws<InvalidOperationException>(() => machine.SwitchToState(GameplayStates.Game));
        Assert.Same(states[2], machine.Current);
    }

    [Fact]
    public void CompletingAStateCallsTheLastCallbackGiven()
    {
        var (_, states) = Build();
        states[0].Complete();
        var calls = new List<string>();
        states[0].InitCompletationStateCallback(() => calls.Add("first"));
        states[0].InitCompletationStateCallback(() => calls.Add("second"));
        states[0].Complete();
        Assert.Equal(["second"], calls);
    }
}
