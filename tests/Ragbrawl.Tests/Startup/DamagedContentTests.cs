/*
 * Breaks one file in a private copy of the content, starts the game on it and checks the refusal.
 * Each test case gets its own copy through a new class instance, so breaks do not add up between
 * cases. The theories build their cases from the shipped files, so a file added there is covered
 * without a change here. Paths lists the values of a JSON tree as text such as "Zones[0].Tag", and
 * Locate turns such a text back into a place that can be overwritten. Start and AssertRefused then
 * do the run and the common checks.
 */
using System.Text.Json.Nodes;
using Ragbrawl.Cli;
using Ragbrawl.Tests.Support;

namespace Ragbrawl.Tests.Startup;

/// <summary>
/// The executable started on a copy of the shipped content with one file broken: every kind of break, in every
/// file, stops the start with exit code 1 and one message naming the file and the field, never a stack trace.
/// </summary>
public sealed class DamagedContentTests : IDisposable
{
    private readonly ContentCopy _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Two frames are enough, since a damaged copy must be refused before play. The copy has its
    /// own data folder, so no saved state from elsewhere takes part.
    /// </summary>
    private AppRun Start() =>
        AppRun.Start("--headless", "--frames", "2", "--content", _content.Folder, "--data-dir", _content.DataFolder);

    /// <param name="problem">What the message must say; "a|b" accepts either wording.</param>
    private static void AssertRefused(AppRun run, string file, string? field, string? problem = null)
    {
        Assert.True(run.ExitCode == AppCommand.Failed, $"exit code {run.ExitCode}: {run.All}");
        Assert.False(run.ShowsStackTrace, run.All);
        // Exactly one line that is not empty may be on the error output, so a second message about
        // the same break fails the test.
        string line = Assert.Single(run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("ragbrawl: cannot start: content/" + file + ":", line);
        // The closing quote is left out on purpose, so a field also matches when the message goes
        // deeper: "Templates" accepts both 'Templates' and 'Templates[1]'.
        if (field is not null) Assert.Contains($"'{field}", line);
        if (problem is not null) Assert.True(problem.Split('|').Any(line.Contains), $"'{line}' does not say {problem}");
    }

    /// <summary>
    /// The control for the other tests: if the untouched copy did not start, a refusal elsewhere
    /// would prove nothing about the break.
    /// </summary>
    [Fact]
    public void The_shipped_content_starts()
    {
        var run = Start();
        Assert.True(run.ExitCode == AppCommand.Ok, run.All);
        Assert.Empty(run.Error);
    }

    public enum Break { Missing, Empty, NotAnObject, Truncated, UnknownField }

    public static TheoryData<string, Break> WholeFileBreaks()
    {
        var data = new TheoryData<string, Break>();
        // Pairs every file with every kind of break: five cases for an ordinary file, four for an
        // animation file, where Missing is skipped.
        foreach (var file in ContentCopy.ShippedFiles())
            foreach (var kind in Enum.GetValues<Break>())
                // Clips and controllers are found by listing their folders: without one, what needed it is named.
                if (!(kind == Break.Missing && IsAnimation(file))) data.Add(file, kind);
        return data;
    }

    [Theory]
    [MemberData(nameof(WholeFileBreaks))]
    public void A_broken_file_is_named(string file, Break kind)
    {
        string text = File.ReadAllText(_content.PathOf(file));
        string? field = null;
        string problem;
        switch (kind)
        {
            case Break.Missing:
                File.Delete(_content.PathOf(file));
                problem = "is missing";
                break;
            case Break.Empty:
                _content.Write(file, "");
                problem = "broken JSON";
                break;
            case Break.NotAnObject:
                _content.Write(file, "[1, 2, 3]");
                problem = "must hold one JSON object|expected an object";
                break;
            case Break.Truncated:
            {
                // Cut just after the second field's name: the message points at the field before the cut.
                var node = ContentCopy.ReadShipped(file).AsObject();
                string compact = node.ToJsonString();
                var names = node.Select(p => p.Key).ToArray();
                string cutAfter = names.Length > 1 ? names[1] : names[0];
                // The 3 counts the two quotes and the colon around the name. In {"A":1,"B":2} the
                // name B is found at 7, so the cut is at 7 + 1 + 3 = 11 and leaves {"A":1,"B":
                // with no value after it.
                int at = compact.IndexOf($"\"{cutAfter}\":", StringComparison.Ordinal) + cutAfter.Length + 3;
                _content.Write(file, compact[..at]);
                field = cutAfter;
                problem = "broken JSON";
                break;
            }
            default:
            {
                var node = ContentCopy.ReadShipped(file).AsObject();
                node["Nonsense"] = 1;
                _content.Write(file, node);
                field = "Nonsense";
                problem = "is not a known field|unknown field";
                break;
            }
        }
        // Makes sure the break really changed the file; a deleted file counts as null. Without
        // this, a break that did nothing would show up only as a puzzling failure to refuse.
        Assert.NotEqual(text, File.Exists(_content.PathOf(file)) ? File.ReadAllText(_content.PathOf(file)) : null);
        AssertRefused(Start(), file, field, problem);
    }

    private const int ValuesPerAnimationFile = 6;

    /// <summary>
    /// Values replaced in turn by a value of the wrong kind: every value of the levels, tuning and catalogue,
    /// and a seeded sample of each clip's and controller's (thousands of key frames say the same thing).
    /// </summary>
    public static TheoryData<string, string> EveryValue()
    {
        var data = new TheoryData<string, string>();
        // The fixed seed draws the same sample each time, so a failing case can be run again. One
        // generator serves all files in turn, so adding a file can change the sample of those
        // after it.
        var random = new Random(15);
        foreach (var file in ContentCopy.ShippedFiles())
        {
            var paths = Paths(ContentCopy.ReadShipped(file), "").ToList();
            // For animation files, the paths without a dot or bracket are the top-level fields,
            // and they are all kept. Six paths drawn from the whole file are added, and Distinct
            // drops those already present, so the total may grow by fewer than six.
            if (IsAnimation(file))
                paths = paths.Where(p => !p.Contains('.') && !p.Contains('['))
                    .Concat(paths.OrderBy(_ => random.Next()).Take(ValuesPerAnimationFile)).Distinct().ToList();
            foreach (var path in paths) data.Add(file, path);
        }
        return data;
    }

    private static bool IsAnimation(string file) => file.StartsWith("animations/", StringComparison.Ordinal);

    [Theory]
    [MemberData(nameof(EveryValue))]
    public void A_value_of_the_wrong_kind_is_named_with_its_field(string file, string path)
    {
        var root = ContentCopy.ReadShipped(file);
        // Either a key or an index comes back, depending on whether the value sits in an object or
        // an array. The value itself must not be a JSON null, because its kind is read next.
        var (parent, key, index) = Locate(root, path);
        JsonNode current = key is not null ? parent[key]! : parent[index]!;
        // Picks a replacement that differs in kind from the value: strings and objects become the
        // number 7, arrays become an object, and numbers and booleans become a string.
        JsonNode wrong = current.GetValueKind() switch
        {
            System.Text.Json.JsonValueKind.String => JsonValue.Create(7),
            System.Text.Json.JsonValueKind.Object => JsonValue.Create(7),
            System.Text.Json.JsonValueKind.Array => new JsonObject { ["x"] = 1 },
            _ => JsonValue.Create("wrong"),
        };
        if (key is not null) parent[key] = wrong;
        else parent[index] = wrong;
        _content.Write(file, root);
        // The field named is the nearest one by name: "Zones[0].Position" for an element of that list.
        string nearest = path.Split('.')[^1].Split('[')[0];
        // The nearest name is passed as the problem rather than the field, because the message may
        // put a longer path in front of it, and the field check expects the name straight after
        // the opening quote.
        AssertRefused(Start(), file, field: null, problem: $"{nearest}");
    }

    [Theory]
    [InlineData("GameConfig.json", "PlayerSpeed", "0", "PlayerSpeed", "must be from 0.5 to 20")]
    [InlineData("GameConfig.json", "DistanceToEnemyDodgeBack", "99", "DistanceToEnemyDodgeBack", "must be from 0 to 10")]
    [InlineData("GameConfig.json", "DistanceToEnemyDodgeBack", "5", "DistanceToEnemyDodgeBack", "must be less than")]
    [InlineData("GameConfig.json", "PlayerGemsAmount", "2.5", "PlayerGemsAmount", "whole number")]
    [InlineData("GameConfig.json", "PlayerSpeed", "1e39", "PlayerSpeed", "float range")]
    [InlineData("Catalogue.json", "Levels", "[]", "Levels", "at least one level")]
    [InlineData("Catalogue.json", "Levels", "[\"levels/Nowhere.json\"]", null, "is missing")]
    [InlineData("Catalogue.json", "Fighter", "\"Nobody\"", "Fighter", "names no template")]
    [InlineData("Catalogue.json", "Templates", "[\"Bullet\"]", "Templates", "must include \"ToastMessage\"")]
    public void A_value_out_of_its_range_is_named(string file, string field, string value, string? named, string problem)
    {
        var root = ContentCopy.ReadShipped(file).AsObject();
        root[field] = JsonNode.Parse(value);
        _content.Write(file, root);
        var run = Start();
        // A null name marks the case where the catalogue is edited but the message blames the
        // level file it points to. AssertRefused would look for the catalogue's name at the start
        // of the line, so the checks are made here instead.
        if (named is null)
        {
            Assert.Equal(AppCommand.Failed, run.ExitCode);
            Assert.False(run.ShowsStackTrace, run.All);
            Assert.Contains("content/levels/Nowhere.json: is missing", run.Error);
            return;
        }
        AssertRefused(run, file, named, problem);
    }

    [Theory]
    [InlineData("LevelNumber", "99", "Catalogue.json", "Levels[0]", "numbered 99")]
    [InlineData("EnemiesCount", "7", null, "EnemiesCount", "must equal")]
    public void A_level_that_cannot_be_played_is_named(string field, string value, string? blamed, string named, string problem)
    {
        string level = ContentCopy.ReadShipped("Catalogue.json")["Levels"]![0]!.GetValue<string>();
        var root = ContentCopy.ReadShipped(level).AsObject();
        root[field] = JsonNode.Parse(value);
        _content.Write(level, root);
        // A null in blamed means that the level file itself is named. A wrong level number is
        // instead reported against the catalogue entry that lists the level.
        AssertRefused(Start(), blamed ?? level, named, problem);
    }

    [Fact]
    public void A_zone_with_an_unknown_tag_or_enemy_is_named()
    {
        string level = ContentCopy.ReadShipped("Catalogue.json")["Levels"]![0]!.GetValue<string>();
        var root = ContentCopy.ReadShipped(level).AsObject();
        var zone = root["Zones"]![0]!.AsObject();
        zone["Tag"] = "Meadow";
        _content.Write(level, root);
        AssertRefused(Start(), level, "Zones[0].Tag", "must be one of");

        // The same zone is edited again, so its tag must first be made valid; otherwise the start
        // would still be refused for the tag and never reach the enemy.
        zone["Tag"] = "FightZone";
        zone["Enemy"] = "Dragon";
        _content.Write(level, root);
        AssertRefused(Start(), level, "Zones[0].Enemy", "names no enemy");
    }

    [Fact]
    public void A_clip_that_a_controller_plays_is_missing_names_the_controller()
    {
        var controller = ContentCopy.ReadShipped("animations/controllers/Fighter.json");
        string clip = controller["states"]![0]!["clip"]!.GetValue<string>();
        // The clip's file is found by the "name" inside it, not by its file name. Single fails the
        // test if no clip, or more than one, carries that name.
        string clipFile = ContentCopy.ShippedFiles().Single(f => f.StartsWith("animations/clips/", StringComparison.Ordinal) &&
                                                                  ContentCopy.ReadShipped(f)["name"]?.GetValue<string>() == clip);
        File.Delete(_content.PathOf(clipFile));
        AssertRefused(Start(), "animations/controllers/Fighter.json", "states[0].clip", $"no clip named '{clip}'");
    }

    public enum Garble { LoneSurrogate, NotUtf8, LoneSurrogateInName, ThreeMegabytes }

    private const string Placeholder = "GARBLED-VALUE-PLACEHOLDER";

    /// <summary>
    /// Text that is not text, in every file: half of a surrogate pair in each string value of the levels, tuning and
    /// catalogue and in one of each clip's and controller's (seeded), bytes that are not UTF-8 and a field name with a
    /// lone surrogate in every file, and a 3 MB value where a name goes.
    /// </summary>
    public static TheoryData<string, string, Garble> EveryText()
    {
        var data = new TheoryData<string, string, Garble>();
        var random = new Random(34);
        foreach (var file in ContentCopy.ShippedFiles())
        {
            var root = ContentCopy.ReadShipped(file);
            // Keeps just the paths whose value is a string, since the garbled text has to stand
            // where text is expected.
            var strings = Paths(root, "").Where(p => At(root, p) is JsonValue v && v.GetValueKind() == System.Text.Json.JsonValueKind.String).ToList();
            var sample = IsAnimation(file) ? strings.OrderBy(_ => random.Next()).Take(1).ToList() : strings;
            foreach (var path in sample) data.Add(file, path, Garble.LoneSurrogate);
            if (strings.Count > 0) data.Add(file, strings[random.Next(strings.Count)], Garble.NotUtf8);
            // The first top-level field of each file is the one whose name gets garbled, so here
            // the path is a plain name.
            data.Add(file, root.AsObject().First().Key, Garble.LoneSurrogateInName);
        }
        string level = ContentCopy.ReadShipped("Catalogue.json")["Levels"]![0]!.GetValue<string>();
        foreach (var (file, path) in new[]
                 {
                     ("Catalogue.json", "Fighter"), ("Catalogue.json", "Levels[0]"), ("Catalogue.json", "Templates[1]"), (level, "Enemies[0].Name"),
                     (level, "Setting"), ("animations/controllers/Enemy.json", "states[0].clip"), ("animations/controllers/Fighter.json", "defaultState"),
                 })
            data.Add(file, path, Garble.ThreeMegabytes);
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryText))]
    public void Text_that_is_not_text_is_refused_naming_the_file_and_the_field_in_one_short_line(string file, string path, Garble garble)
    {
        var root = ContentCopy.ReadShipped(file);
        string nearest = path.Split('.')[^1].Split('[')[0];
        byte[] bytes;
        if (garble == Garble.LoneSurrogateInName)
        {
            string text = root.ToJsonString();
            bytes = System.Text.Encoding.UTF8.GetBytes(text.Replace($"\"{path}\":", $"\"\\ud800{path}\":"));
        }
        else
        {
            var (parent, key, index) = Locate(root, path);
            // The placeholder is plain ASCII and goes through the serializer unchanged; the broken
            // text takes its place afterwards. This detour is needed because a C# string cannot
            // carry a raw byte that is not UTF-8. The long value is ordinary text of 3 * 1024 *
            // 1024 = 3,145,728 letters and needs no swap.
            JsonNode replacement = garble == Garble.ThreeMegabytes ? JsonValue.Create(new string('w', 3 * 1024 * 1024)) : JsonValue.Create(Placeholder);
            if (key is not null) parent[key] = replacement;
            else parent[index] = replacement;
            string text = root.ToJsonString();
            bytes = garble switch
            {
                Garble.LoneSurrogate => System.Text.Encoding.UTF8.GetBytes(text.Replace($"\"{Placeholder}\"", "\"\\ud800\"")),
                Garble.NotUtf8 => Splice(System.Text.Encoding.UTF8.GetBytes(text), Placeholder, [0x43, 0x61, 0x66, 0xE9]), // "Café" in Latin-1
                _ => System.Text.Encoding.UTF8.GetBytes(text),
            };
        }
        File.WriteAllBytes(_content.PathOf(file), bytes);

        var run = Start();
        switch (garble)
        {
            case Garble.ThreeMegabytes:
                AssertRefused(run, file, field: null);
                Assert.True(run.Error.Length < 1000, $"a line of {run.Error.Length:N0} characters");
                // A run of "w" one longer than the quoting limit must not appear, so the message
                // may show the start of the value but not more than the limit allows.
                Assert.DoesNotContain(new string('w', Ragbrawl.Engine.Diagnostics.Quote.MaxChars + 1), run.Error);
                break;
            case Garble.LoneSurrogateInName:
                AssertRefused(run, file, field: null, problem: "has a name that is not valid text");
                break;
            default:
                AssertRefused(run, file, field: null, problem: "not valid text");
                Assert.Contains(nearest, run.Error);
                break;
        }
    }

    private static byte[] Splice(byte[] text, string placeholder, byte[] with)
    {
        // The position is counted in characters but used below as a byte offset. The two agree
        // because ToJsonString escapes non-ASCII characters by default, so each character before
        // the placeholder takes one byte.
        int at = System.Text.Encoding.UTF8.GetString(text).IndexOf(placeholder, StringComparison.Ordinal);
        Assert.True(at >= 0);
        return [.. text[..at], .. with, .. text[(at + placeholder.Length)..]];
    }

    private static JsonNode? At(JsonNode root, string path)
    {
        var (parent, key, index) = Locate(root, path);
        return key is not null ? parent[key] : parent[index];
    }

    // Paths of every value below the root object: "Floor.Length", "Zones[0].Position[1]".
    private static IEnumerable<string> Paths(JsonNode node, string prefix)
    {
        // Walks depth first and gives a container's own path before those of its contents, so
        // objects and arrays are replaced as well as single values. A plain value matches neither
        // case and ends the walk. A JSON null has its path listed but nothing below it.
        switch (node)
        {
            case JsonObject obj:
                foreach (var (name, child) in obj)
                {
                    string path = prefix.Length == 0 ? name : $"{prefix}.{name}";
                    yield return path;
                    if (child is not null) foreach (var p in Paths(child, path)) yield return p;
                }
                break;
            case JsonArray array:
                for (int i = 0; i < array.Count; i++)
                {
                    string path = $"{prefix}[{i}]";
                    yield return path;
                    if (array[i] is { } child) foreach (var p in Paths(child, path)) yield return p;
                }
                break;
        }
    }

    /// <summary>
    /// Returns the container that holds the value, because a JsonNode is replaced through its
    /// parent. For "Zones[0].Position[1]" the steps are Zones, 0, Position and 1; the first three
    /// are followed and the last is returned as index 1 with a null key. When the last step is a
    /// name, the index is -1 and must not be used. Field names containing a dot or an opening
    /// bracket cannot be addressed this way.
    /// </summary>
    private static (JsonNode Parent, string? Key, int Index) Locate(JsonNode root, string path)
    {
        var steps = new List<object>();
        foreach (var part in path.Split('.'))
        {
            var pieces = part.Split('[');
            // The part before the first bracket is empty when a path begins with an index, as in
            // "[0].Name", and is then skipped.
            if (pieces[0].Length > 0) steps.Add(pieces[0]);
            foreach (var index in pieces.Skip(1)) steps.Add(int.Parse(index.TrimEnd(']'), System.Globalization.CultureInfo.InvariantCulture));
        }
        JsonNode parent = root;
        // Stops one step short of the end, so a path of a single step leaves the root as the
        // parent.
        for (int i = 0; i < steps.Count - 1; i++) parent = steps[i] is string s ? parent[s]! : parent[(int)steps[i]]!;
        return steps[^1] is string key ? (parent, key, -1) : (parent, null, (int)steps[^1]);
    }
}
