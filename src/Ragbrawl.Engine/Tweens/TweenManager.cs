using Ragbrawl.Engine.Diagnostics;

namespace Ragbrawl.Engine.Tweens;

/// <summary>
/// The tweens of one context. Runs them once per frame after Update (<see cref="FrameLoop.TweenOrder"/>) on
/// game time, or real time for unscaled ones; recycles the finished ones. A frame allocates nothing.
/// </summary>
public sealed class TweenManager : IContextBound
{
    private readonly List<TweenCore> _active = new(64);
    private readonly Dictionary<Type, Stack<TweenCore>> _pools = new();
    private readonly List<TweenCore> _releasing = new();
    private EngineContext _context = null!;

    void IContextBound.Bind(EngineContext context)
    {
        _context = context;
        context.Loop.Add(FramePhase.Update, FrameLoop.TweenOrder, Run);
    }

    internal RandomSource Random => _context.Random;

    /// <summary>Tweens and sequences that are running or waiting to start (children of sequences not counted).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in _active)
                if (t.Status == TweenStatus.Active && t.Parent is null) n++;
            return n;
        }
    }

    internal T Rent<T>(float duration) where T : TweenCore, new()
    {
        var core = _pools.TryGetValue(typeof(T), out var pool) && pool.Count > 0 ? (T)pool.Pop() : new T();
        core.Prepare(this, duration);
        core.CreatedGameTime = _context.Time.GameTimeExact;
        core.CreatedRealTime = _context.Time.RealTimeExact;
        _active.Add(core);
        return core;
    }

    /// <summary>Kills every tween whose target is <paramref name="target"/>; returns how many.</summary>
    public int Kill(object target, bool complete)
    {
        int killed = 0;
        // Completion callbacks may start or kill tweens: walk what was there when the call began.
        int count = _active.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _active[i];
            if (t.Status != TweenStatus.Active || t.Parent is not null || !ReferenceEquals(t.Target, target)) continue;
            Kill(t, complete);
            killed++;
        }
        return killed;
    }

    public int KillAll(bool complete)
    {
        int killed = 0;
        int count = _active.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _active[i];
            if (t.Status != TweenStatus.Active || t.Parent is not null) continue;
            Kill(t, complete);
            killed++;
        }
        return killed;
    }

    public bool IsTweening(object target)
    {
        foreach (var t in _active)
            if (t.Status == TweenStatus.Active && t.Parent is null && ReferenceEquals(t.Target, target)) return true;
        return false;
    }

    internal void Kill(TweenCore t, bool complete)
    {
        if (t.Status != TweenStatus.Active) return;
        if (!complete)
        {
            t.Status = TweenStatus.Killed;
            return;
        }
        try
        {
            t.GoToEnd();
        }
        catch (Exception e)
        {
            _context.Logs.Exception(e, $"tween {t}");
            t.Status = TweenStatus.Killed;
            return;
        }
        if (t.Status != TweenStatus.Active) return;
        t.Status = TweenStatus.Completed;
        Invoke(t.OnCompleteAction, t, "OnComplete");
    }

    internal void Invoke(Action? action, TweenCore source, string what)
    {
        if (action is null) return;
        try
        {
            action();
        }
        catch (Exception e)
        {
            _context.Logs.Exception(e, $"tween {what} of {source}");
        }
    }

    private void Run()
    {
        var time = _context.Time;
        double scaled = time.DeltaTimeExact;
        double unscaled = time.UnscaledDeltaTime;
        double gameNow = time.GameTimeExact;
        double realNow = time.RealTimeExact;

        // Tweens made during this pass (in a callback) wait for the next one.
        int count = _active.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _active[i];
            if (t.Status != TweenStatus.Active || t.Parent is not null) continue;
            if (t.LinkDestroyed)
            {
                t.Status = TweenStatus.Killed;
                continue;
            }
            double step;
            if (t.Counting) step = t.Unscaled ? unscaled : scaled;
            else
            {
                // First update: only the time since the tween was made, which inside a frame is none.
                t.Counting = true;
                step = Math.Max(0.0, t.Unscaled ? realNow - t.CreatedRealTime : gameNow - t.CreatedGameTime);
            }
            if (t.Paused) continue;
            if (step <= 0.0 && t.Started) continue;
            bool done;
            try
            {
                done = t.GoTo(t.Position + step);
            }
            catch (Exception e)
            {
                _context.Logs.Exception(e, $"tween {t}");
                t.Status = TweenStatus.Killed;
                continue;
            }
            if (done && t.Status == TweenStatus.Active)
            {
                t.Status = TweenStatus.Completed;
                Invoke(t.OnCompleteAction, t, "OnComplete");
            }
        }
        Compact();
    }

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < _active.Count; read++)
        {
            var t = _active[read];
            if (t.Status == TweenStatus.Pooled) continue;
            if (t.Status == TweenStatus.Active && t.Parent is null)
            {
                _active[write++] = t;
                continue;
            }
            // Children belong to their sequence from now on; finished top-level tweens go back to the pool.
            if (t.Parent is null) Release(t);
        }
        _active.RemoveRange(write, _active.Count - write);
    }

    private void Release(TweenCore root)
    {
        _releasing.Add(root);
        for (int i = 0; i < _releasing.Count; i++)
        {
            var t = _releasing[i];
            if (t is SequenceCore seq) seq.ReleaseChildren(_releasing);
        }
        foreach (var t in _releasing)
        {
            t.ResetForPool();
            if (!_pools.TryGetValue(t.GetType(), out var pool)) _pools[t.GetType()] = pool = new Stack<TweenCore>();
            pool.Push(t);
        }
        _releasing.Clear();
    }
}
