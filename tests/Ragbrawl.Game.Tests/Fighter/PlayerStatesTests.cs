/*
 * Drives the fighter's state machine through whole fights, from standing and running to the pose,
 * ragdoll control and then another run, victory or death. A test first calls Rig, which builds the
 * FighterRig and subscribes recorders, because the other helpers read _rig. Blows and deaths are
 * then posted by hand through EventAggregator, and the host is moved on by frames, by game time or
 * until a state is reached. Ready and Limp sum up the body parts, and _posts keeps the fighter's
 * state at each recorded event.
 */
using System.Numerics;
using Core.Events;
using Core.Gameplay;
using Core.PlayerAssamble;
using Core.States;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Animation;
using Ragbrawl.Game.Tests.Support;

namespace Ragbrawl.Game.Tests.Fighter;

public sealed class PlayerStatesTests : IDisposable
{
    private const float Frame = 0.01f;
    private readonly TestHost _host = new(frameTime: Frame);
    private FighterRig _rig = null!;
    /// <summary>
    /// Each entry holds the state at the moment the event arrives, which shows whether the fighter
    /// changed state before or after the post.
    /// </summary>
    private readonly List<(string What, PlayerStates? State)> _posts = new();

    public void Dispose() => _host.Dispose();

    private FighterRig Rig(int enemies = 1, int[]? poses = null)
    {
        _rig = new FighterRig(_host, enemies, poses);
        EventAggregator.Subscribe<FightStartEvent>((_, _) => _posts.Add(("FightStart", _rig.State)));
        EventAggregator.Subscribe<GameLevelEnd>((_, _) => _posts.Add(("GameLevelEnd", _rig.State)));
        EventAggregator.Subscribe<PlayerDieEvent>((_, _) => _posts.Add(("PlayerDie", _rig.State)));
        return _rig;
    }

    private Animator FighterAnimator => _rig.Player.GetComponent<Animator>()!;

    /// <summary>
    /// True only when no part is unready, so a false result says that at least one part is not
    /// ready, not that the whole body is. Limp works the same way: false means that at least one
    /// part is kinematic.
    /// </summary>
    private bool Ready => _rig.Player.RagdollControllSystem!.PlayerBodyParts.All(p => p.IsReady);

    private bool Limp => _rig.Player.RagdollControllSystem!.PlayerBodyParts.All(p => !p.partRigidbody.isKinematic);

    /// <summary>Runs until the state is entered and gives the game time it took.</summary>
    private float Until(PlayerStates state, float timeout = 5f)
    {
        // Measured on the scaled clock, so a wait of one game second reads as 1 even if half speed
        // spreads it over two real seconds.
        float start = Time.GameTime;
        _host.Host.RunUntil(() => _rig.State == state, timeout, state.ToString());
        return Time.GameTime - start;
    }

    private void RunGameTime(float seconds)
    {
        // The allowance of 1e-4 keeps rounding in the summed frame times from costing an extra
        // frame, and the limit leaves room for slow motion.
        float end = Time.GameTime + seconds;
        _host.Host.RunUntil(() => Time.GameTime >= end - 1e-4f, seconds * 4f + 1f, "game time");
    }

    [Fact]
    public void TheFighterStandsUntilTheStartThenRunsWithTheDefaultViewAndTheRunAnimation()
    {
        Rig();
        _host.Host.RunFor(1f);
        Assert.Equal(PlayerStates.Stay, _rig.State);
        Assert.False(_rig.Player.MovementSystem!.CanMove);
        Assert.Equal(60, _rig.Player.LifeSystem!.CurrentLife);

        _rig.Start();

        Assert.True(_rig.Player.MovementSystem.CanMove);
        Assert.Equal(new Vector3(0, 2, -10), _rig.Levels.FollowCamera!.PositionOffset);
        _host.Host.RunFrame();
        Assert.Equal(FighterControllers.Run, FighterAnimator.currentStateName);
        Assert.Empty(_host.Log.Errors);
    }

    [Fact]
    public void WithSeveralEnemiesTheFighterHasOneHealthAndNoBar()
    {
        Rig(enemies: 3);
        _rig.Start();
        // One enemy gives the fighter 60 health, as the test above expects, while several give it
        // 1, so a single blow is then deadly. The death tests rely on that.
        Assert.Equal(1, _rig.Player.LifeSystem!.CurrentLife);
        Assert.False(_rig.Player.LifeView!.transform.gameObject.activeSelf);
    }

    [Theory]
    // zone, jump attack, game seconds from the fight's start to ragdoll control
    [InlineData(PlayerScanSystem.FightZoneTag, false, 1f)]
    [InlineData(PlayerScanSystem.JumpFightZoneTag, true, 1.333f)]
    public void AZoneStartsTheFightInSlowMotionBeforeTheEnemyHearsAndHandsOverAfterItsDelay(string zone, bool jump, float delay)
    {
        Rig();
        // Past the ground zone, straight to the jump zone.
        if (jump) _rig.Player.transform.position = new Vector3(FighterRig.JumpZoneX - 2f, 0f, 0f);
        _rig.Start();

        Until(PlayerStates.Fight);
        // The recorder saw Fight already set when the event arrived, so the fighter enters its
        // state before this post goes out.
        Assert.Equal(("FightStart", PlayerStates.Fight), Assert.Single(_posts));
        Assert.Equal(jump, _rig.Player.FightSystem!.IsJumpAttack);
        Assert.False(_rig.Player.MovementSystem!.CanMove);
        // For the ground zone the target is the enemy's hips, a child object, so its parent is
        // compared; for the jump zone it is the root itself.
        Assert.Same(_rig.ZoneEnemy(zone).gameObject, jump ? _rig.Player.ScanSystem!.EnemyTarget : _rig.Player.ScanSystem!.EnemyTarget!.transform.parent!.gameObject);

        float took = Until(PlayerStates.RagdollControl);
        // The switch's timer starts inside the physics step of the entry frame, which the measure starts after.
        Assert.InRange(took, delay - 0.025f, delay + 0.01f);
        // The ease to half speed lasts one game second, so it is practically over even after the
        // shorter delay.
        Assert.Equal(0.5f, Time.TimeScale, 3);
        Assert.Empty(_host.Log.Errors);
    }

    [Fact]
    public void ACinematicLevelPlaysItsPosesInOrderAndKeepsTheLastOneForLaterFights()
    {
        Rig(poses: [3, 7]);
        // StartFight already plays the first pose, and each of the two rounds adds one: the first
        // fight takes 3, the second takes 7, and the third is past the end of the list and stays
        // at 7.
        _rig.StartFight();
        var played = new List<string> { PoseLogged() };
        for (int i = 0; i < 2; i++)
        {
            // The hit and the stand-up follow each other with no frame between, and the state must
            // be Fight at once. Waiting for ragdoll control at the end of the round puts the
            // fighter back where the next hit applies.
            EventAggregator.Post(this, new EnemyHitEvent());
            EventAggregator.Post(this, new EnemyStandUpEvent());
            Assert.Equal(PlayerStates.Fight, _rig.State);
            played.Add(PoseLogged());
            Until(PlayerStates.RagdollControl);
        }
        Assert.Equal(new[] { "Attack: Pose3", "Attack: Pose7", "Attack: Pose7" }, played);
        Assert.Empty(_host.Log.Errors);
    }

    /// <summary>
    /// Takes the latest attack line of the log, so it must be called right after the pose of
    /// interest; with no such line Last throws.
    /// </summary>
    private string PoseLogged() => _host.Log.Infos.Last(l => l.StartsWith("Attack: ", StringComparison.Ordinal));

    [Fact]
    public void RagdollControlMakesTheBodyLimpAndWeightlessShowsTheHandlesAndTakesHits()
    {
        Rig();
        _rig.StartFight();

        Assert.True(_rig.Panel.activeSelf);
        Assert.True(Limp);
        Assert.True(Ready);
        Assert.False(FighterAnimator.enabled);
        Assert.False(_rig.Player.GetComponent<BoxCollider>()!.enabled);
        Assert.All(_rig.Player.RagdollControllSystem!.PlayerBodyParts, p => Assert.False(p.partRigidbody.useGravity));
        Assert.NotNull(CollisionManager.Instance!.PlayerCollisionAction);
        var hand = _rig.Part(BodyParts.AttackLeftHand).transform.position;
        // The parts are dynamic but without gravity, so half a second with no touch must leave the
        // hand exactly in place.
        _host.Host.RunFor(0.5f);
        Assert.Equal(hand, _rig.Part(BodyParts.AttackLeftHand).transform.position);
    }

    [Fact]
    public void AHitOnTheEnemyLandsTheFighterEndsSlowMotionAndGuardsItForTwoSecondsWithoutLeaving()
    {
        Rig();
        _rig.StartFight();
        var hips = _rig.Player.RagdollControllSystem!.HipsRigidbody!;
        // The hips are moved off the play plane and up in the air, so that the landing has
        // something to correct: the root must take the hips' x, height 0.1 and depth 0.
        hips.position = new Vector3(hips.position.X + 0.4f, 2.5f, 0.3f);
        _host.Host.RunFrame();
        float hipsX = hips.position.X;
        var weapon = _rig.Player.WeaponSystem!;
        // Switched on beforehand, so that finding it off afterwards shows the hit's effect.
        weapon.CanShoot = true;

        EventAggregator.Post(this, new EnemyHitEvent());

        Assert.Equal(PlayerStates.RagdollControl, _rig.State);
        Assert.Equal(new Vector3(hipsX, 0.1f, 0f), _rig.Player.transform.position);
        Assert.False(_rig.Panel.activeSelf);
        Assert.False(weapon.CanShoot);
        Assert.False(Limp);
        Assert.True(FighterAnimator.enabled);
        Assert.False(_rig.Player.FightSystem!.IsJumpAttack);
        Assert.False(Ready);
        // The enemy stands to the right: the default view, facing right.
        Assert.Equal(1f, _rig.Player.transform.forward.X, 4);
        _host.Host.RunFrame();
        Assert.Equal(PlayerFightSystem.FallTriggerName, FighterAnimator.currentStateName);

        // Two durations are told apart here. After about 1.05 game seconds the slow motion has
        // eased out while the two-second guard is still on; one more second ends the guard too.
        RunGameTime(1.05f);
        Assert.Equal(1f, Time.TimeScale, 4);
        Assert.Equal(0.02f, Time.FixedDeltaTime, 5);
        Assert.False(Ready);
        RunGameTime(1f);
        Assert.True(Ready);
        Assert.Equal(PlayerStates.RagdollControl, _rig.State);
    }

    [Fact]
    public void AStandUpSoonAfterAHitPosesAgainWhileTheHitsGuardRunsOnToItsTwoSeconds()
    {
        Rig();
        _rig.StartFight();
        EventAggregator.Post(this, new EnemyHitEvent());
        // The moment of the hit is kept because the guard is counted from it, not from the
        // stand-up: the pose starts at 0.5, control returns at about 1.5 and the guard is over at
        // 2.
        float hitAt = Time.GameTime;
        RunGameTime(0.5f);

        EventAggregator.Post(this, new EnemyStandUpEvent());

        Assert.Equal(PlayerStates.Fight, _rig.State);
        Until(PlayerStates.RagdollControl);
        // Entering ragdoll control makes every part ready at once; the hit's window then ends it again, harmlessly.
        Assert.True(Ready);
        _host.Host.RunUntil(() => Time.GameTime >= hitAt + 2.05f, 10f, "the hit's window");
        Assert.True(Ready);
        Assert.Contains("Invulnerability is Off", _host.Log.Infos);
    }

    [Theory]
    [InlineData(false)] // an enemy dies while the hit's window runs
    [InlineData(true)] // a blow is taken once the fighter is back in the player's hands, before the hit's window ends
    public void AnEarlierInvulnerabilityWindowsEndDoesNotCutALaterOneShort(bool blowTaken)
    {
        Rig();
        _rig.StartFight();
        EventAggregator.Post(this, new EnemyHitEvent());
        // In game seconds from the hit, an enemy's death at 1 opens a window to 3, and a blow at
        // about 1.5 opens one to about 3.5. Both outlast the first window's end at 2, where the
        // body must still not be ready.
        float firstEnds = Time.GameTime + PlayerRagdollControllState.InvulnerabilityInterval;
        if (blowTaken)
        {
            RunGameTime(0.5f);
            EventAggregator.Post(this, new EnemyStandUpEvent());
            Until(PlayerStates.RagdollControl);
            // Entering ragdoll control makes every part ready at once, the hit's window or not.
            Assert.True(Ready);
            var part = _rig.Part(BodyParts.AttackRightHand);
            EventAggregator.Post(part, new PlayerCollisionEvent { BodyPart = part, CollisionPoint = part.GetPos() + new Vector3(0.5f, 0f, 0f) });
        }
        else
        {
            RunGameTime(1f);
            EventAggregator.Post(this, new EnemyDieEvent());
        }
        float secondEnds = Time.GameTime + PlayerRagdollControllState.InvulnerabilityInterval;
        Assert.False(Ready);

        _host.Host.RunUntil(() => Time.GameTime >= firstEnds + 0.05f, 10f, "the first window's end");
        Assert.False(Ready);
        // This gives the check above its meaning: the second window must have more than 0.2
        // seconds left, so the body is not merely about to become ready.
        Assert.True(Time.GameTime < secondEnds - 0.2f);
        _host.Host.RunUntil(() => Time.GameTime >= secondEnds + 0.05f, 10f, "the second window's end");
        Assert.True(Ready);
    }

    [Theory]
    // enemies in the level, state after the first death
    [InlineData(0, PlayerStates.Victory)]
    [InlineData(1, PlayerStates.Victory)]
    [InlineData(2, PlayerStates.Run)]
    public void AnEnemysDeathLandsTheFighterAndOneSecondLaterRunsOnOrCelebrates(int enemies, PlayerStates next)
    {
        Rig(enemies);
        _rig.StartFight();
        // Turned left first, so that facing right afterwards is the work of the enemy's death.
        _rig.Player.ScanSystem!.LookLeft();

        EventAggregator.Post(this, new EnemyDieEvent());

        Assert.Equal(PlayerStates.RagdollControl, _rig.State);
        Assert.False(_rig.Panel.activeSelf);
        Assert.False(Limp);
        Assert.False(Ready);
        Assert.Equal(1f, _rig.Player.transform.forward.X, 4);
        // The fighter stays in ragdoll control for one game second after the death. With two
        // enemies one is still alive and it runs on; with none or one the level is won.
        float took = Until(next);
        Assert.InRange(took, 0.99f, 1.02f);
        if (next == PlayerStates.Victory)
        {
            Assert.Equal(("GameLevelEnd", PlayerStates.Victory), _posts[^1]);
            _host.Host.RunFrame();
            Assert.Equal(PlayerFightSystem.VictoryTriggerName, FighterAnimator.currentStateName);
        }
        else
        {
            Assert.True(_rig.Player.MovementSystem!.CanMove);
            Assert.Equal(new Vector3(0, 2, -10), _rig.Levels.FollowCamera!.PositionOffset);
            // The second fight is the jump zone's, and its enemy's death ends the level.
            Until(PlayerStates.RagdollControl, 10f);
            Assert.True(_rig.Player.FightSystem!.IsJumpAttack);
            EventAggregator.Post(this, new EnemyDieEvent());
            Until(PlayerStates.Victory);
        }
        RunGameTime(1.05f);
        Assert.Equal(1f, Time.TimeScale, 4);
        Assert.Empty(_host.Log.Errors);
    }

    [Theory]
    [InlineData(1, PlayerStates.Victory)]
    [InlineData(2, PlayerStates.Run)]
    public void AnEnemyKilledByTheOpeningPoseIsCountedWhenControlBegins(int enemies, PlayerStates next)
    {
        Rig(enemies);
        _rig.Start();
        Until(PlayerStates.Fight, 10f);

        // Posted during the pose, before ragdoll control. The death takes effect when control
        // begins: the panel is hidden on entry and the one-second wait is counted from there,
        // which is why the two waits are separate.
        EventAggregator.Post(this, new EnemyDieEvent());

        Until(PlayerStates.RagdollControl);
        Assert.False(_rig.Panel.activeSelf);
        float took = Until(next);
        Assert.InRange(took, 0.99f, 1.02f);
        RunGameTime(1.05f);
        Assert.Equal(1f, Time.TimeScale, 4);
    }

    [Fact]
    public void AHitTakenShakesTheCameraDropsTheBodyForTwoSecondsThenStandsItUpAndHandsItBackLimp()
    {
        Rig();
        _rig.StartFight();
        var part = _rig.Part(BodyParts.AttackRightHand);
        var hips = _rig.Player.RagdollControllSystem!.HipsRigidbody!;
        // High enough that two seconds of falling do not reach the floor.
        hips.position = new Vector3(hips.position.X, 4f, 0f);
        _host.Host.RunFrame();
        float startY = hips.position.Y;
        var follow = _rig.Levels.FollowCamera!;

        EventAggregator.Post(part, new PlayerCollisionEvent { BodyPart = part, CollisionPoint = part.GetPos() + new Vector3(0.5f, 0f, 0f) });

        // One blow takes 20 of the 60 health, so the bar is filled to 40 / 60, about 0.667.
        Assert.Equal(40, _rig.Player.LifeSystem!.CurrentLife);
        Assert.Equal(40f / 60f, _rig.Player.LifeView!.transform.GetComponent<Ragbrawl.Engine.UI.Image>()!.fillAmount, 4);
        Assert.False(Ready);
        Assert.All(_rig.Player.RagdollControllSystem.PlayerBodyParts, p => Assert.True(p.partRigidbody.useGravity));
        // The shake is sampled at 0.5 game seconds, where it must be moving the camera without
        // changing its depth, and again at 1.05, where it must be back at exactly zero.
        RunGameTime(0.5f);
        Assert.NotEqual(Vector3.Zero, follow.ShakeOffset);
        Assert.Equal(0f, follow.ShakeOffset.Z);
        RunGameTime(0.55f);
        Assert.Equal(Vector3.Zero, follow.ShakeOffset);
        // Drag 20 holds the fall to about half a unit per second.
        Assert.True(hips.position.Y < startY - 0.1f);

        _host.Host.RunUntil(() => Ready, 3f, "the hit's window ends");
        // Back on its feet in the animation: struck from the floor no blow could reach it again.
        Assert.All(_rig.Player.RagdollControllSystem.PlayerBodyParts, p => Assert.False(p.partRigidbody.useGravity));
        Assert.False(Limp);
        Assert.True(FighterAnimator.enabled);
        Assert.True(_rig.Panel.activeSelf);
        Assert.Equal(PlayerStates.RagdollControl, _rig.State);

        // Then limp in the player's hands again, in the same exchange.
        RunGameTime(PlayerRagdollControllState.StandUpDuration + 0.05f);
        // Standing up is a stage inside ragdoll control: the Animator takes the body and gives it
        // back while the state stays the same.
        Assert.True(Limp);
        Assert.False(FighterAnimator.enabled);
        Assert.True(_rig.Panel.activeSelf);
        Assert.Equal(PlayerStates.RagdollControl, _rig.State);
        Assert.True(Ready);
    }

    // Whether the handles are drawn is the screen's business: the fighter is still in the player's hands.
    [Fact]
    public void AKnockedDownFighterGetsUpAndGoesLimpAgainEvenWithTheHandlePanelHidden()
    {
        Rig();
        _rig.StartFight();
        var part = _rig.Part(BodyParts.AttackRightHand);
        EventAggregator.Post(part, new PlayerCollisionEvent { BodyPart = part, CollisionPoint = part.GetPos() + new Vector3(0.5f, 0f, 0f) });
        _rig.Panel.SetActive(false);

        // The panel was hidden after the blow, so the rise after InvulnerabilityInterval and the
        // return to limp after StandUpDuration must both happen without depending on its
        // visibility.
        RunGameTime(PlayerRagdollControllState.InvulnerabilityInterval + 0.05f);
        Assert.True(Ready);
        Assert.False(Limp);
        RunGameTime(PlayerRagdollControllState.StandUpDuration + 0.05f);
        Assert.True(Limp);
        Assert.Equal(PlayerStates.RagdollControl, _rig.State);

        // The exchange ends as ever: out of the player's hands, the panel hidden.
        EventAggregator.Post(this, new EnemyHitEvent());
        Assert.False(Limp);
        Assert.False(_rig.Panel.activeSelf);
    }

    [Fact]
    public void OnlyTheDraggedLimbHurtsWhileItIsDraggedAndForAMomentAfterItIsLetGo()
    {
        Rig();
        _rig.Start();
        _host.Host.RunUntil(() => _rig.State == PlayerStates.Fight, 10f, "the fight pose");
        // Added during the pose, so it is already on the fighter when ragdoll control begins.
        _rig.Player.gameObject.AddComponent<PlayerStrikeLayers>();
        _host.Host.RunUntil(() => _rig.State == PlayerStates.RagdollControl, 5f, "ragdoll control");
        // The order matters: RightHandOnly takes index 1 as the right hand and the rest as the
        // limbs that are not dragged.
        var ends = new[] { BodyParts.AttackLeftHand, BodyParts.AttackRightHand, BodyParts.AttackLeftFoot, BodyParts.AttackRightFoot }
            .Select(id => _rig.Part(id).gameObject).ToArray();
        bool Striking() => ends.All(e => e.layer == FighterRig.PlayerAttackLayer);
        bool Harmless() => ends.All(e => e.layer == 0);
        // The right hand alone: the others swing with the body, and an aimed blow is the one that counts.
        bool RightHandOnly() => ends[1].layer == FighterRig.PlayerAttackLayer && new[] { ends[0], ends[2], ends[3] }.All(e => e.layer == 0);

        // Limp and untouched: a lunge into the hanging hands is no blow.
        Assert.True(Harmless());

        var pointer = _host.Context.Get<ScriptedPointer>();
        var handle = _rig.Handles().RightHandHandler!;
        // The pointer presses the right hand's handle and drags it without letting go, so the limb
        // is still held at the first check.
        pointer.PressAt(handle.GetComponent<Ragbrawl.Engine.UI.RectTransform>()!.screenPosition).MoveTo(new Vector2(400f, 500f), 10);
        _host.Host.RunUntil(() => pointer.IsIdle, 2f, "the drag");
        Assert.True(RightHandOnly());

        pointer.Release();
        _host.Host.RunFrame();
        // Half of StrikeAfterRelease has passed at the first check and one and a half times at the
        // second, so the limb must turn from striking to harmless in between.
        RunGameTime(PlayerStrikeLayers.StrikeAfterRelease / 2f);
        Assert.True(RightHandOnly());
        RunGameTime(PlayerStrikeLayers.StrikeAfterRelease);
        Assert.True(Harmless());

        // Out of ragdoll control the body is as it was made.
        EventAggregator.Post(this, new EnemyStandUpEvent());
        Assert.Equal(PlayerStates.Fight, _rig.State);
        Assert.True(Striking());
    }

    // Handed back to its animation to die, the body must not strike an enemy that lunges into it as it falls.
    [Fact]
    public void ADeadFighterStrikesNobody()
    {
        // Two enemies give the fighter 1 health, so the single blow below is its last.
        Rig(enemies: 2);
        _rig.Start();
        _host.Host.RunUntil(() => _rig.State == PlayerStates.Fight, 10f, "the fight pose");
        var strikes = _rig.Player.gameObject.AddComponent<PlayerStrikeLayers>();
        _host.Host.RunUntil(() => _rig.State == PlayerStates.RagdollControl, 5f, "ragdoll control");
        var part = _rig.Part(BodyParts.Hips);

        EventAggregator.Post(part, new PlayerCollisionEvent { BodyPart = part, CollisionPoint = part.GetPos() });

        Assert.Equal(PlayerStates.Die, _rig.State);
        Assert.False(strikes.IsLive);
        Assert.All(new[] { BodyParts.AttackLeftHand, BodyParts.AttackRightHand, BodyParts.AttackLeftFoot, BodyParts.AttackRightFoot },
            id => Assert.Equal(0, _rig.Part(id).gameObject.layer));
    }

    [Fact]
    public void TheLastHitPostsOnePlayerDieSetsTheFighterDownAndEndsInDeath()
    {
        Rig(enemies: 2);
        _rig.StartFight();
        var part = _rig.Part(BodyParts.Hips);

        EventAggregator.Post(part, new PlayerCollisionEvent { BodyPart = part, CollisionPoint = part.GetPos() });

        Assert.Equal(PlayerStates.Die, _rig.State);
        // The state is still ragdoll control when the event arrives, so listeners hear of the
        // death before the machine enters Die. Single also fails if the death was posted twice.
        Assert.Equal(("PlayerDie", PlayerStates.RagdollControl), Assert.Single(_posts, p => p.What == "PlayerDie"));
        Assert.False(_rig.Panel.activeSelf);
        Assert.Equal(0.1f, _rig.Player.transform.position.Y, 5);
        // With the collision action cleared, contacts can no longer reach the fighter through it.
        Assert.Null(CollisionManager.Instance!.PlayerCollisionAction);
        _host.Host.RunFrame();
        Assert.Equal(PlayerFightSystem.DeathTriggerName, FighterAnimator.currentStateName);
        RunGameTime(1.05f);
        Assert.Equal(1f, Time.TimeScale, 4);
        _host.Host.RunUntil(() => _rig.Scene.State == GameplayStates.Lose, 3f, "lose");
    }

    [Fact]
    public void AFighterClearedMidFightLeavesNoHandlerAndNoPendingSwitchBehind()
    {
        Rig();
        _rig.Start();
        Until(PlayerStates.Fight);
        var player = _rig.Player;
        var machine = _rig.Machine.StateMachine!;
        var handles = _rig.Handles();

        EngineObject.Destroy(player.gameObject);
        // The wait of 1.5 is longer than the ground fight's one-second delay, so a switch to
        // ragdoll control left pending would have shown itself by the final check.
        _host.Host.RunFor(1.5f);
        // These events steer a living fighter, so the machine still being in Fight at the end
        // shows that it no longer reacts to them.
        EventAggregator.Post(this, new EnemyHitEvent());
        EventAggregator.Post(this, new EnemyDieEvent());
        EventAggregator.Post(this, new GameStartEvent());
        _host.Host.RunFor(1.5f);

        Assert.Equal(PlayerStates.Fight, machine.Current!.State);
        Assert.Empty(_host.Log.Errors);
        Assert.Equal(1f, Time.TimeScale);
    }
}
