using System.Diagnostics;
using System.Text.Json.Nodes;
using CsCheck;
using Ragbrawl.Autoplay;
using Ragbrawl.Content.Catalogue;
using Ragbrawl.Content.Loading;
using Ragbrawl.Content.Stage;
using Ragbrawl.Engine.Diagnostics;
using Ragbrawl.Engine.Hosting;
using Xunit.Abstractions;

namespace Ragbrawl.Playthrough.Tests;

/// <summary>
/// Thousands of random level files (<see cref="LevelGenerator"/>): each one is either refused by the loader
/// with a message naming the file and a field, or won by the quick built-in player within a bound of game
/// time. Every file goes through the loader; playing costs about a second each, so a seeded sample of the
/// accepted ones is played, the bent ones first (they are the edge cases the loader let through).
/// </summary>
public sealed class GeneratedLevelTests(ITestOutputHelper output) : IDisposable
{
    private const int Levels = 4000;
    private const int PlayedBent = 40;
    private const int PlayedPlain = 40;

    /// <summary>Game seconds to the first win, retries included: a run of 240 units and six fights take far less.</summary>
    private const float GameTimeLimit = 300f;

    private const string LevelFile = "levels/Gen.json";
    private const string ShownFile = "content/" + LevelFile;

    // Fixed, so a failure in CI is the same failure on a desk.
    private const uint Stream = 24;
    private const ulong Seed = 20_261_225;

    private readonly string _root = Directory.CreateTempSubdirectory("ragbrawl-generated-").FullName;

    private string Content => Path.Combine(_root, ContentLoader.FolderName);
    private readonly Dictionary<string, int> _refusedFor = new(StringComparer.Ordinal);

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void Every_generated_level_is_refused_naming_a_field_or_won_by_the_quick_player()
    {
        Directory.CreateDirectory(Path.Combine(Content, "levels"));
        File.Copy(Path.Combine(ContentLoader.DefaultFolder, "GameConfig.json"), Path.Combine(Content, "GameConfig.json"));
        File.Copy(Path.Combine(ContentLoader.DefaultFolder, "Challenge.json"), Path.Combine(Content, "Challenge.json"));
        File.WriteAllText(Path.Combine(Content, "Catalogue.json"),
            $"{{\"Levels\": [\"{LevelFile}\"], \"Fighter\": \"Fighter\", \"Templates\": [\"Bullet\", \"ToastMessage\"]}}");

        var clock = Stopwatch.StartNew();
        var accepted = Load(out int refused);
        var loading = clock.Elapsed;
        // The generator must reach both sides of the line, or the property says little.
        Assert.True(accepted.Count >= Levels / 10, $"only {accepted.Count} of {Levels} generated levels were accepted");
        Assert.True(refused >= Levels / 10, $"only {refused} of {Levels} generated levels were refused");

        var sample = accepted.Where(l => l.Bent).Take(PlayedBent).Concat(accepted.Where(l => !l.Bent).Take(PlayedPlain)).ToList();
        var played = new List<string>();
        var lost = new List<string>();
        for (int i = 0; i < sample.Count; i++)
        {
            var (line, failure) = Play(sample[i], seed: i + 1);
            played.Add(line);
            if (failure is not null) lost.Add(failure);
        }
        output.WriteLine($"{Levels} levels: {refused} refused, {accepted.Count} accepted ({accepted.Count(l => l.Bent)} of them bent), " +
                         $"loaded in {loading.TotalSeconds:0.0} s; {sample.Count} played in {(clock.Elapsed - loading).TotalSeconds:0.0} s");
        output.WriteLine("refused for: " + string.Join(", ", _refusedFor.OrderByDescending(p => p.Value).Select(p => $"{p.Key} {p.Value}")));
        foreach (var line in played) output.WriteLine(line);
        Assert.True(lost.Count == 0, $"{lost.Count} of {sample.Count} accepted levels were not won:\n" + string.Join("\n\n", lost));
    }

    /// <summary>Every generated file through the loader: the accepted ones, and the count of refusals, each checked.</summary>
    private List<GeneratedLevel> Load(out int refused)
    {
        var generator = new LevelGenerator();
        var pcg = new PCG(Stream, Seed);
        var registry = TemplateRegistry.Standard();
        var accepted = new List<GeneratedLevel>();
        refused = 0;
        using var host = new HeadlessHost(new HostOptions { LogSinks = [new CaptureLogSink()], DataDirectory = Path.Combine(_root, "data") });
        for (int i = 0; i < Levels; i++)
        {
            var level = generator.Generate(pcg, null!, out _);
            File.WriteAllText(Path.Combine(Content, LevelFile), level.Text);
            try
            {
                ContentLoader.LoadLevel(Content, LevelFile, registry);
                accepted.Add(level);
            }
            catch (ContentException e)
            {
                refused++;
                // By field, list positions folded: what the refusals were about, for the report.
                string field = System.Text.RegularExpressions.Regex.Replace(e.Field ?? "(none)", @"\[\d+\]", "[]");
                _refusedFor[field] = _refusedFor.GetValueOrDefault(field) + 1;
                Assert.True(e.File == ShownFile && e.Field is { Length: > 0 } && e.Message.StartsWith($"{ShownFile}: field '{e.Field}' ", StringComparison.Ordinal),
                    $"level {i} ({level.Bends}) was refused without naming the file and a field: {e.Message}\n{level.Text}");
            }
        }
        return accepted;
    }

    /// <summary>Plays the level as the only one of the catalogue until the quick player wins it: one line of what happened, and why it failed if it did.</summary>
    private (string Line, string? Failure) Play(GeneratedLevel level, int seed)
    {
        var node = JsonNode.Parse(level.Text)!.AsObject();
        node["LevelNumber"] = 1;
        File.WriteAllText(Path.Combine(Content, LevelFile), node.ToJsonString());
        string data = Directory.CreateTempSubdirectory("ragbrawl-generated-play-").FullName;
        try
        {
            var log = new CaptureLogSink();
            using var host = new HeadlessHost(new HostOptions { Seed = seed, DataDirectory = data, LogSinks = [log], ApplicationName = "Ragbrawl" });
            GameSceneBuilder.AddTo(host.Scene, ContentLoader.Load(Content));
            var player = new AutoPlayer(host.Context, new AutoplaySettings { Seed = seed });
            var time = host.Context.Time;
            // Real time bounds it too: a fight that stalls the clock must not stall the test.
            while (!player.Report.Results.Any(r => r.Won) && time.GameTime < GameTimeLimit && time.RealTime < 2 * GameTimeLimit) host.RunFrame();
            var results = player.Report.Results;
            string line = $"{(results.Any(r => r.Won) ? "won" : "NOT WON")} after {results.Count} results, {time.GameTime:0} s of game time ({(level.Bent ? level.Bends : "plain")})";
            if (results.Any(r => r.Won)) return (line, null);
            return (line, $"the quick player did not win in {GameTimeLimit:0} s of game time (results: {string.Join(", ", results.Take(5))}" +
                          $"{(results.Count > 5 ? ", …" : "")}; on the screen: {player.Sight.Describe()}; errors: {string.Join(" | ", log.Errors.Take(3))})\n" +
                          $"{(level.Bent ? level.Bends : "plain")}\n{node.ToJsonString()}");
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
