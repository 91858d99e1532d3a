using Core.PlayerAssamble;

namespace Ragbrawl.Autoplay;

/// <summary>
/// Which weapon the player takes from the stands on offer. It knows the weapons by sight, best first, and
/// mostly takes the best one; now and then another, as a person trying things out would.
/// </summary>
public static class WeaponChoice
{
    /// <summary>Hand weapons, best first: heavy and long blades reach and knock hardest.</summary>
    public static readonly HandParts[] HandRanking =
        [HandParts.Hummer3, HandParts.Sword1, HandParts.Knife2, HandParts.Mace1, HandParts.Knife1, HandParts.Claws, HandParts.Gun1];

    /// <summary>Leg weapons, best first.</summary>
    public static readonly LegsParts[] LegRanking = [LegsParts.Axe1, LegsParts.Hummer1, LegsParts.Anvil1, LegsParts.Spikes1, LegsParts.Hummer2, LegsParts.Gun2];

    /// <summary>How often the player tries something other than the best weapon on offer.</summary>
    public const double CuriousShare = 0.2;

    public static StandSight Choose(IReadOnlyList<StandSight> offered, bool legs, Random random)
    {
        // Best first, ties kept in the order offered.
        Span<int> ranked = offered.Count <= 32 ? stackalloc int[offered.Count] : new int[offered.Count];
        for (int i = 0; i < ranked.Length; i++)
        {
            int j = i;
            while (j > 0 && RankOf(offered[ranked[j - 1]], legs) > RankOf(offered[i], legs))
            {
                ranked[j] = ranked[j - 1];
                j--;
            }
            ranked[j] = i;
        }
        if (ranked.Length > 1 && random.NextDouble() < CuriousShare) return offered[ranked[1 + random.Next(ranked.Length - 1)]];
        return offered[ranked[0]];
    }

    private static int RankOf(StandSight s, bool legs) => legs ? Rank(s.Reading.Legs) : Rank(s.Reading.Hands);

    public static int Rank(HandParts part) => IndexOr(Array.IndexOf(HandRanking, part));

    public static int Rank(LegsParts part) => IndexOr(Array.IndexOf(LegRanking, part));

    private static int IndexOr(int index) => index < 0 ? int.MaxValue : index;
}
