using System.Globalization;
using System.Numerics;
using Core.Gameplay;
using Core.Level;
using Ragbrawl.Content.Layers;
using Ragbrawl.Content.Loading;
using Ragbrawl.Content.Stage;
using Ragbrawl.Engine;

namespace Ragbrawl.Content.Catalogue;

/// <summary>
/// Builds a level template from its file: the level record, the spawn point, the floor, the scenery, the
/// enemies by name and the fight zones naming them. It refuses a level that cannot be played to its end: an
/// enemy no zone names (it would never fight), a zone without an enemy (the fighter would wait in it for ever),
/// two zones naming one enemy, an enemy count that differs from the enemies the zones name, a scripted level
/// without a pose, and a floor whose top is not at height 0, where the fighter's ground scan puts it.
/// </summary>
internal static class LevelReader
{
    /// <summary>The fighter's opening poses are numbered 1 to this.</summary>
    public const int FighterPoses = Core.States.PlayerFightState.MaxFightPoses;

    private static readonly string[] s_fields =
        ["LevelNumber", "Setting", "SpawnPoint", "Floor", "Enemies", "Zones", "EnemiesCount", "IsCinematicLevel", "CinematicAnimationList"];
    private static readonly string[] s_floorFields = ["Center", "Size"];
    private static readonly string[] s_enemyFields = ["Name", "Kind", "Position"];
    private static readonly string[] s_zoneFields = ["Tag", "Position", "Size", "Enemy"];
    private static readonly string[] s_zoneTags = ["FightZone", "JumpFightZone"];

    /// <summary>How far a floor's top may sit from height 0 and still count as there.</summary>
    public const float FloorTopTolerance = 0.001f;

    public static LevelData Read(JsonFields json, TemplateRegistry registry)
    {
        json.RejectUnknown(s_fields);
        int number = json.Int("LevelNumber");
        var root = new GameObject($"Level{number}");
        var level = root.AddComponent<LevelData>();
        level.LevelNumber = number;
        level.EnemiesCount = json.Int("EnemiesCount");
        level.IsCinematicLevel = json.Bool("IsCinematicLevel");
        level._cinematicAnimationList = json.Ints("CinematicAnimationList").ToList();

        var spawnerObject = new GameObject("PlayerSpawner", root.transform);
        var spawner = spawnerObject.AddComponent<PlayerSpawner>();
        var spawnPoint = new GameObject("SpawnPoint", spawnerObject.transform);
        // The fighter runs along +X, so it starts facing that way.
        spawnPoint.transform.SetLocalPositionAndRotation(json.Vector3("SpawnPoint"), FacingRight);
        spawner._spawnPosition = spawnPoint.transform;
        level.PlayerSpawner = spawner;

        var floor = BuildFloor(json, root.transform);
        BuildSetting(json, root.transform, floor);
        var enemies = BuildEnemies(json, root.transform, registry, spawnPoint.transform.localPosition.X);
        int named = BuildZones(json, root.transform, enemies);
        if (named != level.EnemiesCount)
            throw json.Fail("EnemiesCount", $"must equal the number of zones that name an enemy (found {level.EnemiesCount}, zones that name an enemy: {named})");
        CheckPoses(json, level);
        return level;
    }

    private static (Vector3 Center, Vector3 Size) BuildFloor(JsonFields json, Transform parent)
    {
        var fields = json.Object("Floor");
        fields.RejectUnknown(s_floorFields);
        var center = fields.Vector3("Center");
        var size = fields.Vector3("Size");
        if (!(size.X > 0f && size.Y > 0f && size.Z > 0f))
            throw fields.Fail("Size", $"must be greater than 0 on every axis (found {V(size)})");
        // The ground scan puts the fighter back at height 0.1 whatever it hits: a floor whose top is elsewhere
        // would leave it floating or sunk.
        float top = center.Y + size.Y / 2f;
        if (MathF.Abs(top) > FloorTopTolerance)
            throw fields.Fail("Center", $"puts the floor's top at height {F(top)}; it must be at 0 (centre height = -Size height / 2 = {F(-size.Y / 2f)})");
        var go = new GameObject("Floor", parent) { layer = GameLayers.FloorLayer };
        go.transform.localPosition = center;
        go.AddComponent<BoxCollider>().size = size;
        return (center, size);
    }

    private static void BuildSetting(JsonFields json, Transform parent, (Vector3 Center, Vector3 Size) floor)
    {
        string name = json.String("Setting");
        if (!Backdrops.TryBuild(name, parent, floor.Center, floor.Size))
            throw json.Fail("Setting", $"names no setting (found \"{name}\"; known: {string.Join(", ", Backdrops.Names)})");
    }

    private static readonly Quaternion FacingRight = Rotation.LookRotation(Vector3.UnitX);
    private static readonly Quaternion FacingLeft = Rotation.LookRotation(-Vector3.UnitX);

    private static Dictionary<string, (EnemyData Enemy, int Index)> BuildEnemies(JsonFields json, Transform parent, TemplateRegistry registry, float spawnX)
    {
        var byName = new Dictionary<string, (EnemyData, int)>(StringComparer.Ordinal);
        var list = json.Objects("Enemies");
        for (int i = 0; i < list.Count; i++)
        {
            var fields = list[i];
            fields.RejectUnknown(s_enemyFields);
            string name = fields.String("Name");
            if (name.Length == 0) throw fields.Fail("Name", "must not be empty");
            if (byName.ContainsKey(name)) throw fields.Fail("Name", $"is taken by an earlier enemy (\"{name}\")");
            string kind = fields.String("Kind");
            var position = fields.Vector3("Position");
            if (!registry.TryBuildEnemy(kind, out var enemy))
                throw fields.Fail("Kind", $"names no enemy kind (found \"{kind}\"; known: {string.Join(", ", registry.EnemyKinds)})");
            if (enemy.GetComponent<EnemyData>() is not { } data)
                throw fields.Fail("Kind", $"names an enemy kind without an {nameof(EnemyData)} on its root (\"{kind}\")");
            enemy.name = name;
            enemy.transform.SetParent(parent, false);
            // Waiting, each enemy looks down the street at the coming fighter.
            enemy.transform.SetLocalPositionAndRotation(position, position.X >= spawnX ? FacingLeft : FacingRight);
            byName.Add(name, (data, i));
        }
        return byName;
    }

    private static int BuildZones(JsonFields json, Transform parent, Dictionary<string, (EnemyData Enemy, int Index)> enemies)
    {
        var namedBy = new Dictionary<string, int>(StringComparer.Ordinal);
        var zones = json.Objects("Zones");
        for (int i = 0; i < zones.Count; i++)
        {
            var zone = zones[i];
            zone.RejectUnknown(s_zoneFields);
            string tag = zone.String("Tag");
            if (!s_zoneTags.Contains(tag)) throw zone.Fail("Tag", $"must be one of {string.Join(", ", s_zoneTags)} (found \"{tag}\")");
            var size = zone.Vector3("Size");
            if (!(size.X > 0f && size.Y > 0f && size.Z > 0f))
                throw zone.Fail("Size", $"must be greater than 0 on every axis (found {V(size)})");
            var position = zone.Vector3("Position");
            // A zone that starts no fight leaves the fighter standing in it with nobody coming.
            if (!zone.Has("Enemy")) throw zone.Fail("Enemy", "is missing: every fight zone names the enemy that fights there");
            string enemyName = zone.String("Enemy");
            if (!enemies.TryGetValue(enemyName, out var enemy))
                throw zone.Fail("Enemy", $"names no enemy of this level (found \"{enemyName}\"; enemies: {string.Join(", ", enemies.Keys)})");
            if (namedBy.TryGetValue(enemyName, out int first))
                throw zone.Fail("Enemy", $"names \"{enemyName}\", whom zone {first} already fights; each enemy fights in one zone");
            namedBy.Add(enemyName, i);

            var go = new GameObject($"Zone{i}", parent) { tag = tag };
            go.transform.localPosition = position;
            var trigger = go.AddComponent<BoxCollider>();
            trigger.size = size;
            trigger.isTrigger = true;
            go.AddComponent<FightZoneDescriptor>().EnemyData = enemy.Enemy;
        }
        foreach (var (name, (_, index)) in enemies)
            if (!namedBy.ContainsKey(name))
                throw json.Fail($"Enemies[{index}]", $"is \"{name}\", whom no zone names: it would never fight and the level could not be won");
        return namedBy.Count;
    }

    private static void CheckPoses(JsonFields json, LevelData level)
    {
        var poses = level._cinematicAnimationList;
        // Past the end of the list the last pose is used again, so one is enough; none leaves nothing to use.
        if (level.IsCinematicLevel && poses.Count == 0)
            throw json.Fail("CinematicAnimationList", "needs at least one pose for a scripted level (found none)");
        for (int i = 0; i < poses.Count; i++)
            if (poses[i] < 1 || poses[i] > FighterPoses)
                throw json.Fail($"CinematicAnimationList[{i}]", $"must be a pose from 1 to {FighterPoses} (found {poses[i]})");
    }

    private static string F(float value) => value.ToString("0.###", CultureInfo.InvariantCulture);

    private static string V(Vector3 v) => $"[{F(v.X)}, {F(v.Y)}, {F(v.Z)}]";
}
