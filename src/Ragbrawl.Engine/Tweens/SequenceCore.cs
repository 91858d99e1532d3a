/*
 * Holds the items of a sequence and plays them by time. Add and AddInterval lay them out while
 * keeping the end and Duration in step, Begin sorts them once, and each Apply turns progress into
 * a time for Seek, which drives the children and runs callbacks that have come due. An item marked
 * Done is skipped until RewindChildren clears it for the next loop.
 */
namespace Ragbrawl.Engine.Tweens;

/// <summary>
/// A timeline of tweens and callbacks. Children take their start values when the timeline reaches them, so a
/// move appended after another starts where the first one ended. Sequences play forward and loop by restarting.
/// </summary>
internal sealed class SequenceCore : TweenCore
{
    private struct Item
    {
        public TweenCore? Tween;
        public Action? Callback;
        public double At;
        public bool Done;
    }

    private readonly List<Item> _items = new();
    private double _end;
    private double _lastStart;
    private int _loop;

    /// <summary>
    /// Linear keeps children at their own pace; another ease bends the time of the whole timeline.
    /// </summary>
    internal override Ease DefaultEase => Ease.Linear;

    internal bool HasStarted => Started;

    /// <summary>Where the next appended item goes.</summary>
    internal double End => _end;

    internal void Add(double at, TweenCore? tween, Action? callback, bool join)
    {
        // Append 0.5 s, then join 0.8 s: both start at 0, the end becomes 0.8, and the next append
        // starts there.
        if (join) at = _lastStart;
        _lastStart = at;
        double length = tween?.FullDuration ?? 0.0;
        _end = Math.Max(_end, at + length);
        Duration = (float)_end;
        _items.Add(new Item { Tween = tween, Callback = callback, At = at });
    }

    internal void AddInterval(double seconds)
    {
        _lastStart = _end;
        _end += Math.Max(0.0, seconds);
        Duration = (float)_end;
    }

    internal bool Contains(TweenCore tween)
    {
        if (ReferenceEquals(tween, this)) return true;
        foreach (var item in _items)
            if (item.Tween is SequenceCore inner && inner.Contains(tween)) return true;
        return false;
    }

    protected override void Begin()
    {
        // Stable sort by start time: what was added first at one moment runs first.
        for (int i = 1; i < _items.Count; i++)
        {
            var item = _items[i];
            int j = i - 1;
            // Strictly greater, so equal times keep the order they were added in: 0, 0.5, 0.2
            // becomes 0, 0.2, 0.5.
            while (j >= 0 && _items[j].At > item.At)
            {
                _items[j + 1] = _items[j];
                j--;
            }
            _items[j + 1] = item;
        }
    }

    protected override void Apply(float eased, int loop)
    {
        if (loop != _loop)
        {
            // Finishes the old loop first; otherwise items between the last update and the end
            // would be lost in the rewind.
            Seek(_end);
            RewindChildren();
            _loop = loop;
        }
        Seek(Ease == Ease.Linear ? LoopTime : eased * _end);
    }

    private void Seek(double time)
    {
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            // The small margin lets an item at 0.5 run when rounding leaves the time at 0.4999999.
            if (item.Done || time + 1e-6 < item.At) continue;
            if (item.Tween is { } child)
            {
                if (child.Status != TweenStatus.Active) item.Done = true;
                else if (child.GoTo(time - item.At))
                {
                    item.Done = true;
                    // Set before the callback, so the child already reads as inactive inside its
                    // own OnComplete.
                    child.Status = TweenStatus.Completed;
                    Manager.Invoke(child.OnCompleteAction, child, "OnComplete");
                }
            }
            else
            {
                item.Done = true;
                Manager.Invoke(item.Callback, this, "callback");
            }
            // Item is a struct and the local a copy, so Done is lost unless written back, and
            // before the return below.
            _items[i] = item;
            // A callback may have killed this sequence; the items after it must then not run.
            if (Status != TweenStatus.Active) return;
        }
    }

    private void RewindChildren()
    {
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            item.Done = false;
            if (item.Tween is { } child)
            {
                child.Rewind();
                // Only completed children revive; a killed one stays out, and Seek marks it Done
                // again.
                if (child.Status == TweenStatus.Completed) child.Status = TweenStatus.Active;
            }
            _items[i] = item;
        }
    }

    internal override void Rewind()
    {
        base.Rewind();
        RewindChildren();
        // Without this, the next Apply at loop 0 would take the restart for a loop change and run
        // everything to the end.
        _loop = 0;
    }

    internal override bool LinkDestroyed
    {
        get
        {
            if (base.LinkDestroyed) return true;
            // One destroyed owner among the children, at any depth, counts for the whole sequence.
            foreach (var item in _items)
                if (item.Tween is { LinkDestroyed: true }) return true;
            return false;
        }
    }

    /// <summary>The children, for the manager to recycle with their sequence.</summary>
    internal void ReleaseChildren(List<TweenCore> into)
    {
        // Adds direct children only; a nested sequence goes in as one entry, without its own
        // items.
        foreach (var item in _items)
            if (item.Tween is { } child) into.Add(child);
    }

    /// <summary>
    /// The core is reused, so leftover items or a stale loop number would leak into the next
    /// sequence.
    /// </summary>
    protected override void Clear()
    {
        _items.Clear();
        _end = 0.0;
        _lastStart = 0.0;
        _loop = 0;
    }
}
