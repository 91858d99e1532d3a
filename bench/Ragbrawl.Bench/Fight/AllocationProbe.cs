using System.Diagnostics;
using Ragbrawl.Engine;

namespace Ragbrawl.Bench.Fight;

/// <summary>
/// Finds where a frame allocates and, with <see cref="Timing"/>, where it spends its time: checkpoints between the
/// frame's parts (hooks at chosen orders) read the thread's allocated bytes and the clock, and what came since the
/// previous checkpoint goes to the part that just ended. Each checkpoint adds to a slot of its own, so a
/// checkpoint costs a few nanoseconds (a few tens with the clock).
/// </summary>
public sealed class AllocationProbe
{
    private readonly List<string> _parts = new();
    private long[] _bytes = [];
    private long[] _betweenBytes = [];
    private long[] _ticks = [];
    private long _last = GC.GetAllocatedBytesForCurrentThread();
    private long _lastTicks = Stopwatch.GetTimestamp();

    public AllocationProbe(EngineContext context)
    {
        var loop = context.Loop;
        void Mark(FramePhase phase, int order, string endedPart)
        {
            int slot = Slot(endedPart);
            loop.Add(phase, order, () => Take(slot));
        }
        Mark(FramePhase.Input, int.MinValue, "frame start");
        Mark(FramePhase.Input, int.MaxValue, "input and interface events");
        Mark(FramePhase.FixedStep, int.MinValue, "FixedUpdate of behaviours (and pending starts)");
        Mark(FramePhase.FixedStep, -1, "fixed-step hooks before physics");
        Mark(FramePhase.FixedStep, 1, PhysicsPart);
        Mark(FramePhase.FixedStep, int.MaxValue, "fixed-step hooks after physics (the replay's recording)");
        Mark(FramePhase.Update, int.MinValue, "Update of behaviours (and pending starts)");
        Mark(FramePhase.Update, FrameLoop.SchedulerOrder + 1, "scheduler: coroutines and delayed calls");
        Mark(FramePhase.Update, FrameLoop.TweenOrder + 1, "tweens and their callbacks");
        Mark(FramePhase.Update, FrameLoop.AnimationOrder + 1, "animators");
        Mark(FramePhase.Update, int.MaxValue, "particles and later update hooks");
        Mark(FramePhase.LateUpdate, int.MinValue, "LateUpdate of behaviours");
        Mark(FramePhase.Draw, int.MinValue, "late-update hooks and drawing");
        Mark(FramePhase.EndOfFrame, Ragbrawl.Autoplay.AutoPlayer.LookOrder - 2, "draw hooks, end-of-frame routines, sound and the store");
        Mark(FramePhase.EndOfFrame, Ragbrawl.Autoplay.AutoPlayer.LookOrder + 2, "the built-in player (not the game)");
    }

    /// <summary>The part that ends at the physics step's checkpoint: the module's step and what game code is told after it.</summary>
    public const string PhysicsPart = "physics step, contacts and triggers told to game code";

    /// <summary>Bytes by part over the fight frames.</summary>
    public IReadOnlyDictionary<string, long> Bytes => ByPart(_bytes);

    /// <summary>Bytes by part over the frames between fights (results, lobby, level loads, runs to the next enemy).</summary>
    public IReadOnlyDictionary<string, long> BetweenBytes => ByPart(_betweenBytes);

    /// <summary>Stopwatch ticks by part over the fight frames, while <see cref="Timing"/> (the checkpoints' own cost included).</summary>
    public IReadOnlyDictionary<string, long> Ticks => ByPart(_ticks);

    /// <summary>Whether the parts that end now belong to a fight frame.</summary>
    public bool Fighting { get; set; } = true;

    /// <summary>Whether checkpoints read the clock too.</summary>
    public bool Timing { get; set; }

    /// <summary>A checkpoint outside the frame's hooks, such as between frames.</summary>
    public void Mark(string endedPart) => Take(Slot(endedPart));

    public void Reset()
    {
        Array.Clear(_bytes);
        Array.Clear(_betweenBytes);
        Array.Clear(_ticks);
        _last = GC.GetAllocatedBytesForCurrentThread();
        _lastTicks = Stopwatch.GetTimestamp();
    }

    private int Slot(string part)
    {
        int slot = _parts.IndexOf(part);
        if (slot >= 0) return slot;
        _parts.Add(part);
        Array.Resize(ref _bytes, _parts.Count);
        Array.Resize(ref _betweenBytes, _parts.Count);
        Array.Resize(ref _ticks, _parts.Count);
        return _parts.Count - 1;
    }

    private Dictionary<string, long> ByPart(long[] values)
    {
        var d = new Dictionary<string, long>(StringComparer.Ordinal);
        for (int i = 0; i < _parts.Count; i++) d[_parts[i]] = values[i];
        return d;
    }

    private void Take(int slot)
    {
        long now = GC.GetAllocatedBytesForCurrentThread();
        (Fighting ? _bytes : _betweenBytes)[slot] += now - _last;
        _last = now;
        if (!Timing) return;
        long ticks = Stopwatch.GetTimestamp();
        if (Fighting) _ticks[slot] += ticks - _lastTicks;
        _lastTicks = ticks;
    }
}
