using Core.PlayerModule;
using Core.Shop;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Storage;

namespace Ragbrawl.ShopBuyer;

/// <summary>
/// The scripted shop both the buyer and the test that kills it open: a dozen items at prices that sum to the
/// gems a fresh profile starts with, so everything can be bought once and the gems always account for it.
/// </summary>
public static class ShopScript
{
    public static ShopCatalogue Catalogue { get; } = new(Enumerable.Range(1, 12).Select(i => new ShopItem($"Test.Item{i:D2}", ShopItemKind.Outfit, $"ITEM {i}", 10 * i)));

    /// <summary>What a fresh profile holds: the price of everything.</summary>
    public static int Earned => Catalogue.Items.Sum(i => i.Price);

    /// <summary>The profile and the shop of <paramref name="context"/>'s data folder, as a start of the game opens them.</summary>
    public static (Player Player, ShopPurchases Shop) Open(EngineContext context)
    {
        var player = new Player(new PrivacyPolicy(), new Settings(), new Wallet(MoneyType.Gemstone, Earned), new LevelProgression());
        player.Load();
        var shop = ShopPurchases.ForProfile(Catalogue, Unlocks.Of(context), player, context.Get<IntStore>());
        shop.Recover();
        return (player, shop);
    }

    /// <summary>The gems left and the prices of what is owned.</summary>
    public static int Accounted(ShopPurchases shop) => shop.Gems + Catalogue.Items.Where(shop.Owns).Sum(i => i.Price);
}
