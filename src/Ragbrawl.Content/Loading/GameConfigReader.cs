using System.Globalization;
using Configuration;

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
    ];

    public static GameConfiguration Read(JsonFields json)
    {
        json.RejectUnknown(s_fields);
        var config = new GameConfiguration
        {
            _playerGemsAmount = json.Int(nameof(GameConfiguration.PlayerGemsAmount)),
            _playerSpeed = json.Float(nameof(GameConfiguration.PlayerSpeed)),
            _cameraSensitive = json.Float(nameof(GameConfiguration.CameraSensitive)),
            _yDragBound = json.Float(nameof(GameConfiguration.YDragBound)),
            _distanceToChasePlayer = json.Float(nameof(GameConfiguration.DistanceToChasePlayer)),
            _distanceToEnemyDodgeBack = json.Float(nameof(GameConfiguration.DistanceToEnemyDodgeBack)),
            _enemyChaseSpeed = json.Float(nameof(GameConfiguration.EnemyChaseSpeed)),
            _enemyMoveToPlayerOffset = json.Float(nameof(GameConfiguration.EnemyMoveToPlayerOffset)),
        };
        Check(json, config);
        return config;
    }

    private static void Check(JsonFields json, GameConfiguration c)
    {
        // Run and dodge times divide by these speeds.
        if (!(c.PlayerSpeed > 0f))
            throw json.Fail(nameof(c.PlayerSpeed), $"must be greater than 0 (found {F(c.PlayerSpeed)})");
        if (!(c.EnemyChaseSpeed > 0f))
            throw json.Fail(nameof(c.EnemyChaseSpeed), $"must be greater than 0 (found {F(c.EnemyChaseSpeed)})");
        // An enemy too close hops back, one too far runs in; the two ranges must not overlap.
        if (!(c.DistanceToEnemyDodgeBack < c.DistanceToChasePlayer))
            throw json.Fail(nameof(c.DistanceToEnemyDodgeBack),
                $"must be less than {nameof(c.DistanceToChasePlayer)} (found {F(c.DistanceToEnemyDodgeBack)}, " +
                $"{nameof(c.DistanceToChasePlayer)} is {F(c.DistanceToChasePlayer)})");
        // Dragged limbs are clamped to [-10, YDragBound]; an empty range has no answer.
        if (!(c.YDragBound > -10f))
            throw json.Fail(nameof(c.YDragBound), $"must be greater than -10 (found {F(c.YDragBound)})");
    }

    private static string F(float value) => value.ToString(CultureInfo.InvariantCulture);
}
