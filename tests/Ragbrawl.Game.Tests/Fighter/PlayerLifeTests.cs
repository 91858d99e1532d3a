/*
 * Checks how the fighter loses health, reacts to blows and dies, on a full fight scene with a
 * ragdoll. The constructor records the life system's events in one list, so tests can compare
 * their order as well as their values, then hands over the body parts and hips and turns the
 * ragdoll on. Most tests call the collision handler directly through Hit, which skips physics and
 * readiness; the enemy strike test throws a real fist, so there physics and the invulnerability
 * window decide what lands.
 */
using System.Numerics;
using Core.Events;
using Core.Gameplay;
using Ragbrawl.Content.Layers;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Rendering;

namespace Ragbrawl.Game.Tests.Fighter;

public sealed class PlayerLifeTests : IDisposable
{
    private readonly FightScene _s = new();
    private readonly List<string> _events = new();

    public PlayerLifeTests()
    {
        _s.Life.OnHealthReducedEvent += hp => _events.Add("hp " + hp);
        _s.Life.OnGetHitEvent += () => _events.Add("hit");
        _s.Life.OnDieEvent += () => _events.Add("die");
        // As the ragdoll control state does on entry.
        CollisionManager.InitPlayerCollisionActions(_s.Life.OnCollision);
        // The life system needs the parts and hips before the first hit, because a hit changes
        // readiness and gravity on them.
        _s.Life.InitPlayerBodyParts(_s.Ragdoll.PlayerBodyParts);
        _s.Life.InitPlayerHipsRB(_s.Ragdoll.HipsRigidbody);
        _s.Ragdoll.RagdollMode(true);
    }

    public void Dispose() => _s.Dispose();

    private PlayerBodyPart Torso => _s.Part(BodyParts.Torso);

    /// <summary>
    /// Evaluated anew at each use, so it reflects the log at the moment of the assertion.
    /// </summary>
    private IEnumerable<string> HpLines => _s.Test.Log.Infos.Where(l => l.StartsWith("HP: ", StringComparison.Ordinal));

    private void Hit(PlayerBodyPart part, Vector3? at = null)
    {
        // The default contact lies 0.1 to the left of the part, which gives the knock a direction.
        // Successive calls count even though the first one leaves the parts unready.
        _s.Life.OnCollision(at ?? part.GetPos() + new Vector3(-0.1f, 0f, 0f), part);
        // Each handled hit must leave the shared collision flag lowered.
        Assert.False(CollisionManager.Instance!.IsCollision);
    }

    [Fact]
    public void ThreeHitsTakeSixtyHealthAndTheThirdKills()
    {
        var renderer = _s.Fighter.GetComponent<BodyRenderer>()!;
        var look = renderer.renderers[0].material;
        Hit(Torso);
        Hit(Torso);
        Assert.Equal(["hit", "hp 40", "hit", "hp 20"], _events);
        // The look may change only at death, so after two hits the renderer must still hold the
        // very same material.
        Assert.Same(look, renderer.renderers[0].material);

        Hit(Torso);
        // Health runs 60, 40, 20, 0. The killing hit reports 0 twice, once for the damage and once
        // for the clamp, before the death event.
        Assert.Equal(["hit", "hp 40", "hit", "hp 20", "hit", "hp 0", "hp 0", "die"], _events);
        Assert.Equal(["HP: 40", "HP: 20", "HP: 0"], HpLines);
        Assert.Equal(0, _s.Life.CurrentLife);
        Assert.All(renderer.renderers, r => Assert.Equal("Fighter dead", r.material!.name));
    }

    [Fact]
    public void FromOneHealthAHitGoesBelowZeroForItsLogLineThenClampsAndKills()
    {
        // Setting the same value twice raises the event twice: the setter does not filter out
        // unchanged health.
        _s.Life.SetHP(1);
        _s.Life.SetHP(1);
        Hit(Torso);
        // 1 - 20 = -19 is reported and logged first; the clamp to 0 raises a further event but
        // writes no log line.
        Assert.Equal(["hp 1", "hp 1", "hit", "hp -19", "hp 0", "die"], _events);
        Assert.Equal(["HP: -19"], HpLines);
    }

    [Fact]
    public void AHitFallsOnTheHipsTurnsEveryPartUnreadyBeforeTheEffectAndPlaysItAtTheContact()
    {
        var point = Torso.GetPos() + new Vector3(0.1f, 0.2f, 0f);
        // Starts as true so that the test fails if the hit event is never raised.
        bool readyDuringHit = true;
        _s.Life.OnGetHitEvent += () => readyDuringHit = _s.Ragdoll.PlayerBodyParts.Any(p => p.IsReady);
        Hit(Torso, point);

        Assert.False(readyDuringHit);
        Assert.True(_s.Ragdoll.HipsRigidbody!.useGravity);
        Assert.All(_s.Ragdoll.PlayerBodyParts.Where(p => p.bodyPart != BodyParts.Hips), p => Assert.False(p.partRigidbody.useGravity));
        var particles = _s.Fighter.GetComponentInChildren<ParticleSystem>()!;
        Assert.True(particles.isPlaying);
        Assert.Equal(point, particles.transform.position);
    }

    [Theory]
    [InlineData(2f, 10f)]
    [InlineData(0.2f, 1f)]
    public void TheKnockIsFiveTimesTheOffsetFromTheContact(float distance, float impulse)
    {
        var part = _s.Part(BodyParts.AttackRightHand);
        var away = Vector3.Normalize(new Vector3(1f, 1f, 0f));
        // The contact is placed opposite to the wanted direction, so the push from contact to part
        // points along away. The offset is not normalised: 2 * 5 = 10, and 0.2 * 5 = 1.
        Hit(part, part.GetPos() - away * distance);
        // Velocity times mass recovers the impulse whatever the part weighs. It is read before any
        // step runs, so gravity has not altered it.
        var momentum = part.partRigidbody.velocity * part.partRigidbody.mass;
        Assert.Equal(impulse, momentum.Length(), 3);
        Assert.True(Vector3.Dot(Vector3.Normalize(momentum), away) > 0.9999f);
    }

    [Fact]
    public void InvulnerabilityLogsAndSwitchesReadinessOfEveryPart()
    {
        // Begins from a mixed state, so switching invulnerability off has to reach the unready
        // parts as well as the ready ones.
        foreach (var p in _s.Ragdoll.PlayerBodyParts.Take(5)) p.IsReady = false;
        _s.Life.Invulnerability(false);
        Assert.All(_s.Ragdoll.PlayerBodyParts, p => Assert.True(p.IsReady));
        _s.Life.Invulnerability(true);
        _s.Life.Invulnerability(true);
        Assert.All(_s.Ragdoll.PlayerBodyParts, p => Assert.False(p.IsReady));
        Assert.Equal(["Invulnerability is Off", "Invulnerability is On", "Invulnerability is On"],
            _s.Test.Log.Infos.Where(l => l.StartsWith("Invulnerability", StringComparison.Ordinal)));
    }

    [Fact]
    public void EachHitOnTheFighterIsPostedAsABlowTheLastOneKilling()
    {
        var blows = new List<(bool OnFighter, bool Kills, GameObject? Struck)>();
        EventAggregator.Subscribe<BlowLanded>((_, b) => blows.Add((b.OnFighter, b.Kills, b.Struck)));
        Hit(Torso);
        Hit(Torso);
        Hit(Torso);
        // Three times 20 uses up the 60 health, so only the third blow carries the kill flag.
        Assert.Equal([(true, false, _s.Fighter), (true, false, _s.Fighter), (true, true, _s.Fighter)], blows);
    }

    [Fact]
    public void EnemyStrikesLandOneAtATimeAndNotDuringTheInvulnerabilityWindow()
    {
        // As the ragdoll control state reacts to a hit: invulnerable for 2 s of game time.
        _s.Life.OnGetHitEvent += () =>
        {
            _s.Life.Invulnerability(true);
            Ragbrawl.Engine.Tweens.Tween.DelayedCall(2f, () => _s.Life.Invulnerability(false));
        };
        var head = _s.Part(BodyParts.Head);
        // A function and not a stored point, because the head moves between strikes and each one
        // must aim at its present place.
        Vector3 Aim() => head.transform.TransformPoint(new Vector3(0f, 0.1f, 0f));
        // The fist starts 0.6 to the left at speed 6, so it needs roughly 0.1 s to arrive, well
        // within the 25 steps that follow.
        void Strike() => _s.Fist(Aim() - new Vector3(0.6f, 0f, 0f), new Vector3(6f, 0f, 0f), GameLayers.EnemyAttackLayer);

        Strike();
        _s.Steps(25);
        Assert.Equal(["hit", "hp 40"], _events);

        _s.Ragdoll.RagdollMode(true);
        Strike();
        _s.Steps(25);
        Assert.Equal(["hit", "hp 40"], _events);

        // 1.6 s is shorter than the 2 s window by itself; the steps already run after the first
        // hit make up the rest.
        _s.Test.Host.RunFor(1.6f);
        _s.Ragdoll.RagdollMode(true);
        Strike();
        _s.Steps(25);
        Assert.Equal(["hit", "hp 40", "hit", "hp 20"], _events);
        Assert.Empty(_s.Test.Log.Errors);
    }

    [Fact]
    public void TheHealthBarFloatsOverTheHipsWhileTheRagdollFalls()
    {
        _s.Ragdoll.SetGravity(true);
        var hips = _s.Ragdoll.HipsRigidbody!.transform;
        for (int i = 0; i < 30; i++)
        {
            _s.Steps(1);
            // Compared exactly after each step, so the bar may not lag behind the falling hips
            // even by one step.
            Assert.Equal(hips.position + Vector3.UnitY, _s.LifeView.transform.position);
        }
        // Proves the hips really fell; on a motionless body the loop above would show nothing.
        Assert.True(hips.position.Y < 0.8f);

        // The view takes a fraction of full health, not points: 20 / 60 fills a third of the bar.
        _s.LifeView.SetHP(20f / _s.Life.StartLife);
        Assert.Equal(1f / 3f, _s.LifeView._hpBar!.fillAmount, 5);
        _s.LifeView.SetVisible(false);
        Assert.False(_s.LifeView._hpBarPanel!.activeSelf);
    }
}
