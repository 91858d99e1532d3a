/*
 * Checks that the characters' controllers, clips, weapon models and ragdolls fit together and
 * offer the names the game's code uses. The data tests read controllers and built templates
 * directly, without running a frame. The others put an instance in the test host and step it by
 * frames, since triggers and physics take effect only as frames run. The ragdoll tests share one
 * path: Floor lays the ground, a copy is posed, Knock makes it limp, and AssertWithinLimits
 * measures its joints once it has settled.
 */
using System.Numerics;
using Core.Gameplay;
using Ragbrawl.Content.Characters;
using Ragbrawl.Content.Loading;
using Ragbrawl.Content.Tests.Support;
using Ragbrawl.Content.Weapons;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Animation;

namespace Ragbrawl.Content.Tests.Characters;

public sealed class CharacterAnimationTests : IDisposable
{
    /// <summary>
    /// The frame time fixes how long the frame counts below last: 150 frames of 0.02 s are 3 s.
    /// </summary>
    private readonly TestHost _host = new(frameTime: 0.02f);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Loads anew at each use, as this is a property with a body and not a stored value.
    /// </summary>
    private static CharacterAnimations Animations => CharacterAnimations.Load();

    /// <summary>
    /// Pose1 to Pose10: the second argument of Range is a count, not an end.
    /// </summary>
    private static IEnumerable<string> Poses => Enumerable.Range(1, 10).Select(n => $"Pose{n}");

    // What the game's code asks of each controller: states it plays directly, triggers it fires, integers it sets.
    public static TheoryData<string, string, string[]> Required => new()
    {
        { CharacterAnimations.Fighter, "state", [.. Poses, "Idle", "Run", "Victory", "Death", "Landing"] },
        { CharacterAnimations.Fighter, "trigger", ["Jump", "Victory", "Death", "Landing", "ToRun", "ToIdle"] },
        { CharacterAnimations.Fighter, "int", ["JumpAttackNumber"] },
        { CharacterAnimations.Enemy, "state", [.. Poses, "Run", "DodgeBack", "Standing", "StandUp", "Die"] },
        { CharacterAnimations.Enemy, "trigger", ["Die"] },
        { CharacterAnimations.EnemyBrute, "state", [.. Poses, "Run", "DodgeBack", "Standing", "StandUp", "Die"] },
        { CharacterAnimations.EnemyBrute, "trigger", ["Die"] },
        { CharacterAnimations.EnemyImp, "state", [.. Poses, "Run", "DodgeBack", "Standing", "StandUp", "Die"] },
        { CharacterAnimations.EnemyImp, "trigger", ["Die"] },
        { CharacterAnimations.WeaponSwing, "state", ["Attack", "Null"] },
        { CharacterAnimations.WeaponGun, "state", ["Attack", "Null"] },
        { CharacterAnimations.WeaponClaws, "state", ["Attack", "Null"] },
    };

    [Theory]
    [MemberData(nameof(Required))]
    public void EveryControllerHasWhatTheGameAsksOfIt(string controller, string kind, string[] names)
    {
        var c = Animations.Controller(controller);
        foreach (var name in names)
        {
            // A missing name gives a negative index, which the pattern rejects before Parameters
            // is indexed. The type must match too, so a trigger called JumpAttackNumber would fail
            // as an "int".
            bool found = kind == "state"
                ? c.StateIndex(name) >= 0
                : c.ParameterIndex(name) is int i and >= 0 &&
                  c.Parameters[i].Type == (kind == "int" ? AnimatorParameterType.Int : AnimatorParameterType.Trigger);
            Assert.True(found, $"controller '{controller}' has no {kind} '{name}'");
        }
    }

    [Fact]
    public void EveryJumpAttackNumberLeadsToAJumpAttackAndTriggersReachTheirStates()
    {
        var fighter = EngineObject.Instantiate(FighterBuilder.Build().Root);
        var animator = fighter.GetComponent<Animator>()!;
        _host.Host.RunFrame();
        for (int n = 1; n <= 10; n++)
        {
            // Returns to Idle so that each jump starts from the same state and not from the
            // previous JumpAttack. The number is set before the trigger and both before the frame,
            // so the transition picks its target with the new number.
            animator.Play("Idle");
            animator.SetInteger("JumpAttackNumber", n);
            animator.SetTrigger("Jump");
            _host.Host.RunFrame();
            Assert.Equal($"JumpAttack{n}", animator.currentStateName);
        }
        // Nothing resets the animator between these, so the order decides which transitions are
        // tried: Run is entered from JumpAttack10, Idle from Run, Victory from Idle, Landing from
        // Victory and Death from Landing.
        foreach (var (trigger, state) in new[] { ("ToRun", "Run"), ("ToIdle", "Idle"), ("Victory", "Victory"), ("Landing", "Landing"), ("Death", "Death") })
        {
            animator.SetTrigger(trigger);
            _host.Host.RunFrame();
            Assert.Equal(state, animator.currentStateName);
        }
        Assert.Empty(_host.Log.Errors);
    }

    public static TheoryData<string> Characters => new(new[] { "Fighter" }.Concat(EnemyKind.All.Select(k => k.Name)));

    /// <summary>
    /// Gives the built template itself, not an instance. Single throws if no enemy kind, or more
    /// than one, has the name.
    /// </summary>
    private static (GameObject Root, Animator Animator) Template(string name)
    {
        if (name == "Fighter")
        {
            var f = FighterBuilder.Build();
            return (f.Root, f.Animator!);
        }
        var e = EnemyKind.All.Single(k => k.Name == name).Build();
        return (e.Root, e.Animator);
    }

    [Theory]
    [MemberData(nameof(Characters))]
    public void EveryClipAnimatesBonesItsSkeletonHas(string character)
    {
        var (root, animator) = Template(character);
        // OfType drops states without a clip, and Distinct checks a clip shared by several states
        // once.
        var clips = animator.controller!.States.Select(s => s.Clip).OfType<AnimationClip>().Distinct().ToList();
        // Without this, a controller with no clips would pass, as the loops below would have
        // nothing to check.
        Assert.NotEmpty(clips);
        foreach (var clip in clips)
            foreach (var track in clip.tracks)
                Assert.True(root.transform.Find(track.Path) is not null, $"{character}: clip '{clip.name}' animates '{track.Path}', which the skeleton lacks");
    }

    [Fact]
    public void WeaponClipsAnimateTheirModelsPivot()
    {
        var weapons = FighterBuilder.Build().Weapons;
        // Track paths are looked up from each weapon's own model, not from the fighter's root,
        // because every weapon has its own animator.
        foreach (var w in weapons.Limbs.SelectMany(l => l))
            foreach (var clip in w.Animator.controller!.States.Select(s => s.Clip).OfType<AnimationClip>())
                foreach (var track in clip.tracks)
                    Assert.NotNull(w.Model.transform.Find(track.Path));
    }

    [Fact]
    public void EveryLimbCarriesOneModelPerWeaponAStandOffers()
    {
        var weapons = FighterBuilder.Build().Weapons;
        var hands = WeaponModels.Hands.Select(w => w.Id).ToArray();
        var legs = WeaponModels.Legs.Select(w => w.Id).ToArray();
        // The lists are spelled out in order, so adding, removing or reordering a weapon fails
        // here until the test is changed with it.
        Assert.Equal(["Gun1", "Claws", "Knife1", "Hummer3", "Knife2", "Sword1", "Mace1"], hands);
        Assert.Equal(["Axe1", "Gun2", "Hummer1", "Hummer2", "Spikes1", "Anvil1"], legs);
        foreach (var (limb, ids) in new[] { (weapons.LeftHand, hands), (weapons.RightHand, hands), (weapons.LeftLeg, legs), (weapons.RightLeg, legs) })
        {
            // Compares order as well as content: a weapon must have the same index in a limb as in
            // the list for hands or legs.
            Assert.Equal(ids, limb.Select(w => w.Plan.Id));
            foreach (var w in limb)
            {
                Assert.False(w.Model.activeSelf);
                Assert.NotNull(w.Effect);
                // Both equalities work in two directions: a ranged weapon needs both fire points
                // and a rate above 0, and any other must not have the pair, nor such a rate.
                bool gun = w.Plan.Kind == WeaponKind.Range;
                Assert.Equal(gun, w.FirePoint is not null && w.FirePointEnd is not null);
                Assert.Equal(gun, w.Plan.FireRate > 0f);
                // What hurts an enemy must be on the fighter's attack layer.
                Assert.Contains(w.Model.GetComponentsInChildren<Collider>(includeInactive: true), c => c.gameObject.layer == Layers.GameLayers.PlayerAttackLayer);
            }
        }
    }

    [Theory]
    [MemberData(nameof(Characters))]
    public void EachPoseKnockedIntoARagdollComesToRestOnTheFloorWithinItsLimits(string character)
    {
        Floor();
        var (template, _) = Template(character);
        foreach (var pose in Poses)
        {
            // The fighter is turned 90 degrees and enemies -90, so the two kinds face opposite
            // ways.
            var copy = EngineObject.Instantiate(template, Vector3.Zero, Rotation.Euler(0f, character == "Fighter" ? 90f : -90f, 0f));
            var animator = copy.GetComponent<Animator>()!;
            _host.Host.RunFrame();
            animator.Play(pose, 0.6f);
            // The pose reaches the bones only when a frame runs, so this must come before the
            // knock; otherwise the ragdoll would not start from the pose being tested.
            _host.Host.RunFrame();
            Knock(copy);
            // Leaves out a body on the root itself, so only the limbs and torso are judged.
            var bodies = copy.GetComponentsInChildren<Rigidbody>().Where(b => b.gameObject != copy).ToArray();
            var joints = copy.GetComponentsInChildren<CharacterJoint>();
            bool rested = false;
            for (int step = 0; step < 150 && !rested; step++)
            {
                _host.Host.RunFrame();
                foreach (var b in bodies)
                    Assert.True(Mathf.IsFinite(b.position) && Mathf.IsFinite(b.velocity), $"{character} {pose}: '{b.name}' went to NaN");
                // Slowness alone is not enough, as a body can be slow for a moment in the air; the
                // lowest part must also be under 0.3. The loop ends at the first frame that meets
                // both.
                rested = bodies.All(b => b.velocity.Length() < 0.25f) && bodies.Min(b => b.position.Y) < 0.3f;
            }
            Assert.True(rested, $"{character} {pose}: not at rest on the floor 3 s after the knock; lowest {bodies.Min(b => b.position.Y):0.00}, fastest {bodies.Max(b => b.velocity.Length()):0.00}");
            // The floor's top is at height 0, so this allows a body's centre to dip at most 0.1
            // below it.
            Assert.All(bodies, b => Assert.True(b.position.Y > -0.1f, $"{character} {pose}: '{b.name}' sank through the floor"));
            // The limits are soft by a few degrees; the fighter's heavy drag holds them. See the enemies' own case below.
            if (character == "Fighter")
                foreach (var j in joints) AssertWithinLimits(j, 8f, $"{character} {pose}");
            // Removes the copy and runs a frame before the next pose's copy is placed at the same
            // spot.
            EngineObject.Destroy(copy);
            _host.Host.RunFrame();
        }
        Assert.Empty(_host.Log.Errors);
    }

    [Fact]
    public void AKnockedEnemyRestsWithEveryJointWithinItsLimits()
    {
        Floor();
        var copy = EngineObject.Instantiate(EnemyKind.Thug.Build().Root, Vector3.Zero, Rotation.Euler(0f, -90f, 0f));
        _host.Host.RunFrame();
        copy.GetComponent<Animator>()!.Play("Pose9", 0.6f);
        _host.Host.RunFrame();
        Knock(copy);
        // Runs the full 3 s with no early stop, so the joints are measured after settling and not
        // at the first slow frame.
        _host.Host.RunFor(3f);
        foreach (var j in copy.GetComponentsInChildren<CharacterJoint>()) AssertWithinLimits(j, 8f, "Thug Pose9");
    }

    /// <summary>Goes limp the way the game does it and takes a strike's push on the torso.</summary>
    private static void Knock(GameObject character)
    {
        if (character.GetComponent<PlayerRagdollControllSystem>() is { } ragdoll)
        {
            ragdoll.RagdollMode(true);
            ragdoll.SetGravity(true);
            var torso = ragdoll.GetBodyPart(BodyParts.Torso)!;
            // The position cancels out, leaving a push of (-0.2, 0, 0), towards negative x.
            torso.Punch(torso.GetPos() - (torso.GetPos() + new Vector3(0.2f, 0f, 0f)), PlayerLifeSystem.PunchForce);
            return;
        }
        var life = character.GetComponent<EnemyLifeSystem>()!;
        var part = life._enemyBodyParts.Single(p => p.name == nameof(BodyParts.Torso));
        // Enemies are struck through their life system instead, with a contact point 0.2 to the
        // negative x side of the torso. Single needs exactly one part named Torso.
        life.OnCollision(part.transform.position - new Vector3(0.2f, 0f, 0f), part);
    }

    /// <summary>
    /// Measures how far the joint's axis has tilted from its rest direction in the parent's frame.
    /// Turning about the axis itself leaves it in place, so twist is not measured. The joint must
    /// have a connected body.
    /// </summary>
    private static void AssertWithinLimits(CharacterJoint joint, float give, string who)
    {
        var parent = joint.connectedBody!.transform;
        var child = joint.transform;
        // The joint's axis in the parent's frame now, against the bind pose, where every segment is unturned.
        var rest = Vector3.Normalize(joint.axis);
        var now = Vector3.Normalize(parent.InverseTransformDirection(child.TransformDirection(joint.axis)));
        // Rounding can take the dot product of two unit vectors just past 1, where Acos gives NaN
        // and the check would fail on an unmoved joint. As an example, a dot of 0.5 is 60 degrees,
        // which fails a limit of 45 with a give of 8.
        float swing = MathF.Acos(Math.Clamp(Vector3.Dot(rest, now), -1f, 1f)) * (180f / MathF.PI);
        Assert.True(swing <= joint.swingLimit + give, $"{who}: joint of '{child.name}' swung {swing:0} degrees, limit {joint.swingLimit}");
    }

    /// <summary>
    /// The box is 1 high and centred at -0.5, so its top lies at height 0, which the resting and
    /// sinking checks rely on. The configuration and the collision manager are added only when
    /// absent, as both are reached through static access and may already be there.
    /// </summary>
    private void Floor()
    {
        var floor = new GameObject("Floor") { layer = Layers.GameLayers.FloorLayer };
        var box = floor.AddComponent<BoxCollider>();
        box.size = new Vector3(40f, 1f, 40f);
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        _host.Scene.Add(floor);
        // The enemies' chasing reads the shipped tuning values when it starts.
        if (!Core.DISimple.ServiceLocator.IsServiceExist<Configuration.GameConfiguration>())
            Core.DISimple.ServiceLocator.Register(ContentLoader.Load().Configuration);
        if (CollisionManager.Instance is null) _host.Scene.Add(new GameObject("Collisions").With<CollisionManager>());
    }
}

internal static class GameObjectExtensions
{
    /// <summary>
    /// Adds the component and returns the same object, so it can be created and passed to Scene.Add
    /// in one expression.
    /// </summary>
    public static GameObject With<T>(this GameObject go) where T : Component, new()
    {
        go.AddComponent<T>();
        return go;
    }
}
