using System.Numerics;
using Core.Gameplay;

namespace Ragbrawl.Game.Tests.Enemy;

/// <summary>Which blows a block turns aside: those that come in from the side the enemy faces, not over it or from behind.</summary>
public sealed class BlockSideTests
{
    // An enemy facing the fighter on its left (-x).
    private static readonly Vector3 FacesLeft = -Vector3.UnitX;

    public static TheoryData<string, Vector3, Vector3, bool> Blows => new()
    {
        { "a straight swing from the front", FacesLeft, new(6f, 0f, 0f), true },
        { "a rising swing from the front", FacesLeft, new(5f, 3f, 0f), true },
        { "a swing from the front that falls less than it comes in", FacesLeft, new(5f, -4f, 0f), true },
        { "a smash from above", FacesLeft, new(2f, -6f, 0f), false },
        { "a blow falling straight down", FacesLeft, new(0f, -6f, 0f), false },
        { "a blow from behind", FacesLeft, new(-6f, 0f, 0f), false },
        { "a limb drawn back out of it", FacesLeft, new(-3f, 1f, 0f), false },
        { "facing the other way, the same swing is from behind", Vector3.UnitX, new(6f, 0f, 0f), false },
        { "only the facing along the ground counts", new(-0.5f, 0.8f, 0.1f), new(6f, 0f, 0f), true },
        { "an enemy facing straight up or down faces no side", Vector3.UnitY, new(6f, 0f, 0f), false },
    };

    [Theory]
    [MemberData(nameof(Blows))]
    public void ABlockTurnsAsideOnlyBlowsFromTheFront(string name, Vector3 front, Vector3 velocity, bool turned) =>
        Assert.True(BlockSide.TurnsAside(front, velocity) == turned, name);
}
