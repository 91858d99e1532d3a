using Ragbrawl.Engine;
using Ragbrawl.Engine.Tweens;

namespace Core.States;

/// <summary>
/// A machine over the states given at construction. It has no tick of its own: states do their work on
/// entry and exit and switch the machine themselves, at once or after a delay.
/// </summary>
public class BaseStateMachine<T> : IStateMachine<T> where T : struct, Enum
{
    private readonly Dictionary<T, IState<T>> _states;
    private readonly GameObject? _owner;
    private IState<T>? _current;

    public BaseStateMachine(IState<T>[] states) : this(states, null)
    {
    }

    /// <summary>
    /// A machine whose delayed switches belong to <paramref name="owner"/>: when that object is destroyed, its
    /// pending switches die with it instead of reaching states of an object that is gone.
    /// </summary>
    public BaseStateMachine(IState<T>[] states, GameObject? owner)
    {
        _owner = owner;
        _states = new Dictionary<T, IState<T>>(states.Length);
        foreach (var state in states)
        {
            _states[state.State] = state;
            state.stateMachine = this;
        }
        // One callback per state, made with the machine: a delayed switch in the middle of a fight makes nothing.
        foreach (var key in _states.Keys) _delayedSwitches[key] = SwitchCallback(key);
    }

    public virtual IState<T>? Current => _current;

    public virtual void SwitchToState(T state)
    {
        // A key without a state is a programming error: fail before leaving the current state.
        if (!_states.TryGetValue(state, out var target))
            throw new KeyNotFoundException($"{typeof(T).Name}.{state} has no state in this machine");
        _current?.Exit();
        _current = target;
        target.Prepare();
        _current.Enter();
    }

    /// <summary>
    /// A full switch after <paramref name="delay"/> seconds of game time, from the tween update. Nothing keeps the
    /// timer: switches in between do not cancel it, and several may wait at once.
    /// </summary>
    public virtual void SwitchToStateDelayed(T state, float delay)
    {
        // A key without a state still switches (and fails) when its time comes.
        if (!_delayedSwitches.TryGetValue(state, out var switchTo))
            _delayedSwitches[state] = switchTo = SwitchCallback(state);
        Tween.DelayedCall(delay, switchTo).SetLink(_owner);
    }

    // Apart from the switch itself: a lambda there would make its captured state at every call, used or not.
    private Action SwitchCallback(T state) => () => SwitchToState(state);

    private readonly Dictionary<T, Action> _delayedSwitches = new();
}
