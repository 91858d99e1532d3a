using Ragbrawl.Engine.Storage;

namespace Ragbrawl.Engine;

/// <summary>The current context's persistent integers by string key.</summary>
public static class KeyValueStore
{
    private static IntStore Store => EngineContext.Current.Get<IntStore>();

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static bool HasKey(string key) => Store.HasKey(key);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>Writes pending values now (they are also written at the end of the frame that changed them, and at quit).</summary>
    public static void Save() => Store.Save();
}
