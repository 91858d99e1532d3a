/*
 * Checks the arithmetic that turns a level number, a difficulty and a count of help steps into the
 * figures of an enemy's fight. A level number gives a pass, the pass and the difficulty pick a row
 * from the table, and FightFigures.Of combines that row with the help; StartLife then turns the
 * health share into whole blows. These are pure calculations on values built here, so no host or
 * scene is needed.
 */
using Core.Challenge;

namespace Ragbrawl.Game.Tests.Challenge;

/// <summary>What a level's row, difficulty and help make of an enemy's fight, and which row a level number reads.</summary>
public sealed class FightFiguresTests
{
    /// <summary>
    /// Health, BetweenBlows and Pace are percentages, so 150 becomes 1.5. WindUp is in seconds and
    /// is added to the difficulty's fair minimum, and Blocks and Combos are shares from 0 to 1.
    /// </summary>
    private static readonly ChallengeRow First = new(Health: 100, WindUp: 0.4f, BetweenBlows: 120, Pace: 90, Blocks: 0f, Combos: 0f);
    private static readonly ChallengeRow Later = new(Health: 150, WindUp: 0.1f, BetweenBlows: 70, Pace: 130, Blocks: 0.4f, Combos: 0.25f);
    /// <summary>
    /// Amounts per step. One step on Later gives health 150 - 15 = 135, or 1.35, a pause of 70 + 20
    /// = 90, or 0.9, and blocks 0.4 - 0.15 = 0.25. Pace is not eased.
    /// </summary>
    private static readonly LossHelp Help = new(Steps: 3, WindUp: 0.3f, BetweenBlows: 20, Health: 15, Blocks: 0.15f, Combos: 0.1f);

    public static TheoryData<string, ChallengeRow, Difficulty, int, FightFigures> Figures => new()
    {
        { "a row as it is, on Normal", Later, Difficulty.Normal, 0, new(1.5f, 1.1f, 0.7f, 1.3f, 0.4f, 0.25f) },
        { "Easy's fair minimum is Normal's", First, Difficulty.Easy, 0, new(1f, 1.4f, 1.2f, 0.9f, 0f, 0f) },
        { "Hard's fair minimum is 0.7 s", Later, Difficulty.Hard, 0, new(1.5f, 0.8f, 0.7f, 1.3f, 0.4f, 0.25f) },
        { "one step of help", Later, Difficulty.Normal, 1, new(1.35f, 1.4f, 0.9f, 1.3f, 0.25f, 0.15f) },
        { "help stops at its last step, and no share goes below none", Later, Difficulty.Hard, 7, new(1.05f, 1.7f, 1.3f, 1.3f, 0f, 0f) },
        { "no help below zero steps", First, Difficulty.Normal, -2, new(1f, 1.4f, 1.2f, 0.9f, 0f, 0f) },
        { "health never below a fifth of the kind's", First with { Health = 30 }, Difficulty.Easy, 3, new(FightFigures.LeastHealth, 2.3f, 1.8f, 0.9f, 0f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Figures))]
    public void ARowOnADifficultyWithItsHelpGivesTheseFigures(string name, ChallengeRow row, Difficulty difficulty, int steps, FightFigures expected)
    {
        // Steps outside 0 to 3 are clamped: 7 counts as 3, so Later on Hard winds up for 0.1 + 0.7
        // + 3 × 0.3 = 1.7 s, and -2 counts as none.
        var figures = FightFigures.Of(row, difficulty, steps, Help);
        Assert.True(Near(expected, figures), $"{name}: {figures}, not {expected}");
        // However the figures come out, no blow is shown less than the difficulty's fair minimum.
        Assert.True(figures.WindUp >= Difficulties.FairWindUpOf(difficulty));
    }

    [Fact]
    public void AuthoredFiguresChangeNothing() =>
        Assert.Equal(new FightFigures(1f, Difficulties.FairWindUp, 1f, 1f, 0f, 0f), FightFigures.Authored);

    /// <summary>
    /// With blows of 20, 160 × 1.3 = 208 becomes 200, ten whole blows. 160 × 0.4 = 64 becomes 60,
    /// and 140 × 0.2 = 28 is raised to the least of three blows, 60.
    /// </summary>
    [Theory]
    [InlineData(160, 1f, 160)]
    [InlineData(160, 1.25f, 200)]
    [InlineData(160, 1.3f, 200)]
    [InlineData(60, 0.9f, 60)]
    [InlineData(160, 0.4f, 60)]
    [InlineData(160, 0.5f, 80)]
    // However low the health, three blows; an enemy authored to fall to fewer keeps its own.
    [InlineData(60, 0.5f, 60)]
    [InlineData(60, 0.2f, 60)]
    [InlineData(140, 0.2f, 60)]
    [InlineData(40, 0.2f, 40)]
    [InlineData(20, 0.2f, 20)]
    [InlineData(20, 2f, 40)]
    public void AStartLifeIsWholeBlowsAndAtLeastThreeOrAsAuthored(int authored, float health, int expected) =>
        Assert.Equal(expected, new FightFigures(health, 1f, 1f, 1f, 0f, 0f).StartLife(authored, 20));

    /// <summary>
    /// The pass is (level - 1) / templates + 1 in whole numbers: level 13 of 12 gives 2, and level
    /// 1000 gives 83 + 1 = 84. Level 0 or an empty template list gives pass 1 rather than a
    /// division by zero.
    /// </summary>
    [Theory]
    [InlineData(1, 12, 1)]
    [InlineData(12, 12, 1)]
    [InlineData(13, 12, 2)]
    [InlineData(24, 12, 2)]
    [InlineData(25, 12, 3)]
    [InlineData(1000, 12, 84)]
    [InlineData(0, 12, 1)]
    [InlineData(7, 0, 1)]
    public void ALevelNumberIsInItsPassThroughTheTemplates(int level, int templates, int pass) =>
        Assert.Equal(pass, ChallengeTable.PassOf(level, templates));

    [Fact]
    public void EachPassReadsItsRowAndTheLastRowHoldsForEveryLaterPass()
    {
        var table = new ChallengeTable(new Dictionary<Difficulty, IReadOnlyList<ChallengeRow>>
        {
            [Difficulty.Easy] = [First],
            [Difficulty.Normal] = [First, Later],
            [Difficulty.Hard] = [Later],
        }, Help);

        Assert.Equal([First, Later, Later, Later], new[] { 1, 2, 3, 40 }.Select(p => table.Row(Difficulty.Normal, p)));
        Assert.Equal(First, table.Row(Difficulty.Easy, 9));
        // A pass below 1 reads the first row instead of failing.
        Assert.Equal(Later, table.Row(Difficulty.Hard, 0));
        // A table must have rows for all three difficulties. A missing one is refused when the
        // table is built, not later in a fight.
        Assert.Throws<ArgumentException>(() => new ChallengeTable(new Dictionary<Difficulty, IReadOnlyList<ChallengeRow>> { [Difficulty.Easy] = [First] }, Help));
    }

    [Theory]
    [InlineData("easy", true, Difficulty.Easy)]
    [InlineData("NORMAL", true, Difficulty.Normal)]
    [InlineData("Hard", true, Difficulty.Hard)]
    [InlineData("hardest", false, Difficulty.Normal)]
    [InlineData("", false, Difficulty.Normal)]
    [InlineData(null, false, Difficulty.Normal)]
    public void ADifficultyIsReadByItsNameInAnyCase(string? text, bool known, Difficulty expected)
    {
        // On unknown, empty or null text the out value is Normal, so a caller that ignores the
        // result still gets a playable difficulty.
        Assert.Equal(known, Difficulties.TryParse(text, out var difficulty));
        Assert.Equal(expected, difficulty);
    }

    /// <summary>
    /// Compares field by field with a small tolerance, since sums such as 0.1 + 0.7 are not exact
    /// in floats and record equality would fail on them.
    /// </summary>
    private static bool Near(FightFigures a, FightFigures b) =>
        MathF.Abs(a.Health - b.Health) < 1e-4f && MathF.Abs(a.WindUp - b.WindUp) < 1e-4f && MathF.Abs(a.BetweenBlows - b.BetweenBlows) < 1e-4f &&
        MathF.Abs(a.Pace - b.Pace) < 1e-4f && MathF.Abs(a.Blocks - b.Blocks) < 1e-4f && MathF.Abs(a.Combos - b.Combos) < 1e-4f;
}
