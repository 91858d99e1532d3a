using System.Numerics;
using Core.Gameplay;
using Ragbrawl.Content.Characters;
using Ragbrawl.Engine;
using Ragbrawl.Game.Tests.Support;

namespace Ragbrawl.Game.Tests.Fighter;

/// <summary>Stands in for the animation controller: only its enabled flag matters here.</summary>
internal sealed class FakeAnimator : Behaviour;

/// <summary>Calls an action in every fixed step, before physics steps (a finger held on a handle).</summary>
internal sealed class EveryStep : Behaviour
{
    public Action? Run;

    protected override void FixedUpdate() => Run?.Invoke();
}

/// <summary>A headless host stepping physics once per frame, a collision manager and one fighter built by the content.</summary>
internal sealed class FightScene : IDisposable
{
    public const float Step = 0.02f;

    public FightScene(SkeletonPlan? skeleton = null, Action<FighterTemplate>? edit = null)
    {
        Test = new TestHost(frameTime: Step);
        Test.Context.Time.FixedDeltaTime = Step;
        Test.Scene.Add(new GameObject("Collisions")).AddComponent<CollisionManager>();
        var template = FighterBuilder.Build(skeleton);
        // The fixture watches the switch through a stand-in; the real clips stay still.
        if (template.Animator is { } clips) clips.enabled = false;
        template.Ragdoll.Wire(template.Ragdoll.Wired with { Animator = template.Root.AddComponent<FakeAnimator>() });
        edit?.Invoke(template);
        Fighter = EngineObject.Instantiate(template.Root, Vector3.Zero, Quaternion.Identity);
        Ragdoll = Fighter.GetComponent<PlayerRagdollControllSystem>()!;
        Life = Fighter.GetComponent<PlayerLifeSystem>()!;
        LifeView = Fighter.GetComponentInChildren<PlayerLifeView>()!;
        Animator = Fighter.GetComponent<FakeAnimator>()!;
        Stepper = Test.Scene.Add(new GameObject("Stepper")).AddComponent<EveryStep>();
        Test.Host.RunFrame();
    }

    public TestHost Test { get; }
    public GameObject Fighter { get; }
    public PlayerRagdollControllSystem Ragdoll { get; }
    public PlayerLifeSystem Life { get; }
    public PlayerLifeView LifeView { get; }
    public FakeAnimator Animator { get; }
    public EveryStep Stepper { get; }

    public PlayerBodyPart Part(BodyParts id) => Ragdoll.GetBodyPart(id) ?? throw new InvalidOperationException($"no {id}");

    public void Steps(int count) => Test.Host.RunFrames(count);

    public float MaxSpeed() => Ragdoll.PlayerBodyParts.Max(p => p.partRigidbody.velocity.Length());

    /// <summary>A free ball on <paramref name="layer"/> flying at <paramref name="velocity"/> (an enemy's fist).</summary>
    public Rigidbody Fist(Vector3 at, Vector3 velocity, int layer, float radius = 0.08f)
    {
        var go = new GameObject("Fist") { layer = layer };
        go.transform.position = at;
        go.AddComponent<SphereCollider>().radius = radius;
        var body = go.AddComponent<Rigidbody>();
        body.useGravity = false;
        body.mass = 0.5f;
        Test.Scene.Add(go);
        body.velocity = velocity;
        return body;
    }

    public void Dispose() => Test.Dispose();
}
