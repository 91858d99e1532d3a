using Core.Gameplay;
using Core.Level;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Cloning;

namespace Core.Resourses;

/// <summary>
/// The catalogue: level templates, fighter templates and named templates. Read-only to the game; the content
/// loader fills it and checks it (levels numbered 1 to n, a fighter, the named templates the game asks for).
/// </summary>
public sealed class ResourceHolder : IAsset
{
    internal List<LevelData> _levels = new();
    internal List<PlayerData> _players = new();
    internal List<GameObject> _prefabs = new();

    public List<LevelData> Levels => _levels;

    public List<PlayerData> Players => _players;

    public List<GameObject> Prefabs => _prefabs;

    /// <summary>The first level in list order carrying <paramref name="levelNumber"/>, or none.</summary>
    public LevelData? GetLevel(int levelNumber)
    {
        foreach (var level in _levels)
            if (level.LevelNumber == levelNumber) return level;
        return null;
    }

    /// <summary>
    /// The level for a number that may run past the catalogue: with n levels, n + 1 is level 1 again, 2n is
    /// level n. Numbers of 0 and below are looked up as they are (and found nowhere).
    /// </summary>
    public LevelData? GetLevelRepeatly(int levelNumber)
    {
        int n = _levels.Count;
        if (levelNumber <= n) return GetLevel(levelNumber);
        if (n == 0) return null;
        int r = levelNumber % n;
        return GetLevel(r == 0 ? n : r);
    }

    /// <summary>The first template named exactly <paramref name="name"/> (case-sensitive), or none.</summary>
    public GameObject? GetPrefab(string name)
    {
        foreach (var prefab in _prefabs)
            if (string.Equals(prefab.name, name, StringComparison.Ordinal)) return prefab;
        return null;
    }

    /// <summary>The fighter template; the catalogue must hold one.</summary>
    public PlayerData GetFirstPlayer() => _players[0];
}
