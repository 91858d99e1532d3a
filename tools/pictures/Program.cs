/*
 * Parses the arguments into an output folder and an optional list of names, then runs the matching
 * entries of the table one after another. Names are checked before the folder is created, so a
 * mistyped one costs no rendering. Exit status is 0 for success or help, 1 when a picture was
 * missed, 2 for bad arguments.
 */
using Ragbrawl.Pictures;

// dotnet run -c Release --project tools/pictures -- [OUT_DIR] [--only NAME,NAME...]
// Takes the README's pictures of moments in play (tools/pictures/take.sh also runs the game's own picture options).
var takers = new Dictionary<string, Action<string>>
{
    ["lobby"] = folder => Pictures.Lobby(folder, 540, 960),
    ["lobby-1280x720"] = folder => Pictures.Lobby(folder, 1280, 720),
    ["fight-win"] = folder => Pictures.FightAndWin(folder, 540, 960, seed: 1),
    ["fight-win-1280x720"] = folder => Pictures.FightAndWin(folder, 1280, 720, seed: 1),
    ["level1-strip"] = folder => Pictures.LevelOneStrip(folder, seed: 1),
    ["keys-fight"] = folder => Pictures.KeysFight(folder, seed: 1),
};

string outDir = "docs";
var only = new List<string>();
for (int i = 0; i < args.Length; i++)
{
    if (args[i] is "-h" or "--help")
    {
        Console.WriteLine($"usage: Ragbrawl.Pictures [OUT_DIR] [--only NAME,NAME...]  (names: {string.Join(", ", takers.Keys)})");
        return 0;
    }
    // The pre-increment consumes the names, so they aren't read as the folder; a trailing --only
    // falls through and is rejected as unknown.
    if (args[i] == "--only" && i + 1 < args.Length) only.AddRange(args[++i].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    else if (args[i].StartsWith('-'))
    {
        Console.Error.WriteLine($"pictures: unknown option '{args[i]}'");
        return 2;
    }
    else outDir = args[i];
}
if (only.FirstOrDefault(n => !takers.ContainsKey(n)) is { } unknown)
{
    Console.Error.WriteLine($"pictures: no picture named '{unknown}' (names: {string.Join(", ", takers.Keys)})");
    return 2;
}

Directory.CreateDirectory(outDir);
int failed = 0;
foreach (var (name, take) in takers)
{
    // An empty list selects every picture, so "--only ," also takes them all.
    if (only.Count > 0 && !only.Contains(name)) continue;
    try
    {
        take(outDir);
    }
    catch (PictureMissed e)
    {
        // A missed picture doesn't stop the later ones; other exceptions still end the run.
        Console.Error.WriteLine($"pictures: {name}: {e.Message}");
        failed++;
    }
}
return failed == 0 ? 0 : 1;
