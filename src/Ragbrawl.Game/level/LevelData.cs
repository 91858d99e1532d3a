using Ragbrawl.Engine;

namespace Core.Level;

/// <summary>The record on the root of each level template.</summary>
public sealed class LevelData : Behaviour
{
    public int LevelNumber;
    public PlayerSpawner? PlayerSpawner;
    public int EnemiesCount;
    public bool IsCinematicLevel;

    internal List<int> _cinematicAnimationList = new();

    /// <summary>The fighter's pose numbers of a scripted level, one per fight entry, in order.</summary>
    public IReadOnlyList<int> CinematicAnimationList => _cinematicAnimationList;
}
