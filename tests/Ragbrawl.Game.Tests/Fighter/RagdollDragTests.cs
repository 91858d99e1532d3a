/*
 * Drives the whole chain from pointer to weapon: a press on a limb's screen position takes its
 * handle, the handle pulls the segment, and that limb's weapon attacks until the release. The
 * constructor starts a fight with guns on the feet and knives in the hands, so a foot stands for
 * range and a hand for melee. Grab and Release each run two frames for the input to take effect.
 * Targets are world positions turned into screen points, in the longer drags afresh for each
 * frame, since the camera can move.
 */
using Core.DISimple;
using System.Numerics;
using Core.Events;
using Core.Gameplay;
using Core.PlayerAssamble;
using Core.States;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Animation;
using Ragbrawl.Game.Tests.Support;

namespace Ragbrawl.Game.Tests.Fighter;

/// <summary>Dragging limbs in ragdoll control through the handles, with the scripted pointer only.</summary>
public sealed class RagdollDragTests : IDisposable
{
    private readonly TestHost _host = new(frameTime: 0.01f);
    private readonly FighterRig _rig;

    public RagdollDragTests()
    {
        _rig = new FighterRig(_host);
        _rig.StartFight(legs: LegsParts.Gun2, hands: HandParts.Knife1);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Inactive children are searched too, so a model is found even while switched off; First
    /// throws when no child has the name.
    /// </summary>
    private Animator WeaponAnimator(BodyParts limb, string weapon) =>
        _rig.Part(limb).GetComponentsInChildren<Animator>(includeInactive: true).First(a => a.gameObject.name == weapon);

    private void Grab(BodyParts limb)
    {
        _rig.Scene.Pointer.PressAt(_rig.ScreenPoint(_rig.Part(limb).GetPos()));
        _host.Host.RunFrames(2);
    }

    private void Release()
    {
        _rig.Scene.Pointer.Release();
        _host.Host.RunFrames(2);
    }

    [Fact]
    public void TheGrabbedLimbsWeaponAttacksTheOthersRestAndAnyReleaseStopsIt()
    {
        var leftKnife = WeaponAnimator(BodyParts.AttackLeftHand, nameof(HandParts.Knife1));
        var rightKnife = WeaponAnimator(BodyParts.AttackRightHand, nameof(HandParts.Knife1));
        var footGun = WeaponAnimator(BodyParts.AttackRightFoot, nameof(LegsParts.Gun2));
        var weapon = _rig.Player.WeaponSystem!;

        Grab(BodyParts.AttackLeftHand);
        Assert.True(weapon.CanShoot);
        Assert.Equal(PlayerWeaponSystem.WeaponType.Melee, weapon.CurrentWeaponType);
        Assert.Equal(PlayerWeaponSystem.AttackStateName, leftKnife.currentStateName);
        // The other hand carries the same knife, so this shows that the attack follows the held
        // limb and not the weapon model.
        Assert.NotEqual(PlayerWeaponSystem.AttackStateName, rightKnife.currentStateName);
        Assert.NotEqual(PlayerWeaponSystem.AttackStateName, footGun.currentStateName);
        Release();
        Assert.False(weapon.CanShoot);
        Assert.Equal(PlayerWeaponSystem.NullStateName, leftKnife.currentStateName);

        Grab(BodyParts.AttackRightFoot);
        Assert.Equal(PlayerWeaponSystem.WeaponType.Range, weapon.CurrentWeaponType);
        Assert.Equal(PlayerWeaponSystem.AttackStateName, footGun.currentStateName);
        // Rate 3 on real time: a shot within half a real second, from the foot's gun, in the play plane.
        var pool = ServiceLocator.Resolve<ObjectPooler>()!.rootOfPooledGameobjects.transform.children
            .Select(t => t.gameObject).Where(g => g.GetComponent<Projectile>() is not null).ToList();
        Assert.Equal(100, pool.Count);
        // At rate three the first shot is due after about a third of a second, so half a second is
        // enough, and no bullet has yet used up its one second of flight.
        _host.Host.RunFor(0.5f);
        var flying = pool.Where(b => b.activeSelf).ToList();
        Assert.NotEmpty(flying);
        foreach (var b in flying)
        {
            Assert.Equal(0f, b.transform.position.Z, 4);
            Assert.Equal(40f, b.GetComponent<Rigidbody>()!.velocity.X, 3);
        }
        Release();
        Assert.False(weapon.CanShoot);
        Assert.Equal(PlayerWeaponSystem.NullStateName, footGun.currentStateName);
    }

    [Theory]
    // the limb, its striking end, the same end on the other side
    [InlineData(Limb.LeftHand, BodyParts.AttackLeftHand, BodyParts.AttackRightHand)]
    [InlineData(Limb.RightHand, BodyParts.AttackRightHand, BodyParts.AttackLeftHand)]
    [InlineData(Limb.LeftLeg, BodyParts.AttackLeftFoot, BodyParts.AttackRightFoot)]
    [InlineData(Limb.RightLeg, BodyParts.AttackRightFoot, BodyParts.AttackLeftFoot)]
    public void EachHandlePullsItsOwnLimbAndWorksThatLimbsOwnWeapon(Limb limb, BodyParts end, BodyParts otherSide)
    {
        var view = _rig.Handles();
        var part = _rig.Part(end);
        var mirror = _rig.Part(otherSide);
        bool hand = end is BodyParts.AttackLeftHand or BodyParts.AttackRightHand;
        string model = hand ? nameof(HandParts.Knife1) : nameof(LegsParts.Gun2);
        var ownWeapon = WeaponAnimator(end, model);
        var mirrorWeapon = WeaponAnimator(otherSide, model);
        var weapon = _rig.Player.WeaponSystem!;
        Assert.Equal(end, limb.Segment());

        Grab(end);
        Assert.Same(view[limb], view.Held);
        Assert.Equal(hand ? PlayerWeaponSystem.WeaponType.Melee : PlayerWeaponSystem.WeaponType.Range, weapon.CurrentWeaponType);
        Assert.Equal(PlayerWeaponSystem.AttackStateName, ownWeapon.currentStateName);
        Assert.NotEqual(PlayerWeaponSystem.AttackStateName, mirrorWeapon.currentStateName);

        // Up and out to the limb's own side: the held limb gets there, its mirror is only dragged along.
        float side = MathF.Sign(part.GetPos().X - mirror.GetPos().X);
        var target = part.GetPos() with { Z = 0f } + new Vector3(0.5f * side, 0.6f, 0f);
        for (int i = 0; i < 50; i++)
        {
            _rig.Scene.Pointer.MoveTo(_rig.ScreenPoint(target));
            _host.Host.RunFrame();
        }
        float held = Vector3.Distance(part.GetPos() with { Z = 0f }, target);
        float other = Vector3.Distance(mirror.GetPos() with { Z = 0f }, target);
        // Being nearer than the mirror matters as much as the 0.3 units: that part fails when the
        // handle pulls the wrong limb.
        Assert.True(held < 0.3f && held < other, $"the held limb is {held:0.00} from the finger, its mirror {other:0.00}");
        Release();
        Assert.Null(view.Held);
        Assert.False(weapon.CanShoot);
    }

    [Fact]
    public void AFingerAboveTheFightAreaPullsTheLimbOnlyUpToTheDragBound()
    {
        var hand = _rig.Part(BodyParts.AttackRightHand);
        Grab(BodyParts.AttackRightHand);
        var above = hand.GetPos() with { Y = FighterRig.YDragBound + 5f, Z = 0f };
        // Aimed once and left there, 5 units above the bound, far enough that an unbounded pull
        // would break both height limits below.
        _rig.Scene.Pointer.MoveTo(_rig.ScreenPoint(above));

        // A second passes before measuring, so that the climb does not lower the average.
        _host.Host.RunFor(1f);
        float highest = float.MinValue, sum = 0f;
        int n = 0;
        for (int i = 0; i < 100; i++)
        {
            _host.Host.RunFrame();
            var p = hand.GetPos();
            highest = MathF.Max(highest, p.Y);
            sum += p.Y;
            n++;
            Assert.InRange(p.Z, -0.05f, 0.05f);
        }

        // The pulled hand may swing around the bound, so its mean height is held to 0.7 units and
        // its peak to 1.5.
        Assert.InRange(sum / n, FighterRig.YDragBound - 0.7f, FighterRig.YDragBound + 0.7f);
        Assert.True(highest < FighterRig.YDragBound + 1.5f, $"highest {highest}");
        Assert.Equal(PlayerStates.RagdollControl, _rig.State);
        Release();
    }
    [Fact]
    public void AFingerFarBelowTheFloorPullsTheLimbNoLowerThanTheLowestDragHeight()
    {
        // No floor to stop it: only the drag's own lower bound does.
        _rig.Player.gameObject.scene!.Find("Floor")!.SetActive(false);
        var hand = _rig.Part(BodyParts.AttackRightHand);
        Grab(BodyParts.AttackRightHand);
        float lowest = float.MaxValue, sum = 0f;
        // The first 400 frames, 4 s of real time, let the body sink; only the last 100 are
        // measured, hence the division by 100.
        for (int i = 0; i < 500; i++)
        {
            // Below the lowest height, on the fight plane, wherever the camera has gone.
            _rig.Scene.Pointer.MoveTo(_rig.ScreenPoint(hand.GetPos() with { Y = PlayerRagdollControllState.LowestDragY - 5f, Z = 0f }));
            _host.Host.RunFrame();
            if (i < 400) continue;
            lowest = MathF.Min(lowest, hand.GetPos().Y);
            sum += hand.GetPos().Y;
        }

        const float bound = PlayerRagdollControllState.LowestDragY;
        Assert.InRange(sum / 100f, bound - 0.5f, bound + 0.5f);
        Assert.True(lowest > bound - 1f, $"lowest {lowest}");
        Release();
    }

    [Fact]
    public void ALimbHeldThroughAFallIsPulledAgainAsSoonAsTheBodyIsLimpAgain()
    {
        var hand = _rig.Part(BodyParts.AttackRightHand);
        var view = _rig.Handles();
        Grab(BodyParts.AttackRightHand);
        var held = view.Held;
        Assert.NotNull(held);
        var hips = _rig.Player.RagdollControllSystem!.HipsRigidbody!;
        // Taken once, from where the hips are now, and kept through the fall, so later aims do not
        // follow the body.
        var target = hips.position + new Vector3(0.7f, 0.9f, 0f) with { Z = 0f };
        _rig.Scene.Pointer.MoveTo(_rig.ScreenPoint(target));
        _host.Host.RunFrames(2);

        // The hit is posted directly instead of thrown, so the fall begins at a known frame.
        EventAggregator.Post(hand, new PlayerCollisionEvent { BodyPart = hand, CollisionPoint = hand.GetPos() + new Vector3(0.5f, 0f, 0f) });
        _host.Host.RunFrame();
        // The fall takes the handle away although the button is still down.
        Assert.Null(view.Held);
        // Ready and limp must hold together: the first means that hits count again, the second
        // that physics moves the segments and a pull can act.
        bool Ready() => _rig.Player.RagdollControllSystem!.PlayerBodyParts.All(p => p.IsReady);
        bool Limp() => _rig.Player.RagdollControllSystem!.PlayerBodyParts.All(p => !p.partRigidbody.isKinematic);
        // The button stays down through the fall and the stand-up, aimed at the same place in the fight.
        for (int i = 0; i < 600 && !(Ready() && Limp()); i++)
        {
            _rig.Scene.Pointer.MoveTo(_rig.ScreenPoint(target));
            _host.Host.RunFrame();
        }
        Assert.True(Ready() && Limp(), "the fighter never went limp in the player's hands again");
        // The same handle is back without a second press, since the pointer has not been released
        // in between.
        Assert.Same(held, view.Held);
        float before = Vector3.Distance(hand.GetPos() with { Z = 0f }, target);

        // A quarter second of real time later the limb is at the finger: pulled from the first limp frame.
        float realStart = _host.Host.Context.Time.RealTime;
        // Counted in real time because a pull closes its gap at a real-time pace, whatever the
        // time scale.
        while (_host.Host.Context.Time.RealTime - realStart < 0.25f)
        {
            _rig.Scene.Pointer.MoveTo(_rig.ScreenPoint(target));
            _host.Host.RunFrame();
        }
        float after = Vector3.Distance(hand.GetPos() with { Z = 0f }, target);
        // Both limits are needed: the hand must be near the finger, and nearer than when control
        // came back, so a body that merely lay close would fail.
        Assert.True(after < 0.25f && after < before, $"the held hand was {before:0.00} then {after:0.00} units from the finger");
        Release();
    }
}
