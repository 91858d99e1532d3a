using System.Numerics;
using Core.DISimple;
using Core.PlayerAssamble;
using Core.PlayerModule;
using Core.Shop;
using Ragbrawl.Content.Stage;
using Ragbrawl.Content.Tests.Support;
using Ragbrawl.Engine;

namespace Ragbrawl.Content.Tests.Stage;

/// <summary>
/// The stands on the shipped machine as weapons are bought in the lobby: a bought weapon's stand joins its group at
/// once, the groups stay apart and in the showcase, and the row's points follow, so each group is centred in view
/// when it is asked for.
/// </summary>
public sealed class StandLineupTests : IDisposable
{
    private readonly ShippedGame _game = new();

    public void Dispose() => _game.Dispose();

    private AssemblyMachine Machine => _game.Scene.Assembly;

    private ShopPurchases Shop => ServiceLocator.Resolve<ShopPurchases>()!;

    // What the lineup offers (the showcase shows only those of the group in front).
    private IReadOnlyList<AssamblePart> Offered(AssamblePart.BodyPartType kind) =>
        Machine.Stands.Where(s => s.bodyPartType == kind && Machine.Lineup!.Shown.Contains(s.transform)).ToList();

    private void Buy(ShopItem item)
    {
        ServiceLocator.Resolve<Player>()!.Wallet.AddMoney(MoneyType.Gemstone, item.Price);
        Assert.Equal(PurchaseResult.Bought, Shop.Buy(item).Result);
        _game.Host.Host.RunFrame();
    }

    [Fact]
    public void ABoughtWeaponsStandJoinsItsGroupAndTheGroupsStayApart()
    {
        Assert.Equal(4, Offered(AssamblePart.BodyPartType.Legs).Count);
        Assert.Equal(5, Offered(AssamblePart.BodyPartType.Hands).Count);
        Assert.Equal([0f, -3.6f, -7.6f], Machine.View._allStandsZMovePoints);
        // A stand the shop sells and nobody bought is never shown, whichever group is in front.
        foreach (int point in new[] { 0, 1, 0 })
        {
            Machine.View.AllStandsToPoint(point);
            _game.Run(1.1f);
            Assert.All(Machine.Stands.Where(s => !Machine.Lineup!.Shown.Contains(s.transform)), s => Assert.False(s.gameObject.activeSelf, s.name));
        }

        Buy(Shop.Catalogue.Find(LegsParts.Spikes1)!);
        Assert.Contains(Machine.LegStand(LegsParts.Spikes1), Offered(AssamblePart.BodyPartType.Legs));
        AssertEvenAbout(Offered(AssamblePart.BodyPartType.Legs), 0f);
        // Five legs are no wider than five hands: the row's points stay.
        Assert.Equal([0f, -3.6f, -7.6f], Machine.View._allStandsZMovePoints);

        Buy(Shop.Catalogue.Find(HandParts.Sword1)!);
        Buy(Shop.Catalogue.Find(HandParts.Mace1)!);
        var hands = Offered(AssamblePart.BodyPartType.Hands);
        Assert.Equal(7, hands.Count);
        float handsAt = -Machine.View._allStandsZMovePoints[1];
        AssertEvenAbout(hands, handsAt);
        // Seven hand stands push their group out, clear of the legs' stands in the showcase.
        Assert.True(handsAt > 3.6f, $"the hands' group at {handsAt}");
        var legs = Offered(AssamblePart.BodyPartType.Legs);
        float legsEnd = legs.Max(s => s.transform.localPosition.Z);
        float handsStart = hands.Min(s => s.transform.localPosition.Z);
        Assert.True(handsStart - legsEnd > 2f * 0.64f, $"the groups {legsEnd} and {handsStart} run into each other");

        // Asked for, each group is wholly on the screen in front of the machine.
        _game.Assemble(LegsParts.Spikes1, HandParts.Mace1, settle: false);
        Assert.Equal((LegsParts.Spikes1, HandParts.Mace1), (_game.Levels.PlayerAssambleModel!.CurrentLeg, _game.Levels.PlayerAssambleModel.CurrentHand));
        Assert.Empty(_game.Host.Log.Errors);
    }

    [Fact]
    public void EveryStandOnOfferIsOnTheScreenWhenItsGroupIsAskedFor()
    {
        foreach (var item in Shop.Catalogue.Items.Where(i => i.Kind != ShopItemKind.Outfit)) Buy(item);
        _game.Run(1.1f);
        foreach (var stand in Offered(AssamblePart.BodyPartType.Legs)) AssertOnScreen(stand);
        _game.Tap(_game.StandPoint(Machine.LegStand(LegsParts.Anvil1)));
        _game.Run(1.1f);
        foreach (var stand in Offered(AssamblePart.BodyPartType.Hands)) AssertOnScreen(stand);
        // The leg stands have gone from the showcase, so a tap meant for a hand stand never takes a leg weapon.
        Assert.All(Offered(AssamblePart.BodyPartType.Legs), s => Assert.False(s.gameObject.activeInHierarchy, s.name));
    }

    private void AssertOnScreen(AssamblePart stand)
    {
        var p = _game.StandPoint(stand);
        Assert.True(p.X > 0 && p.X < _game.Context.ScreenWidth && p.Y > 0 && p.Y < _game.Context.ScreenHeight, $"{stand.name} at {p}");
        Assert.True(stand.transform.localScale.X > 0.9f, $"{stand.name} is shrunk to {stand.transform.localScale.X}");
    }

    private static void AssertEvenAbout(IReadOnlyList<AssamblePart> stands, float centre)
    {
        var z = stands.Select(s => s.transform.localPosition.Z).Order().ToList();
        Assert.Equal(centre, (z[0] + z[^1]) / 2f, 3);
        for (int i = 1; i < z.Count; i++) Assert.Equal(0.64f, z[i] - z[i - 1], 3);
    }
}
