namespace Ragbrawl.Engine.Storage;

/// <summary>
/// The stores of one context by file name, each made once and bound to the context's data folder. The
/// profile's <see cref="IntStore.FileName"/> is the context's own store, so both ways of reaching it meet.
/// </summary>
public sealed class StoreShelf : IContextBound
{
    private readonly Dictionary<string, IntStore> _stores = new(StringComparer.Ordinal);
    private EngineContext? _context;

    public void Bind(EngineContext context) => _context = context;

    /// <summary>The profile's store and every store opened beside it so far, profile first.</summary>
    public IEnumerable<IntStore> Opened
    {
        get
        {
            var context = _context ?? throw new InvalidOperationException("the shelf is not bound to a context");
            yield return context.Get<IntStore>();
            foreach (var store in _stores.Values) yield return store;
        }
    }

    /// <summary>
    /// The store kept in <paramref name="fileName"/> in the data folder, read on first use (see
    /// <see cref="IntStore(string, bool)"/> for <paramref name="mistypedKeysStartAfresh"/>).
    /// </summary>
    public IntStore Open(string fileName, bool mistypedKeysStartAfresh = false)
    {
        var context = _context ?? throw new InvalidOperationException("the shelf is not bound to a context");
        if (fileName == IntStore.FileName) return context.Get<IntStore>();
        if (_stores.TryGetValue(fileName, out var store)) return store;
        store = new IntStore(fileName, mistypedKeysStartAfresh);
        store.Bind(context);
        _stores.Add(fileName, store);
        return store;
    }
}
