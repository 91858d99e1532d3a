using System.Text.Json.Nodes;
using CsCheck;

namespace Ragbrawl.Playthrough.Tests;

/// <summary>A generated level file, and whether it was bent out of its plausible shape.</summary>
internal sealed record GeneratedLevel(string Text, bool Bent, string Bends);

/// <summary>
/// Random level files: first a plausible layout (a spawn point, zones one after another along the run, each
/// enemy somewhere near its zone, a floor under it all, any setting, kinds, tags and poses), then, most of the
/// time, one to three bends of the kind a careless or hostile designer makes: huge or tiny numbers, a zone
/// moved anywhere, an enemy lifted or sunk, sizes of zero, names that do not match, counts that lie, a field
/// given twice, a thousand enemies. Many bends are small enough to leave the level playable; most are not.
/// </summary>
internal sealed class LevelGenerator : Gen<GeneratedLevel>
{
    private static readonly string[] s_settings = ["Street", "Dojo", "Rooftop"];
    private static readonly string[] s_kinds = ["Thug", "Brute", "Imp"];
    private static readonly double[] s_wild = [1e6, -1e6, 1e10, 1e30, -1e30, 3e38, 501, -501, 1e-30, 0];

    private static readonly Gen<int> s_enemyCount = Gen.Frequency((40, Gen.Const(1)), (25, Gen.Const(2)), (15, Gen.Const(3)), (12, Gen.Int[4, 6]), (8, Gen.Int[7, 12]));
    // Uniform on [0, 1]: the library's own doubles lean hard on the ends, which is not what a layout wants.
    private const int Steps = 1 << 20;
    private static readonly Gen<double> s_unit = Gen.Int[0, Steps].Select(i => i / (double)Steps);

    public override GeneratedLevel Generate(PCG pcg, Size? min, out Size size)
    {
        size = new Size(0);
        double U(double a, double b) => a + (b - a) * s_unit.Generate(pcg, null, out _);
        int I(int a, int b) => Gen.Int[a, b].Generate(pcg, null, out _);
        bool Chance(double p) => U(0, 1) < p;
        T Pick<T>(IReadOnlyList<T> list) => list[I(0, list.Count - 1)];

        // ---- a plausible layout -------------------------------------------------------------------------
        int n = s_enemyCount.Generate(pcg, null, out _);
        if (n > 6 && Chance(0.8)) n = I(1, 3);
        double spawnX = U(-25, 150);
        double cursor = spawnX + U(1.5, 12);
        var enemies = new JsonArray();
        var zones = new JsonArray();
        double lastX = spawnX;
        for (int i = 0; i < n; i++)
        {
            bool jump = Chance(0.3);
            double sx = Chance(0.6) ? 1 : U(0.3, 3), sy = Chance(0.6) ? 3 : U(1, 5), sz = Chance(0.7) ? 6 : U(1, 10);
            double left = cursor, right = cursor + sx;
            double zy = Chance(0.6) ? 1.5 : U(0.2, 2.5), zz = Chance(0.7) ? 0 : U(-sz / 2 + 0.05, sz / 2 - 0.05);
            double landing = left - 0.3 + 1;
            double ex = jump ? Math.Max(right, landing + U(1.45, 3.05)) : right + U(0, 14);
            string kind = Pick(s_kinds), name = kind + (i + 1);
            enemies.Add(new JsonObject
            {
                ["Name"] = name,
                ["Kind"] = kind,
                ["Position"] = Vec(ex, Chance(0.8) ? 0 : U(-0.09, 0.09), Chance(0.8) ? 0 : U(-0.2, 0.2)),
            });
            zones.Add(new JsonObject
            {
                ["Tag"] = jump ? "JumpFightZone" : "FightZone",
                ["Position"] = Vec(left + sx / 2, zy, zz),
                ["Size"] = Vec(sx, sy, sz),
                ["Enemy"] = name,
            });
            lastX = ex;
            cursor = Math.Max(right + 4.05, ex + 1.05) + U(0, 12);
        }
        double floorLeft = spawnX - U(1.5, 20), floorRight = lastX + U(1.5, 25);
        double floorY = Chance(0.7) ? 1 : U(0.2, 4), floorZ = Chance(0.7) ? 6 : U(2.5, 14);
        bool cinematic = Chance(0.3);
        var poses = new JsonArray();
        if (cinematic) for (int i = 0, count = I(1, Math.Max(1, n)); i < count; i++) poses.Add(I(1, 10));
        var level = new JsonObject
        {
            ["LevelNumber"] = 1,
            ["Setting"] = Pick(s_settings),
            ["SpawnPoint"] = Vec(spawnX, 0, 0),
            ["Floor"] = new JsonObject
            {
                ["Center"] = Vec((floorLeft + floorRight) / 2, -floorY / 2, Chance(0.8) ? 0 : U(-0.5, 0.5)),
                ["Size"] = Vec(floorRight - floorLeft, floorY, floorZ),
            },
            ["Enemies"] = enemies,
            ["Zones"] = zones,
            ["EnemiesCount"] = n,
            ["IsCinematicLevel"] = cinematic,
            ["CinematicAnimationList"] = poses,
        };

        // ---- bends ----------------------------------------------------------------------------------------
        var bends = new List<string>();
        bool twice = false;
        if (Chance(0.6))
            for (int b = 0, count = I(1, 3); b < count; b++)
                bends.Add(Bend(level, ref twice, U, I, Chance, Pick));
        string text = level.ToJsonString();
        // A field given twice cannot live in a JSON object, so it goes into the text.
        if (twice) text = text.Replace("\"Setting\":", "\"Setting\":\"Street\",\"Setting\":", StringComparison.Ordinal);
        return new GeneratedLevel(text, bends.Count > 0, string.Join("; ", bends));
    }

    private static string Bend(JsonObject level, ref bool twice, Func<double, double, double> U, Func<int, int, int> I, Func<double, bool> chance,
        Func<IReadOnlyList<double>, double> pick)
    {
        var enemies = level["Enemies"]!.AsArray();
        var zones = level["Zones"]!.AsArray();
        int kind = I(0, 19);
        switch (kind)
        {
            case 0: // a wild number anywhere a vector is
            {
                var (vector, where) = AnyVector(level, I);
                int axis = I(0, 2);
                vector[axis] = pick(s_wild);
                return $"{where}[{axis}] wild";
            }
            case 1 when zones.Count > 0: // a zone moved somewhere else
            {
                int i = I(0, zones.Count - 1);
                var p = zones[i]!["Position"]!.AsArray();
                p[0] = p[0]!.GetValue<double>() + U(-30, 30);
                if (chance(0.5)) p[1] = U(-5, 50);
                if (chance(0.3)) p[2] = U(-8, 8);
                return $"zone {i} moved";
            }
            case 2 when enemies.Count > 0: // an enemy moved, lifted or sunk
            {
                int i = I(0, enemies.Count - 1);
                var p = enemies[i]!["Position"]!.AsArray();
                p[0] = p[0]!.GetValue<double>() + U(-20, 20);
                if (chance(0.4)) p[1] = chance(0.5) ? U(-0.3, 0.3) : pick([-100, 5, 50]);
                if (chance(0.3)) p[2] = U(-2, 2);
                return $"enemy {i} moved";
            }
            case 3 when zones.Count > 0: // a zone's size
            {
                var s = zones[I(0, zones.Count - 1)]!["Size"]!.AsArray();
                s[I(0, 2)] = pick([0, -1, 0.01, 12, 1e30, U(0.05, 15)]);
                return "zone size";
            }
            case 4: // the floor's size
            {
                var s = level["Floor"]!["Size"]!.AsArray();
                int axis = I(0, 2);
                s[axis] = pick([0, -1, 0.5, 1e6, 1e10, 450, U(1, 400)]);
                return $"floor size {axis}";
            }
            case 5 when enemies.Count > 0: // an enemy nobody fights
                enemies.Add(new JsonObject { ["Name"] = "Spare", ["Kind"] = "Thug", ["Position"] = enemies[0]!["Position"]!.DeepClone() });
                return "spare enemy";
            case 6 when zones.Count > 0: // a zone dropped
                zones.RemoveAt(I(0, zones.Count - 1));
                return "zone dropped";
            case 7: // the count says something else
                level["EnemiesCount"] = level["EnemiesCount"]!.GetValue<int>() + (chance(0.5) ? 1 : -1);
                return "count off";
            case 8: // the spawn point elsewhere
            {
                var p = level["SpawnPoint"]!.AsArray();
                p[0] = p[0]!.GetValue<double>() + U(-30, 30);
                if (chance(0.4)) p[1] = pick([0.05, 0.5, -0.5, 5]);
                if (chance(0.4)) p[2] = pick([0.1, 0.5, 2]);
                return "spawn moved";
            }
            case 9 when zones.Count > 0: // a tag or a kind or a setting nobody knows
                if (chance(0.33)) zones[0]!["Tag"] = "Arena";
                else if (chance(0.5) && enemies.Count > 0) enemies[0]!["Kind"] = "Dragon";
                else level["Setting"] = "Moon";
                return "unknown name";
            case 10: // a level number out of the catalogue
                level["LevelNumber"] = pick([0, -1, 2, 101, 2147483647]);
                return "level number";
            case 11: // poses out of range or too many
                level["IsCinematicLevel"] = true;
                level["CinematicAnimationList"] = chance(0.5) ? new JsonArray(0, 11) : new JsonArray(Enumerable.Range(0, 20).Select(_ => (JsonNode?)1).ToArray());
                return "poses";
            case 12: // the floor's top off height 0
            {
                var c = level["Floor"]!["Center"]!.AsArray();
                c[1] = c[1]!.GetValue<double>() + pick([0.5, -0.5, 0.0005, 3]);
                return "floor height";
            }
            case 13: // a field given twice
                twice = true;
                return "field twice";
            case 14: // a thousand enemies
            {
                var many = new JsonArray();
                for (int i = 0; i < 1000; i++) many.Add(new JsonObject { ["Name"] = $"E{i}", ["Kind"] = "Imp", ["Position"] = Vec(10, 0, 0) });
                level["Enemies"] = many;
                return "1000 enemies";
            }
            case 15: // everything carried far along the run, towards the drag plane's end
            {
                double shift = U(40, 200);
                foreach (var (where, v) in Vectors(level))
                    if (!where.EndsWith("Size", StringComparison.Ordinal)) v[0] = v[0]!.GetValue<double>() + shift;
                return $"shifted {shift:0}";
            }
            case 16: // nobody at all
                level["Enemies"] = new JsonArray();
                level["Zones"] = new JsonArray();
                level["EnemiesCount"] = 0;
                return "empty";
            case 17 when zones.Count > 1: // two zones naming one enemy
                zones[1]!["Enemy"] = zones[0]!["Enemy"]!.GetValue<string>();
                return "enemy named twice";
            case 18: // a small nudge of one coordinate: often still playable
            {
                var (vector, where) = AnyVector(level, I);
                int axis = I(0, 2);
                vector[axis] = vector[axis]!.GetValue<double>() + U(-1.5, 1.5);
                return $"{where}[{axis}] nudged";
            }
            default: // an unknown field
                level["Difficulty"] = 3;
                return "unknown field";
        }
    }

    private static (JsonArray Vector, string Where) AnyVector(JsonObject level, Func<int, int, int> I)
    {
        var all = Vectors(level).ToList();
        var (where, vector) = all[I(0, all.Count - 1)];
        return (vector, where);
    }

    private static IEnumerable<(string Where, JsonArray Vector)> Vectors(JsonObject level)
    {
        yield return ("SpawnPoint", level["SpawnPoint"]!.AsArray());
        yield return ("Floor.Center", level["Floor"]!["Center"]!.AsArray());
        yield return ("Floor.Size", level["Floor"]!["Size"]!.AsArray());
        var enemies = level["Enemies"]!.AsArray();
        for (int i = 0; i < enemies.Count; i++) yield return ($"Enemies[{i}].Position", enemies[i]!["Position"]!.AsArray());
        var zones = level["Zones"]!.AsArray();
        for (int i = 0; i < zones.Count; i++)
        {
            yield return ($"Zones[{i}].Position", zones[i]!["Position"]!.AsArray());
            yield return ($"Zones[{i}].Size", zones[i]!["Size"]!.AsArray());
        }
    }

    private static JsonArray Vec(double x, double y, double z) => [Math.Round(x, 3), Math.Round(y, 3), Math.Round(z, 3)];
}
