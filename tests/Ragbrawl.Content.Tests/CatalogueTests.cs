/*
 * Checks what ContentLoader builds from a catalogue folder and which catalogues it refuses. Apart
 * from the test of the shipped content, each test writes a Catalogue.json and its level files into
 * its own temporary folder and then loads that folder. The folder starts with the shipped
 * configuration already copied in, so the catalogue and the levels are what a test varies.
 * Refusals are compared by message text, so rewording a loader error means changing the expected
 * strings here.
 */
using Core.Gameplay;
using Core.PlayerAssamble;
using Ragbrawl.Content.Catalogue;
using Ragbrawl.Content.Loading;
using Ragbrawl.Content.Tests.Support;
using Ragbrawl.Engine;

namespace Ragbrawl.Content.Tests;

public sealed class CatalogueTests : IDisposable
{
    /// <summary>
    /// Loader errors name files by this content path, not by where they lie on disk, so the same
    /// text is expected even when the load comes from the temporary folder.
    /// </summary>
    private const string Catalogue = "content/Catalogue.json";

    private readonly TestHost _host = new();
    private readonly string _folder = Directory.CreateTempSubdirectory("ragbrawl-catalogue-").FullName;

    /// <summary>
    /// xUnit makes a new instance for each test case, so every theory row gets its own folder. The
    /// levels directory must be made here because File.WriteAllText in Write does not create
    /// missing directories.
    /// </summary>
    public CatalogueTests()
    {
        ShippedCatalogue.CopyConfig(_folder);
        Directory.CreateDirectory(Path.Combine(_folder, "levels"));
    }

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_folder, true);
    }

    /// <summary>
    /// Works by plain text replacement, so it depends on the exact spelling and spacing of the
    /// number in LevelFiles.Valid. If that text changed, Replace would match nothing and each file
    /// would silently keep its old number.
    /// </summary>
    private static string LevelFile(int number) => LevelFiles.Valid.Replace("\"LevelNumber\": 1", "\"LevelNumber\": " + number);

    /// <summary>
    /// Level names are relative to the levels folder, so "A.json" here is what the catalogue lists
    /// as "levels/A.json".
    /// </summary>
    private void Write(string catalogue, params (string Name, string Text)[] levels)
    {
        File.WriteAllText(Path.Combine(_folder, "Catalogue.json"), catalogue);
        foreach (var (name, text) in levels) File.WriteAllText(Path.Combine(_folder, "levels", name), text);
    }

    /// <summary>
    /// levels and templates are pasted in as the raw inside of a JSON array, so callers supply
    /// their own quotes and commas, and an empty string gives an empty array. fighter is a bare
    /// name and gets its quotes here.
    /// </summary>
    private static string CatalogueText(string levels = "\"levels/A.json\"", string fighter = "Fighter", string templates = "\"Bullet\", \"ToastMessage\"") =>
        "{\"Levels\": [" + levels + "], \"Fighter\": \"" + fighter + "\", \"Templates\": [" + templates + "]}";

    [Fact]
    public void TheShippedCatalogueHoldsItsLevelsAFittableFighterAndTheNamedTemplates()
    {
        var catalogue = ContentLoader.Load().Catalogue;
        // Sorting first means the catalogue may list levels in another order, but the numbers must
        // have no gap or repeat: three levels must sort to 1, 2, 3.
        Assert.Equal(Enumerable.Range(1, catalogue.Levels.Count), catalogue.Levels.Select(l => l.LevelNumber).Order());
        Assert.NotNull(catalogue.GetPrefab("Bullet"));
        Assert.NotNull(catalogue.GetPrefab("ToastMessage"));
        var fighter = catalogue.GetFirstPlayer();
        Assert.NotNull(fighter.RagdollControllSystem);
        Assert.NotNull(fighter.LifeSystem);
        Assert.NotNull(fighter.WeaponSystem);

        // Every weapon a stand can offer is on every limb, and fitting one shows only it. The fighter's machine
        // needs a running game, so the template itself is fitted.
        var manager = fighter.AssamblingManager!;
        // Single throws when no part or more than one part matches, so each lookup also requires
        // the body part to be unique.
        Transform Segment(BodyParts part) => fighter.RagdollControllSystem.PlayerBodyParts.Single(p => p.bodyPart == part).transform;
        foreach (var hand in Enum.GetValues<HandParts>().Where(h => h != HandParts.None))
        {
            manager.SetHands(hand);
            Assert.Equal(hand, manager.LeftHandDescriptor!.handPart);
            Assert.Equal(hand, manager.RightHandDescriptor!.handPart);
            // The same manager is refitted on each pass, so a weapon left showing from the
            // previous pass would appear here as a second name.
            Assert.Equal([hand.ToString()], manager._leftHand!.transform.children.Where(c => c.gameObject.activeSelf).Select(c => c.name));
            Assert.True(manager._rightHand!.transform.IsChildOf(Segment(BodyParts.RightHand)));
        }
        foreach (var leg in Enum.GetValues<LegsParts>().Where(l => l != LegsParts.None))
        {
            manager.SetLegs(leg);
            Assert.Equal(leg, manager.RightLegDescriptor!.legPart);
            Assert.True(manager._leftLeg!.transform.IsChildOf(Segment(BodyParts.LeftLeg)));
        }
        Assert.Empty(_host.Log.Errors);
    }

    [Fact]
    public void ALevelFileBuildsItsRecordSpawnPointFloorAndZones()
    {
        // The spawn point is moved off the origin because a position that was never read from the
        // file could also be zero and pass unnoticed.
        Write(CatalogueText(), ("A.json", LevelFile(1).Replace("\"SpawnPoint\": [0, 0, 0]", "\"SpawnPoint\": [1, 0, 0]")));
        var level = ContentLoader.Load(_folder).Catalogue.GetLevel(1)!;
        Assert.Equal(new System.Numerics.Vector3(1, 0, 0), level.PlayerSpawner!.SpawnPosition!.localPosition);
        var floor = level.transform.Find("Floor")!.gameObject;
        Assert.Equal(Ragbrawl.Content.Layers.GameLayers.FloorLayer, floor.layer);
        var zone = level.transform.Find("Zone0")!;
        Assert.Equal("FightZone", zone.tag);
        Assert.True(zone.GetComponent<BoxCollider>()!.isTrigger);
        // The zone must refer to the very component on Thug1, not to an equal one elsewhere.
        Assert.Same(level.transform.Find("Thug1")!.GetComponent<EnemyData>(), zone.GetComponent<FightZoneDescriptor>()!.EnemyData);
    }

    /// <summary>
    /// Each row gives the catalogue's level list, the files to write as name=number pairs, and the
    /// expected problem. Numbers must fill 1 to the count of levels: in the last row two files are
    /// numbered 1 and 3, and 3 lies outside 1 to 2, so the second entry is blamed.
    /// </summary>
    [Theory]
    [InlineData("", "A.json=1", "field 'Levels' must list at least one level file")]
    [InlineData("\"levels/A.json\"", "A.json=2", "field 'Levels[0]' names a level numbered 2 (\"levels/A.json\"); the 1 levels must be numbered 1 to 1")]
    [InlineData("\"levels/A.json\", \"levels/B.json\"", "A.json=1 B.json=1", "field 'Levels[1]' names a second level numbered 1 (\"levels/B.json\", the first is \"levels/A.json\")")]
    [InlineData("\"levels/A.json\", \"levels/B.json\"", "A.json=1 B.json=3", "field 'Levels[1]' names a level numbered 3 (\"levels/B.json\"); the 2 levels must be numbered 1 to 2")]
    public void LevelsNotNumberedOneToNAreRefused(string levels, string files, string problem)
    {
        // "A.json=1 B.json=3" splits on the space into two pairs, and each pair splits on '=' into
        // a file name and the number put into its text.
        Write(CatalogueText(levels), files.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(f => (f.Split('=')[0], LevelFile(int.Parse(f.Split('=')[1])))).ToArray());
        AssertRefused(Catalogue, $"{Catalogue}: {problem}");
    }

    /// <summary>
    /// The last row lacks ToastMessage as well as naming the unknown "Toast", and the unknown name
    /// is the one reported. In the row before it "Plain" is a known template, so the required name
    /// that is absent is reported instead.
    /// </summary>
    [Theory]
    [InlineData("Nobody", "\"Bullet\", \"ToastMessage\"", "field 'Fighter' names no template (found \"Nobody\"; known: Fighter, Bullet, ToastMessage, Plain)")]
    [InlineData("Plain", "\"Bullet\", \"ToastMessage\"", "field 'Fighter' names a template without a PlayerData on its root (\"Plain\")")]
    [InlineData("Fighter", "\"ToastMessage\"", "field 'Templates' must include \"Bullet\"")]
    [InlineData("Fighter", "\"Bullet\", \"Plain\"", "field 'Templates' must include \"ToastMessage\"")]
    [InlineData("Fighter", "\"Bullet\", \"Toast\"", "field 'Templates[1]' names no template (found \"Toast\"; known: Fighter, Bullet, ToastMessage, Plain)")]
    public void AFighterWithoutItsHubRecordOrAMissingNamedTemplateIsRefused(string fighter, string templates, string problem)
    {
        Write(CatalogueText(fighter: fighter, templates: templates), ("A.json", LevelFile(1)));
        // Plain is a registered name whose object has no PlayerData, which separates an unknown
        // name from a known but unfit one. The registry must be passed to Load, so this test does
        // not use AssertRefused.
        var registry = TemplateRegistry.Standard().AddTemplate("Plain", () => new GameObject());
        var e = Assert.Throws<ContentException>(() => ContentLoader.Load(_folder, registry));
        Assert.Equal($"{Catalogue}: {problem}", e.Message);
    }

    [Fact]
    public void AListedLevelFileThatIsNotThereIsNamed()
    {
        Write(CatalogueText("\"levels/Missing.json\""));
        var e = Assert.Throws<ContentException>(() => ContentLoader.Load(_folder));
        Assert.StartsWith("content/levels/Missing.json: is missing", e.Message);
    }

    /// <summary>
    /// Load throws, while TryLoad returns null and logs the same message. The log is compared last
    /// and must hold that message once, so Load must not log it too.
    /// </summary>
    private void AssertRefused(string file, string message)
    {
        var e = Assert.Throws<ContentException>(() => ContentLoader.Load(_folder));
        Assert.Equal(message, e.Message);
        Assert.Equal(file, e.File);
        Assert.Null(ContentLoader.TryLoad(_folder));
        Assert.Equal([message], _host.Log.Errors);
    }
}
