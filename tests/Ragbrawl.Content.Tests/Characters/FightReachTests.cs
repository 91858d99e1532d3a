using System.Numerics;
using Core;
using Core.Events;
using Core.Gameplay;
using Ragbrawl.Content.Characters;
using Ragbrawl.Content.Tests.Support;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Animation;

namespace Ragbrawl.Content.Tests.Characters;

/// <summary>What the fight asks of the characters' reach, at the shipped tuning values.</summary>
public sealed class FightReachTests : IDisposable
{
    private readonly TestHost _host = new(frameTime: 0.02f);
    private readonly Configuration.GameConfiguration _config;

    public FightReachTests() => _config = FightFloor.Lay(_host);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A fighter in ragdoll control at x = 0 in one of its fight stances: limp, weightless, every segment ready
    /// to be hit, its striking ends harmless (nobody holds a handle).
    /// </summary>
    private PlayerRagdollControllSystem LimpFighter(int stance = 0)
    {
        var fighter = EngineObject.Instantiate(FighterBuilder.Build().Root, Vector3.Zero, Rotation.Euler(0f, 90f, 0f));
        _host.Host.RunFrame();
        if (stance > 0)
        {
            fighter.GetComponent<Animator>()!.Play("Pose" + stance);
            _host.Host.RunFor(0.3f);
        }
        var ragdoll = fighter.GetComponent<PlayerRagdollControllSystem>()!;
        ragdoll.RagdollMode(true);
        fighter.GetComponent<PlayerStrikeLayers>()!.SetLive(false);
        foreach (var part in ragdoll.PlayerBodyParts) part.IsReady = true;
        return ragdoll;
    }

    public static TheoryData<string, int> KindsAndPoses()
    {
        var data = new TheoryData<string, int>();
        foreach (var kind in EnemyKind.All)
            for (int pose = 1; pose <= EnemyFightSystem.MaxFightPoses; pose++)
                data.Add(kind.Name, pose);
        return data;
    }

    // An enemy strikes its pose in a loop and never changes it until it is struck itself, so a pose that misses a
    // fighter nobody moves would leave that fight without an end. Every pose must land on every stance, within two
    // of its blows, from
    // anywhere an enemy may stand and strike: its standing distance, and the edges of the band in which it fights
    // where it is instead of running in or hopping back.
    [Theory]
    [MemberData(nameof(KindsAndPoses))]
    public void EachEnemyPoseStrikesALimpFighterInEachStanceFromWhereverTheEnemyFights(string kindName, int pose)
    {
        var kind = EnemyKind.All.Single(k => k.Name == kindName);
        var misses = new List<string>();
        foreach (float distance in new[] { _config.DistanceToEnemyDodgeBack, _config.EnemyMoveToPlayerOffset, _config.DistanceToChasePlayer })
            for (int stance = 1; stance <= 10; stance++)
            {
                var (hit, closest) = Strike(kind, pose, stance, distance);
                if (!hit) misses.Add($"stance {stance} at {distance} (closest {closest:0.00})");
            }
        Assert.True(misses.Count == 0, $"{kindName} Pose{pose} strikes the air: " + string.Join(", ", misses));
    }

    // In a jump zone the enemy strikes where it stands from the moment the fighter enters the zone, and the fighter
    // lands from its leap and goes limp 1.33 s later, its enemy's standing distance away: landing must not be
    // walking into a blow already on its way, struck in the very instant the player gets the limbs.
    [Theory]
    [MemberData(nameof(KindsAndPoses))]
    public void AFighterLandingFromALeapIsNotStruckTheMomentItGoesLimp(string kindName, int pose)
    {
        var kind = EnemyKind.All.Single(k => k.Name == kindName);
        // It lands in the guard its leap ends in, the first stance.
        float landing = Core.States.PlayerFightState.DelayBeforeSwitch + Core.States.PlayerFightState.AdditionalJumpDelay;
        var (hit, _) = Strike(kind, pose, stance: 1, _config.EnemyMoveToPlayerOffset, from: landing, seconds: 0.2f);
        Assert.False(hit, $"{kindName} Pose{pose} is still striking {landing} s into its pose");
    }

    private (bool Hit, float Closest) Strike(EnemyKind kind, int pose, int stance, float distance, float from = 0f, float? seconds = null)
    {
        foreach (var root in _host.Scene.Roots.Where(r => r.name != "Floor").ToArray()) EngineObject.Destroy(root);
        _host.Host.RunFrame();
        var fighter = LimpFighter(stance);
        bool hit = false;
        EventHandler<PlayerCollisionEvent> onHit = (_, _) => hit = true;
        EventAggregator.Subscribe(onHit);
        try
        {
            // The enemy on its own side, facing the fighter, as it stands when its fight begins.
            var enemy = EngineObject.Instantiate(kind.Build().Root, new Vector3(distance, 0f, 0f), Rotation.Euler(0f, -90f, 0f));
            _host.Host.RunFrame();
            enemy.GetComponent<EnemyLifeSystem>()!.AttackPosibility(true);
            // The handles long up: the blow goes as soon as it has been shown for its wind-up.
            FightPace.Current.HandlesShown(_host.Context.Time.RealTime - 10f);
            var animator = enemy.GetComponent<Animator>()!;
            float length = animator.controller!.States[animator.controller.StateIndex("Pose" + pose)].Clip!.length;
            animator.Play("Pose" + pose, from / length);
            // Two blows of the pose, each after its wind-up: as a fight loops it, the second meets the body where the
            // first left it.
            length = seconds ?? 2f * (length + EnemyBlowTelegraph.MinWindUpReal) + 0.2f;
            var ends = new[] { "AttackLeftHand", "AttackRightHand", "AttackLeftFoot", "AttackRightFoot" }
                .Select(n => enemy.GetComponentsInChildren<Transform>().First(t => t.name == n)).ToArray();
            float closest = float.MaxValue;
            for (float t = 0f; t < length && !hit; t += 0.02f)
            {
                _host.Host.RunFrame();
                foreach (var e in ends)
                    foreach (var p in fighter.PlayerBodyParts) closest = MathF.Min(closest, Vector3.Distance(e.position, p.GetPos()));
            }
            return (hit, closest);
        }
        finally
        {
            EventAggregator.Unsubscribe(onHit);
        }
    }

    public static TheoryData<float> Heights() => new(0.2f, 1f, 2f, 3f, 4f);

    [Theory]
    [MemberData(nameof(Heights))]
    public void ADraggedHandReachesItsTargetAcrossTheHeightsADragMayAskUpToTheBound(float fraction)
    {
        // From near the floor to the tuning's drag bound, a little in front of the fighter, in the fight plane.
        float height = fraction / 4f * _config.YDragBound;
        var target = new Vector3(0.8f, height, 0f);
        var hand = LimpFighter().GetBodyPart(BodyParts.AttackRightHand)!;
        var puller = new GameObject("Finger").AddComponent<EveryFixedStep>();
        puller.Run = () => hand.Move(target);
        _host.Scene.Add(puller.gameObject);

        // The limp body follows its hand: it may take a while to haul it to the top, never long.
        float best = float.MaxValue;
        int reached = -1;
        for (int step = 0; step < 150 && reached < 0; step++)
        {
            _host.Host.RunFrame();
            best = MathF.Min(best, Vector3.Distance(hand.GetPos(), target));
            if (best < 0.2f) reached = step;
        }
        Assert.True(reached >= 0, $"the hand dragged to {target} came no nearer than {best:0.00} in 3 s");
        _host.Host.RunFor(0.5f);
        Assert.True(Vector3.Distance(hand.GetPos(), target) < 0.35f, $"the hand held at {target} drifted to {hand.GetPos()}");
    }
}

/// <summary>A finger held on a handle: calls its action in every physics step.</summary>
internal sealed class EveryFixedStep : Behaviour
{
    public Action? Run;

    protected override void FixedUpdate() => Run?.Invoke();
}
