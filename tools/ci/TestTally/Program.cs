using TestTally;

// Usage: TestTally RESULTS_DIR ASSEMBLY...
// For each test assembly named, RESULTS_DIR holds what .ci/run left: NAME.list (the tests it lists), NAME.trx
// (its results, when its run got that far), NAME.exit (dotnet test's exit code), NAME.log (its console) and,
// when it was given a virtual screen of its own, NAME.screen. Prints a line per assembly and the closing line;
// exits with 1 unless every listed test of every assembly has a result and none failed.
if (args.Length < 2)
{
    Console.Error.WriteLine("usage: TestTally RESULTS_DIR ASSEMBLY...");
    return 2;
}
var tallies = args[1..].Select(name => Tally.Of(args[0], name)).ToList();
foreach (var tally in tallies) Console.WriteLine(tally.Line());
var total = Summary.Of(tallies);
Console.WriteLine(total.Line());
return total.AllRan && total.Failed == 0 ? 0 : 1;
