/*
 * Checks that EnemyBuilder connects an enemy's life, chasing, fight and view components to the
 * right parts of its body. The template is inspected first, then a copy, since a copy whose
 * references still led to the template would act on the wrong body. The last test removes segments
 * the wiring depends on and expects the build to stop with an error naming the missing role.
 */
using Core.Gameplay;
using Ragbrawl.Content.Characters;
using Ragbrawl.Content.Tests.Support;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Animation;

namespace Ragbrawl.Content.Tests.Characters;

public sealed class EnemyBuilderTests : IDisposable
{
    private readonly TestHost _host = new(frameTime: 0.02f);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void TheEnemyIsABodyPartOnEverySegmentWiredToItsSystems()
    {
        var enemy = EnemyBuilder.Build();
        var life = enemy.Life;

        // Compares in order, so the life system's list must follow the segments one for one.
        Assert.Equal(enemy.Body.Segments.Select(s => s.Name), life._enemyBodyParts.Select(p => p.name));
        foreach (var segment in enemy.Body.Segments)
            Assert.Same(segment.Body, segment.GameObject.GetComponent<EnemyBodyPart>()!._partRigidbody);
        Assert.Same(enemy.Body[nameof(BodyParts.Hips)].Body, life.HipsRigidbody);
        // The four fields are read as left hand, right hand, left leg, right leg; the expected
        // names follow the same order, so swapped sides fail.
        Assert.Equal(
            [nameof(BodyParts.AttackLeftHand), nameof(BodyParts.AttackRightHand), nameof(BodyParts.AttackLeftFoot), nameof(BodyParts.AttackRightFoot)],
            new[] { life._attackLHand, life._attackRHand, life._attackLLeg, life._attackRLeg }.Select(b => b.gameObject.name));
        Assert.Same(enemy.Animator, life._animator);
        Assert.Same(enemy.Animator, enemy.Chasing._animator);
        Assert.Same(enemy.Animator, enemy.Fight._animator);
        Assert.Same(enemy.Body.Renderer, life._skinnedMeshRenderer);
        Assert.NotNull(life._deadMaterial);
        Assert.NotNull(life._hitParticles);
        Assert.Same(enemy.Body[nameof(BodyParts.Hips)].GameObject, enemy.LifeView._target);
        Assert.Equal(60, life.StartLife);
        // Strikes meet the parts themselves, not a collider around the whole body.
        Assert.False(enemy.Body.MainCollider.enabled);

        var controller = enemy.Animator.controller!;
        // These states are looked up by name, so renaming one in the controller breaks this check.
        string[] states = ["Run", "DodgeBack", "Standing", "StandUp", .. Enumerable.Range(1, 10).Select(n => "Pose" + n)];
        Assert.All(states, s => Assert.True(controller.StateIndex(s) >= 0, s));
        Assert.True(controller.ParameterIndex("Die") >= 0);
    }

    [Fact]
    public void ACopyIsWiredToItsOwnParts()
    {
        // 40 differs from the default of 60 checked above, so a copy that lost its setting and
        // fell back to the default would be noticed.
        var template = EnemyBuilder.Build(startLife: 40, cinematicPoseNumber: 4);
        var copy = EngineObject.Instantiate(template.Root).GetComponent<EnemyData>()!;

        Assert.Same(copy.gameObject, copy.LifeSystem.gameObject);
        // A part's topmost transform must be the copy's own. A reference left on the template
        // would lead to the template's root instead.
        Assert.All(copy.LifeSystem._enemyBodyParts, p => Assert.Same(copy.transform, p.transform.root));
        Assert.Same(copy.transform, copy.LifeSystem.HipsRigidbody.transform.root);
        Assert.Same(copy.GetComponent<Animator>(), copy.FightSystem._animator);
        Assert.Equal(40, copy.LifeSystem.StartLife);
        Assert.Equal(4, copy.FightSystem._cinematicPoseNumber);
    }

    /// <summary>
    /// Each row removes one segment and gives the role the error must name. Removing RightLeg,
    /// which is not itself an attack segment, is also reported as a missing right striking end.
    /// </summary>
    [Theory]
    [InlineData(nameof(BodyParts.Hips), "Hips")]
    [InlineData(nameof(BodyParts.AttackLeftHand), "LeftHand striking end")]
    [InlineData(nameof(BodyParts.RightLeg), "RightLeg striking end")]
    public void ASkeletonWithoutHipsOrAStrikingEndIsRefusedByName(string removed, string named)
    {
        var skeleton = HumanoidSkeleton.Enemy().Without(removed);
        var e = Assert.Throws<ArgumentException>(() => EnemyBuilder.Build(skeleton));
        Assert.Contains(named, e.Message);
    }
}
