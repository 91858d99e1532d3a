using Core.Storage;
using Ragbrawl.Engine;

namespace Core.PlayerModule;

public interface ILevelProgression : IStoragable, IStoragable<StorageData>
{
    /// <summary>The level the player is on, counted from 1.</summary>
    int CurrentLevel { get; }

    void SetLevelNumber(int levelNumber);
}

public sealed class LevelProgression : ILevelProgression
{
    public const string StorageKey = "LevelProgression";

    public LevelProgression() => CurrentLevel = 1;

    public int CurrentLevel { get; private set; }

    public void SetLevelNumber(int levelNumber) => CurrentLevel = levelNumber;

    public void Save() => KeyValueStore.SetInt(StorageKey, CurrentLevel);

    public void Load()
    {
        if (!KeyValueStore.HasKey(StorageKey))
        {
            CurrentLevel = 1;
            return;
        }
        int stored = KeyValueStore.GetInt(StorageKey);
        if (stored < 1)
        {
            // Only a damaged or edited store holds this; every start would fail before the lobby with it.
            Log.Error($"Stored level number {stored} is below 1; the profile starts at level 1");
            stored = 1;
        }
        CurrentLevel = stored;
    }

    public void Save(StorageData data) => data.CurrentLevel = CurrentLevel;

    public void Load(StorageData data) => CurrentLevel = data.CurrentLevel;
}
