namespace Ragbrawl.Engine.UI;

/// <summary>
/// A list of handlers that an interface element calls (a button's press, a toggle's change). Handlers are
/// removed by delegate equality (same receiver and method). One handler that throws is logged; the others still run.
/// </summary>
public sealed class UIEvent
{
    private HandlerList<Action> _handlers = new();

    public int listenerCount => _handlers.Count;

    public void AddListener(Action handler) => _handlers.Add(handler);

    public void RemoveListener(Action handler) => _handlers.Remove(handler);

    public void RemoveAllListeners() => _handlers.Clear();

    public void Invoke()
    {
        foreach (var handler in _handlers.Current)
        {
            try
            {
                handler();
            }
            catch (Exception e)
            {
                UIEventErrors.Report(e);
            }
        }
    }
}

/// <summary>A list of handlers taking one value; see <see cref="UIEvent"/>.</summary>
public sealed class UIEvent<T>
{
    private HandlerList<Action<T>> _handlers = new();

    public int listenerCount => _handlers.Count;

    public void AddListener(Action<T> handler) => _handlers.Add(handler);

    public void RemoveListener(Action<T> handler) => _handlers.Remove(handler);

    public void RemoveAllListeners() => _handlers.Clear();

    public void Invoke(T value)
    {
        foreach (var handler in _handlers.Current)
        {
            try
            {
                handler(value);
            }
            catch (Exception e)
            {
                UIEventErrors.Report(e);
            }
        }
    }
}

/// <summary>
/// The handlers of one interface event. Adding writes past the end of the list a call in progress sees; removing
/// copies the list, so a handler may add or remove handlers (itself too) while the list is being called.
/// </summary>
internal struct HandlerList<TDelegate> where TDelegate : Delegate
{
    private TDelegate[] _handlers;
    private int _count;

    public HandlerList() => _handlers = [];

    public readonly int Count => _count;

    /// <summary>The handlers as they are now; later changes do not reach a span already taken.</summary>
    public readonly ReadOnlySpan<TDelegate> Current => _handlers.AsSpan(0, _count);

    public void Add(TDelegate handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (_count == _handlers.Length) Array.Resize(ref _handlers, Math.Max(4, _count * 2));
        _handlers[_count++] = handler;
    }

    public void Remove(TDelegate handler)
    {
        for (int i = _count - 1; i >= 0; i--)
        {
            if (!_handlers[i].Equals(handler)) continue;
            var next = new TDelegate[_handlers.Length];
            Array.Copy(_handlers, next, i);
            Array.Copy(_handlers, i + 1, next, i, _count - i - 1);
            _handlers = next;
            _count--;
            return;
        }
    }

    public void Clear()
    {
        _handlers = [];
        _count = 0;
    }
}

internal static class UIEventErrors
{
    public static void Report(Exception e) => Log.Exception(e, "an interface event handler");
}
