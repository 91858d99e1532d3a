/*
 * Pins the values of a configuration that nobody has filled in: speed 1, camera sensitivity 0.5,
 * and zero for the six other numbers checked.
 */
using Configuration;

namespace Ragbrawl.Game.Tests.Level;

public sealed class GameConfigurationTests
{
    [Fact]
    public void ANewRecordHoldsTheDefaultsOfANewAsset()
    {
        var c = new GameConfiguration();
        Assert.Equal(1f, c.PlayerSpeed);
        Assert.Equal(0.5f, c.CameraSensitive);
        Assert.Equal(
            [0f, 0f, 0f, 0f, 0f, 0f],
            [c.PlayerGemsAmount, c.YDragBound, c.DistanceToChasePlayer, c.DistanceToEnemyDodgeBack, c.EnemyChaseSpeed, c.EnemyMoveToPlayerOffset]);
    }
}
