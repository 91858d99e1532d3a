namespace Core.States;

public interface IStateMachine<T> where T : struct, Enum
{
    /// <summary>The state entered last; none before the first switch.</summary>
    IState<T>? Current { get; }

    void SwitchToState(T state);

    /// <summary>The same switch after <paramref name="delay"/> seconds of game time; it cannot be cancelled.</summary>
    void SwitchToStateDelayed(T state, float delay);
}
