using Core.Storage;
using Ragbrawl.Engine;

namespace Core.PlayerModule;

public interface IPlayer : IStoragable, IStoragable<StorageData>
{
    IPrivacyPolicy Policy { get; }
    ISettings Settings { get; }
    IWallet Wallet { get; }
    ILevelProgression LevelProgression { get; }
}

/// <summary>The profile: its members, and the ones of them that take part in saving and loading.</summary>
public sealed class Player : IPlayer
{
    private readonly List<IStoragable> _storagables = new();
    private readonly List<IStoragable<StorageData>> _storagablesStorageData = new();

    public Player(IPrivacyPolicy policy, ISettings settings, IWallet wallet, ILevelProgression levelProgression)
    {
        Policy = policy;
        Settings = settings;
        Wallet = wallet;
        LevelProgression = levelProgression;
        RegisterStoragable(policy, settings, wallet, levelProgression);
        RegisterStoragableStorageData(policy, settings, wallet, levelProgression);
    }

    public IPrivacyPolicy Policy { get; }
    public ISettings Settings { get; }
    public IWallet Wallet { get; }
    public ILevelProgression LevelProgression { get; }

    /// <summary>
    /// Writes every storable member, then puts the store on disk before returning: a save must survive an app
    /// that is killed right afterwards, before the store's own end-of-frame write.
    /// </summary>
    public void Save()
    {
        foreach (var s in _storagables) s.Save();
        KeyValueStore.Save();
    }

    public void Load()
    {
        foreach (var s in _storagables) s.Load();
    }

    public void Save(StorageData data)
    {
        foreach (var s in _storagablesStorageData) s.Save(data);
    }

    public void Load(StorageData data)
    {
        foreach (var s in _storagablesStorageData) s.Load(data);
    }

    private void RegisterStoragable(params object[] storagables)
    {
        foreach (var s in storagables)
            if (s is IStoragable storagable) _storagables.Add(storagable);
    }

    private void RegisterStoragableStorageData(params object[] storagables)
    {
        foreach (var s in storagables)
            if (s is IStoragable<StorageData> storagable) _storagablesStorageData.Add(storagable);
    }
}
