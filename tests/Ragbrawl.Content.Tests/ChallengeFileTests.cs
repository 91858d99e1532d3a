/*
 * Checks how the challenge table is read from JSON, by loading a whole content folder rather than
 * calling the reader alone. Each case works in its own temporary copy of the shipped content,
 * where Load overwrites the table with Good or an altered Good. Valid text is compared with the
 * rows and help that come out, and broken text must raise a ContentException with an exact
 * message. The last test loads the shipped table instead and compares its rows pass by pass and
 * across difficulties.
 */
using Core.Challenge;
using Ragbrawl.Content.Loading;
using Ragbrawl.Content.Tests.Support;

namespace Ragbrawl.Content.Tests;

/// <summary>The challenge table: what it holds, and every way a broken one is refused naming the file and the field.</summary>
public sealed class ChallengeFileTests : IDisposable
{
    /// <summary>
    /// Messages give this name wherever the folder lies. The constant hides System.IO.File inside
    /// the class, so file calls here spell out the namespace.
    /// </summary>
    private const string File = "content/Challenge.json";

    private readonly TestHost _host = new();
    private readonly string _folder = Directory.CreateTempSubdirectory("ragbrawl-challenge-").FullName;

    /// <summary>
    /// xUnit builds a new instance for each case, so a test may overwrite or delete its table
    /// without touching another's. The field initialisers have already made the folder by now.
    /// </summary>
    public ChallengeFileTests()
    {
        ShippedCatalogue.CopyInto(_folder);
        ShippedCatalogue.CopyConfig(_folder);
    }

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_folder, true);
    }

    /// <summary>
    /// The base that Broken edits by plain text search, so spacing matters as much as values: a
    /// changed space or figure here can stop a snippet from matching. The closing quotes set the
    /// margin, so the outer braces stand at column 0 and the fields two spaces in. Blocks is above
    /// 0 only in Normal's second row, because a first pass must have 0.
    /// </summary>
    private const string Good = """
        {
          "Easy": [{"Health": 80, "WindUp": 0.5, "BetweenBlows": 130, "Pace": 90, "Blocks": 0, "Combos": 0}],
          "Normal": [
            {"Health": 100, "WindUp": 0.2, "BetweenBlows": 100, "Pace": 100, "Blocks": 0, "Combos": 0},
            {"Health": 130, "WindUp": 0.1, "BetweenBlows": 80, "Pace": 120, "Blocks": 0.3, "Combos": 0}
          ],
          "Hard": [{"Health": 150, "WindUp": 0, "BetweenBlows": 70, "Pace": 130, "Blocks": 0, "Combos": 0}],
          "Help": {"Steps": 4, "WindUp": 0.25, "BetweenBlows": 15, "Health": 10, "Blocks": 0.1, "Combos": 0.05}
        }
        """;

    /// <summary>
    /// Replaces the table in the copied folder and reads everything through the ordinary loader, so
    /// a refusal passes through the same path as in a full load.
    /// </summary>
    private ChallengeTable Load(string text)
    {
        System.IO.File.WriteAllText(Path.Combine(_folder, ChallengeReader.FileName), text);
        return ContentLoader.Load(_folder).Challenge!;
    }

    [Fact]
    public void EveryRowAndTheHelpReachTheTable()
    {
        var table = Load(Good);
        Assert.Equal([new ChallengeRow(100, 0.2f, 100, 100, 0f, 0f), new ChallengeRow(130, 0.1f, 80, 120, 0.3f, 0f)], table.Rows(Difficulty.Normal));
        // Easy has one row, yet pass 3 is asked for: passes beyond the last row use the last row.
        Assert.Equal(new ChallengeRow(80, 0.5f, 130, 90, 0f, 0f), table.Row(Difficulty.Easy, 3));
        // LossHelp takes Steps, WindUp, BetweenBlows, Health, Blocks, Combos, while ChallengeRow
        // starts with Health; mixing up the two orders would swap 15 and 10 here.
        Assert.Equal(new LossHelp(4, 0.25f, 15, 10, 0.1f, 0.05f), table.Help);
    }

    /// <summary>
    /// Each entry holds the text to find, its replacement, the field named and the rest of the
    /// message. Field paths count rows from 0 but messages count passes from 1, so Normal[1] is
    /// pass 2. A whole-number field refuses 1e6 for its form, while 1000000 gets as far as the
    /// range check. The pass comparisons use figures inside the range, such as WindUp 0.4 after
    /// 0.2, so that only the order is wrong. Misspelling Easy is reported as an unknown field, not
    /// as a missing one.
    /// </summary>
    public static TheoryData<string, string, string, string> Broken => new()
    {
        { "\"Health\": 100, \"WindUp\": 0.2", "\"Health\": 1e6, \"WindUp\": 0.2", "Normal[0].Health", "must be a whole number within 32 bits (found 1e6)" },
        { "\"Health\": 100, \"WindUp\": 0.2", "\"Health\": 1000000, \"WindUp\": 0.2", "Normal[0].Health", "must be from 20 to 400 (found 1000000)" },
        { "\"Health\": 100, \"WindUp\": 0.2", "\"Health\": 0, \"WindUp\": 0.2", "Normal[0].Health", "must be from 20 to 400 (found 0)" },
        { "\"WindUp\": 0.5", "\"WindUp\": -1", "Easy[0].WindUp", "must be from 0 to 3 (found -1)" },
        { "\"WindUp\": 0.5", "\"WindUp\": 1e30", "Easy[0].WindUp", "must be from 0 to 3 (found 1E+30)" },
        { "\"BetweenBlows\": 70", "\"BetweenBlows\": 5", "Hard[0].BetweenBlows", "must be from 20 to 400 (found 5)" },
        { "\"Pace\": 130", "\"Pace\": 0", "Hard[0].Pace", "must be from 25 to 400 (found 0)" },
        { "\"Blocks\": 0.3", "\"Blocks\": 2", "Normal[1].Blocks", "must be from 0 to 1 (found 2)" },
        { "\"Health\": 130", "\"Health\": 90", "Normal[1].Health", "makes pass 2 easier than pass 1 (90 is less than 100): each pass is at least as hard as the one before" },
        { "\"WindUp\": 0.1", "\"WindUp\": 0.4", "Normal[1].WindUp", "makes pass 2 easier than pass 1 (0.4 is more than 0.2): each pass is at least as hard as the one before" },
        { "\"BetweenBlows\": 80", "\"BetweenBlows\": 120", "Normal[1].BetweenBlows", "makes pass 2 easier than pass 1 (120 is more than 100): each pass is at least as hard as the one before" },
        { "\"Pace\": 120", "\"Pace\": 95", "Normal[1].Pace", "makes pass 2 easier than pass 1 (95 is less than 100): each pass is at least as hard as the one before" },
        { "\"Pace\": 90, \"Blocks\": 0", "\"Pace\": 90, \"Blocks\": 0.5", "Easy[0].Blocks", "must be 0 in the first pass: a new behaviour is first met in a later pass (found 0.5)" },
        { "\"Pace\": 130, \"Blocks\": 0, \"Combos\": 0", "\"Pace\": 130, \"Blocks\": 0, \"Combos\": 1", "Hard[0].Combos", "must be 0 in the first pass: a new behaviour is first met in a later pass (found 1)" },
        { "\"Pace\": 90,", "\"Pace\": 90, \"Speed\": 2,", "Easy[0].Speed", "is not a known field (known: Health, WindUp, BetweenBlows, Pace, Blocks, Combos)" },
        { "\"Pace\": 90, ", "", "Easy[0].Pace", "is missing" },
        { "\"Steps\": 4", "\"Steps\": 99", "Help.Steps", "must be from 0 to 10 (found 99)" },
        { "\"Steps\": 4", "\"Steps\": 2.5", "Help.Steps", "must be a whole number within 32 bits (found 2.5)" },
        { "\"Health\": 10,", "\"Health\": -10,", "Help.Health", "must be from 0 to 30 (found -10)" },
        { "\"Blocks\": 0.1,", "\"Blocks\": 1.5,", "Help.Blocks", "must be from 0 to 1 (found 1.5)" },
        { ", \"Combos\": 0.05}", "}", "Help.Combos", "is missing" },
        { ",\n  \"Help\": {\"Steps\": 4, \"WindUp\": 0.25, \"BetweenBlows\": 15, \"Health\": 10, \"Blocks\": 0.1, \"Combos\": 0.05}", "", "Help", "is missing" },
        { "\"Hard\": [{\"Health\": 150, \"WindUp\": 0, \"BetweenBlows\": 70, \"Pace\": 130, \"Blocks\": 0, \"Combos\": 0}]", "\"Hard\": []", "Hard", "must hold at least one row (the first pass)" },
        { "\"Hard\": [{\"Health\": 150, \"WindUp\": 0, \"BetweenBlows\": 70, \"Pace\": 130, \"Blocks\": 0, \"Combos\": 0}]", "\"Hard\": {\"Health\": 150}", "Hard", "must be a list of objects (found an object)" },
        { "\"Easy\":", "\"Eazy\":", "Eazy", "is not a known field (known: Easy, Normal, Hard, Help)" },
        { "\"Steps\": 4,", "\"Steps\": 4, \"Steps\": 5,", "Help.Steps", "is given twice; give each field once" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void ABrokenTableIsRefusedNamingTheFileAndTheField(string replace, string with, string field, string problem)
    {
        // The raw string carries the source file's line endings, while the snippet that removes
        // Help contains a bare \n; without this it would not match in a CRLF checkout.
        string text = Good.ReplaceLineEndings("\n");
        // Replace does nothing when the snippet is absent, and the failure would then look like a
        // reader that accepts bad tables. Replace also changes every match, so a snippet must
        // occur once.
        Assert.Contains(replace, text);
        var e = Assert.Throws<ContentException>(() => Load(text.Replace(replace, with)));
        Assert.Equal($"{File}: field '{field}' {problem}", e.Message);
        Assert.Equal((File, field), (e.File, e.Field));
    }

    [Fact]
    public void MoreRowsThanPassesAnyonePlaysAreRefused()
    {
        string row = "{\"Health\": 100, \"WindUp\": 0, \"BetweenBlows\": 100, \"Pace\": 100, \"Blocks\": 0, \"Combos\": 0}";
        // One row over the limit, all alike: an equal row counts as no easier, so only the number
        // of rows is wrong. The literal 21 and 20 below also pin MaxPasses to 20.
        string many = "[" + string.Join(", ", Enumerable.Repeat(row, ChallengeReader.MaxPasses + 1)) + "]";
        var e = Assert.Throws<ContentException>(() => Load(Good.Replace("\"Easy\": [{\"Health\": 80, \"WindUp\": 0.5, \"BetweenBlows\": 130, \"Pace\": 90, \"Blocks\": 0, \"Combos\": 0}]", "\"Easy\": " + many)));
        Assert.Equal($"{File}: field 'Easy' holds 21 rows; at most 20 (the last row holds for every later pass)", e.Message);
    }

    [Fact]
    public void AMissingTableIsNamed()
    {
        System.IO.File.Delete(Path.Combine(_folder, ChallengeReader.FileName));
        var e = Assert.Throws<ContentException>(() => ContentLoader.Load(_folder));
        // With no file there is no field to name, so the message gives the full path searched
        // instead.
        Assert.Equal($"{File}: is missing (looked for {Path.Combine(_folder, ChallengeReader.FileName)})", e.Message);
    }

    // Each pass of the shipped table is harder than the last on some figure, until its last row; and a harder
    // difficulty is nowhere easier than a softer one in the same pass.
    [Fact]
    public void TheShippedTableGrowsHarderPassByPassAndHarderDifficultiesAreNowhereEasier()
    {
        var table = ContentLoader.Load().Challenge!;
        foreach (var d in Difficulties.All)
        {
            var rows = table.Rows(d);
            // Starts at the second row, since each is compared with the one before; a difficulty
            // with one row has nothing to compare.
            for (int i = 1; i < rows.Count; i++)
                Assert.True(Harder(rows[i], rows[i - 1]), $"{d} pass {i + 1} is no harder than pass {i}");
        }
        // Runs to the longest list; a shorter difficulty answers the later passes with its last
        // row.
        int passes = Difficulties.All.Max(d => table.Rows(d).Count);
        for (int pass = 1; pass <= passes; pass++)
        {
            Assert.True(NoEasier(table.Row(Difficulty.Normal, pass), table.Row(Difficulty.Easy, pass)), $"Normal is easier than Easy in pass {pass}");
            Assert.True(NoEasier(table.Row(Difficulty.Hard, pass), table.Row(Difficulty.Normal, pass)), $"Hard is easier than Normal in pass {pass}");
        }
        Assert.True(table.Help.Steps > 0, "losses in a row ease nothing");
    }

    /// <summary>
    /// Less WindUp and BetweenBlows is harder, more of the other four is harder, and equal figures
    /// pass. Good's second Normal row passes against its first: 130 over 100, 0.1 under 0.2, 80
    /// under 100, 120 over 100, 0.3 over 0, Combos equal.
    /// </summary>
    private static bool NoEasier(ChallengeRow a, ChallengeRow b) =>
        a.Health >= b.Health && a.WindUp <= b.WindUp && a.BetweenBlows <= b.BetweenBlows && a.Pace >= b.Pace && a.Blocks >= b.Blocks && a.Combos >= b.Combos;

    /// <summary>
    /// Once no figure is easier, any difference must be a harder one, so inequality is enough.
    /// </summary>
    private static bool Harder(ChallengeRow a, ChallengeRow b) => NoEasier(a, b) && a != b;
}
