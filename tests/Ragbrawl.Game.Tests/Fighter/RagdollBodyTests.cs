/*
 * Tests the fighter's ragdoll, whose segments are kinematic bodies carried by the animation until
 * RagdollMode(true) makes them limp and pullable. The tests build a FightScene, switch it to limp
 * before pulling or striking a segment, and advance it by physics steps. A pull that must last is
 * set as Stepper.Run, which repeats it on the steps that follow until it is cleared. Gravity and
 * readiness to be hit are separate switches, both off at the start, so a limp body hangs in place
 * unless a test turns gravity on.
 */
using System.Numerics;
using Core.Events;
using Core.Gameplay;
using Ragbrawl.Content.Characters;
using Ragbrawl.Content.Layers;
using Ragbrawl.Engine;

namespace Ragbrawl.Game.Tests.Fighter;

public sealed class RagdollBodyTests
{
    /// <summary>
    /// Checks the animated state without regard to gravity; the test below calls it with gravity
    /// off and with gravity on.
    /// </summary>
    private static void AssertAnimated(FightScene s)
    {
        Assert.True(s.Animator.enabled);
        Assert.True(s.Fighter.GetComponent<Collider>()!.enabled);
        Assert.All(s.Ragdoll.PlayerBodyParts, p =>
        {
            Assert.True(p.partRigidbody is { isKinematic: true, drag: 20f, angularDrag: 10f }, p.name);
            Assert.Equal(Vector3.Zero, p.partRigidbody.velocity);
        });
    }

    [Fact]
    public void SegmentsStartAnimatedAndSwitchToLimpPhysicsAndBack()
    {
        using var s = new FightScene();
        AssertAnimated(s);
        Assert.All(s.Ragdoll.PlayerBodyParts, p => Assert.False(p.partRigidbody.useGravity || p.IsReady));
        Assert.Same(s.Part(BodyParts.Hips).partRigidbody, s.Ragdoll.HipsRigidbody);

        // Animated: a bone turned by the animation takes its body with it.
        var forearm = s.Part(BodyParts.RightForearm);
        forearm.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1f);
        s.Steps(1);
        // A dot product of 0.9999 allows about 1.6 degrees between the two orientations.
        Assert.True(Quaternion.Dot(forearm.transform.rotation, forearm.partRigidbody.rotation) > 0.9999f);

        s.Ragdoll.RagdollMode(true);
        Assert.False(s.Animator.enabled);
        Assert.False(s.Fighter.GetComponent<Collider>()!.enabled);
        Assert.All(s.Ragdoll.PlayerBodyParts, p => Assert.True(p.partRigidbody is { isKinematic: false, drag: 20f, angularDrag: 10f }));
        // The change to limp hands over no speed; a leftover one would spoil the check that the
        // body stays put.
        Assert.Equal(0f, s.MaxSpeed());

        // Limp without gravity it stays; with gravity it falls, while the root stays where it was.
        var hips = s.Part(BodyParts.Hips);
        float y0 = hips.GetPos().Y;
        s.Steps(25);
        Assert.Equal(y0, hips.GetPos().Y, 3);
        s.Ragdoll.SetGravity(true);
        s.Steps(25);
        Assert.True(hips.GetPos().Y < y0 - 0.05f, $"hips at {hips.GetPos().Y}, from {y0}");
        Assert.Equal(Vector3.Zero, s.Fighter.transform.position);

        s.Ragdoll.RagdollMode(false);
        AssertAnimated(s);
        // The mode switch leaves gravity as it was.
        Assert.All(s.Ragdoll.PlayerBodyParts, p => Assert.True(p.partRigidbody.useGravity));
        s.Ragdoll.SetGravity(false);
        s.Steps(10);
        AssertAnimated(s);
        Assert.Empty(s.Test.Log.Errors);
    }

    [Theory]
    // distance to the point, time scale, the velocity one pull leaves (units per game second)
    [InlineData(0f, 1f, 0f)]
    [InlineData(0.1f, 1f, 3.333f)]     // 0.1 / 0.05 s, with the drag's 1 − 20 × 0.02 of it given back
    [InlineData(1f, 1f, 15f)]          // capped at one step's change
    [InlineData(100f, 1f, 15f)]
    [InlineData(0.1f, 0.5f, 6.667f)]   // in slow motion the limb keeps real-time pace: twice as fast in game terms
    [InlineData(100f, 0.5f, 30f)]
    public void APullSteersTowardTheVelocityThatClosesTheGapInAFollowTimeOfRealTime(float distance, float timeScale, float expected)
    {
        using var s = new FightScene();
        SlowMotion.Of(s.Test.Context).Set(timeScale);
        s.Ragdoll.RagdollMode(true);
        var hand = s.Part(BodyParts.AttackLeftHand);
        var direction = Vector3.Normalize(new Vector3(1f, 2f, -0.5f));
        // Move sets the velocity at once, so it is read before any step runs. The slanted
        // direction makes all three axes take part.
        hand.Move(hand.partRigidbody.position + direction * distance);

        var v = hand.partRigidbody.velocity;
        Assert.Equal(expected, v.Length(), 2);
        // With no gap the velocity is zero, and normalizing it would give NaN and fail the
        // comparison.
        if (expected > 0f) Assert.True(Vector3.Dot(Vector3.Normalize(v), direction) > 0.9999f);
        // The others are untouched until the step.
        Assert.Equal(0f, s.Ragdoll.PlayerBodyParts.Where(p => p != hand).Max(p => p.partRigidbody.velocity.Length()));
    }

    [Fact]
    public void ALoneSegmentPulledEveryStepRunsAtTheFollowSpeedAndStopsAtThePoint()
    {
        // Without these neighbours to tug at the hips, their speed and stopping distance come from
        // the pull and the drag alone.
        using var s = new FightScene(HumanoidSkeleton.Fighter().Without("Torso", "LeftHip", "RightHip"));
        s.Ragdoll.RagdollMode(true);
        var hips = s.Part(BodyParts.Hips);
        var target = hips.GetPos() + new Vector3(12f, 0f, 0f);
        s.Stepper.Run = () =>
        {
            if (Vector3.Distance(hips.GetPos(), target) > BodyDragHandler.MoveDistanceAccuracy) hips.Move(target);
        };

        // Fifteen steps of 0.02 s cover only about 4 of the 12 units, so the hips are still at
        // full speed here. They also have to be moving before the wait below, whose condition a
        // body at rest would meet at once.
        s.Steps(15);
        Assert.Equal(PlayerBodyPart.MaxFollowSpeed, hips.partRigidbody.velocity.X, 0);
        s.Test.Host.RunUntil(() => hips.partRigidbody.velocity.Length() < 1e-2f, 2f, "the segment settles");
        // 12 units at 14 a second: under a second, and it stops on the point rather than sailing past it.
        Assert.True(s.Test.Context.Time.GameTime < 1.2f, $"settled at {s.Test.Context.Time.GameTime}");
        Assert.InRange(Vector3.Distance(hips.GetPos(), target), 0f, 0.1f);
    }

    [Theory]
    [InlineData(BodyParts.AttackRightHand, 0.6f, 0.9f)]
    [InlineData(BodyParts.AttackLeftHand, -0.8f, 0.7f)]
    [InlineData(BodyParts.AttackLeftFoot, 0.9f, 0.6f)]
    [InlineData(BodyParts.AttackRightFoot, 0f, -2f)]
    public void ALimbPulledLikeAHeldHandleReachesThePointAndTheBodySettles(BodyParts limb, float dx, float dy)
    {
        using var s = new FightScene();
        s.Ragdoll.RagdollMode(true);
        var part = s.Part(limb);
        var target = part.GetPos() + new Vector3(dx, dy, 0f);
        float closest = float.MaxValue;
        s.Stepper.Run = () =>
        {
            float d = Vector3.Distance(part.GetPos(), target);
            // The closest distance is kept, not the last one, because the rest of the body can
            // draw the limb back once it has touched the point and the pulls pause.
            closest = MathF.Min(closest, d);
            if (d > BodyDragHandler.MoveDistanceAccuracy) part.Move(target);
        };
        // The finger rests on the point: pulls keep coming only while the limb is not on it.
        s.Steps(100);
        Assert.True(closest <= BodyDragHandler.MoveDistanceAccuracy, $"closest {closest}");
        s.Stepper.Run = null;
        s.Steps(50);
        Assert.True(s.MaxSpeed() < 0.05f, $"still moving at {s.MaxSpeed()}");
        Assert.InRange(Vector3.Distance(part.GetPos(), target), 0f, 0.6f);
        Assert.Empty(s.Test.Log.Errors);
    }

    [Fact]
    public void AMissingPartIsNoneAndARepeatedOneIsLoggedAndKeptOnce()
    {
        using var headless = new FightScene(HumanoidSkeleton.Fighter().Without(nameof(BodyParts.Head)));
        Assert.Null(headless.Ragdoll.GetBodyPart(BodyParts.Head));
        Assert.Equal(14, headless.Ragdoll.PlayerBodyParts.Count);
        // Closed before the next scene is built. The using closes it again at the end of the
        // method, so a second Dispose must do no harm.
        headless.Dispose();

        // Changing the torso's identifier leaves two parts listed as Head and none as Torso, so
        // both lookups below can be checked.
        using var twice = new FightScene(edit: t =>
            t.Ragdoll._bodyPartsList.Single(p => p.bodyPart == BodyParts.Torso).bodyPart = BodyParts.Head);
        // The list has the torso first, so the torso keeps the identifier.
        Assert.Contains(twice.Test.Log.Errors, l => l.Contains("Head is listed twice ('Torso' and 'Head')"));
        Assert.Equal("Torso", twice.Ragdoll.GetBodyPart(BodyParts.Head)!.name);
        Assert.Null(twice.Ragdoll.GetBodyPart(BodyParts.Torso));
        // Every listed part, the repeat too, starts kinematic.
        Assert.All(twice.Ragdoll.PlayerBodyParts, p => Assert.True(p.partRigidbody.isKinematic));
    }

    [Theory]
    [InlineData(GameLayers.EnemyAttackLayer, true, true)]
    [InlineData(GameLayers.EnemyAttackLayer, false, false)]
    [InlineData(GameLayers.PlayerAttackLayer, true, false)]
    [InlineData(GameLayers.DefaultLayer, true, false)]
    public void OnlyAnEnemyStrikeOnAReadySegmentIsPosted(int layer, bool ready, bool posts)
    {
        using var s = new FightScene();
        var posted = new List<(object? Sender, PlayerCollisionEvent Record, BodyParts Part, Vector3 Point)>();
        // The part and the point are copied out on arrival, because the same record is posted
        // again for later contacts and its contents may have changed by the time the list is read.
        EventAggregator.Subscribe<PlayerCollisionEvent>((sender, e) => posted.Add((sender, e, e.BodyPart!.bodyPart, e.CollisionPoint)));
        s.Ragdoll.RagdollMode(true);
        foreach (var p in s.Ragdoll.PlayerBodyParts) p.IsReady = ready;

        var head = s.Part(BodyParts.Head);
        var headCentre = head.transform.TransformPoint(new Vector3(0f, 0.1f, 0f));
        // The fist starts 1.5 units to the side and flies at 6 a second, so it meets the head in
        // about 0.25 s, some 13 steps, well within the 30 that run.
        s.Fist(headCentre - new Vector3(1.5f, 0f, 0f), new Vector3(6f, 0f, 0f), layer);
        s.Steps(30);

        if (!posts)
        {
            // The first case shows that this same throw reaches the head, so an empty list here
            // means that the layer or the missing readiness kept the strike from being posted.
            Assert.Empty(posted);
            return;
        }
        Assert.NotEmpty(posted);
        var first = posted[0];
        Assert.Equal(BodyParts.Head, first.Part);
        Assert.Same(head, first.Sender);
        Assert.True(Vector3.Distance(first.Point, headCentre) < 0.2f, $"contact at {first.Point}, head at {headCentre}");
        // A part reposts its one record.
        Assert.All(posted.Where(p => p.Part == BodyParts.Head), p => Assert.Same(first.Record, p.Record));
    }
}
