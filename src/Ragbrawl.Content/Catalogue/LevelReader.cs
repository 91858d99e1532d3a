using System.Numerics;
using Core.Gameplay;
using Core.Level;
using Ragbrawl.Content.Layers;
using Ragbrawl.Content.Loading;
using Ragbrawl.Content.Stage;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Diagnostics;

namespace Ragbrawl.Content.Catalogue;

/// <summary>
/// Builds a level template from its file: the level record, the spawn point, the floor, the scenery, the
/// enemies by name and the fight zones naming them. The whole file is read and checked before anything is
/// built. It refuses a level that cannot be played to its end: an enemy no zone names (it would never fight),
/// a zone without an enemy (the fighter would wait in it for ever), two zones naming one enemy, an enemy count
/// that differs from the enemies the zones name, a scripted level without a pose, a floor whose top is not at
/// height 0, where the fighter's ground scan puts it, and every number outside what a playable level needs
/// (<see cref="LevelPlacement"/> checks where things stand).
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
    private static readonly string[] s_zoneTags = [PlayerScanSystem.FightZoneTag, PlayerScanSystem.JumpFightZoneTag];

    /// <summary>How far a floor's top may sit from height 0 and still count as there.</summary>
    public const float FloorTopTolerance = 0.001f;

    /// <summary>Every position stays this close to the origin on each axis: a level is a street, not a continent.</summary>
    public const float WorldExtent = 500f;

    public static readonly Vector3 MaxFloorSize = new(400f, 20f, 100f);
    public static readonly Vector3 MaxZoneSize = new(10f, 20f, 20f);

    /// <summary>At most this many enemies, and so zones: each fight takes a while, and every enemy waits in the level.</summary>
    public const int MaxEnemies = 6;

    /// <summary>A scripted level names one pose per fight; a longer list is a mistake.</summary>
    public const int MaxPoses = 16;

    public const int MaxNameLength = 40;

    public static LevelData Read(JsonFields json, TemplateRegistry registry) => Build(Check(json, registry), registry);

    /// <summary>Reads and checks the whole file without building anything.</summary>
    public static LevelPlan Check(JsonFields json, TemplateRegistry registry)
    {
        json.RejectUnknown(s_fields);
        int number = json.Int("LevelNumber", 1, CatalogueReader.MaxLevels);
        int enemiesCount = json.Int("EnemiesCount");
        bool cinematic = json.Bool("IsCinematicLevel");
        var poses = json.Ints("CinematicAnimationList");
        if (poses.Count > MaxPoses) throw json.Fail("CinematicAnimationList", $"lists {poses.Count} poses; at most {MaxPoses}, one per fight");
        var spawn = Position(json, "SpawnPoint");
        var floor = ReadFloor(json);
        string setting = json.String("Setting");
        if (!Backdrops.Names.Contains(setting))
            throw json.Fail("Setting", $"names no setting (found {Quote.Of(setting)}; known: {string.Join(", ", Backdrops.Names)})");
        var enemies = ReadEnemies(json, registry);
        var zones = ReadZones(json, enemies);
        if (zones.Count != enemiesCount)
            throw json.Fail("EnemiesCount", $"must equal the number of zones that name an enemy (found {enemiesCount}, zones that name an enemy: {zones.Count})");
        CheckPoses(json, cinematic, poses);
        var plan = new LevelPlan(number, setting, spawn, floor, enemies, zones, cinematic, poses);
        LevelPlacement.Check(json, plan);
        return plan;
    }

    private static FloorPlan ReadFloor(JsonFields json)
    {
        var fields = json.Object("Floor");
        fields.RejectUnknown(s_floorFields);
        var center = Position(fields, "Center");
        var size = BoxSize(fields, MaxFloorSize);
        // The ground scan puts the fighter back at height 0.1 whatever it hits: a floor whose top is elsewhere
        // would leave it floating or sunk.
        float top = center.Y + size.Y / 2f;
        if (MathF.Abs(top) > FloorTopTolerance)
            throw fields.Fail("Center", $"puts the floor's top at height {F(top)}; it must be at 0 (centre height = -Size height / 2 = {F(-size.Y / 2f)})");
        return new FloorPlan(center, size, fields);
    }

    private static List<EnemyPlan> ReadEnemies(JsonFields json, TemplateRegistry registry)
    {
        var list = json.Objects("Enemies");
        if (list.Count == 0) throw json.Fail("Enemies", "must list at least one enemy (found none): a level without one can never be won");
        if (list.Count > MaxEnemies) throw json.Fail("Enemies", $"lists {list.Count} enemies; at most {MaxEnemies}");
        var enemies = new List<EnemyPlan>(list.Count);
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < list.Count; i++)
        {
            var fields = list[i];
            fields.RejectUnknown(s_enemyFields);
            string name = fields.String("Name");
            if (name.Length == 0) throw fields.Fail("Name", "must not be empty");
            if (name.Length > MaxNameLength) throw fields.Fail("Name", $"is {name.Length} characters long; at most {MaxNameLength}");
            if (!names.Add(name)) throw fields.Fail("Name", $"is taken by an earlier enemy ({Quote.Of(name)})");
            string kind = fields.String("Kind");
            var position = Position(fields, "Position");
            if (!registry.EnemyKinds.Contains(kind))
                throw fields.Fail("Kind", $"names no enemy kind (found {Quote.Of(kind)}; known: {string.Join(", ", registry.EnemyKinds)})");
            enemies.Add(new EnemyPlan(i, name, kind, position, fields));
        }
        return enemies;
    }

    private static List<ZonePlan> ReadZones(JsonFields json, List<EnemyPlan> enemies)
    {
        var list = json.Objects("Zones");
        if (list.Count == 0)
            throw json.Fail("Zones", "must list at least one fight zone (found none): without one no fight starts and the level can never be won");
        if (list.Count > MaxEnemies) throw json.Fail("Zones", $"lists {list.Count} zones; at most {MaxEnemies}, one per enemy");
        var zones = new List<ZonePlan>(list.Count);
        var namedBy = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < list.Count; i++)
        {
            var zone = list[i];
            zone.RejectUnknown(s_zoneFields);
            string tag = zone.String("Tag");
            if (!s_zoneTags.Contains(tag)) throw zone.Fail("Tag", $"must be one of {string.Join(", ", s_zoneTags)} (found {Quote.Of(tag)})");
            var size = BoxSize(zone, MaxZoneSize);
            var position = Position(zone, "Position");
            // A zone that starts no fight leaves the fighter standing in it with nobody coming.
            if (!zone.Has("Enemy")) throw zone.Fail("Enemy", "is missing: every fight zone names the enemy that fights there");
            string enemyName = zone.String("Enemy");
            int enemy = enemies.FindIndex(e => e.Name == enemyName);
            if (enemy < 0)
                throw zone.Fail("Enemy", $"names no enemy of this level (found {Quote.Of(enemyName)}; enemies: {string.Join(", ", enemies.Select(e => e.Name))})");
            if (namedBy.TryGetValue(enemyName, out int first))
                throw zone.Fail("Enemy", $"names {Quote.Of(enemyName)}, whom zone {first} already fights; each enemy fights in one zone");
            namedBy.Add(enemyName, i);
            zones.Add(new ZonePlan(i, tag, position, size, enemy, zone));
        }
        foreach (var enemy in enemies)
            if (!namedBy.ContainsKey(enemy.Name))
                throw json.Fail($"Enemies[{enemy.Index}]", $"is {Quote.Of(enemy.Name)}, whom no zone names: it would never fight and the level could not be won");
        return zones;
    }

    private static void CheckPoses(JsonFields json, bool cinematic, IReadOnlyList<int> poses)
    {
        // Past the end of the list the last pose is used again, so one is enough; none leaves nothing to use.
        if (cinematic && poses.Count == 0)
            throw json.Fail("CinematicAnimationList", "needs at least one pose for a scripted level (found none)");
        for (int i = 0; i < poses.Count; i++)
            if (poses[i] < 1 || poses[i] > FighterPoses)
                throw json.Fail($"CinematicAnimationList[{i}]", $"must be a pose from 1 to {FighterPoses} (found {poses[i]})");
    }

    // A box's "Size": more than nothing and at most max on every axis.
    private static Vector3 BoxSize(JsonFields json, Vector3 max)
    {
        var size = json.Vector3("Size");
        if (!(size.X > 0f && size.Y > 0f && size.Z > 0f))
            throw json.Fail("Size", $"must be greater than 0 on every axis (found {V(size)})");
        if (size.X > max.X || size.Y > max.Y || size.Z > max.Z)
            throw json.Fail("Size", $"must be at most {V(max)} (found {V(size)})");
        return size;
    }

    private static Vector3 Position(JsonFields json, string field)
    {
        var v = json.Vector3(field);
        if (MathF.Abs(v.X) > WorldExtent || MathF.Abs(v.Y) > WorldExtent || MathF.Abs(v.Z) > WorldExtent)
            throw json.Fail(field, $"must lie within {F(WorldExtent)} of the origin on every axis (found {V(v)})");
        return v;
    }

    // ---- building, once everything is known to be playable ----------------------------------------------

    private static readonly Quaternion FacingRight = Rotation.LookRotation(Vector3.UnitX);
    private static readonly Quaternion FacingLeft = Rotation.LookRotation(-Vector3.UnitX);

    private static LevelData Build(LevelPlan plan, TemplateRegistry registry)
    {
        var root = new GameObject($"Level{plan.Number}");
        var level = root.AddComponent<LevelData>();
        level.LevelNumber = plan.Number;
        level.EnemiesCount = plan.Zones.Count;
        level.IsCinematicLevel = plan.IsCinematic;
        level._cinematicAnimationList = plan.Poses.ToList();

        var spawnerObject = new GameObject("PlayerSpawner", root.transform);
        var spawner = spawnerObject.AddComponent<PlayerSpawner>();
        var spawnPoint = new GameObject("SpawnPoint", spawnerObject.transform);
        // The fighter runs along +X, so it starts facing that way.
        spawnPoint.transform.SetLocalPositionAndRotation(plan.Spawn, FacingRight);
        spawner.Wire(new PlayerSpawner.Wiring { SpawnPosition = spawnPoint.transform });
        level.PlayerSpawner = spawner;

        var floor = new GameObject("Floor", root.transform) { layer = GameLayers.FloorLayer };
        floor.transform.localPosition = plan.Floor.Center;
        floor.AddComponent<BoxCollider>().size = plan.Floor.Size;
        Backdrops.TryBuild(plan.Setting, root.transform, plan.Floor.Center, plan.Floor.Size);

        var built = new EnemyData[plan.Enemies.Count];
        foreach (var e in plan.Enemies)
        {
            if (!registry.TryBuildEnemy(e.Kind, out var enemy))
                throw e.Fields.Fail("Kind", $"names no enemy kind (found {Quote.Of(e.Kind)}; known: {string.Join(", ", registry.EnemyKinds)})");
            if (enemy.GetComponent<EnemyData>() is not { } data)
                throw e.Fields.Fail("Kind", $"names an enemy kind without an {nameof(EnemyData)} on its root ({Quote.Of(e.Kind)})");
            enemy.name = e.Name;
            enemy.transform.SetParent(root.transform, false);
            // Waiting, each enemy looks down the street at the coming fighter.
            enemy.transform.SetLocalPositionAndRotation(e.Position, e.Position.X >= plan.Spawn.X ? FacingLeft : FacingRight);
            built[e.Index] = data;
        }

        foreach (var z in plan.Zones)
        {
            var go = new GameObject($"Zone{z.Index}", root.transform) { tag = z.Tag };
            go.transform.localPosition = z.Position;
            var trigger = go.AddComponent<BoxCollider>();
            trigger.size = z.Size;
            trigger.isTrigger = true;
            go.AddComponent<FightZoneDescriptor>().EnemyData = built[z.Enemy];
        }
        return level;
    }

    internal static string F(float value) => JsonFields.Number(value);

    internal static string V(Vector3 v) => $"[{F(v.X)}, {F(v.Y)}, {F(v.Z)}]";
}

/// <summary>A level file as read, before anything is built.</summary>
internal sealed record LevelPlan(
    int Number,
    string Setting,
    Vector3 Spawn,
    FloorPlan Floor,
    IReadOnlyList<EnemyPlan> Enemies,
    IReadOnlyList<ZonePlan> Zones,
    bool IsCinematic,
    IReadOnlyList<int> Poses);

internal sealed record FloorPlan(Vector3 Center, Vector3 Size, JsonFields Fields)
{
    public float Left => Center.X - Size.X / 2f;
    public float Right => Center.X + Size.X / 2f;
    public float Near => Center.Z - Size.Z / 2f;
    public float Far => Center.Z + Size.Z / 2f;
}

internal sealed record EnemyPlan(int Index, string Name, string Kind, Vector3 Position, JsonFields Fields);

/// <param name="Enemy">The index of the enemy it names, in the file's list.</param>
internal sealed record ZonePlan(int Index, string Tag, Vector3 Position, Vector3 Size, int Enemy, JsonFields Fields)
{
    public bool IsJump => Tag == PlayerScanSystem.JumpFightZoneTag;
    public float Left => Position.X - Size.X / 2f;
    public float Right => Position.X + Size.X / 2f;
    public float Bottom => Position.Y - Size.Y / 2f;
    public float Top => Position.Y + Size.Y / 2f;
    public float Near => Position.Z - Size.Z / 2f;
    public float Far => Position.Z + Size.Z / 2f;
}
