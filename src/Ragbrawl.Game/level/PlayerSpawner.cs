using Core.Events;
using Core.Gameplay;
using Ragbrawl.Engine;

namespace Core.Level;

/// <summary>Where a level creates its fighter.</summary>
public sealed class PlayerSpawner : Behaviour
{
    /// <summary>Where the fighter comes in.</summary>
    public sealed record Wiring
    {
        public Transform? SpawnPosition { get; init; }
    }

    public Wiring Wired { get; private set; } = new();

    public void Wire(Wiring wiring) => Wired = wiring;

    internal Transform? _spawnPosition => Wired.SpawnPosition;

    public Transform? SpawnPosition => _spawnPosition;

    /// <summary>
    /// Creates the fighter under the spawn point, placed by the template's own local pose relative to it, and
    /// returns its hub record, or none when the template has none.
    /// </summary>
    public PlayerData? SpawnPlayer(GameObject player)
    {
        var parent = _spawnPosition ?? transform;
        var fighter = Instantiate(player, parent);
        EventAggregator.Post(this, new PlayerSpawnEvent());
        return fighter.GetComponent<PlayerData>();
    }
}
