using Core.Challenge;

namespace Ragbrawl.Content.Loading;

/// <summary>
/// Reads how each pass through the levels fights, per difficulty, and the help after losses. It refuses a row out
/// of any playable range, a pass easier than the one before it (each pass is at least as hard as the last, and a
/// behaviour once met stays), and a new behaviour in the first pass (they are met in a later one).
/// </summary>
internal static class ChallengeReader
{
    public const string FileName = "Challenge.json";

    private const string HelpField = "Help";

    /// <summary>More rows than any player plays passes; the last row holds for every later pass anyway.</summary>
    public const int MaxPasses = 20;

    private static readonly string[] s_fields = [.. Difficulties.All.Select(Key), HelpField];

    private static readonly string[] s_rowFields =
        [nameof(ChallengeRow.Health), nameof(ChallengeRow.WindUp), nameof(ChallengeRow.BetweenBlows), nameof(ChallengeRow.Pace), nameof(ChallengeRow.Blocks), nameof(ChallengeRow.Combos)];

    private static readonly string[] s_helpFields =
        [nameof(LossHelp.Steps), nameof(LossHelp.WindUp), nameof(LossHelp.BetweenBlows), nameof(LossHelp.Health), nameof(LossHelp.Blocks), nameof(LossHelp.Combos)];

    // What a fight a person can play needs of each value: an enemy that goes down to a blow or two at most, that
    // takes no longer than three seconds more to wind up, that pauses at least a fifth of its pose's time.
    public const int MinHealth = 20, MaxHealth = 400;
    public const float MaxWindUp = 3f;
    public const int MinBetweenBlows = 20, MaxBetweenBlows = 400;
    public const int MinPace = 25, MaxPace = 400;
    public const int MaxHelpSteps = 10;
    public const float MaxHelpWindUp = 1f;
    public const int MaxHelpBetweenBlows = 100, MaxHelpHealth = 30;

    public static ChallengeTable Read(JsonFields json)
    {
        json.RejectUnknown(s_fields);
        var rows = new Dictionary<Difficulty, IReadOnlyList<ChallengeRow>>();
        foreach (var difficulty in Difficulties.All) rows[difficulty] = ReadRows(json, Key(difficulty));
        return new ChallengeTable(rows, ReadHelp(json.Object(HelpField)));
    }

    /// <summary>The field a difficulty's rows are under: "Easy", "Normal", "Hard".</summary>
    public static string Key(Difficulty difficulty) => difficulty.ToString();

    private static List<ChallengeRow> ReadRows(JsonFields json, string field)
    {
        var objects = json.Objects(field);
        if (objects.Count == 0) throw json.Fail(field, "must hold at least one row (the first pass)");
        if (objects.Count > MaxPasses) throw json.Fail(field, $"holds {objects.Count} rows; at most {MaxPasses} (the last row holds for every later pass)");
        var rows = new List<ChallengeRow>(objects.Count);
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            o.RejectUnknown(s_rowFields);
            var row = new ChallengeRow(
                o.Int(nameof(ChallengeRow.Health), MinHealth, MaxHealth),
                o.Float(nameof(ChallengeRow.WindUp), 0f, MaxWindUp),
                o.Int(nameof(ChallengeRow.BetweenBlows), MinBetweenBlows, MaxBetweenBlows),
                o.Int(nameof(ChallengeRow.Pace), MinPace, MaxPace),
                o.Float(nameof(ChallengeRow.Blocks), 0f, 1f),
                o.Float(nameof(ChallengeRow.Combos), 0f, 1f));
            if (i == 0)
            {
                NewInLaterPass(o, nameof(ChallengeRow.Blocks), row.Blocks);
                NewInLaterPass(o, nameof(ChallengeRow.Combos), row.Combos);
            }
            else
            {
                NoEasier(o, i, rows[i - 1], row);
            }
            rows.Add(row);
        }
        return rows;
    }

    private static void NewInLaterPass(JsonFields row, string field, float share)
    {
        if (share > 0f) throw row.Fail(field, $"must be 0 in the first pass: a new behaviour is first met in a later pass (found {JsonFields.Number(share)})");
    }

    // Each pass at least as hard as the one before, on every figure.
    private static void NoEasier(JsonFields row, int index, ChallengeRow before, ChallengeRow now)
    {
        Check(nameof(ChallengeRow.Health), now.Health >= before.Health, now.Health, before.Health, "less");
        Check(nameof(ChallengeRow.WindUp), now.WindUp <= before.WindUp, now.WindUp, before.WindUp, "more");
        Check(nameof(ChallengeRow.BetweenBlows), now.BetweenBlows <= before.BetweenBlows, now.BetweenBlows, before.BetweenBlows, "more");
        Check(nameof(ChallengeRow.Pace), now.Pace >= before.Pace, now.Pace, before.Pace, "less");
        Check(nameof(ChallengeRow.Blocks), now.Blocks >= before.Blocks, now.Blocks, before.Blocks, "less");
        Check(nameof(ChallengeRow.Combos), now.Combos >= before.Combos, now.Combos, before.Combos, "less");

        void Check(string field, bool harder, double found, double earlier, string easier)
        {
            if (harder) return;
            throw row.Fail(field, $"makes pass {index + 1} easier than pass {index} ({JsonFields.Number(found)} is {easier} than " +
                                  $"{JsonFields.Number(earlier)}): each pass is at least as hard as the one before");
        }
    }

    private static LossHelp ReadHelp(JsonFields help)
    {
        help.RejectUnknown(s_helpFields);
        return new LossHelp(
            help.Int(nameof(LossHelp.Steps), 0, MaxHelpSteps),
            help.Float(nameof(LossHelp.WindUp), 0f, MaxHelpWindUp),
            help.Int(nameof(LossHelp.BetweenBlows), 0, MaxHelpBetweenBlows),
            help.Int(nameof(LossHelp.Health), 0, MaxHelpHealth),
            help.Float(nameof(LossHelp.Blocks), 0f, 1f),
            help.Float(nameof(LossHelp.Combos), 0f, 1f));
    }
}
