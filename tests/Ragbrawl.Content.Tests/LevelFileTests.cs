using Core.Gameplay;
using Core.Level;
using Ragbrawl.Content.Catalogue;
using Ragbrawl.Content.Layers;
using Ragbrawl.Content.Loading;
using Ragbrawl.Content.Tests.Support;
using Ragbrawl.Engine;

namespace Ragbrawl.Content.Tests;

/// <summary>The shipped levels and the level reader's refusals, each naming the file and the field.</summary>
public sealed class LevelFileTests : IDisposable
{
    private const string File = "content/levels/A.json";

    private readonly TestHost _host = new();
    private readonly string _folder = Directory.CreateTempSubdirectory("ragbrawl-levels-").FullName;

    public LevelFileTests()
    {
        ShippedCatalogue.CopyConfig(_folder);
        Directory.CreateDirectory(Path.Combine(_folder, "levels"));
        System.IO.File.WriteAllText(Path.Combine(_folder, "Catalogue.json"),
            "{\"Levels\": [\"levels/A.json\"], \"Fighter\": \"Fighter\", \"Templates\": [\"Bullet\", \"ToastMessage\"]}");
    }

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_folder, true);
    }

    [Fact]
    public void EveryShippedLevelLoadsPlaysToItsEndAndTheCycleHasVariety()
    {
        var levels = ContentLoader.Load().Catalogue.Levels.OrderBy(l => l.LevelNumber).ToList();
        Assert.True(levels.Count >= 12, $"only {levels.Count} levels");
        var kinds = new HashSet<string>();
        var settings = new HashSet<string>();
        foreach (var level in levels)
        {
            var zones = level.GetComponentsInChildren<FightZoneDescriptor>();
            var enemies = level.GetComponentsInChildren<EnemyData>();
            // Every enemy fights in exactly one zone, and the count the fight counts down matches them.
            Assert.Equal(enemies.Length, zones.Length);
            Assert.Equal(enemies.OrderBy(e => e.name), zones.Select(z => z.EnemyData!).OrderBy(e => e.name));
            Assert.Equal(level.EnemiesCount, zones.Length);
            Assert.InRange(level.EnemiesCount, 1, 3);
            if (level.IsCinematicLevel) Assert.NotEmpty(level.CinematicAnimationList);
            // The fighter starts on the floor, and the floor's top is where the ground scan expects it.
            var floor = level.transform.Find("Floor")!;
            var box = floor.GetComponent<BoxCollider>()!;
            Assert.Equal(GameLayers.FloorLayer, floor.gameObject.layer);
            Assert.Equal(0f, floor.localPosition.Y + box.size.Y / 2f, 3);
            float spawn = level.PlayerSpawner!.SpawnPosition!.localPosition.X;
            Assert.InRange(spawn, floor.localPosition.X - box.size.X / 2f, floor.localPosition.X + box.size.X / 2f);
            // Zones lie ahead of the start, in running order, on the floor.
            var zoneX = zones.Select(z => z.transform.localPosition.X).ToList();
            Assert.All(zoneX, x => Assert.True(x > spawn + 2f && x < floor.localPosition.X + box.size.X / 2f - 5f));
            // The drag rays land on the scene's fight plane wherever the fight goes on this floor.
            float planeHalf = Ragbrawl.Content.Stage.GameSceneBuilder.FightPlaneSize.X / 2f, planeX = Ragbrawl.Content.Stage.GameSceneBuilder.FightPlaneCenter.X;
            Assert.InRange(floor.localPosition.X - box.size.X / 2f, planeX - planeHalf, planeX + planeHalf);
            Assert.InRange(floor.localPosition.X + box.size.X / 2f, planeX - planeHalf, planeX + planeHalf);
            foreach (var e in enemies) kinds.Add(e.name.TrimEnd('1', '2', '3'));
            settings.Add(level.transform.Find("Setting")!.GetComponent<Ragbrawl.Content.Stage.LevelSetting>()!.Name);
        }
        Assert.Contains(levels, l => l.IsCinematicLevel);
        Assert.Contains(levels, l => l.GetComponentsInChildren<FightZoneDescriptor>().Any(z => z.CompareTag("JumpFightZone")));
        Assert.Equal(["Brute", "Imp", "Thug"], kinds.Order());
        Assert.Equal(3, settings.Count);
        // Difficulty rises: the last third of the cycle has more enemies than the first.
        Assert.True(levels.TakeLast(4).Sum(l => l.EnemiesCount) > levels.Take(4).Sum(l => l.EnemiesCount));
        Assert.Empty(_host.Log.Errors);
    }

    [Fact]
    public void AValidFileBuildsEnemiesWhereTheFileSaysAndZonesThatNameThem()
    {
        var level = Load(LevelFiles.Valid);
        var thug2 = level.transform.Find("Thug2")!;
        Assert.Equal(new System.Numerics.Vector3(22, 0, 0), thug2.localPosition);
        var jump = level.transform.Find("Zone1")!;
        Assert.Equal("JumpFightZone", jump.tag);
        Assert.True(jump.GetComponent<BoxCollider>()!.isTrigger);
        Assert.Same(thug2.GetComponent<EnemyData>(), jump.GetComponent<FightZoneDescriptor>()!.EnemyData);
    }

    [Theory]
    // Missing and mistyped fields.
    [InlineData("\"Setting\": \"Street\",", "", "field 'Setting' is missing")]
    [InlineData("\"Setting\": \"Street\"", "\"Setting\": \"Moon\"", "field 'Setting' names no setting (found \"Moon\"; known: Street, Dojo, Rooftop)")]
    [InlineData("\"EnemiesCount\": 2", "\"EnemiesCount\": \"two\"", "field 'EnemiesCount' must be a whole number (found the text \"two\")")]
    [InlineData("\"Position\": [9, 0, 0]", "\"Position\": [9, 0]", "field 'Enemies[0].Position' must be three numbers [x, y, z] (found an array)")]
    [InlineData("\"Kind\": \"Thug\", \"Position\": [22", "\"Kind\": \"Ogre\", \"Position\": [22", "field 'Enemies[1].Kind' names no enemy kind (found \"Ogre\"; known: Thug, Brute, Imp, Rookie)")]
    [InlineData("\"Name\": \"Thug2\", \"Kind\"", "\"Name\": \"Thug1\", \"Kind\"", "field 'Enemies[1].Name' is taken by an earlier enemy (\"Thug1\")")]
    [InlineData("\"Tag\": \"JumpFightZone\"", "\"Tag\": \"Jump\"", "field 'Zones[1].Tag' must be one of FightZone, JumpFightZone (found \"Jump\")")]
    [InlineData("\"Size\": [1, 3, 6], \"Enemy\": \"Thug2\"", "\"Size\": [1, 0, 6], \"Enemy\": \"Thug2\"", "field 'Zones[1].Size' must be greater than 0 on every axis (found [1, 0, 6])")]
    [InlineData("\"Floor\"", "\"Flor\"", "field 'Flor' is not a known field (known: LevelNumber, Setting, SpawnPoint, Floor, Enemies, Zones, EnemiesCount, IsCinematicLevel, CinematicAnimationList)")]
    [InlineData("\"Enemy\": \"Thug1\"}", "\"Enemy\": \"Thug1\", \"EnemyOffset\": [3, 0, 0]}", "field 'Zones[0].EnemyOffset' is not a known field (known: Tag, Position, Size, Enemy)")]
    // Two zones naming one enemy: the second would start a fight with nobody left.
    [InlineData(", \"Enemy\": \"Thug2\"}", ", \"Enemy\": \"Thug1\"}", "field 'Zones[1].Enemy' names \"Thug1\", whom zone 0 already fights; each enemy fights in one zone")]
    // A zone without an enemy, or naming one the level does not have.
    [InlineData(", \"Enemy\": \"Thug2\"}", "}", "field 'Zones[1].Enemy' is missing: every fight zone names the enemy that fights there")]
    [InlineData("\"Enemy\": \"Thug2\"", "\"Enemy\": \"Thug3\"", "field 'Zones[1].Enemy' names no enemy of this level (found \"Thug3\"; enemies: Thug1, Thug2)")]
    // The count the fight counts down must match the enemies the zones name.
    [InlineData("\"EnemiesCount\": 2", "\"EnemiesCount\": 3", "field 'EnemiesCount' must equal the number of zones that name an enemy (found 3, zones that name an enemy: 2)")]
    // A scripted level needs a pose to start from; every pose is one the fighter has.
    [InlineData("\"IsCinematicLevel\": false", "\"IsCinematicLevel\": true", "field 'CinematicAnimationList' needs at least one pose for a scripted level (found none)")]
    [InlineData("\"CinematicAnimationList\": []", "\"CinematicAnimationList\": [2, 11]", "field 'CinematicAnimationList[1]' must be a pose from 1 to 10 (found 11)")]
    // The floor's top must be at height 0, where the ground scan puts the fighter.
    [InlineData("\"Center\": [10, -0.5, 0]", "\"Center\": [10, 0, 0]", "field 'Floor.Center' puts the floor's top at height 0.5; it must be at 0 (centre height = -Size height / 2 = -0.5)")]
    [InlineData("\"Size\": [40, 1, 6]", "\"Size\": [40, 2, 6]", "field 'Floor.Center' puts the floor's top at height 0.5; it must be at 0 (centre height = -Size height / 2 = -1)")]
    [InlineData("\"Size\": [40, 1, 6]", "\"Size\": [40, -1, 6]", "field 'Floor.Size' must be greater than 0 on every axis (found [40, -1, 6])")]
    public void ABrokenLevelIsRefusedNamingTheFileAndTheField(string replace, string with, string problem)
    {
        Assert.Contains(replace, LevelFiles.Valid.ReplaceLineEndings("\n"));
        Write(LevelFiles.Valid.ReplaceLineEndings("\n").Replace(replace, with));
        var e = Assert.Throws<ContentException>(() => ContentLoader.Load(_folder));
        Assert.Equal($"{File}: {problem}", e.Message);
        Assert.Equal(File, e.File);
        Assert.Null(ContentLoader.TryLoad(_folder));
        Assert.Equal([e.Message], _host.Log.Errors);
    }

    [Fact]
    public void AnEnemyThatNoZoneNamesIsRefused()
    {
        Write(LevelFiles.Valid.Replace("{\"Name\": \"Thug2\"", "{\"Name\": \"Idle\", \"Kind\": \"Imp\", \"Position\": [30, 0, 0]},\n    {\"Name\": \"Thug2\""));
        var e = Assert.Throws<ContentException>(() => ContentLoader.Load(_folder));
        Assert.Equal($"{File}: field 'Enemies[1]' is \"Idle\", whom no zone names: it would never fight and the level could not be won", e.Message);
        Assert.Equal("Enemies[1]", e.Field);
    }

    private void Write(string text) => System.IO.File.WriteAllText(Path.Combine(_folder, "levels", "A.json"), text);

    private LevelData Load(string text)
    {
        Write(text);
        return ContentLoader.Load(_folder).Catalogue.GetLevel(1)!;
    }
}
