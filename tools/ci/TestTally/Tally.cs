/*
 * Judges whether each test assembly ran everything it lists, working from the files its run left
 * behind. Tally.Of reads them, matches listed tests to results by BaseName, and gathers counts and
 * problems; Summary.Of then adds up the tallies. Problems and failed tests are kept apart: a
 * problem makes an assembly incomplete, a failed test alone does not. Program prints both kinds of
 * Line and exits with 0 only when there is neither.
 */
using System.Globalization;
using System.Xml.Linq;

namespace TestTally;

/// <summary>One test assembly's run: what it lists, what ran, and what went wrong beyond failed tests.</summary>
public sealed record Tally(string Name, int Listed, int Passed, int Failed, int Skipped, int Missing, IReadOnlyList<string> Problems, IReadOnlyList<string> FailedTests)
{
    /// <summary>
    /// Element names in the results file are looked up in this namespace; without it the searches
    /// below would find nothing.
    /// </summary>
    private static readonly XNamespace s_trx = "http://microsoft.com/schemas/VisualStudio/TeamTest/2010";

    /// <summary>The words a skipped test gives when it found no display.</summary>
    public const string NoDisplaySkip = "no display to draw on";

    /// <summary>
    /// A file that isn't there reads as null and becomes a problem or a default, not an exception.
    /// The order of the checks matters, since later ones look at whether problems is still empty.
    /// </summary>
    public static Tally Of(string folder, string name)
    {
        var problems = new List<string>();
        string Path(string extension) => System.IO.Path.Combine(folder, name + extension);
        string? Read(string extension) => File.Exists(Path(extension)) ? File.ReadAllText(Path(extension)) : null;

        var listed = ListedIn(Read(".list"));
        if (listed.Count == 0) problems.Add("it lists no tests (did it build? is it a test project?)");
        // A missing or unreadable exit code becomes −1, which counts as a non-zero exit in the
        // last check.
        int exit = int.TryParse(Read(".exit")?.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int e) ? e : -1;
        bool screen = File.Exists(Path(".screen"));
        string log = Read(".log") ?? "";

        var results = new List<(string Name, string Outcome, string Message)>();
        if (Read(".trx") is { } trx)
        {
            var doc = XDocument.Parse(trx);
            foreach (var r in doc.Descendants(s_trx + "UnitTestResult"))
                results.Add(((string?)r.Attribute("testName") ?? "", (string?)r.Attribute("outcome") ?? "",
                    r.Descendants(s_trx + "Message").FirstOrDefault()?.Value ?? ""));
            foreach (var info in doc.Descendants(s_trx + "RunInfo"))
            {
                string text = info.Element(s_trx + "Text")?.Value ?? "";
                if (text.Contains("crash", StringComparison.OrdinalIgnoreCase) || text.Contains("abort", StringComparison.OrdinalIgnoreCase))
                    problems.Add($"its test host crashed or was stopped: {OneLine(text)}");
            }
        }
        else
        {
            problems.Add($"it left no results (dotnet test exited with {exit}): {Reason(log)}");
        }
        // Asked only while nothing else is wrong, so a crash already noted from the results file
        // isn't reported twice.
        if (problems.Count == 0 && log.Contains("Test host process crashed", StringComparison.Ordinal))
            problems.Add("its test host crashed: " + Reason(log));

        // A listed test is covered by a result of the same name; a table listed as one (its rows found only as it
        // runs) by at least one result of its rows. Missing results are tests that never ran.
        var ran = results.GroupBy(r => BaseName(r.Name)).ToDictionary(g => g.Key, g => g.Count(), StringComparer.Ordinal);
        // Compares counts per base name. Two listed rows of C.M with one result leave 1 missing; a
        // table listed once with five row results gives max(0, 1 − 5) = 0, so surplus rows never
        // hide another test's gap.
        var missing = listed.GroupBy(BaseName)
            .SelectMany(g => Enumerable.Repeat(g.Key, Math.Max(0, g.Count() - ran.GetValueOrDefault(g.Key))))
            .ToList();
        if (missing.Count > 0)
            problems.Add($"{missing.Count} of its {listed.Count} listed tests have no result, the first {missing[0]}");

        // A skipped test has a result, so it is not missing.
        int skipped = results.Count(r => r.Outcome == "NotExecuted");
        int noDisplay = results.Count(r => r.Outcome == "NotExecuted" && r.Message.Contains(NoDisplaySkip, StringComparison.Ordinal));
        // Without the .screen file the same skips are accepted as ordinary ones.
        if (screen && noDisplay > 0)
            problems.Add($"{noDisplay} tests were skipped for want of a display, though it was given a virtual screen that answered");
        var failed = results.Where(r => r.Outcome is "Failed" or "Error" or "Timeout" or "Aborted").Select(r => r.Name).ToList();
        // Failed tests or an earlier problem already explain a non-zero exit, so this has to come
        // after all other checks.
        if (exit != 0 && failed.Count == 0 && problems.Count == 0) problems.Add($"dotnet test exited with {exit} though no test failed: {Reason(log)}");
        return new Tally(name, listed.Count, results.Count(r => r.Outcome == "Passed"), failed.Count, skipped, missing.Count, problems, failed);
    }

    public string Line()
    {
        string counts = $"{Name}: {Passed} passed, {Failed} failed, {Skipped} skipped ({Listed} tests listed)";
        var lines = new List<string> { counts };
        // Names at most 20: with 23 failures, 20 are shown and the next line says 3 more.
        lines.AddRange(FailedTests.Take(20).Select(t => $"  failed: {t}"));
        if (FailedTests.Count > 20) lines.Add($"  … and {FailedTests.Count - 20} more failed");
        lines.AddRange(Problems.Select(p => $"  NOT ALL RAN: {p}"));
        return string.Join(Environment.NewLine, lines);
    }

    /// <summary>The tests of `dotnet test --list-tests`'s output: the indented lines after its header.</summary>
    public static IReadOnlyList<string> ListedIn(string? output)
    {
        // No output, or output without the header, gives an empty list, which Of reports as a
        // problem.
        if (output is null) return [];
        var lines = output.Split('\n').Select(l => l.TrimEnd('\r')).ToList();
        int header = lines.FindIndex(l => l.Contains("The following Tests are available:", StringComparison.Ordinal));
        if (header < 0) return [];
        // The four-space indent tells test names from other console lines after the header.
        return lines.Skip(header + 1).Where(l => l.StartsWith("    ", StringComparison.Ordinal)).Select(l => l.Trim()).ToList();
    }

    /// <summary>A test's name without its table row: "Class.Method(a: 1)" is "Class.Method".</summary>
    public static string BaseName(string name)
    {
        // Cuts at the first parenthesis, so one inside an argument does no harm. Listed names and
        // results must both pass through here to match.
        int paren = name.IndexOf('(', StringComparison.Ordinal);
        return paren < 0 ? name : name[..paren];
    }

    private static string Reason(string log)
    {
        // Takes the last line that matches, the one nearest the end of the run.
        var line = log.Split('\n').Select(l => l.Trim()).LastOrDefault(l =>
            l.Contains("crash", StringComparison.OrdinalIgnoreCase) || l.Contains("aborted", StringComparison.OrdinalIgnoreCase) ||
            l.Contains("error", StringComparison.OrdinalIgnoreCase));
        return line is null ? "its console says nothing of why" : OneLine(line);
    }

    private static string OneLine(string text)
    {
        // Joins the non-blank lines with spaces so that a problem fills a single line of the
        // report, cut to 300 characters and an ellipsis.
        string one = string.Join(' ', text.Split(['\n', '\r'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        return one.Length > 300 ? one[..300] + "…" : one;
    }
}

/// <summary>The closing line over every assembly.</summary>
public sealed record Summary(int Assemblies, int Complete, int Listed, int Passed, int Failed, int Skipped, int Missing)
{
    /// <summary>
    /// True even when tests failed, which is why Program checks Failed as well.
    /// </summary>
    public bool AllRan => Complete == Assemblies;

    public static Summary Of(IReadOnlyList<Tally> tallies) => new(
        tallies.Count, tallies.Count(t => t.Problems.Count == 0), tallies.Sum(t => t.Listed),
        tallies.Sum(t => t.Passed), tallies.Sum(t => t.Failed), tallies.Sum(t => t.Skipped),
        tallies.Sum(t => t.Missing));

    /// <summary>
    /// The count of missing tests is added only when above zero, because an assembly can be
    /// incomplete for another reason, such as a crash after its last result.
    /// </summary>
    public string Line() => AllRan
        ? $"tests: {Passed} passed, {Failed} failed, {Skipped} skipped: {Passed + Failed + Skipped} results from all {Assemblies} test assemblies, " +
          $"every one of the {Listed} tests they list ran"
        : $"tests: {Passed} passed, {Failed} failed, {Skipped} skipped, and NOT ALL RAN: {Assemblies - Complete} of {Assemblies} test assemblies " +
          $"did not run all they list (above){(Missing > 0 ? $", {Missing} listed tests without a result" : "")}";
}
