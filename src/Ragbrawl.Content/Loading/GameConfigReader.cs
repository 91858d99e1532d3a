using System.Globalization;
using Configuration;
using Ragbrawl.Content.Shop;

namespace Ragbrawl.Content.Loading;

/// <summary>Reads the tuning values and checks the ones the fight divides or clamps by.</summary>
internal static class GameConfigReader
{
    public const string FileName = "GameConfig.json";

    private static readonly string[] s_fields =
    [
        nameof(GameConfiguration.PlayerGemsAmount),
        nameof(GameConfiguration.PlayerSpeed),
        nameof(GameConfiguration.CameraSensitive),
        nameof(GameConfiguration.YDragBound),
        nameof(GameConfiguration.DistanceToChasePlayer),
        nameof(GameConfiguration.DistanceToEnemyDodgeBack),
        nameof(GameConfiguration.EnemyChaseSpeed),
        nameof(GameConfiguration.EnemyMoveToPlayerOffset),
        ShopCatalogueBuilder.PricesField,
    ];

    // What a playable fight needs of each value; outside these the fight stalls, tunnels or runs off.
    public const int MaxStartingGems = 1_000_000;
    public const float MinPlayerSpeed = 0.5f, MaxPlayerSpeed = 20f;
    public const float MaxCameraSensitive = 10f;
    public const float MinYDragBound = 1f, MaxYDragBound = 20f;
    public const float MinChaseDistance = 0.5f, MaxChaseDistance = 10f;
    public const float MaxDodgeBackDistance = 10f;
    public const float MinEnemyChaseSpeed = 0.5f, MaxEnemyChaseSpeed = 50f;
    public const float MinEnemyOffset = 1f, MaxEnemyOffset = 3f;
    // Free items are the shop's own choice (the classic outfit); a price of 0 here would give one away by a typo.
    public const int MinPrice = 1, MaxPrice = 1_000_000;

    public static GameConfiguration Read(JsonFields json)
    {
        json.RejectUnknown(s_fields);
        var config = new GameConfiguration
        {
            _playerGemsAmount = json.Int(nameof(GameConfiguration.PlayerGemsAmount), 0, MaxStartingGems),
            // Slower and the run to the first zone takes minutes; faster and one physics step jumps a zone.
            _playerSpeed = json.Float(nameof(GameConfiguration.PlayerSpeed), MinPlayerSpeed, MaxPlayerSpeed),
            _cameraSensitive = json.Float(nameof(GameConfiguration.CameraSensitive), 0f, MaxCameraSensitive),
            // Dragged limbs are clamped to [-10, YDragBound]: at least hip height, at most the top of the drag plane.
            _yDragBound = json.Float(nameof(GameConfiguration.YDragBound), MinYDragBound, MaxYDragBound),
            _distanceToChasePlayer = json.Float(nameof(GameConfiguration.DistanceToChasePlayer), MinChaseDistance, MaxChaseDistance),
            _distanceToEnemyDodgeBack = json.Float(nameof(GameConfiguration.DistanceToEnemyDodgeBack), 0f, MaxDodgeBackDistance),
            // Run and dodge times divide by this speed.
            _enemyChaseSpeed = json.Float(nameof(GameConfiguration.EnemyChaseSpeed), MinEnemyChaseSpeed, MaxEnemyChaseSpeed),
            // The gap an enemy keeps must be within both sides' reach, or nobody ever lands a blow.
            _enemyMoveToPlayerOffset = json.Float(nameof(GameConfiguration.EnemyMoveToPlayerOffset), MinEnemyOffset, MaxEnemyOffset),
        };
        ReadPrices(json, config);
        Check(json, config);
        return config;
    }

    // Every item the shop sells has its price, and nothing else is priced.
    private static void ReadPrices(JsonFields json, GameConfiguration config)
    {
        var prices = json.Object(ShopCatalogueBuilder.PricesField);
        prices.RejectUnknown(ShopCatalogueBuilder.PricedKeys.ToList());
        foreach (var key in ShopCatalogueBuilder.PricedKeys) config._shopPrices[key] = prices.Int(key, MinPrice, MaxPrice);
    }

    private static void Check(JsonFields json, GameConfiguration c)
    {
        // An enemy too close hops back, one too far runs in; the two ranges must not overlap.
        if (!(c.DistanceToEnemyDodgeBack < c.DistanceToChasePlayer))
            throw json.Fail(nameof(c.DistanceToEnemyDodgeBack),
                $"must be less than {nameof(c.DistanceToChasePlayer)} (found {F(c.DistanceToEnemyDodgeBack)}, " +
                $"{nameof(c.DistanceToChasePlayer)} is {F(c.DistanceToChasePlayer)})");
    }

    private static string F(float value) => value.ToString(CultureInfo.InvariantCulture);
}
