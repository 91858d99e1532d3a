using Ragbrawl.Engine;

namespace Ragbrawl.Bench.Fight;

/// <summary>
/// Finds where a frame allocates: checkpoints between the frame's parts (hooks at chosen orders) read the
/// thread's allocated bytes, and the bytes since the previous checkpoint go to the part that just ended.
/// </summary>
public sealed class AllocationProbe
{
    private readonly Dictionary<string, long> _bytes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, long> _betweenBytes = new(StringComparer.Ordinal);
    private long _last = GC.GetAllocatedBytesForCurrentThread();

    public AllocationProbe(EngineContext context)
    {
        var loop = context.Loop;
        void Mark(FramePhase phase, int order, string endedPart) => loop.Add(phase, order, () => Take(endedPart));
        Mark(FramePhase.Input, int.MinValue, "frame start");
        Mark(FramePhase.Input, int.MaxValue, "input and interface events");
        Mark(FramePhase.FixedStep, int.MinValue, "FixedUpdate of behaviours (and pending starts)");
        Mark(FramePhase.FixedStep, -1, "fixed-step hooks before physics");
        Mark(FramePhase.FixedStep, 1, "physics step, contacts and triggers told to game code");
        Mark(FramePhase.FixedStep, int.MaxValue, "fixed-step hooks after physics");
        Mark(FramePhase.Update, int.MinValue, "Update of behaviours (and pending starts)");
        Mark(FramePhase.Update, FrameLoop.SchedulerOrder + 1, "scheduler: coroutines and delayed calls");
        Mark(FramePhase.Update, FrameLoop.TweenOrder + 1, "tweens and their callbacks");
        Mark(FramePhase.Update, FrameLoop.AnimationOrder + 1, "animators");
        Mark(FramePhase.Update, int.MaxValue, "particles and later update hooks");
        Mark(FramePhase.LateUpdate, int.MinValue, "LateUpdate of behaviours");
        Mark(FramePhase.Draw, int.MinValue, "late-update hooks and drawing");
        Mark(FramePhase.EndOfFrame, Ragbrawl.Autoplay.AutoPlayer.LookOrder - 2, "end-of-frame routines and the store");
        Mark(FramePhase.EndOfFrame, Ragbrawl.Autoplay.AutoPlayer.LookOrder + 2, "the built-in player (not the game)");
    }

    /// <summary>Bytes by part over the fight frames.</summary>
    public IReadOnlyDictionary<string, long> Bytes => _bytes;

    /// <summary>Bytes by part over the frames between fights (results, lobby, level loads, runs to the next enemy).</summary>
    public IReadOnlyDictionary<string, long> BetweenBytes => _betweenBytes;

    /// <summary>Whether the parts that end now belong to a fight frame.</summary>
    public bool Fighting { get; set; } = true;

    /// <summary>A checkpoint outside the frame's hooks, such as between frames.</summary>
    public void Mark(string endedPart) => Take(endedPart);

    public void Reset()
    {
        _bytes.Clear();
        _betweenBytes.Clear();
        _last = GC.GetAllocatedBytesForCurrentThread();
    }

    private void Take(string part)
    {
        long now = GC.GetAllocatedBytesForCurrentThread();
        var into = Fighting ? _bytes : _betweenBytes;
        into[part] = into.GetValueOrDefault(part) + (now - _last);
        _last = now;
    }
}
