namespace Core.Gameplay;

/// <summary>
/// How one enemy paces its blows, beyond what its poses author: the least real time each wind-up is shown, the
/// pause between blows, and how often it holds a block up between blows or opens a two-blow combination. The
/// default is the poses as authored: the standard minimum, their own pauses, no block and no combination.
/// </summary>
/// <param name="WindUpReal">The least real seconds a blow is shown coming; 0: <see cref="EnemyBlowTelegraph.MinWindUpReal"/>.</param>
/// <param name="BetweenBlows">Factor of the pose's own pause from a blow's end to the next wind-up; 0: 1.</param>
/// <param name="Blocks">The share of pauses between blows with a block up.</param>
/// <param name="Combos">The share of blows that open a two-blow combination.</param>
public readonly record struct BlowPace(float WindUpReal, float BetweenBlows, float Blocks, float Combos)
{
    /// <summary>The least real time any blow is shown coming, whatever the pace asks: the hardest difficulty's fair minimum.</summary>
    public const float LeastWindUpReal = 0.7f;

    /// <summary>The least real seconds this pace shows a blow coming.</summary>
    public float ShowReal => WindUpReal > 0f ? MathF.Max(WindUpReal, LeastWindUpReal) : EnemyBlowTelegraph.MinWindUpReal;

    /// <summary>The clip's speed between blows: the pause stretched or shortened by <see cref="BetweenBlows"/>.</summary>
    public float BetweenSpeed => BetweenBlows > 0f ? 1f / BetweenBlows : 1f;

    /// <summary>Whether anything here is left to chance: the dice need a seed then.</summary>
    public bool Rolls => Blocks > 0f || Combos > 0f;
}
