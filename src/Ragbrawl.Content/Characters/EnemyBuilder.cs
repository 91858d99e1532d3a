using System.Numerics;
using Core.Gameplay;
using Core.States;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Animation;
using Ragbrawl.Engine.Rendering;
using Ragbrawl.Engine.UI;

namespace Ragbrawl.Content.Characters;

/// <summary>An enemy template and its parts, for the content that wires it further and for tests.</summary>
public sealed class EnemyTemplate
{
    internal EnemyTemplate(BuiltCharacter body, EnemyData data, Animator animator, IReadOnlyList<EnemyBodyPart> parts)
    {
        Body = body;
        Data = data;
        Animator = animator;
        Parts = parts;
    }

    public BuiltCharacter Body { get; }
    public GameObject Root => Body.Root;
    public EnemyData Data { get; }
    public Animator Animator { get; }

    /// <summary>Every segment's body part, in skeleton order.</summary>
    public IReadOnlyList<EnemyBodyPart> Parts { get; }

    public EnemyLifeSystem Life => Data.LifeSystem;
    public EnemyLifeView LifeView => Data.LifeView;
    public EnemyChasingSystem Chasing => Data.ChasingSystem;
    public EnemyFightSystem Fight => Data.FightSystem;
}

/// <summary>
/// Builds an enemy: the skeleton with an <see cref="EnemyBodyPart"/> on every segment, and on the root the
/// animator, the life system (hips, the four striking ends, hit effect, dead look), the health bar floating over
/// the hips, the chasing and fight systems and the <see cref="EnemyData"/> that ties them together.
/// </summary>
public static class EnemyBuilder
{
    public const string HipsSegment = nameof(BodyParts.Hips);
    public const string DieStateName = "Die";

    public static EnemyTemplate Build(SkeletonPlan? skeleton = null, BodyLook? look = null, AnimatorController? controller = null,
        int startLife = 60, int cinematicPoseNumber = 1)
    {
        skeleton ??= HumanoidSkeleton.Enemy();
        look ??= BodyLook.Enemy;
        Check(skeleton);
        var parts = new List<EnemyBodyPart>(skeleton.Segments.Count);
        var body = CharacterBuilder.Build(skeleton, look.Body, segment =>
        {
            var part = segment.GameObject.AddComponent<EnemyBodyPart>();
            part.Wire(new EnemyBodyPart.Wiring { PartRigidbody = segment.Body });
            parts.Add(part);
        });
        var root = body.Root;
        // The parts themselves are what strikes meet; a collider around the whole body would catch them first.
        body.MainCollider.enabled = false;

        var animator = root.AddComponent<Animator>();
        animator.controller = controller ?? DefaultController(skeleton);

        var life = root.AddComponent<EnemyLifeSystem>();
        life.Wire(new EnemyLifeSystem.Wiring
        {
            EnemyBodyParts = parts,
            HipsRigidbody = body[HipsSegment].Body,
            Animator = animator,
            HitParticles = CharacterExtras.HitParticles(root.transform, 20, 3.5f, 0.09f, new Color(1f, 0.95f, 0.6f)),
            SkinnedMeshRenderer = body.Renderer,
            DeadMaterial = look.Dead,
            AttackLHand = body.Limb(StrikingLimb.LeftHand)!.Body,
            AttackRHand = body.Limb(StrikingLimb.RightHand)!.Body,
            AttackLLeg = body.Limb(StrikingLimb.LeftLeg)!.Body,
            AttackRLeg = body.Limb(StrikingLimb.RightLeg)!.Body,
        });
        life._startLife = startLife;

        var chasing = root.AddComponent<EnemyChasingSystem>();
        chasing.Wire(new EnemyChasingSystem.Wiring { Animator = animator });
        var fight = root.AddComponent<EnemyFightSystem>();
        fight.Wire(new EnemyFightSystem.Wiring { Animator = animator });
        fight._cinematicPoseNumber = cinematicPoseNumber;
        var lifeView = BuildLifeBar(root.transform, body[HipsSegment].GameObject, look);

        // Every blow shown before it can land: the striking limb glows, a "!" shows over the head ("!!" for a
        // combination), and a shield while a block is up.
        var telegraph = root.AddComponent<EnemyBlowTelegraph>();
        telegraph.Wire(new EnemyBlowTelegraph.Wiring
        {
            LifeSystem = life,
            Animator = animator,
            Body = body.Renderer,
            Mark = CharacterExtras.WindUpMark(root.transform, out var markText),
            MarkText = markText,
            BlockMark = CharacterExtras.BlockMark(root.transform),
            Head = (skeleton.Find(nameof(BodyParts.Head)) is not null ? body[nameof(BodyParts.Head)] : body[HipsSegment]).GameObject.transform,
        });

        // And within reach of a fighter that was towed off.
        var closeIn = root.AddComponent<EnemyCloseIn>();
        closeIn.Wire(new EnemyCloseIn.Wiring { LifeSystem = life, Chasing = chasing, Telegraph = telegraph, Animator = animator });

        var data = root.AddComponent<EnemyData>();
        data.LifeSystem = life;
        data.FightSystem = fight;
        data.LifeView = lifeView;
        data.ChasingSystem = chasing;
        root.AddComponent<EnemyStateMachine>().Wire(new EnemyStateMachine.Wiring { EnemyData = data });
        return new EnemyTemplate(body, data, animator, parts);
    }

    /// <summary>
    /// Every state the enemy's systems play, with the death on its trigger from any state, each holding the
    /// skeleton's rest pose until authored animations replace this controller.
    /// </summary>
    public static AnimatorController DefaultController(SkeletonPlan skeleton)
    {
        var rest = RestPose.Clip(skeleton);
        var builder = new AnimatorControllerBuilder("Enemy").Trigger(EnemyFightSystem.DieTriggerName)
            .State(EnemyChasingSystem.StandingStateName, rest)
            .State(EnemyChasingSystem.RunStateName, rest)
            .State(EnemyChasingSystem.DodgeBackStateName, rest)
            .State(EnemyLifeSystem.StandUpStateName, rest)
            .State(DieStateName, rest);
        for (int i = 1; i <= EnemyFightSystem.MaxFightPoses; i++) builder.State("Pose" + i, rest);
        return builder.Default(EnemyChasingSystem.StandingStateName)
            .Transition(AnimatorController.AnyState, DieStateName, trigger: EnemyFightSystem.DieTriggerName)
            .Build();
    }

    // The life system needs the hips and all four striking ends: a skeleton without them is refused by name.
    private static void Check(SkeletonPlan skeleton)
    {
        if (skeleton.Find(HipsSegment) is null)
            throw new ArgumentException($"character '{skeleton.Name}': an enemy needs a segment named '{HipsSegment}'");
        foreach (var limb in new[] { StrikingLimb.LeftHand, StrikingLimb.RightHand, StrikingLimb.LeftLeg, StrikingLimb.RightLeg })
            if (!skeleton.Segments.Any(s => s.Limb == limb))
                throw new ArgumentException($"character '{skeleton.Name}': an enemy needs a segment that is its {limb} striking end");
    }

    private static EnemyLifeView BuildLifeBar(Transform parent, GameObject target, BodyLook look)
    {
        var (bar, panel, fill) = CharacterExtras.LifeBar(parent, look.BarBack, look.BarFill);
        var view = bar.AddComponent<EnemyLifeView>();
        view.Wire(new EnemyLifeView.Wiring { HpBar = fill, HpBarPanel = panel, Target = target });
        view._yOffset = 1f;
        return view;
    }
}
