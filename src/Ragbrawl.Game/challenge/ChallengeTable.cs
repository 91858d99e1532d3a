using Ragbrawl.Engine.Cloning;

namespace Core.Challenge;

/// <summary>
/// One pass of the level templates on one difficulty: how the enemies fight in it. Percentages are of the
/// enemy's own (its kind's health, its pose's pause between blows, the tuned chase speed).
/// </summary>
/// <param name="Health">The enemy's health, percent of its kind's.</param>
/// <param name="WindUp">Real seconds its wind-up stays up beyond the difficulty's fair minimum.</param>
/// <param name="BetweenBlows">The pause from one blow's end to the next wind-up, percent of its pose's own.</param>
/// <param name="Pace">How fast it runs in and hops back, percent of the tuned speed.</param>
/// <param name="Blocks">The share of its pauses between blows in which it holds a block up.</param>
/// <param name="Combos">The share of its blows that open a two-blow combination.</param>
public sealed record ChallengeRow(int Health, float WindUp, int BetweenBlows, int Pace, float Blocks, float Combos)
{
    /// <summary>The enemies as they are authored: nothing added, nothing new.</summary>
    public static ChallengeRow Authored { get; } = new(100, 0f, 100, 100, 0f, 0f);
}

/// <summary>
/// How much each loss in a row on one level eases its next try, and after how many losses it eases no further.
/// </summary>
/// <param name="Steps">Losses in a row that each ease the next try; later ones keep the last step.</param>
/// <param name="WindUp">Real seconds each step adds to the wind-up.</param>
/// <param name="BetweenBlows">Percentage points each step adds to the pause between blows.</param>
/// <param name="Health">Percentage points of the enemy's health each step takes away.</param>
/// <param name="Blocks">What each step takes off the share of pauses with a block up.</param>
/// <param name="Combos">What each step takes off the share of blows that open a combination.</param>
public sealed record LossHelp(int Steps, float WindUp, int BetweenBlows, int Health, float Blocks = 0f, float Combos = 0f)
{
    public static LossHelp None { get; } = new(0, 0f, 0, 0);
}

/// <summary>
/// The challenge of every pass through the level templates, per difficulty (the last row holds for every later
/// pass), and the help after losses. Read-only to the game; the content loader fills and checks it.
/// </summary>
public sealed class ChallengeTable : IAsset
{
    private readonly Dictionary<Difficulty, IReadOnlyList<ChallengeRow>> _rows;

    public ChallengeTable(IReadOnlyDictionary<Difficulty, IReadOnlyList<ChallengeRow>> rows, LossHelp help)
    {
        _rows = new Dictionary<Difficulty, IReadOnlyList<ChallengeRow>>();
        foreach (var d in Difficulties.All)
        {
            if (!rows.TryGetValue(d, out var list) || list.Count == 0)
                throw new ArgumentException($"the challenge table has no row for {Difficulties.Name(d)}", nameof(rows));
            _rows[d] = list;
        }
        Help = help;
    }

    /// <summary>Every difficulty fights as authored in every pass, and losses ease nothing: the game without a table.</summary>
    public static ChallengeTable Authored { get; } = new(
        Difficulties.All.ToDictionary(d => d, _ => (IReadOnlyList<ChallengeRow>)[ChallengeRow.Authored]), LossHelp.None);

    public LossHelp Help { get; }

    /// <summary>The rows of <paramref name="difficulty"/>, pass 1 first.</summary>
    public IReadOnlyList<ChallengeRow> Rows(Difficulty difficulty) => _rows[difficulty];

    /// <summary>The row of pass <paramref name="pass"/> (from 1); past the last row, the last.</summary>
    public ChallengeRow Row(Difficulty difficulty, int pass)
    {
        var rows = _rows[difficulty];
        return rows[Math.Clamp(pass, 1, rows.Count) - 1];
    }

    /// <summary>Which pass through <paramref name="templates"/> level templates the level numbered <paramref name="level"/> is in, from 1.</summary>
    public static int PassOf(int level, int templates) => templates <= 0 || level <= 1 ? 1 : (level - 1) / templates + 1;
}
