namespace Ragbrawl.Engine.UI;

/// <summary>
/// A list of handlers that an interface element calls (a button's press, a toggle's change). Handlers are
/// removed by delegate equality (same receiver and method). One handler that throws is logged; the others still run.
/// </summary>
public sealed class UIEvent
{
    private Action[] _handlers = [];
    private int _count;

    public int listenerCount => _count;

    public void AddListener(Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (_count == _handlers.Length) Array.Resize(ref _handlers, Math.Max(4, _count * 2));
        _handlers[_count++] = handler;
    }

    public void RemoveListener(Action handler)
    {
        for (int i = _count - 1; i >= 0; i--)
        {
            if (!_handlers[i].Equals(handler)) continue;
            // Copy on write: a handler may remove itself while the list is being called.
            var next = new Action[_handlers.Length];
            Array.Copy(_handlers, next, i);
            Array.Copy(_handlers, i + 1, next, i, _count - i - 1);
            _handlers = next;
            _count--;
            return;
        }
    }

    public void RemoveAllListeners()
    {
        _handlers = [];
        _count = 0;
    }

    public void Invoke()
    {
        var handlers = _handlers;
        int count = _count;
        for (int i = 0; i < count; i++)
        {
            try
            {
                handlers[i]();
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
    private Action<T>[] _handlers = [];
    private int _count;

    public int listenerCount => _count;

    public void AddListener(Action<T> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (_count == _handlers.Length) Array.Resize(ref _handlers, Math.Max(4, _count * 2));
        _handlers[_count++] = handler;
    }

    public void RemoveListener(Action<T> handler)
    {
        for (int i = _count - 1; i >= 0; i--)
        {
            if (!_handlers[i].Equals(handler)) continue;
            var next = new Action<T>[_handlers.Length];
            Array.Copy(_handlers, next, i);
            Array.Copy(_handlers, i + 1, next, i, _count - i - 1);
            _handlers = next;
            _count--;
            return;
        }
    }

    public void RemoveAllListeners()
    {
        _handlers = [];
        _count = 0;
    }

    public void Invoke(T value)
    {
        var handlers = _handlers;
        int count = _count;
        for (int i = 0; i < count; i++)
        {
            try
            {
                handlers[i](value);
            }
            catch (Exception e)
            {
                UIEventErrors.Report(e);
            }
        }
    }
}

internal static class UIEventErrors
{
    public static void Report(Exception e) => Log.Exception(e, "an interface event handler");
}
