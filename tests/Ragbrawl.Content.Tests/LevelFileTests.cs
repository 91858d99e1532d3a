/*
 * Checks that the shipped levels are playable and varied, and that the level reader refuses a bad
 * file with an exact message. The refusal tests work on a temporary content folder whose catalogue
 * lists a single level. They take the known good text in LevelFiles.Valid, or a small level of
 * their own, break one thing, store it with Write and load the folder. Because the rest of the
 * file stays good, the message shows which rule fired, and in several cases also which of two
 * broken rules is reported first.
 */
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
    /// <summary>
    /// The name the reader puts in its messages, which is the same wherever the folder really is.
    /// This constant hides System.IO.File inside the class, so file calls here spell out the full
    /// name.
    /// </summary>
    private const string File = "content/levels/A.json";

    private readonly TestHost _host = new();
    /// <summary>
    /// Each test gets a new folder, as xUnit creates the class anew per test case, so a broken
    /// level cannot leak into another test.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("ragbrawl-levels-").FullName;

    public LevelFileTests()
    {
        // The copy comes first and the catalogue is written after it, so the one in force is the
        // short one below, which names levels/A.json alone. That level file does not exist yet; a
        // test must call Write before loading.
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
        // Loading without a folder takes the shipped content. Sorting by level number makes the
        // first four and last four levels below mean the start and the end of the cycle.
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
            // Both lists are sorted by name and compared in full. Two zones that both name Thug1
            // would give Thug1, Thug1 against Thug1, Thug2 and fail, although the counts agree.
            Assert.Equal(enemies.OrderBy(e => e.name), zones.Select(z => z.EnemyData!).OrderBy(e => e.name));
            Assert.Equal(level.EnemiesCount, zones.Length);
            Assert.InRange(level.EnemiesCount, 1, 3);
            if (level.IsCinematicLevel) Assert.NotEmpty(level.CinematicAnimationList);
            // The fighter starts on the floor, and the floor's top is where the ground scan expects it.
            var floor = level.transform.Find("Floor")!;
            var box = floor.GetComponent<BoxCollider>()!;
            Assert.Equal(GameLayers.FloorLayer, floor.gameObject.layer);
            // The top is the floor's middle plus half its height: a middle at -0.5 with a height
            // of 1 gives 0. Compared to three decimals, to allow for float rounding.
            Assert.Equal(0f, floor.localPosition.Y + box.size.Y / 2f, 3);
            float spawn = level.PlayerSpawner!.SpawnPosition!.localPosition.X;
            // The start must lie between the floor's two ends: a floor centred at 10 and 40 long
            // runs from -10 to 30.
            Assert.InRange(spawn, floor.localPosition.X - box.size.X / 2f, floor.localPosition.X + box.size.X / 2f);
            // Zones lie ahead of the start, in running order, on the floor.
            var zoneX = zones.Select(z => z.transform.localPosition.X).ToList();
            // More than 2 past the start and more than 5 short of the floor's far end. With the
            // start at 0 and the floor ending at 30, a zone's middle must lie between 2 and 25.
            Assert.All(zoneX, x => Assert.True(x > spawn + 2f && x < floor.localPosition.X + box.size.X / 2f - 5f));
            // The drag rays land on the scene's fight plane wherever the fight goes on this floor.
            float planeHalf = Ragbrawl.Content.Stage.GameSceneBuilder.FightPlaneSize.X / 2f, planeX = Ragbrawl.Content.Stage.GameSceneBuilder.FightPlaneCenter.X;
            // Both ends of the floor must lie on the plane, so that no place on the floor is
            // without it. The limits come from the scene builder's constants, so moving the plane
            // moves the test too.
            Assert.InRange(floor.localPosition.X - box.size.X / 2f, planeX - planeHalf, planeX + planeHalf);
            Assert.InRange(floor.localPosition.X + box.size.X / 2f, planeX - planeHalf, planeX + planeHalf);
            // The kind is read from the enemy's name by cutting the digits 1 to 3 from its end, so
            // Thug2 counts as Thug. A name ending in another digit would count as a kind of its
            // own and fail the comparison below.
            foreach (var e in enemies) kinds.Add(e.name.TrimEnd('1', '2', '3'));
            settings.Add(level.transform.Find("Setting")!.GetComponent<Ragbrawl.Content.Stage.LevelSetting>()!.Name);
        }
        Assert.Contains(levels, l => l.IsCinematicLevel);
        Assert.Contains(levels, l => l.GetComponentsInChildren<FightZoneDescriptor>().Any(z => z.CompareTag("JumpFightZone")));
        // An exact list: it fails when one of the three is missing and also when a shipped enemy
        // has another name. The reader knows Rookie as well, but an enemy named so would have to
        // be added here.
        Assert.Equal(["Brute", "Imp", "Thug"], kinds.Order());
        Assert.Equal(3, settings.Count);
        // Difficulty rises: the last third of the cycle has more enemies than the first.
        Assert.True(levels.TakeLast(4).Sum(l => l.EnemiesCount) > levels.Take(4).Sum(l => l.EnemiesCount));
        // The loader reports refusals to this log, so an empty one means the shipped content
        // loaded without complaint.
        Assert.Empty(_host.Log.Errors);
    }

    [Fact]
    public void AValidFileBuildsEnemiesWhereTheFileSaysAndZonesThatNameThem()
    {
        // Zones are named by their place in the file, counted from 0, so Zone1 is the second one:
        // the jump zone that names Thug2.
        var level = Load(LevelFiles.Valid);
        var thug2 = level.transform.Find("Thug2")!;
        Assert.Equal(new System.Numerics.Vector3(22, 0, 0), thug2.localPosition);
        var jump = level.transform.Find("Zone1")!;
        Assert.Equal("JumpFightZone", jump.tag);
        Assert.True(jump.GetComponent<BoxCollider>()!.isTrigger);
        Assert.Same(thug2.GetComponent<EnemyData>(), jump.GetComponent<FightZoneDescriptor>()!.EnemyData);
    }

    /// <summary>
    /// A row gives a piece of the valid text, what to put in its place, and the message expected
    /// after the file name. Some rows also pin the order of the checks. Renaming Floor to Flor
    /// leaves the floor missing, yet the unknown field is what is reported, which points at the
    /// typing error. A floor height of -1 also puts the top in the wrong place, yet the size is
    /// reported, since the top cannot be judged from a size that makes no sense.
    /// </summary>
    [Theory]
    // Missing and mistyped fields.
    [InlineData("\"LevelNumber\": 1", "\"LevelNumber\": 0", "field 'LevelNumber' must be from 1 to 100 (found 0)")]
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
        // Replace leaves the text unchanged when it finds nothing, and a good level would then
        // load. This assert shows that the row no longer fits the valid text. Replace also changes
        // every match, so a row carries enough of its surroundings to hit the one place it means.
        // Line endings are made uniform so the result does not depend on how the source was
        // checked out.
        Assert.Contains(replace, LevelFiles.Valid.ReplaceLineEndings("\n"));
        Write(LevelFiles.Valid.ReplaceLineEndings("\n").Replace(replace, with));
        // Load throws on a refused file, while TryLoad further down turns the same refusal into
        // null and a log entry.
        var e = Assert.Throws<ContentException>(() => ContentLoader.Load(_folder));
        Assert.Equal($"{File}: {problem}", e.Message);
        Assert.Equal(File, e.File);
        Assert.Null(ContentLoader.TryLoad(_folder));
        // Exactly one entry, the same message. It comes from TryLoad, so this also shows that the
        // throwing Load before it logged nothing.
        Assert.Equal([e.Message], _host.Log.Errors);
    }

    /// <summary>
    /// The valid level starts at x = 0 on a floor from -10 to 30, with zones at 6.5 to 7.5 and 18.5
    /// to 19.5 and enemies at 9 and 22. The first enemy may stand from 7.5 to 22.5, so 5 and 23 are
    /// out of reach. 18 is within reach but too close to the next zone. Moving the second zone to
    /// 10 puts its near edge at 9.5, a gap of 2 where 4 is needed. The jump zone's enemy has a
    /// narrower range, 20.7 to 22.2, because the leap has a fixed landing.
    /// </summary>
    [Theory]
    // Sizes and positions within what a level can be: a floor a million units long once hung the start.
    [InlineData("\"Size\": [40, 1, 6]", "\"Size\": [1e6, 1, 6]", "field 'Floor.Size' must be at most [400, 20, 100] (found [1000000, 1, 6])")]
    [InlineData("\"Size\": [40, 1, 6]", "\"Size\": [1e10, 1, 6]", "field 'Floor.Size' must be at most [400, 20, 100] (found [1E+10, 1, 6])")]
    [InlineData("\"Size\": [40, 1, 6]", "\"Size\": [1e30, 1, 6]", "field 'Floor.Size' must be at most [400, 20, 100] (found [1E+30, 1, 6])")]
    [InlineData("\"Center\": [10, -0.5, 0]", "\"Center\": [1e30, -0.5, 0]", "field 'Floor.Center' must lie within 500 of the origin on every axis (found [1E+30, -0.5, 0])")]
    [InlineData("\"Position\": [9, 0, 0]", "\"Position\": [1e6, 0, 0]", "field 'Enemies[0].Position' must lie within 500 of the origin on every axis (found [1000000, 0, 0])")]
    [InlineData("\"Position\": [9, 0, 0]", "\"Position\": [1e30, 0, 0]", "field 'Enemies[0].Position' must lie within 500 of the origin on every axis (found [1E+30, 0, 0])")]
    [InlineData("\"SpawnPoint\": [0, 0, 0]", "\"SpawnPoint\": [0, 0, -1e6]", "field 'SpawnPoint' must lie within 500 of the origin on every axis (found [0, 0, -1000000])")]
    [InlineData("\"Size\": [1, 3, 6], \"Enemy\": \"Thug2\"", "\"Size\": [1e30, 3, 6], \"Enemy\": \"Thug2\"", "field 'Zones[1].Size' must be at most [10, 20, 20] (found [1E+30, 3, 6])")]
    [InlineData("\"CinematicAnimationList\": []", "\"CinematicAnimationList\": [1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1]", "field 'CinematicAnimationList' lists 17 poses; at most 16, one per fight")]
    [InlineData("\"Name\": \"Thug2\", \"Kind\"", "\"Name\": \"Thug2Thug2Thug2Thug2Thug2Thug2Thug2Thug2Thug2\", \"Kind\"", "field 'Enemies[1].Name' is 45 characters long; at most 40")]
    // The fighter starts standing on the floor, on the fight line.
    [InlineData("\"SpawnPoint\": [0, 0, 0]", "\"SpawnPoint\": [0, 5, 0]", "field 'SpawnPoint' is at height 5; the fighter starts on the floor's top at height 0")]
    [InlineData("\"SpawnPoint\": [0, 0, 0]", "\"SpawnPoint\": [0, 0, 2]", "field 'SpawnPoint' is at z = 2, off the fight line at z = 0 (at most 0.25 off)")]
    [InlineData("\"SpawnPoint\": [0, 0, 0]", "\"SpawnPoint\": [-20, 0, 0]", "field 'SpawnPoint' is at x = -20, off the floor (x -10 to 30, keeping 1 from its ends)")]
    [InlineData("\"Size\": [40, 1, 6]", "\"Size\": [40, 1, 1]", "field 'Floor.Size' puts the floor at z -0.5 to 0.5; it must reach at least 1 on both sides of the fight line at z = 0")]
    // Every zone is one the running fighter's scanner enters: ahead of the start, at its height, across the fight line, on the floor.
    [InlineData("\"Position\": [7, 1.5, 0]", "\"Position\": [-3, 1.5, 0]", "field 'Zones[0].Position' puts the zone's near edge at x = -3.5, not ahead of the spawn point (x = 0) by 1 or more: the fighter only runs forward")]
    [InlineData("\"Position\": [7, 1.5, 0]", "\"Position\": [7, 50, 0]", "field 'Zones[0].Position' puts the zone at height 48.5 to 51.5, where the fighter's scanner never passes: a zone must reach into height 0.4 to 1.4")]
    [InlineData("\"Position\": [7, 1.5, 0]", "\"Position\": [7, 1.5, 5]", "field 'Zones[0].Position' puts the zone at z 2 to 8; it must take in the fight line at z = 0")]
    [InlineData("\"Position\": [19, 1.5, 0]", "\"Position\": [29.8, 1.5, 0]", "field 'Zones[1].Position' puts the zone at x 29.3 to 30.3, off the floor (x -10 to 30)")]
    [InlineData("\"Position\": [19, 1.5, 0]", "\"Position\": [10, 1.5, 0]", "field 'Zones[1].Position' puts the zone's near edge at x = 9.5, less than 4 past the zone before it (Zones[0] ends at x = 7.5): the fights would run into each other")]
    // Every enemy stands on the floor, on the fight line, where its fight reaches it.
    [InlineData("\"Position\": [9, 0, 0]", "\"Position\": [9, -100, 0]", "field 'Enemies[0].Position' stands at height -100; an enemy stands on the floor's top at height 0")]
    [InlineData("\"Position\": [9, 0, 0]", "\"Position\": [9, 0, 2]", "field 'Enemies[0].Position' stands at z = 2, off the fight line at z = 0 (at most 0.25 off)")]
    [InlineData("\"Position\": [22, 0, 0]", "\"Position\": [35, 0, 0]", "field 'Enemies[1].Position' stands at x = 35, off the floor (x -10 to 30, keeping 1 from its ends)")]
    [InlineData("\"Position\": [9, 0, 0]", "\"Position\": [5, 0, 0]", "field 'Enemies[0].Position' stands at x = 5, out of reach of its fight zone Zones[0] (x 6.5 to 7.5): it must stand from the zone's far edge to 15 past it")]
    [InlineData("\"Position\": [9, 0, 0]", "\"Position\": [23, 0, 0]", "field 'Enemies[0].Position' stands at x = 23, out of reach of its fight zone Zones[0] (x 6.5 to 7.5): it must stand from the zone's far edge to 15 past it")]
    [InlineData("\"Position\": [9, 0, 0]", "\"Position\": [18, 0, 0]", "field 'Enemies[0].Position' stands at x = 18, at or past the next fight zone (Zones[1] starts at x = 18.5): the fighter would run into it on the way")]
    [InlineData("\"Position\": [22, 0, 0]", "\"Position\": [25, 0, 0]", "field 'Enemies[1].Position' stands at x = 25, out of reach of its jump zone Zones[1]: the leap lands near x = 19.2, so it must stand from x = 20.7 to 22.2")]
    public void ALevelThatCouldNeverBeWonIsRefusedNamingTheField(string replace, string with, string problem) =>
        ABrokenLevelIsRefusedNamingTheFileAndTheField(replace, with, problem);

    [Fact]
    public void ALevelWithoutEnemiesOrZonesIsRefused()
    {
        string valid = LevelFiles.Valid.ReplaceLineEndings("\n");
        // Cuts out everything from Enemies up to IsCinematicLevel, so the enemies, the zones and
        // their count are replaced together. The new count of 0 agrees with the empty zones, which
        // leaves the missing enemies as the thing to refuse.
        int from = valid.IndexOf("\"Enemies\"", StringComparison.Ordinal), to = valid.IndexOf("\"IsCinematicLevel\"", StringComparison.Ordinal);
        Write(valid[..from] + "\"Enemies\": [], \"Zones\": [], \"EnemiesCount\": 0,\n  " + valid[to..]);
        var e = Assert.Throws<ContentException>(() => ContentLoader.Load(_folder));
        Assert.Equal($"{File}: field 'Enemies' must list at least one enemy (found none): a level without one can never be won", e.Message);

        // The old zones are kept under a name the reader does not know, beside an empty Zones
        // list. The unknown name is reported ahead of the enemies that no zone fights.
        Write(valid.Replace("\"Zones\": [", "\"Zones\": [], \"Unused\": [").Replace("\"EnemiesCount\": 2", "\"EnemiesCount\": 0"));
        Assert.Contains("field 'Unused' is not a known field", Assert.Throws<ContentException>(() => ContentLoader.Load(_folder)).Message);
    }

    [Fact]
    public void AThousandEnemiesAreRefusedBeforeAnyIsBuilt()
    {
        // The names E0 to E999 all differ, so no duplicate name can be the reason for the refusal.
        var enemies = string.Join(", ", Enumerable.Range(0, 1000).Select(i => $"{{\"Name\": \"E{i}\", \"Kind\": \"Thug\", \"Position\": [9, 0, 0]}}"));
        string valid = LevelFiles.Valid.ReplaceLineEndings("\n");
        int from = valid.IndexOf("\"Enemies\"", StringComparison.Ordinal), to = valid.IndexOf("\"Zones\"", StringComparison.Ordinal);
        // The zones after the cut stay and still name Thug1 and Thug2, who are no longer in the
        // list. The message is about the length all the same, so the length is judged before the
        // zones are matched with the enemies.
        Write(valid[..from] + $"\"Enemies\": [{enemies}],\n  " + valid[to..]);
        var e = Assert.Throws<ContentException>(() => ContentLoader.Load(_folder));
        Assert.Equal($"{File}: field 'Enemies' lists 1000 enemies; at most 6", e.Message);
    }

    /// <summary>
    /// Work is allowed up to 3 inside the plane's ends, which gives -27 to 207. In the first row
    /// the zone at 208 reaches from 207.5 to 208.5. In the second the zone at 199 is well inside,
    /// and the enemy at 208 stands on the floor (175 to 215) and within 15 of the zone's far edge
    /// at 199.5, so the plane is the one rule broken.
    /// </summary>
    [Theory]
    // The drag handles cast onto a plane from x = -30 to 210: a fight beyond it could only be lost.
    [InlineData(205, 208, 209.5, "field 'Zones[0].Position' puts the zone at x 207.5 to 208.5, beyond the plane the drag handles work on (x -27 to 207)")]
    [InlineData(195, 199, 208, "field 'Enemies[0].Position' stands at x = 208, beyond the plane the drag handles work on (x -27 to 207)")]
    public void AFightBeyondTheDragPlaneIsRefused(float floorX, float zoneX, float enemyX, string problem)
    {
        // With two dollar signs a single brace is plain JSON and a doubled one inserts a value.
        // The start lies 15 before the floor's middle, so it stays on the floor and ahead of the
        // zone in both rows.
        Write($$"""
            {"LevelNumber": 1, "Setting": "Street", "SpawnPoint": [{{floorX - 15}}, 0, 0],
             "Floor": {"Center": [{{floorX}}, -0.5, 0], "Size": [40, 1, 6]},
             "Enemies": [{"Name": "Thug1", "Kind": "Thug", "Position": [{{enemyX}}, 0, 0]}],
             "Zones": [{"Tag": "FightZone", "Position": [{{zoneX}}, 1.5, 0], "Size": [1, 3, 6], "Enemy": "Thug1"}],
             "EnemiesCount": 1, "IsCinematicLevel": false, "CinematicAnimationList": []}
            """);
        var e = Assert.Throws<ContentException>(() => ContentLoader.Load(_folder));
        Assert.Equal($"{File}: {problem}", e.Message);
    }

    [Fact]
    public void AFieldGivenTwiceIsRefused()
    {
        // The second value would be accepted by itself, since Dojo is a known setting, so the
        // repetition is the sole reason to refuse. Reading the last one silently would hide a slip
        // in the file.
        Write(LevelFiles.Valid.Replace("\"Setting\": \"Street\",", "\"Setting\": \"Street\", \"Setting\": \"Dojo\","));
        Assert.Equal($"{File}: field 'Setting' is given twice; give each field once", Assert.Throws<ContentException>(() => ContentLoader.Load(_folder)).Message);
        // The same inside a list entry: the message must carry the path with the entry's index,
        // not just the field's name.
        Write(LevelFiles.Valid.Replace("\"Position\": [9, 0, 0]", "\"Position\": [9, 0, 0], \"Position\": [10, 0, 0]"));
        Assert.Equal($"{File}: field 'Enemies[0].Position' is given twice; give each field once", Assert.Throws<ContentException>(() => ContentLoader.Load(_folder)).Message);
    }

    [Fact]
    public void AnEnemyThatNoZoneNamesIsRefused()
    {
        // Idle goes in before Thug2 and so takes index 1. Two zones and a count of 2 still agree,
        // so the count check cannot catch this. Idle also stands at the very end of the floor,
        // where an enemy may not stand, but the missing zone is what is reported.
        Write(LevelFiles.Valid.Replace("{\"Name\": \"Thug2\"", "{\"Name\": \"Idle\", \"Kind\": \"Imp\", \"Position\": [30, 0, 0]},\n    {\"Name\": \"Thug2\""));
        var e = Assert.Throws<ContentException>(() => ContentLoader.Load(_folder));
        Assert.Equal($"{File}: field 'Enemies[1]' is \"Idle\", whom no zone names: it would never fight and the level could not be won", e.Message);
        // The exception also carries the path by itself, so a caller need not pick it out of the
        // message.
        Assert.Equal("Enemies[1]", e.Field);
    }

    /// <summary>
    /// Replaces the one level the catalogue lists, so a test can call it again for a second case.
    /// The folder it writes to is made by the constructor.
    /// </summary>
    private void Write(string text) => System.IO.File.WriteAllText(Path.Combine(_folder, "levels", "A.json"), text);

    /// <summary>
    /// For texts that should load: a refused one throws ContentException here and fails the test
    /// with the reader's own message.
    /// </summary>
    private LevelData Load(string text)
    {
        Write(text);
        return ContentLoader.Load(_folder).Catalogue.GetLevel(1)!;
    }
}
