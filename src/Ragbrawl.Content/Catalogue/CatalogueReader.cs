using Core.Gameplay;
using Core.Level;
using Core.Resourses;
using Ragbrawl.Content.Loading;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Diagnostics;

namespace Ragbrawl.Content.Catalogue;

/// <summary>
/// Reads the catalogue: the level files, the fighter template's name and the named templates. It refuses what
/// the game cannot play: no level, levels not numbered 1 to n, a fighter without its hub record, or a missing
/// bullet or toast template. Level files are named inside the content folder, never outside it.
/// </summary>
internal static class CatalogueReader
{
    public const string FileName = "Catalogue.json";
    public static readonly string[] RequiredTemplates = ["Bullet", "ToastMessage"];

    /// <summary>Every level is built at start-up, so their number is bounded.</summary>
    public const int MaxLevels = 100;

    public const int MaxTemplates = 32;

    private static readonly string[] s_fields = ["Levels", "Fighter", "Templates"];

    /// <summary>Reads the catalogue; <paramref name="readLevel"/> reads one level file by its name within the content.</summary>
    public static ResourceHolder Read(JsonFields json, TemplateRegistry registry, Func<string, LevelData> readLevel)
    {
        json.RejectUnknown(s_fields);
        var holder = new ResourceHolder();

        var levelFiles = json.Strings("Levels");
        if (levelFiles.Count == 0) throw json.Fail("Levels", "must list at least one level file");
        if (levelFiles.Count > MaxLevels) throw json.Fail("Levels", $"lists {levelFiles.Count} level files; at most {MaxLevels}");
        for (int i = 0; i < levelFiles.Count; i++)
            if (ContentFiles.NameProblem(levelFiles[i]) is { } problem)
                throw json.Fail($"Levels[{i}]", $"{problem} (found {Quote.Of(levelFiles[i])})");
        foreach (var file in levelFiles) holder._levels.Add(readLevel(file));
        CheckNumbering(json, levelFiles, holder._levels);

        string fighterName = json.String("Fighter");
        if (!registry.TryBuildTemplate(fighterName, out var fighter))
            throw json.Fail("Fighter", $"names no template (found {Quote.Of(fighterName)}; known: {string.Join(", ", registry.TemplateNames)})");
        if (fighter.GetComponent<PlayerData>() is not { } data)
            throw json.Fail("Fighter", $"names a template without a {nameof(PlayerData)} on its root ({Quote.Of(fighterName)})");
        holder._players.Add(data);

        var names = json.Strings("Templates");
        if (names.Count > MaxTemplates) throw json.Fail("Templates", $"lists {names.Count} templates; at most {MaxTemplates}");
        for (int i = 0; i < names.Count; i++)
        {
            if (!registry.TryBuildTemplate(names[i], out var template))
                throw json.Fail($"Templates[{i}]", $"names no template (found {Quote.Of(names[i])}; known: {string.Join(", ", registry.TemplateNames)})");
            holder._prefabs.Add(template);
        }
        foreach (var required in RequiredTemplates)
            if (holder.GetPrefab(required) is null)
                throw json.Fail("Templates", $"must include {Quote.Of(required)}");
        return holder;
    }

    // The cyclic look-up maps level numbers onto 1..n; a gap or a repeat would make some numbers unplayable.
    private static void CheckNumbering(JsonFields json, IReadOnlyList<string> files, List<LevelData> levels)
    {
        var byNumber = new Dictionary<int, string>();
        for (int i = 0; i < levels.Count; i++)
        {
            int number = levels[i].LevelNumber;
            if (number < 1 || number > levels.Count)
                throw json.Fail($"Levels[{i}]", $"names a level numbered {number} ({Quote.Of(files[i])}); the {levels.Count} levels must be numbered 1 to {levels.Count}");
            if (!byNumber.TryAdd(number, files[i]))
                throw json.Fail($"Levels[{i}]", $"names a second level numbered {number} ({Quote.Of(files[i])}, the first is {Quote.Of(byNumber[number])})");
        }
    }
}
