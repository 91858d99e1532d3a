namespace Ragbrawl.Engine;

/// <summary>Yielded from a coroutine: resume after this many seconds of game time (stretched by the time scale).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yielded from a coroutine: resume after this many seconds of real time.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yielded from a coroutine: resume at the end of this frame, after drawing.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Yielded from a coroutine: resume once the condition holds (checked each frame after Update).</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>A running routine; yield it from another routine to wait for it.</summary>
public sealed class Coroutine
{
    internal Coroutine(Behaviour owner) => Owner = owner;

    internal Behaviour Owner { get; }
    internal readonly Stack<System.Collections.IEnumerator> Stack = new(2);
    internal WaitKind Wait;
    internal double WaitUntilTime;
    internal Func<bool>? WaitCondition;
    internal Coroutine? WaitRoutine;

    public bool IsDone { get; internal set; }

    internal enum WaitKind
    {
        NextFrame,
        GameTime,
        RealTime,
        EndOfFrame,
        Condition,
        Routine,
    }
}
