using System.Numerics;
using Core.Level;
using Ragbrawl.Content.Layers;
using Ragbrawl.Content.Loading;
using Ragbrawl.Engine;

namespace Ragbrawl.Content.Catalogue;

/// <summary>
/// Builds a level template from its file: the level record, the spawn point, the floor and the fight zones
/// with their enemies.
/// </summary>
internal static class LevelReader
{
    private static readonly string[] s_fields =
        ["LevelNumber", "SpawnPoint", "Floor", "Zones", "EnemiesCount", "IsCinematicLevel", "CinematicAnimationList"];
    private static readonly string[] s_floorFields = ["Length", "Width"];
    private static readonly string[] s_zoneFields = ["Tag", "Position", "Size", "Enemy", "EnemyOffset"];
    private static readonly string[] s_zoneTags = ["FightZone", "JumpFightZone"];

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
        spawnPoint.transform.localPosition = json.Vector3("SpawnPoint");
        spawner._spawnPosition = spawnPoint.transform;
        level.PlayerSpawner = spawner;

        BuildFloor(json, root.transform);
        int enemies = BuildZones(json, root.transform, registry);
        if (enemies != level.EnemiesCount)
            throw json.Fail("EnemiesCount", $"must equal the number of zones with an enemy (found {level.EnemiesCount}, zones with an enemy: {enemies})");
        if (level.IsCinematicLevel && level._cinematicAnimationList.Count < enemies)
            throw json.Fail("CinematicAnimationList", $"needs a pose for each of the {enemies} fights of a scripted level (found {level._cinematicAnimationList.Count})");
        return level;
    }

    private static void BuildFloor(JsonFields json, Transform parent)
    {
        var floor = ReadFloor(json);
        var go = new GameObject("Floor", parent) { layer = GameLayers.FloorLayer };
        go.transform.localPosition = new Vector3(floor.Length / 2f, -0.5f, 0f);
        go.AddComponent<BoxCollider>().size = new Vector3(floor.Length, 1f, floor.Width);
        var renderer = go.AddComponent<Ragbrawl.Engine.Rendering.MeshRenderer>();
        renderer.scale = new Vector3(floor.Length, 1f, floor.Width);
    }

    private static (float Length, float Width) ReadFloor(JsonFields json)
    {
        var floor = json.Object("Floor");
        floor.RejectUnknown(s_floorFields);
        float length = floor.Float("Length");
        float width = floor.Float("Width");
        if (!(length > 0f)) throw floor.Fail("Length", $"must be greater than 0 (found {length})");
        if (!(width > 0f)) throw floor.Fail("Width", $"must be greater than 0 (found {width})");
        return (length, width);
    }

    private static int BuildZones(JsonFields json, Transform parent, TemplateRegistry registry)
    {
        int enemies = 0;
        var zones = json.Objects("Zones");
        for (int i = 0; i < zones.Count; i++)
        {
            var zone = zones[i];
            zone.RejectUnknown(s_zoneFields);
            string tag = zone.String("Tag");
            if (!s_zoneTags.Contains(tag)) throw zone.Fail("Tag", $"must be one of {string.Join(", ", s_zoneTags)} (found \"{tag}\")");
            var go = new GameObject($"Zone{i}", parent) { tag = tag };
            go.transform.localPosition = zone.Vector3("Position");
            var trigger = go.AddComponent<BoxCollider>();
            trigger.size = zone.Vector3("Size");
            trigger.isTrigger = true;
            if (!zone.Has("Enemy")) continue;
            string kind = zone.String("Enemy");
            if (!registry.TryBuildEnemy(kind, out var enemyTemplate))
                throw zone.Fail("Enemy", $"names no enemy kind (found \"{kind}\"; known: {string.Join(", ", registry.EnemyKinds)})");
            var enemy = enemyTemplate;
            enemy.transform.SetParent(parent, false);
            enemy.transform.localPosition = go.transform.localPosition + (zone.Has("EnemyOffset") ? zone.Vector3("EnemyOffset") : new Vector3(3f, 0f, 0f));
            enemies++;
        }
        return enemies;
    }
}
