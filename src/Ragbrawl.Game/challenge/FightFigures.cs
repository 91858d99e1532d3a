namespace Core.Challenge;

/// <summary>
/// What one level's enemies fight with, worked out from its row of the table, its difficulty and the help it
/// gets: factors of what is authored, and the whole least real time of a wind-up.
/// </summary>
/// <param name="Health">Factor of the enemy kind's health.</param>
/// <param name="WindUp">The least real seconds each blow is shown coming: never below the difficulty's fair minimum.</param>
/// <param name="BetweenBlows">Factor of the pose's own pause between blows.</param>
/// <param name="Pace">Factor of the tuned run and hop speed.</param>
/// <param name="Blocks">Share of the pauses between blows with a block up.</param>
/// <param name="Combos">Share of blows that open a two-blow combination.</param>
public readonly record struct FightFigures(float Health, float WindUp, float BetweenBlows, float Pace, float Blocks, float Combos)
{
    /// <summary>The least share of its kind's health an enemy keeps, however much help is given.</summary>
    public const float LeastHealth = 0.2f;

    /// <summary>The enemies as they are authored, on Normal.</summary>
    public static FightFigures Authored { get; } = Of(ChallengeRow.Authored, Difficulty.Normal, 0, LossHelp.None);

    /// <summary>The figures of <paramref name="row"/> on <paramref name="difficulty"/>, eased by <paramref name="helpSteps"/> steps of <paramref name="help"/>.</summary>
    public static FightFigures Of(ChallengeRow row, Difficulty difficulty, int helpSteps, LossHelp help)
    {
        int steps = Math.Clamp(helpSteps, 0, Math.Max(0, help.Steps));
        float health = MathF.Max(LeastHealth, (row.Health - steps * help.Health) / 100f);
        float windUp = Difficulties.FairWindUpOf(difficulty) + MathF.Max(0f, row.WindUp + steps * help.WindUp);
        float between = MathF.Max(0.05f, (row.BetweenBlows + steps * help.BetweenBlows) / 100f);
        float blocks = MathF.Max(0f, row.Blocks - steps * help.Blocks);
        float combos = MathF.Max(0f, row.Combos - steps * help.Combos);
        return new FightFigures(health, windUp, between, row.Pace / 100f, blocks, combos);
    }

    /// <summary>The fewest blows an enemy falls to, however low its health: a fight is an exchange, not one swing.</summary>
    public const int LeastBlows = 3;

    /// <summary>
    /// An enemy's start life for a kind's <paramref name="authored"/> life: whole blows of <paramref name="blow"/>,
    /// at least <see cref="LeastBlows"/>, or as many as authored where that is fewer (one blow decides a fight
    /// among several enemies).
    /// </summary>
    public int StartLife(int authored, int blow)
    {
        if (blow <= 0) return Math.Max(1, (int)MathF.Round(authored * Health));
        int least = Math.Min(LeastBlows, Math.Max(1, (int)MathF.Round((float)authored / blow)));
        int blows = Math.Max(least, (int)MathF.Round(authored * Health / blow));
        return blows * blow;
    }
}
