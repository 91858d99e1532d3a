namespace Core.Storage;

/// <summary>Writes its state to the key/value store and reads it back.</summary>
public interface IStoragable
{
    void Save();

    void Load();
}

/// <summary>Copies its state into a record and back.</summary>
public interface IStoragable<Tdata>
{
    void Save(Tdata data);

    void Load(Tdata data);
}

/// <summary>The profile in record form.</summary>
public sealed class StorageData
{
    public int CurrentLevel;
    public int Coins;
    public StoreStorageData? StoreData;
}

public sealed class StoreStorageData;
