namespace Core.States;

/// <summary>The base of every state: the machine link and an optional completion callback.</summary>
public abstract class BaseState<T> : IState<T> where T : struct, Enum
{
    private Action? _stateCompletationCallback;
    private IStateMachine<T>? _stateMachine;

    protected BaseState()
    {
    }

    /// <summary>The owning machine; it sets this when it is built.</summary>
    public virtual IStateMachine<T> stateMachine
    {
        get => _stateMachine ?? throw new InvalidOperationException($"{GetType().Name} belongs to no state machine yet");
        set => _stateMachine = value;
    }

    public virtual void InitCompletationStateCallback(Action completationCallback) => _stateCompletationCallback = completationCallback;

    public abstract T State { get; }

    public abstract void Enter();

    public abstract void Exit();

    public virtual void Prepare()
    {
    }

    public virtual void Update()
    {
    }

    protected virtual void CompleteState() => _stateCompletationCallback?.Invoke();
}
