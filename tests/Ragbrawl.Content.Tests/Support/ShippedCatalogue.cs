using Ragbrawl.Content.Loading;

namespace Ragbrawl.Content.Tests.Support;

/// <summary>The shipped catalogue and its level files (and the challenge table), copied beside a test's own files.</summary>
internal static class ShippedCatalogue
{
    public static void CopyInto(string folder)
    {
        string shipped = ContentLoader.DefaultFolder;
        File.Copy(Path.Combine(shipped, "Catalogue.json"), Path.Combine(folder, "Catalogue.json"), true);
        File.Copy(Path.Combine(shipped, "Challenge.json"), Path.Combine(folder, "Challenge.json"), true);
        Directory.CreateDirectory(Path.Combine(folder, "levels"));
        foreach (var file in Directory.GetFiles(Path.Combine(shipped, "levels")))
            File.Copy(file, Path.Combine(folder, "levels", Path.GetFileName(file)), true);
    }

    /// <summary>The tuning values and the challenge table.</summary>
    public static void CopyConfig(string folder)
    {
        File.Copy(Path.Combine(ContentLoader.DefaultFolder, "GameConfig.json"), Path.Combine(folder, "GameConfig.json"), true);
        File.Copy(Path.Combine(ContentLoader.DefaultFolder, "Challenge.json"), Path.Combine(folder, "Challenge.json"), true);
    }
}
