/*
 * Checks how an enemy's blow telegraph steers the animator and the layer of a striking limb, on a
 * built enemy stepped frame by frame in a test host. The constructor builds the enemy, runs one
 * frame and then spawns a probe that notes the layer its limb has in the first fixed update of a
 * frame. Tests start a pose, switch the fight on or off through the life system, and run frames.
 * They then compare the noted layer, the clip time, the animator speed and the telegraph's flags.
 */
using System.Numerics;
using Configuration;
using Core.DISimple;
using Core.Gameplay;
using Ragbrawl.Content.Characters;
using Ragbrawl.Content.Layers;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Animation;

namespace Ragbrawl.Game.Tests.Enemy;

/// <summary>The telegraph on a shipped enemy: what its step asks reaches the animator and the limbs' layer.</summary>
public sealed class BlowTelegraphTests : IDisposable
{
    private const float Frame = 0.02f;

    private readonly TestHost _host = new(frameTime: Frame);
    private readonly EnemyLifeSystem _life;
    private readonly Animator _animator;
    private readonly EnemyBlowTelegraph _telegraph;
    private readonly LayerProbe _probe;

    public BlowTelegraphTests()
    {
        // Fixed step and frame last equally long, so a frame should bring a physics step. Without
        // one the probe's layer stays null and the layer check fails.
        _host.Context.Time.FixedDeltaTime = Frame;
        GameLayers.Declare();
        ServiceLocator.Register(new GameConfiguration
        {
            _distanceToChasePlayer = 5f,
            _distanceToEnemyDodgeBack = 2f,
            _enemyChaseSpeed = 3f,
            _enemyMoveToPlayerOffset = 1.5f,
        });
        var enemy = EngineObject.Instantiate(EnemyKind.Rookie.Build().Root, Vector3.Zero, Rotation.Euler(0f, -90f, 0f));
        _life = enemy.GetComponent<EnemyLifeSystem>()!;
        _animator = enemy.GetComponent<Animator>()!;
        _telegraph = enemy.GetComponent<EnemyBlowTelegraph>()!;
        _host.Host.RunFrame();
        // Made after the enemy, so its fixed update sees the layer the physics step will meet.
        _probe = _host.Spawn("Probe", typeof(LayerProbe)).GetComponent<LayerProbe>()!;
        _probe.Limb = _life.StrikingLimb(0).gameObject;
        FightPace.Current.HandlesShown(_host.Context.Time.RealTime - 10f);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void AFightOrAPoseBegunSinceTheLastUpdateMeetsThePhysicsUnarmedAndWindsUpFromItsMark()
    {
        // The fight begins between two frames: every limb goes on the attack layer before anything is shown.
        _animator.Play("Pose1");
        _life.AttackPosibility(true);
        // Read before any frame runs: the switch itself arms the limb, so the 0 expected next has
        // to come from the following frame.
        Assert.Equal(GameLayers.EnemyAttackLayer, _probe.Limb!.layer);
        AssertFirstStepLayer(0, "a fight just begun");
        AssertWoundUpFromItsMark();

        Assert.True(RunUntil(() => _telegraph.IsThrowing), "the blow was never thrown");
        AssertFirstStepLayer(GameLayers.EnemyAttackLayer, "a blow on its way");

        // Another pose in the middle of that blow: its own blow has not been shown yet.
        _animator.Play("Pose2");
        AssertFirstStepLayer(0, "a pose just begun mid-throw");
        AssertWoundUpFromItsMark();
    }

    [Fact]
    public void OutOfTheFightTheAnimatorPlaysAtItsOwnPaceAndNothingIsShown()
    {
        _animator.Play("Pose1");
        _life.AttackPosibility(true);
        Assert.True(RunUntil(() => _telegraph.Phase == BlowPhase.Cocked), "never cocked");
        // The cocked pose is held at speed 0, which gives the later check for speed 1 something to
        // restore.
        Assert.Equal(0f, _animator.speed);

        _life.AttackPosibility(false);
        _host.Host.RunFrame();
        Assert.Equal((BlowPhase.Off, false, false, 1f), (_telegraph.Phase, _telegraph.IsWindingUp, _telegraph.IsThrowing, _animator.speed));
    }

    private void AssertFirstStepLayer(int layer, string when)
    {
        // Clearing the field lets the probe record again; otherwise the layer of an earlier frame
        // would be compared.
        _probe.FirstLayer = null;
        _host.Host.RunFrame();
        Assert.True(_probe.FirstLayer == layer, $"{when}: the first physics step met the limb on layer {_probe.FirstLayer}, not {layer}");
    }

    private void AssertWoundUpFromItsMark()
    {
        Assert.True(_animator.currentClip!.TryGetMark(EnemyBlowTelegraph.WindUpMarkName, out var windUp));
        // The tolerance is far below one 0.02 s frame, so the clip must sit on the mark itself.
        Assert.Equal(windUp.Time, _animator.clipTime, 1e-4f);
        Assert.True(_telegraph.IsWindingUp);
    }

    private bool RunUntil(Func<bool> done)
    {
        // Gives up after 300 frames, 6 s at this frame time, and runs none if the condition
        // already holds.
        for (int i = 0; i < 300 && !done(); i++) _host.Host.RunFrame();
        return done();
    }

    private sealed class LayerProbe : Behaviour
    {
        public GameObject? Limb;
        public int? FirstLayer;

        /// <summary>
        /// Only the first non-null layer is kept, so later steps of the same frame can't overwrite
        /// it.
        /// </summary>
        protected override void FixedUpdate() => FirstLayer ??= Limb?.layer;
    }
}
