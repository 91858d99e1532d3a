/*
 * Checks the order in which BaseStateMachine leaves, prepares and enters states, and how its
 * delayed switches keep time. Build makes three journalling states and a machine over them, and
 * the journal they share records the calls as text. Immediate switches are checked straight after
 * the call. Delayed ones need the host's clock to be run, and the tests stop just before and just
 * after the due time.
 */
using Core.States;
using Ragbrawl.Engine;
using Ragbrawl.Game.Tests.Support;
using Core.Gameplay;

namespace Ragbrawl.Game.Tests.Core;

public sealed class StateMachineTests : IDisposable
{
    // Frames of 0.01 s on the manual clock.
    private readonly TestHost _host = new(frameTime: 0.01f);
    /// <summary>
    /// One list for all the states a test builds, so entries from two machines would mix. Tests
    /// clear it after their setup, to compare only the calls that follow.
    /// </summary>
    private readonly List<string> _journal = new();

    public void Dispose() => _host.Dispose();

    /// <summary>A state that writes its calls to a journal; its entry may switch on at once.</summary>
    private sealed class JournalState(GameplayStates key, List<string> journal) : BaseState<GameplayStates>
    {
        /// <summary>
        /// The state to switch to from inside Enter; null means stay.
        /// </summary>
        public GameplayStates? SwitchOnEnter;
        public bool FailOnEnter;

        public override GameplayStates State => key;

        public override void Prepare() => journal.Add("prepare " + key);

        public override void Enter()
        {
            journal.Add("enter " + key);
            // Thrown after the journal line is written, so a failed entry still shows as begun.
            if (FailOnEnter) throw new InvalidOperationException("enter failed");
            // Calls back into the machine while its own SwitchToState is still running, which is
            // the nested case under test. The stateMachine link is there because building the
            // machine sets it.
            if (SwitchOnEnter is { } next) stateMachine.SwitchToState(next);
        }

        public override void Exit() => journal.Add("exit " + key);

        /// <summary>
        /// Lets the tests reach CompleteState from outside the state.
        /// </summary>
        public void Complete() => CompleteState();
    }

    /// <summary>
    /// The places in the array are used by the tests: 0 is Prepare, 1 is Lobby, 2 is Game. Finish
    /// is left without a state, and the test of a missing key relies on that. Without an owner, the
    /// delayed switches hang on no object's life.
    /// </summary>
    private (BaseStateMachine<GameplayStates> Machine, JournalState[] States) Build(GameObject? owner = null)
    {
        var states = new[]
        {
            new JournalState(GameplayStates.Prepare, _journal),
            new JournalState(GameplayStates.Lobby, _journal),
            new JournalState(GameplayStates.Game, _journal),
        };
        return (new BaseStateMachine<GameplayStates>(states, owner), states);
    }

    [Fact]
    public void BuildingLinksEveryStateAndEntersNothing()
    {
        var (machine, states) = Build();
        // The states call the machine through this link, so it has to be set before the first
        // switch.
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
        // The current state is not a special case: it gets its Exit and then a full Prepare and
        // Enter.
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
        // The outer switch to Lobby returns after the nested one to Game. It must not set Lobby as
        // current again on its way out.
        Assert.Same(states[2], machine.Current);
    }

    [Fact]
    public void AKeyWithoutAStateFailsBeforeLeavingTheCurrentState()
    {
        var (machine, states) = Build();
        machine.SwitchToState(GameplayStates.Lobby);
        _journal.Clear();
        // The key is looked up before Exit is called, so a failed switch leaves the machine as it
        // was.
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
        // The new state becomes current before its Enter runs, and the exception does not bring
        // the old one back.
        Assert.Same(states[2], machine.Current);
    }

    [Fact]
    public void CompletingAStateCallsTheLastCallbackGiven()
    {
        var (_, states) = Build();
        // No callback has been given yet, and completing must simply do nothing.
        states[0].Complete();
        var calls = new List<string>();
        states[0].InitCompletationStateCallback(() => calls.Add("first"));
        states[0].InitCompletationStateCallback(() => calls.Add("second"));
        states[0].Complete();
        Assert.Equal(["second"], calls);
    }

    [Fact]
    public void ADelayedSwitchWaitsItsTimeAndNeverRunsInsideTheCall()
    {
        var (machine, states) = Build();
        machine.SwitchToState(GameplayStates.Prepare);
        _journal.Clear();
        // Even a delay of zero waits for the next frame, so the caller can finish its own work in
        // the old state.
        machine.SwitchToStateDelayed(GameplayStates.Lobby, 0f);
        machine.SwitchToStateDelayed(GameplayStates.Game, 0.5f);
        Assert.Empty(_journal);
        Assert.Same(states[0], machine.Current);

        _host.Host.RunFrame();
        Assert.Equal(["exit Prepare", "prepare Lobby", "enter Lobby"], _journal);
        // Together with the frame before, 0.46 s have passed, short of the 0.5 s. The next 0.1 s
        // brings it to 0.56 s.
        _host.Host.RunFor(0.45f);
        Assert.Same(states[1], machine.Current);
        _host.Host.RunFor(0.1f);
        Assert.Same(states[2], machine.Current);
        _host.Host.RunFor(1f);
        // Two switches of three calls each make six. The extra second would show a switch that
        // fired twice.
        Assert.Equal(6, _journal.Count);
    }

    [Fact]
    public void PendingSwitchesFireByTheirOwnDelaysWhateverHappensInBetween()
    {
        var (machine, states) = Build();
        machine.SwitchToState(GameplayStates.Prepare);
        // The longer delay is asked for first, so the order of firing must come from the delays
        // and not from the order of the calls. Lobby is due at 2 s and Game at 4 s, and the checks
        // fall at 2.05 s and 4.05 s.
        machine.SwitchToStateDelayed(GameplayStates.Game, 4f);
        machine.SwitchToStateDelayed(GameplayStates.Lobby, 2f);
        _host.Host.RunFor(1f);
        // A switch in between cancels nothing.
        machine.SwitchToState(GameplayStates.Prepare);
        _journal.Clear();

        _host.Host.RunFor(1.05f);
        Assert.Equal(["exit Prepare", "prepare Lobby", "enter Lobby"], _journal);
        _host.Host.RunFor(2f);
        Assert.Equal(["exit Prepare", "prepare Lobby", "enter Lobby", "exit Lobby", "prepare Game", "enter Game"], _journal);
        Assert.Same(states[2], machine.Current);
    }

    [Fact]
    public void ADelayStretchesWithTheTimeScale()
    {
        var (machine, states) = Build();
        machine.SwitchToState(GameplayStates.Prepare);
        // At half speed a delay of 2 s takes 4 s of running: 3.95 s give 1.975 s of game time,
        // 4.05 s give 2.025 s.
        SlowMotion.Of(EngineContext.Current).Set(0.5f);
        machine.SwitchToStateDelayed(GameplayStates.Lobby, 2f);
        _host.Host.RunFor(3.95f);
        Assert.Same(states[0], machine.Current);
        _host.Host.RunFor(0.1f);
        Assert.Same(states[1], machine.Current);
    }

    [Fact]
    public void DelayedSwitchesDieWithTheOwningObject()
    {
        var owner = _host.Scene.Add(new GameObject("Enemy"));
        var (machine, states) = Build(owner);
        // The machine without an owner is the control: its switch does happen, which shows that
        // the time was long enough and that only the owner's end stopped the other.
        var (unowned, unownedStates) = Build();
        machine.SwitchToState(GameplayStates.Prepare);
        unowned.SwitchToState(GameplayStates.Prepare);
        machine.SwitchToStateDelayed(GameplayStates.Lobby, 1f);
        unowned.SwitchToStateDelayed(GameplayStates.Lobby, 1f);

        EngineObject.Destroy(owner);
        _host.Host.RunFor(2f);
        Assert.Same(states[0], machine.Current);
        Assert.Same(unownedStates[1], unowned.Current);
        // The dropped switch leaves no trace in the log, neither an error nor a notice.
        Assert.Empty(_host.Log.Lines);
    }

    [Fact]
    public void AFailingDelayedSwitchIsLoggedFromTheTweenUpdate()
    {
        var (machine, states) = Build();
        states[2].FailOnEnter = true;
        machine.SwitchToStateDelayed(GameplayStates.Game, 0.1f);
        // The exception comes up inside the frame and not in the call that asked for the delay, so
        // it is logged and RunFor returns normally.
        _host.Host.RunFor(0.2f);
        Assert.Contains(_host.Log.Errors, e => e.Contains("enter failed"));
        Assert.Same(states[2], machine.Current);
    }
}
