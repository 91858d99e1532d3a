namespace Ragbrawl.Engine.Tweens;

/// <summary>How a tween with several loops repeats: from the start each time, or back and forth.</summary>
public enum LoopType
{
    Restart,
    Yoyo,
}

internal enum TweenStatus
{
    /// <summary>In the pool, waiting to be reused.</summary>
    Pooled,
    Active,
    Completed,
    Killed,
}

/// <summary>
/// The running part of a tween or sequence. Objects are pooled by the manager; <see cref="Version"/> grows each
/// time one goes back to the pool, so a handle kept from an earlier use no longer reaches it.
/// </summary>
internal abstract class TweenCore
{
    private const double Epsilon = 1e-6;

    internal TweenManager Manager = null!;
    internal int Version;
    internal TweenStatus Status;
    /// <summary>Clock readings when the tween was made: its first update counts the time since then.</summary>
    internal double CreatedGameTime;
    internal double CreatedRealTime;
    internal bool Counting;
    internal SequenceCore? Parent;
    internal object? Target;
    internal GameObject? Link;
    internal bool Unscaled;
    internal bool Paused;
    internal Ease Ease;
    internal float Duration;
    internal float Delay;
    internal int Loops = 1;
    internal LoopType LoopType;
    internal Action? OnStartAction;
    internal Action? OnUpdateAction;
    internal Action? OnCompleteAction;

    /// <summary>True once the start values were taken (after the delay).</summary>
    internal bool Started;

    /// <summary>Seconds since the tween was first updated, delay included, on its own clock.</summary>
    internal double Position;

    /// <summary>Seconds into the current loop, kept exact for timelines (the eased progress is a float).</summary>
    internal double LoopTime;

    /// <summary>Delay plus every loop; infinite for endless loops.</summary>
    internal double FullDuration => Loops < 0 ? double.PositiveInfinity : Delay + (double)Duration * Loops;

    internal virtual Ease DefaultEase => Ease.OutQuad;

    internal void Prepare(TweenManager manager, float duration)
    {
        Manager = manager;
        Status = TweenStatus.Active;
        Duration = float.IsFinite(duration) && duration > 0f ? duration : 0f;
        Ease = DefaultEase;
        Loops = 1;
    }

    /// <summary>Takes the start values; called once, when the delay has run out.</summary>
    protected virtual void Begin() { }

    /// <summary>Writes the value at eased progress <paramref name="eased"/> of loop <paramref name="loop"/>.</summary>
    protected abstract void Apply(float eased, int loop);

    /// <summary>Drops every reference before the object goes back to the pool.</summary>
    protected virtual void Clear() { }

    /// <summary>
    /// Moves to <paramref name="position"/> seconds (delay included) and writes the value there; true when that
    /// is the end. Completion callbacks are the caller's: a sequence completes its children, the manager the rest.
    /// </summary>
    internal bool GoTo(double position)
    {
        Position = position;
        if (position + Epsilon < Delay) return false;
        EnsureStarted();
        double local = Math.Max(0.0, position - Delay);
        int loops = Loops;
        if (Duration <= 0f)
        {
            LoopTime = 0.0;
            ApplyAt(1f, 0);
            return true;
        }
        if (loops >= 0 && local + Epsilon >= (double)Duration * loops)
        {
            LoopTime = Duration;
            ApplyAt(EndProgress(loops - 1), loops - 1);
            return true;
        }
        int loop = (int)Math.Floor(local / Duration);
        LoopTime = local - (double)loop * Duration;
        double t = LoopTime / Duration;
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1) t = 1.0 - t;
        ApplyAt((float)t, loop);
        return false;
    }

    /// <summary>Jumps to the end of the last loop (or of the current one, for endless loops).</summary>
    internal void GoToEnd()
    {
        EnsureStarted();
        int last = Loops >= 0
            ? Math.Max(0, Loops - 1)
            : Duration > 0f ? (int)Math.Floor(Math.Max(0.0, Position - Delay) / Duration) : 0;
        LoopTime = Duration;
        ApplyAt(EndProgress(last), last);
    }

    private float EndProgress(int lastLoop) => LoopType == LoopType.Yoyo && (lastLoop & 1) == 1 ? 0f : 1f;

    private void EnsureStarted()
    {
        if (Started) return;
        Started = true;
        Begin();
        Manager.Invoke(OnStartAction, this, "OnStart");
    }

    private void ApplyAt(float t, int loop)
    {
        Apply(EaseCurves.Evaluate(Ease, t), loop);
        Manager.Invoke(OnUpdateAction, this, "OnUpdate");
    }

    /// <summary>True when the tween or any child is linked to an object that was destroyed.</summary>
    internal virtual bool LinkDestroyed => Link is { IsDestroyed: true };

    internal void ResetForPool()
    {
        Clear();
        Version++;
        Status = TweenStatus.Pooled;
        Parent = null;
        Target = null;
        Link = null;
        Unscaled = false;
        Paused = false;
        Counting = false;
        Delay = 0f;
        Duration = 0f;
        Loops = 1;
        LoopType = LoopType.Restart;
        OnStartAction = null;
        OnUpdateAction = null;
        OnCompleteAction = null;
        Started = false;
        Position = 0.0;
        LoopTime = 0.0;
    }

    /// <summary>Back to the first loop's start without writing anything; a looping sequence replays its children.</summary>
    internal virtual void Rewind() => Position = 0.0;

    public override string ToString() => $"{GetType().Name}({Duration:0.###} s{(Target is null ? "" : $" on {Target}")})";
}
