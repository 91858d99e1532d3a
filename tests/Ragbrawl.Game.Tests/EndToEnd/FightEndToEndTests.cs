/*
 * Plays whole fights through FighterRig, once with a scripted pointer that drags the fighter's
 * hand into the enemy and once with no input. The constructor subscribes to four events and
 * collects their names in _posts, in order. Each test then starts the rig, runs frames until the
 * fight is decided, and checks the posts and the final states of the fighter and the level.
 */
using Core.Events;
using Core.Gameplay;
using Core.PlayerAssamble;
using Core.States;
using Ragbrawl.Engine;
using Ragbrawl.Game.Tests.Fighter;
using Ragbrawl.Game.Tests.Support;

namespace Ragbrawl.Game.Tests.EndToEnd;

/// <summary>A whole level with one built enemy, played only through the scripted pointer.</summary>
public sealed class FightEndToEndTests : IDisposable
{
    private readonly TestHost _host = new(frameTime: 0.01f);
    private readonly List<string> _posts = new();

    public FightEndToEndTests()
    {
        EventAggregator.Subscribe<GameLevelEnd>((_, _) => _posts.Add("GameLevelEnd"));
        EventAggregator.Subscribe<PlayerDieEvent>((_, _) => _posts.Add("PlayerDie"));
        EventAggregator.Subscribe<EnemyHitEvent>((_, _) => _posts.Add("EnemyHit"));
        EventAggregator.Subscribe<EnemyDieEvent>((_, _) => _posts.Add("EnemyDie"));
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void DraggingAHandIntoTheEnemyUntilItDiesWinsTheLevel()
    {
        // The shipped fighter and thug: a figure that gets up after a blow and limbs that hurt only when swung.
        var rig = new FighterRig(_host, realEnemy: true, realFighter: true);
        var enemy = rig.ZoneEnemy(PlayerScanSystem.FightZoneTag);
        var seen = new List<PlayerStates>();
        // Adds a state only when it differs from the last one noted, so Run, Run, Fight becomes
        // Run, Fight. It samples after frames, so a state that comes and goes within one frame is
        // not seen.
        void Note() { if (rig.State is { } s && (seen.Count == 0 || seen[^1] != s)) seen.Add(s); }

        rig.Start(LegsParts.Axe1, HandParts.Knife1);
        Note();
        // Bounds the loop in game time; if the fight is never won, the Victory assertion below
        // fails instead of the test hanging.
        float limit = Time.GameTime + 60f;
        while (rig.State != PlayerStates.Victory && Time.GameTime < limit)
        {
            _host.Host.RunFrame();
            Note();
            // A drag makes sense only while the ragdoll can be controlled and its panel is shown;
            // in other states the loop just lets time pass.
            if (rig.State != PlayerStates.RagdollControl || !rig.Panel.activeSelf) continue;
            // Grab the right hand by its handle and pull it through the enemy's hips and back.
            var hand = rig.Part(BodyParts.AttackRightHand);
            var pointer = rig.Scene.Pointer;
            pointer.PressAt(rig.ScreenPoint(hand.GetPos()));
            _host.Host.RunFrames(2);
            var hips = enemy.LifeSystem.HipsRigidbody.position;
            // The hips are flattened to Z = 0 before projection, so the pointer aims at their
            // place in that plane whatever their depth.
            pointer.MoveTo(rig.ScreenPoint(hips with { Z = 0f }), frames: 5);
            _host.Host.RunUntil(() => pointer.IsIdle, 1f, "pointer moved");
            // Holds the hand there for at most 100 frames, 1 s at this frame time, and stops early
            // once control ends.
            for (int i = 0; i < 100 && rig.State == PlayerStates.RagdollControl && rig.Panel.activeSelf; i++)
            {
                _host.Host.RunFrame();
                Note();
            }
            // Reached on every path through the drag, so the next round begins with a fresh press.
            pointer.Release();
            _host.Host.RunUntil(() => pointer.IsIdle, 1f, "released");
        }

        Assert.Equal(PlayerStates.Victory, rig.State);
        Assert.Equal(new[] { PlayerStates.Run, PlayerStates.Fight, PlayerStates.RagdollControl }, seen.Take(3));
        Assert.Contains(PlayerStates.Victory, seen);
        // The enemy takes two blows, and its death is posted after the second hit and before the
        // level end.
        Assert.Equal(new[] { "EnemyHit", "EnemyHit", "EnemyDie", "GameLevelEnd" }, _posts.Where(p => p != "PlayerDie"));
        Assert.Equal(EnemyStates.Die, enemy.GetComponent<EnemyStateMachine>()!.StateMachine!.Current!.State);
        _host.Host.RunUntil(() => rig.Scene.State == GameplayStates.Finish, 6f, "finish");
    }

    [Fact]
    public void WithNobodyDraggingTheEnemyBeatsTheFighter()
    {
        // The shipped fighter and thug at the shipped distances: a body nobody moves is harmless and in reach.
        var rig = new FighterRig(_host, realEnemy: true, realFighter: true);
        var shipped = Ragbrawl.Content.Loading.ContentLoader.Load().Configuration;
        var config = rig.Scene.Configuration;
        // Set before Start, so the level runs with the shipped distances from its first frame.
        config._enemyMoveToPlayerOffset = shipped.EnemyMoveToPlayerOffset;
        config._distanceToChasePlayer = shipped.DistanceToChasePlayer;
        config._distanceToEnemyDodgeBack = shipped.DistanceToEnemyDodgeBack;
        rig.Start(LegsParts.Axe1, HandParts.Knife1);

        _host.Host.RunUntil(() => rig.State == PlayerStates.Die, 60f, "the fighter dies");

        // The filtered list must hold a single entry, so a second death post would fail here.
        Assert.Equal(new[] { "PlayerDie" }, _posts.Where(p => p == "PlayerDie"));
        Assert.DoesNotContain("EnemyHit", _posts);
        Assert.DoesNotContain("GameLevelEnd", _posts);
        _host.Host.RunUntil(() => rig.Scene.State == GameplayStates.Lose, 4f, "lose");
    }
}
