using Ragbrawl.Engine;

namespace Core.Storage;

/// <summary>The integers the profile persists, by key.</summary>
public interface IIntStore
{
    bool HasKey(string key);

    int GetInt(string key);

    void SetInt(string key, int value);

    /// <summary>Puts what was set on disk now.</summary>
    void Flush();
}

/// <summary>The store the profile reads and writes in the current context.</summary>
public static class ProfileStore
{
    public static IIntStore Current
    {
        get => EngineContext.Current.Get<Slot>().Store;
        set => EngineContext.Current.Get<Slot>().Store = value;
    }

    internal sealed class Slot
    {
        public IIntStore Store = new MemoryIntStore();
    }
}

/// <summary>Keeps the integers in memory only.</summary>
public sealed class MemoryIntStore : IIntStore
{
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key) => _values.GetValueOrDefault(key);

    public void SetInt(string key, int value) => _values[key] = value;

    public void Flush()
    {
    }
}
