using Core.PlayerAssamble;

namespace Ragbrawl.Autoplay;

/// <summary>
/// Which weapon the player takes from the stands on offer. It knows the weapons by sight, best first, and
/// mostly takes the best one; now and then another, as a person trying things out would.
/// </summary>
public static class WeaponChoice
{
    /// <summary>Hand weapons, best first: heavy and long blades reach and knock hardest.</summary>
    public static readonly HandParts[] HandRanking = [HandParts.Hummer3, HandParts.Knife2, HandParts.Knife1, HandParts.Claws, HandParts.Gun1];

    /// <summary>Leg weapons, best first.</summary>
    public static readonly LegsParts[] LegRanking = [LegsParts.Axe1, LegsParts.Hummer1, LegsParts.Hummer2, LegsParts.Gun2];

    /// <summary>How often the player tries something other than the best weapon on offer.</summary>
    public const double CuriousShare = 0.2;

    public static StandSight Choose(IReadOnlyList<StandSight> offered, bool legs, Random random)
    {
        var ranked = offered.OrderBy(s => legs ? Rank(s.Stand.legPart) : Rank(s.Stand.handPart)).ToList();
        if (ranked.Count > 1 && random.NextDouble() < CuriousShare) return ranked[1 + random.Next(ranked.Count - 1)];
        return ranked[0];
    }

    public static int Rank(HandParts part) => IndexOr(Array.IndexOf(HandRanking, part));

    public static int Rank(LegsParts part) => IndexOr(Array.IndexOf(LegRanking, part));

    private static int IndexOr(int index) => index < 0 ? int.MaxValue : index;
}
