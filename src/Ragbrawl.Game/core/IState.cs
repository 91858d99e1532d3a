namespace Core.States;

/// <summary>A state of a machine keyed by <typeparamref name="T"/>: it knows its key and its machine.</summary>
public interface IState<T> where T : struct, Enum
{
    T State { get; }

    IStateMachine<T> stateMachine { get; set; }

    void Prepare();

    void Enter();

    void Exit();

    void InitCompletationStateCallback(Action completationCallback);
}
