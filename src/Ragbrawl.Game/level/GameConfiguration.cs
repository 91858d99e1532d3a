using Ragbrawl.Engine.Cloning;

namespace Configuration;

/// <summary>
/// The designers' tuning values, read-only to the game. The content loader fills the stored fields from the
/// content's data file; a record made with <c>new</c> holds the defaults of a new asset.
/// </summary>
public sealed class GameConfiguration : IAsset
{
    internal int _playerGemsAmount;
    internal float _playerSpeed = 1f;
    internal float _cameraSensitive = 0.5f;
    internal float _yDragBound;
    internal float _distanceToChasePlayer;
    internal float _distanceToEnemyDodgeBack;
    internal float _enemyChaseSpeed;
    internal float _enemyMoveToPlayerOffset;
    internal Dictionary<string, int> _shopPrices = new(StringComparer.Ordinal);

    /// <summary>Gems a freshly built wallet holds before the stored profile is loaded over it.</summary>
    public int PlayerGemsAmount => _playerGemsAmount;

    /// <summary>The fighter's running speed along +X, units per second.</summary>
    public float PlayerSpeed => _playerSpeed;

    public float CameraSensitive => _cameraSensitive;

    /// <summary>Highest Y a dragged limb may be pulled to; the lowest is -10.</summary>
    public float YDragBound => _yDragBound;

    /// <summary>An enemy at least this far from the fighter runs in.</summary>
    public float DistanceToChasePlayer => _distanceToChasePlayer;

    /// <summary>An enemy at most this far from the fighter hops back.</summary>
    public float DistanceToEnemyDodgeBack => _distanceToEnemyDodgeBack;

    /// <summary>Enemy run and dodge speed, units per second.</summary>
    public float EnemyChaseSpeed => _enemyChaseSpeed;

    /// <summary>Gap along X an enemy keeps from the fighter after a run or a dodge.</summary>
    public float EnemyMoveToPlayerOffset => _enemyMoveToPlayerOffset;

    /// <summary>What each of the shop's items costs in gems, by the item's key ("OutfitNinja", "HandsSword1").</summary>
    public IReadOnlyDictionary<string, int> ShopPrices => _shopPrices;
}
