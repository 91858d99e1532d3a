namespace Ragbrawl.Engine;

/// <summary>
/// The behaviours that get one per-frame call. Removal leaves a hole that is closed after the pass, so a
/// behaviour may disable or destroy anything during the pass; ones added during a pass wait for the next.
/// </summary>
internal sealed class BehaviourList
{
    private readonly Func<Behaviour, int> _getSlot;
    private readonly Action<Behaviour, int> _setSlot;
    private Behaviour?[] _items = new Behaviour?[64];
    private int _count;
    private int _holes;
    private bool _iterating;

    public BehaviourList(Func<Behaviour, int> getSlot, Action<Behaviour, int> setSlot)
    {
        _getSlot = getSlot;
        _setSlot = setSlot;
    }

    public int Count => _count - _holes;

    public void Add(Behaviour b)
    {
        if (_getSlot(b) >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_count] = b;
        _setSlot(b, _count);
        _count++;
    }

    public void Remove(Behaviour b)
    {
        int slot = _getSlot(b);
        if (slot < 0) return;
        _items[slot] = null;
        _setSlot(b, -1);
        _holes++;
        if (!_iterating) Compact();
    }

    /// <summary>Calls <paramref name="call"/> for each behaviour that was in the list when the pass began and still is.</summary>
    public void ForEach(Action<Behaviour> call, Action<Behaviour, Exception> onError)
    {
        _iterating = true;
        int end = _count;
        try
        {
            for (int i = 0; i < end; i++)
            {
                var b = _items[i];
                if (b is null) continue;
                try
                {
                    call(b);
                }
                catch (Exception e)
                {
                    onError(b, e);
                }
            }
        }
        finally
        {
            _iterating = false;
            if (_holes > 0) Compact();
        }
    }

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < _count; read++)
        {
            var b = _items[read];
            if (b is null) continue;
            if (write != read)
            {
                _items[write] = b;
                _setSlot(b, write);
            }
            write++;
        }
        Array.Clear(_items, write, _count - write);
        _count = write;
        _holes = 0;
    }
}
