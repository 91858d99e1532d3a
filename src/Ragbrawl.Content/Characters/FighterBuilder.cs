using System.Numerics;
using Core.Gameplay;
using Core.States;
using Ragbrawl.Content.Characters.Looks;
using Ragbrawl.Content.Weapons;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Animation;
using Ragbrawl.Engine.Rendering;
using Ragbrawl.Engine.UI;

namespace Ragbrawl.Content.Characters;

/// <summary>A fighter template and its parts, for the content that wires it further and for tests.</summary>
public sealed class FighterTemplate
{
    internal FighterTemplate(BuiltCharacter body, PlayerRagdollControllSystem ragdoll, PlayerLifeSystem life, PlayerLifeView lifeView, Animator? animator, FighterWeapons weapons)
    {
        Weapons = weapons;
        Animator = animator;
        Body = body;
        Ragdoll = ragdoll;
        Life = life;
        LifeView = lifeView;
    }

    public BuiltCharacter Body { get; }
    public GameObject Root => Body.Root;
    public PlayerRagdollControllSystem Ragdoll { get; }
    public PlayerLifeSystem Life { get; }
    public PlayerLifeView LifeView { get; }
    /// <summary>The fighter's animator; none on a test figure that lacks segments the clips move.</summary>
    public Animator? Animator { get; }
    public FighterWeapons Weapons { get; }
}

/// <summary>
/// Builds the fighter: the skeleton with a <see cref="PlayerBodyPart"/> on every segment (the segment's name
/// is its <see cref="BodyParts"/> identifier), the ragdoll control over them in skeleton order, the life
/// system with its hit effect and dead look, and the health bar floating over the hips.
/// </summary>
public static class FighterBuilder
{
    public const string TemplateName = "Fighter";

    /// <summary>
    /// The fighter the levels spawn: the built body with every system of the game on its root, tied together by
    /// its <see cref="PlayerData"/>, the four limb sets of every weapon a stand offers, and its state machine.
    /// It stands still until the game starts; the root's kinematic body is what runs.
    /// </summary>
    public static PlayerData BuildPlayer(CharacterAnimations? animations = null)
    {
        var fighter = Build(animations: animations);
        var root = fighter.Root;
        root.name = TemplateName;
        var animator = fighter.Animator!;
        var hips = fighter.Body[nameof(BodyParts.Hips)].Body;

        var data = root.AddComponent<PlayerData>();
        var movement = root.AddComponent<PlayerMovementSystem>();
        movement.Wire(new PlayerMovementSystem.Wiring { Rigidbody = fighter.Body.RootBody, Animator = animator });
        var fight = root.AddComponent<PlayerFightSystem>();
        fight.Wire(new PlayerFightSystem.Wiring { Animator = animator });
        // The scanner sits on the root: its main collider meets the fight zones while the body is animated.
        var scan = root.AddComponent<PlayerScanSystem>();
        scan.Wire(new PlayerScanSystem.Wiring { HipsRB = hips });

        var manager = root.AddComponent<PlayerAssamblingManager>();
        manager.Wire(new PlayerAssamblingManager.Wiring
        {
            LeftHand = fighter.Weapons.LeftHandSet,
            RightHand = fighter.Weapons.RightHandSet,
            LeftLeg = fighter.Weapons.LeftLegSet,
            RightLeg = fighter.Weapons.RightLegSet,
        });

        data.MovementSystem = movement;
        data.FightSystem = fight;
        data.ScanSystem = scan;
        data.RagdollControllSystem = fighter.Ragdoll;
        data.AssamblingManager = manager;
        data.WeaponSystem = root.AddComponent<PlayerWeaponSystem>();
        data.LifeSystem = fighter.Life;
        data.LifeView = fighter.LifeView;
        root.AddComponent<PlayerStateMachine>().Wire(new PlayerStateMachine.Wiring { PlayerData = data });
        return data;
    }

    public static FighterTemplate Build(SkeletonPlan? skeleton = null, BodyLook? look = null, CharacterAnimations? animations = null)
    {
        skeleton ??= HumanoidSkeleton.Fighter();
        look ??= BodyLook.Fighter;
        var parts = new List<PlayerBodyPart>(skeleton.Segments.Count);
        var body = CharacterBuilder.Build(skeleton, look.Body, segment =>
        {
            if (!Enum.TryParse<BodyParts>(segment.Name, out var id) || !Enum.IsDefined(id))
                throw new ArgumentException($"character '{skeleton.Name}', segment '{segment.Name}': a fighter's segments are named after BodyParts");
            var part = segment.GameObject.AddComponent<PlayerBodyPart>();
            part.partRigidbody = segment.Body;
            part.bodyPart = id;
            parts.Add(part);
        });
        var root = body.Root;
        var dress = CharacterStyler.Apply(body, CharacterLook.Fighter);
        Outfits.Fit(body, dress);
        animations ??= CharacterAnimations.Load();
        var weapons = FighterWeapons.Fit(body, animations, colliders: true);
        body.Renderer.CollectRenderers();

        // The clips animate every segment; a reduced test figure stays unanimated rather than log missing bones.
        Animator? animator = null;
        if (Enum.GetValues<BodyParts>().All(p => body.Find(p.ToString()) is not null))
        {
            animator = root.AddComponent<Animator>();
            animator.controller = animations.Controller(CharacterAnimations.Fighter);
        }

        var ragdoll = root.AddComponent<PlayerRagdollControllSystem>();
        ragdoll.Wire(new PlayerRagdollControllSystem.Wiring { BodyPartsList = parts, Animator = animator });
        root.AddComponent<PlayerStrikeLayers>();
        root.AddComponent<RagdollCeiling>().Wire(new RagdollCeiling.Wiring { Ragdoll = ragdoll });

        var life = root.AddComponent<PlayerLifeSystem>();
        life.Wire(new PlayerLifeSystem.Wiring
        {
            HitParticles = CharacterExtras.HitParticles(root.transform, 16, 3f, 0.08f, new Color(1f, 0.85f, 0.3f)),
            SkinnedMeshRenderer = body.Renderer,
            DeadMaterial = dress.Dead,
        });

        var hips = body.Find(nameof(BodyParts.Hips))?.GameObject.transform ?? root.transform;
        var lifeView = BuildLifeBar(root.transform, hips, look);
        return new FighterTemplate(body, ragdoll, life, lifeView, animator, weapons);
    }

    private static PlayerLifeView BuildLifeBar(Transform parent, Transform target, BodyLook look)
    {
        var (bar, panel, fill) = CharacterExtras.LifeBar(parent, look.BarBack, look.BarFill);
        var view = bar.AddComponent<PlayerLifeView>();
        view.Wire(new PlayerLifeView.Wiring { HpBar = fill, HpBarPanel = panel, Target = target });
        view._yOffset = 1f;
        return view;
    }
}
