/*
 * Checks the bodies that CharacterBuilder and FighterBuilder make from a skeleton plan: segments,
 * joints, layers, masses and the errors for a broken plan. Most tests inspect the detached
 * template directly, which needs no frames. The limp-fighter test instantiates copies and lets the
 * physics run. CharacterBuilder makes the body common to all characters, and FighterBuilder adds
 * the fighter's own components and naming rule on top.
 */
using System.Numerics;
using Core.Gameplay;
using Ragbrawl.Content.Characters;
using Ragbrawl.Content.Layers;
using Ragbrawl.Content.Tests.Support;
using Ragbrawl.Engine;

namespace Ragbrawl.Content.Tests.Characters;

public sealed class CharacterBuilderTests : IDisposable
{
    private readonly TestHost _host = new(frameTime: 0.02f);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void TheFighterIsFifteenReadySegmentsWithBodiesJointsAndLayers()
    {
        var fighter = FighterBuilder.Build();
        var parts = fighter.Ragdoll._bodyPartsList;

        // Both sides are sorted, so each BodyParts value must appear exactly once, in whatever
        // order. The next check is unsorted and ties the list to the order of the segments.
        Assert.Equal(Enum.GetValues<BodyParts>().OrderBy(p => p), parts.Select(p => p.bodyPart).OrderBy(p => p));
        Assert.Equal(fighter.Body.Segments.Select(s => s.Name), parts.Select(p => p.name));
        foreach (var segment in fighter.Body.Segments)
        {
            var part = segment.GameObject.GetComponent<PlayerBodyPart>()!;
            Assert.Same(segment.Body, part.partRigidbody);
            Assert.True(segment.Body is { isKinematic: true, useGravity: false, drag: 20f, angularDrag: 10f });
            Assert.Same(segment.GameObject, segment.Collider.gameObject);
            // The name prefix serves as an independent prediction: a segment called Attack... must
            // be on the player's attack layer and belong to a striking limb, and any other segment
            // must do neither.
            bool striking = segment.Name.StartsWith("Attack", StringComparison.Ordinal);
            Assert.Equal(striking ? GameLayers.PlayerAttackLayer : GameLayers.DefaultLayer, segment.GameObject.layer);
            Assert.Equal(striking, segment.Plan.Limb != StrikingLimb.None);
            // The joint and the transform hierarchy must agree on the parent, or physics and
            // animation would move a segment by different bodies. A segment without a parent has
            // no joint.
            if (segment.Plan.Parent is { } parent)
            {
                Assert.Same(fighter.Body[parent].Body, segment.Joint!.connectedBody);
                Assert.Same(fighter.Body[parent].GameObject.transform, segment.GameObject.transform.parent);
            }
            else Assert.Null(segment.Joint);
        }
        Assert.Same(fighter.Body.MainCollider, fighter.Root.GetComponent<Collider>());
        Assert.True(fighter.Body.RootBody.isKinematic);
        Assert.NotNull(fighter.Root.GetComponent<RagdollGroup>());
        // Every segment's shape, and every extra the look adds, swaps to the dead material together.
        Assert.All(fighter.Body.Segments, s => Assert.Contains(s.Renderer, fighter.Body.Renderer.renderers));
        // Equal counts, together with the check above, catch a renderer under the root that was
        // never added to the list. Inactive objects are included because their renderers must be
        // listed too.
        Assert.Equal(fighter.Root.GetComponentsInChildren<Ragbrawl.Engine.Rendering.MeshRenderer>(includeInactive: true).Count(), fighter.Body.Renderer.renderers.Count);
        Assert.NotNull(fighter.Life._hitParticles);
        Assert.Same(fighter.Body.Renderer, fighter.Life._skinnedMeshRenderer);
        Assert.Same(fighter.Body[nameof(BodyParts.Hips)].GameObject.transform, fighter.LifeView._target);
        // A detached template: nothing of it is live.
        Assert.False(fighter.Root.isLive);
    }

    [Fact]
    public void TheStandingFighterStandsOnItsRootWithItsHeadAtTheTop()
    {
        // Built at height 0.9, so the ranges below are in the same units: feet within 0.1 of the
        // root's level and the head segment's origin a little below the top. The left hand must
        // lie toward -X and the right toward +X.
        var body = FighterBuilder.Build(HumanoidSkeleton.Fighter(height: 0.9f)).Body;
        var root = body.Root.transform;
        var foot = body[nameof(BodyParts.AttackLeftFoot)].GameObject.transform.position;
        var head = body[nameof(BodyParts.Head)].GameObject.transform.position;
        Assert.InRange(foot.Y, 0f, 0.1f);
        Assert.InRange(head.Y, 0.7f, 0.85f);
        Assert.True(body[nameof(BodyParts.AttackLeftHand)].GameObject.transform.position.X < root.position.X);
        Assert.True(body[nameof(BodyParts.AttackRightHand)].GameObject.transform.position.X > root.position.X);
        // Mass scales with volume: half the height, an eighth of the mass.
        Assert.Equal(3f / 8f, body[nameof(BodyParts.Hips)].Body.mass, 4);
    }

    /// <summary>
    /// Gravity is left off, so any movement must come from contact. The same fighter is measured
    /// twice: overlapping another, where it must move, and alone, where it must not.
    /// </summary>
    [Fact]
    public void ALimpFighterWithoutGravityHoldsTogetherAndTwoFightersStillMeet()
    {
        var template = FighterBuilder.Build();
        var a = EngineObject.Instantiate(template.Root, Vector3.Zero, Quaternion.Identity);
        // Only 0.15 from the first fighter, close enough for the two bodies to overlap. This one
        // is not made limp, so it acts as the obstacle.
        var b = EngineObject.Instantiate(template.Root, new Vector3(0f, 0f, 0.15f), Quaternion.Identity);
        _host.Host.RunFrame();

        // Each fighter's own segments overlap at the joints; only the other fighter's may push them.
        var ragdollA = a.GetComponent<PlayerRagdollControllSystem>()!;
        ragdollA.RagdollMode(true);
        var start = ragdollA.PlayerBodyParts.Select(p => p.GetPos()).ToArray();
        _host.Host.RunFor(1f);
        // Takes the part that moved furthest. One pushed part is enough to pass here, while in the
        // second half a single drifting part is enough to fail.
        float drift = ragdollA.PlayerBodyParts.Select((p, i) => Vector3.Distance(p.GetPos(), start[i])).Max();
        Assert.True(drift > 0.02f, $"the limp fighter overlapping another should be pushed, moved {drift}");

        // The other fighter must be gone, with a frame run to complete its removal, before the
        // second measurement, or its contact would still count as drift.
        EngineObject.Destroy(b);
        _host.Host.RunFrame();
        ragdollA.RagdollMode(false);
        ragdollA.RagdollMode(true);
        // A new baseline is needed because the first half has already pushed the parts away from
        // where they started.
        var rest = ragdollA.PlayerBodyParts.Select(p => p.GetPos()).ToArray();
        _host.Host.RunFor(1f);
        drift = ragdollA.PlayerBodyParts.Select((p, i) => Vector3.Distance(p.GetPos(), rest[i])).Max();
        Assert.True(drift < 0.02f, $"a limp fighter alone should stay put, moved {drift}");
        Assert.Empty(_host.Log.Errors);
    }

    [Fact]
    public void AnEnemyShapedCharacterTakesItsOwnComponentsThroughTheHook()
    {
        var seen = new List<string>();
        // The hook runs once for each segment while the body is being built, which is how a
        // character gets its own part components without PlayerBodyPart.
        var enemy = CharacterBuilder.Build(HumanoidSkeleton.Enemy("Brute", 2f), onSegment: s =>
        {
            seen.Add(s.Name);
            s.GameObject.AddComponent<EnemyBodyPart>();
        });

        Assert.Equal(15, seen.Count);
        Assert.All(enemy.Segments, s =>
        {
            Assert.NotNull(s.GameObject.GetComponent<EnemyBodyPart>());
            Assert.Null(s.GameObject.GetComponent<PlayerBodyPart>());
            // The loop covers the striking segments too: without the fighter's setup they stay on
            // the default layer.
            Assert.Equal(GameLayers.DefaultLayer, s.GameObject.layer);
            Assert.True(s.Body is { drag: 2f, angularDrag: 1f, isKinematic: true, useGravity: false });
        });
        Assert.Equal(nameof(BodyParts.AttackRightFoot), enemy.Limb(StrikingLimb.RightLeg)!.Name);
        Assert.Null(enemy.Limb(StrikingLimb.None));
    }

    /// <summary>
    /// Each row has a label, a change to a valid fighter plan and the error it must cause. They
    /// show the rules a plan must keep: unique names, parents listed before their children, a joint
    /// for each segment with a parent, positive mass, a known layer, a shape with size and at least
    /// one segment. In "twice", the second segment, Torso, is appended again.
    /// </summary>
    public static TheoryData<string, Func<SkeletonPlan, SkeletonPlan>, string> BrokenSkeletons => new()
    {
        { "twice", s => s with { Segments = [.. s.Segments, s.Segments[1]] }, "segment 'Torso': the name is used twice" },
        { "orphan", s => s.With("Head", h => h with { Parent = "Neck" }), "segment 'Head': parent 'Neck' is not an earlier segment" },
        { "loose", s => s.With("Head", h => h with { Joint = null }), "segment 'Head': a segment with a parent needs a joint" },
        { "weightless", s => s.With("Torso", t => t with { Mass = 0f }), "segment 'Torso': mass 0 must be positive" },
        { "layer", s => s.With("Head", h => h with { Layer = "Water" }), "segment 'Head': no physics layer named 'Water'" },
        { "flat", s => s.With("Hips", h => h with { Shape = ShapePlan.Box(new(0.3f, 0f, 0.2f), Vector3.Zero) }), "segment 'Hips': Box shape has no size" },
        { "empty", s => s with { Segments = [] }, "character 'Fighter': no segments" },
    };

    /// <summary>
    /// The first parameter only labels the case in test output. Contains is used so that the
    /// segment and the problem are fixed but the rest of the message is free.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenSkeletons))]
    public void ABrokenSkeletonIsRefusedNamingTheSegment(string _, Func<SkeletonPlan, SkeletonPlan> breakIt, string message)
    {
        var e = Assert.Throws<ArgumentException>(() => CharacterBuilder.Build(breakIt(HumanoidSkeleton.Fighter())));
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// This rule belongs to FighterBuilder, which ties each segment to a BodyParts value by its
    /// name.
    /// </summary>
    [Fact]
    public void AFighterSegmentMustBeNamedAfterItsBodyPart()
    {
        var plan = HumanoidSkeleton.Fighter().With("Head", h => h with { Name = "Skull" });
        var e = Assert.Throws<ArgumentException>(() => FighterBuilder.Build(plan));
        Assert.Contains("segment 'Skull': a fighter's segments are named after BodyParts", e.Message);
    }

    /// <summary>
    /// Declare is called twice because a repeated declaration must neither throw nor move a layer.
    /// The last check is the contrast: player and enemy attacks must still collide, so ignoring is
    /// limited to the panel's layer in these samples.
    /// </summary>
    [Fact]
    public void LayersAreDeclaredOnceAndTheFightPlaneCollidesWithNothing()
    {
        GameLayers.Declare();
        GameLayers.Declare();
        Assert.Equal(GameLayers.InteractivePanelLayer, LayerMask.NameToLayer("InteractivePanel"));
        Assert.Equal(GameLayers.EnemyAttackLayer, LayerMask.NameToLayer("EnemyAttack"));
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
        Assert.True(Physics.GetIgnoreLayerCollision(GameLayers.InteractivePanelLayer, GameLayers.DefaultLayer));
        Assert.True(Physics.GetIgnoreLayerCollision(GameLayers.InteractivePanelLayer, GameLayers.PlayerAttackLayer));
        Assert.False(Physics.GetIgnoreLayerCollision(GameLayers.PlayerAttackLayer, GameLayers.EnemyAttackLayer));
    }
}
