using System.Numerics;
using Core.Events;
using Core.Gameplay;
using Ragbrawl.Content.Layers;
using Ragbrawl.Engine;

namespace Ragbrawl.Game.Tests.Fighter;

/// <summary>A fighter's striking end that is being swung meets an enemy's striking limb: only the loser is struck.</summary>
public sealed class ClashTests
{
    [Fact]
    public void TiesAndLimbsOnTopOfEachOtherGoToTheFighter()
    {
        Assert.True(Clash.FighterWins(Vector3.Zero, Vector3.Zero, Vector3.UnitX, Vector3.Zero));
        Assert.True(Clash.FighterWins(Vector3.Zero, Vector3.Zero, Vector3.Zero, new Vector3(-9f, 0f, 0f)));
    }

    [Theory]
    // the fighter limb's speed toward the enemy's, the enemy limb's speed toward the fighter's, speed across the line
    [InlineData(4f, 1f, 0f, true)]
    [InlineData(1f, 4f, 0f, false)]
    [InlineData(3f, 3f, 0f, true)]
    [InlineData(-2f, 0.5f, 0f, false)] // pulled away as the blow comes
    [InlineData(2f, 1f, 30f, true)]    // speed across the line does not count
    public void TheLimbDrivenHarderIntoTheOtherWins(float fighterIn, float enemyIn, float across, bool fighterWins)
    {
        var fighterAt = new Vector3(0.3f, 1.2f, 0f);
        var enemyAt = fighterAt + Vector3.Normalize(new Vector3(1f, 0.2f, 0f)) * 0.15f;
        var line = Vector3.Normalize(enemyAt - fighterAt);
        var side = Vector3.Normalize(Vector3.Cross(line, Vector3.UnitZ));
        Assert.Equal(fighterWins, Clash.FighterWins(fighterAt, line * fighterIn + side * across, enemyAt, -line * enemyIn - side * across));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ExactlyOneSideIsStruckTheOneHitHarder(bool fighterSwings)
    {
        using var s = new FightScene();
        var fighterHits = new List<BodyParts>();
        var enemyHits = new List<string>();
        EventAggregator.Subscribe<PlayerCollisionEvent>((_, e) => fighterHits.Add(e.BodyPart!.bodyPart));
        EventAggregator.Subscribe<EnemyCollisionEvent>((_, e) => enemyHits.Add(e.BodyPart!.name));
        s.Ragdoll.RagdollMode(true);
        foreach (var p in s.Ragdoll.PlayerBodyParts) p.IsReady = true;
        var hand = s.Part(BodyParts.AttackRightHand);
        Assert.Equal(GameLayers.PlayerAttackLayer, hand.gameObject.layer);

        // An enemy's striking limb on its striking layer, ready to be struck, a little in front of the hand.
        var fist = s.Fist(hand.GetPos() + new Vector3(0.6f, 0f, 0f), fighterSwings ? Vector3.Zero : new Vector3(-8f, 0f, 0f), GameLayers.EnemyAttackLayer);
        var part = fist.gameObject.AddComponent<EnemyBodyPart>();
        part.Wire(new EnemyBodyPart.Wiring { PartRigidbody = fist });
        part.PlayerLayer = GameLayers.PlayerAttackLayer;
        part.IsReady = true;
        if (fighterSwings) s.Stepper.Run = () => hand.partRigidbody.velocity = new Vector3(8f, 0f, 0f);

        s.Steps(20);

        if (fighterSwings)
        {
            Assert.NotEmpty(enemyHits);
            Assert.DoesNotContain(BodyParts.AttackRightHand, fighterHits);
        }
        else
        {
            Assert.Contains(BodyParts.AttackRightHand, fighterHits);
            Assert.Empty(enemyHits);
        }
    }
}
