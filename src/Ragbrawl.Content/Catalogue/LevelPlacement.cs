using Core.Gameplay;
using Ragbrawl.Content.Characters;
using Ragbrawl.Content.Loading;
using Ragbrawl.Content.Stage;
using static Ragbrawl.Content.Catalogue.LevelReader;

namespace Ragbrawl.Content.Catalogue;

/// <summary>
/// Where things stand in a level, checked against what the fight does: the fighter runs along +x from its
/// spawn point on the fight line (z = 0) and its scanner, a capsule from its feet to its head, starts a fight
/// in each zone it enters; a ground zone's enemy then runs in to it, a jump zone's enemy waits where the leap
/// lands; the drag handles cast onto the scene's fight plane, so a fight beyond it can only be lost. A level
/// that breaks any of this could never be won, and is refused naming the field that puts it out of place.
/// </summary>
internal static class LevelPlacement
{
    /// <summary>How far off the floor's top (height 0) the spawn point and the enemies may stand.</summary>
    public const float StandTolerance = 0.1f;

    /// <summary>How far off the fight line (z = 0) the spawn point and the enemies may stand.</summary>
    public const float FightLineTolerance = 0.25f;

    /// <summary>The floor reaches at least this far on both sides of the fight line.</summary>
    public const float FloorDepth = 1f;

    /// <summary>Room kept between anyone standing and the floor's ends.</summary>
    public const float EdgeRoom = 1f;

    /// <summary>A zone's near edge lies at least this far ahead of the spawn point.</summary>
    public const float MinRunUp = 1f;

    /// <summary>Between one zone's far edge and the next one's near edge: the fighter ends a fight a little off where it began.</summary>
    public const float MinZoneGap = 4f;

    /// <summary>A ground zone's enemy stands from the zone's far edge to this far past it, and runs in from there.</summary>
    public const float MaxRunIn = 15f;

    /// <summary>
    /// A jump zone's enemy stands this far past where the leap lands. Nearer, it strikes before the fighter has
    /// landed; farther, the fighter lands out of reach and the enemy only comes after a first exchange. Measured
    /// with the quick player: one-strike fights were lost every time at 1 and lost first at 3.5.
    /// </summary>
    public const float MinJumpReach = 1.5f, MaxJumpReach = 3f;

    /// <summary>Room on the fight plane around a fight, for the limbs the handles pull.</summary>
    public const float PlaneRoom = 3f;

    // The fighter's scanner: its main collider, a capsule from the feet up. A zone must reach into the part of
    // it that is full width whether the fighter stands a little high or low, not graze a rounded end.
    private static readonly ShapePlan s_scanner = HumanoidSkeleton.Fighter().MainCollider;
    public static readonly float ScannerRadius = s_scanner.Radius;
    public static readonly float ScanBandBottom = s_scanner.Center.Y - s_scanner.Length / 2f + s_scanner.Radius + StandTolerance;
    public static readonly float ScanBandTop = s_scanner.Center.Y + s_scanner.Length / 2f - s_scanner.Radius - StandTolerance;

    /// <summary>The stretch of x the drag handles cast onto.</summary>
    public static readonly float PlaneLeft = GameSceneBuilder.FightPlaneCenter.X - GameSceneBuilder.FightPlaneSize.X / 2f;
    public static readonly float PlaneRight = GameSceneBuilder.FightPlaneCenter.X + GameSceneBuilder.FightPlaneSize.X / 2f;

    /// <summary>
    /// Where the fighter stands when a jump zone's leap is over: it enters the zone with the front of its
    /// scanner and the leap carries it forward.
    /// </summary>
    public static float JumpLanding(float zoneLeft) => zoneLeft - ScannerRadius + PlayerFightSystem.JumpDistance;

    public static void Check(JsonFields json, LevelPlan level)
    {
        CheckFloorAndSpawn(json, level);
        // In the order the fighter meets them, whatever the order of the file.
        var zones = level.Zones.OrderBy(z => z.Left).ThenBy(z => z.Index).ToList();
        for (int k = 0; k < zones.Count; k++) CheckZone(level, zones[k], k > 0 ? zones[k - 1] : null);
        for (int k = 0; k < zones.Count; k++) CheckEnemy(level, zones[k], k + 1 < zones.Count ? zones[k + 1] : null);
    }

    private static void CheckFloorAndSpawn(JsonFields json, LevelPlan level)
    {
        var floor = level.Floor;
        if (!(floor.Near <= -FloorDepth && floor.Far >= FloorDepth))
            throw floor.Fields.Fail(floor.Size.Z < 2f * FloorDepth ? "Size" : "Center", $"puts the floor at z {F(floor.Near)} to {F(floor.Far)}; it must reach at least {F(FloorDepth)} " +
                                              "on both sides of the fight line at z = 0");
        var spawn = level.Spawn;
        if (MathF.Abs(spawn.Y) > StandTolerance)
            throw json.Fail("SpawnPoint", $"is at height {F(spawn.Y)}; the fighter starts on the floor's top at height 0");
        if (MathF.Abs(spawn.Z) > FightLineTolerance)
            throw json.Fail("SpawnPoint", $"is at z = {F(spawn.Z)}, off the fight line at z = 0 (at most {F(FightLineTolerance)} off)");
        if (!(spawn.X >= floor.Left + EdgeRoom && spawn.X <= floor.Right - EdgeRoom))
            throw json.Fail("SpawnPoint", $"is at x = {F(spawn.X)}, off the floor (x {F(floor.Left)} to {F(floor.Right)}, " +
                                          $"keeping {F(EdgeRoom)} from its ends)");
    }

    private static void CheckZone(LevelPlan level, ZonePlan zone, ZonePlan? before)
    {
        var fields = zone.Fields;
        var floor = level.Floor;
        if (!(zone.Near <= 0f && zone.Far >= 0f))
            throw fields.Fail("Position", $"puts the zone at z {F(zone.Near)} to {F(zone.Far)}; it must take in the fight line at z = 0");
        if (!(zone.Bottom <= ScanBandTop && zone.Top >= ScanBandBottom))
            throw fields.Fail("Position", $"puts the zone at height {F(zone.Bottom)} to {F(zone.Top)}, where the fighter's scanner never " +
                                          $"passes: a zone must reach into height {F(ScanBandBottom)} to {F(ScanBandTop)}");
        if (!(zone.Left >= level.Spawn.X + MinRunUp))
            throw fields.Fail("Position", $"puts the zone's near edge at x = {F(zone.Left)}, not ahead of the spawn point " +
                                          $"(x = {F(level.Spawn.X)}) by {F(MinRunUp)} or more: the fighter only runs forward");
        if (!(zone.Left >= floor.Left && zone.Right <= floor.Right))
            throw fields.Fail("Position", $"puts the zone at x {F(zone.Left)} to {F(zone.Right)}, off the floor (x {F(floor.Left)} to {F(floor.Right)})");
        if (!(zone.Left >= PlaneLeft + PlaneRoom && zone.Right <= PlaneRight - PlaneRoom))
            throw fields.Fail("Position", $"puts the zone at x {F(zone.Left)} to {F(zone.Right)}, beyond the plane the drag handles " +
                                          $"work on (x {F(PlaneLeft + PlaneRoom)} to {F(PlaneRight - PlaneRoom)})");
        if (before is not null && !(zone.Left >= before.Right + MinZoneGap))
            throw fields.Fail("Position", $"puts the zone's near edge at x = {F(zone.Left)}, less than {F(MinZoneGap)} past the zone before it " +
                                          $"(Zones[{before.Index}] ends at x = {F(before.Right)}): the fights would run into each other");
    }

    private static void CheckEnemy(LevelPlan level, ZonePlan zone, ZonePlan? next)
    {
        var enemy = level.Enemies[zone.Enemy];
        var fields = enemy.Fields;
        var at = enemy.Position;
        var floor = level.Floor;
        if (MathF.Abs(at.Y) > StandTolerance)
            throw fields.Fail("Position", $"stands at height {F(at.Y)}; an enemy stands on the floor's top at height 0");
        if (MathF.Abs(at.Z) > FightLineTolerance)
            throw fields.Fail("Position", $"stands at z = {F(at.Z)}, off the fight line at z = 0 (at most {F(FightLineTolerance)} off)");
        if (!(at.X >= floor.Left + EdgeRoom && at.X <= floor.Right - EdgeRoom))
            throw fields.Fail("Position", $"stands at x = {F(at.X)}, off the floor (x {F(floor.Left)} to {F(floor.Right)}, " +
                                          $"keeping {F(EdgeRoom)} from its ends)");
        if (!(at.X >= PlaneLeft + PlaneRoom && at.X <= PlaneRight - PlaneRoom))
            throw fields.Fail("Position", $"stands at x = {F(at.X)}, beyond the plane the drag handles work on " +
                                          $"(x {F(PlaneLeft + PlaneRoom)} to {F(PlaneRight - PlaneRoom)})");
        if (zone.IsJump)
        {
            float landing = JumpLanding(zone.Left);
            float from = MathF.Max(zone.Right, landing + MinJumpReach), to = landing + MaxJumpReach;
            if (!(at.X >= from && at.X <= to))
                throw fields.Fail("Position", $"stands at x = {F(at.X)}, out of reach of its jump zone Zones[{zone.Index}]: the leap lands near " +
                                              $"x = {F(landing)}, so it must stand from x = {F(from)} to {F(to)}");
        }
        else if (!(at.X >= zone.Right && at.X <= zone.Right + MaxRunIn))
        {
            throw fields.Fail("Position", $"stands at x = {F(at.X)}, out of reach of its fight zone Zones[{zone.Index}] (x {F(zone.Left)} to " +
                                          $"{F(zone.Right)}): it must stand from the zone's far edge to {F(MaxRunIn)} past it");
        }
        if (next is not null && !(at.X <= next.Left - EdgeRoom))
            throw fields.Fail("Position", $"stands at x = {F(at.X)}, at or past the next fight zone (Zones[{next.Index}] starts at x = {F(next.Left)}): " +
                                          "the fighter would run into it on the way");
    }
}
