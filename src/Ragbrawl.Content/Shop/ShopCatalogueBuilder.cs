using Configuration;
using Core.PlayerAssamble;
using Core.Shop;
using Ragbrawl.Content.Characters.Looks;
using Ragbrawl.Content.Weapons;

namespace Ragbrawl.Content.Shop;

/// <summary>
/// What the shop offers: every outfit (the classic one free) and every weapon marked as sold, at the prices of the
/// tuning values (<c>ShopPrices</c> in <c>GameConfig.json</c>, by item key). Outfits first, then hand and leg
/// weapons, each kind cheapest first.
/// </summary>
public static class ShopCatalogueBuilder
{
    public const string PricesField = "ShopPrices";

    /// <summary>The keys of everything sold for gems: the outfits past the classic, then the sold weapons.</summary>
    public static IReadOnlyList<string> PricedKeys { get; } =
    [
        .. Outfits.All.Where(o => o.Id != Outfit.Classic).Select(o => ShopItem.KeyOf(o.Id)),
        .. WeaponModels.Hands.Where(w => w.Sold).Select(w => ShopItem.KeyOf(Enum.Parse<HandParts>(w.Id))),
        .. WeaponModels.Legs.Where(w => w.Sold).Select(w => ShopItem.KeyOf(Enum.Parse<LegsParts>(w.Id))),
    ];

    /// <summary>The catalogue at <paramref name="configuration"/>'s prices; an item with no price is not offered.</summary>
    public static ShopCatalogue Build(GameConfiguration configuration)
    {
        var prices = configuration.ShopPrices;
        var items = new List<ShopItem>();
        foreach (var outfit in Outfits.All)
        {
            if (outfit.Id == Outfit.Classic) items.Add(ShopItem.Of(outfit.Id, outfit.Title, 0));
            else if (prices.TryGetValue(ShopItem.KeyOf(outfit.Id), out int price)) items.Add(ShopItem.Of(outfit.Id, outfit.Title, price));
        }
        var hands = new List<ShopItem>();
        foreach (var weapon in WeaponModels.Hands.Where(w => w.Sold))
        {
            var id = Enum.Parse<HandParts>(weapon.Id);
            if (prices.TryGetValue(ShopItem.KeyOf(id), out int price)) hands.Add(ShopItem.Of(id, weapon.Caption, price));
        }
        var legs = new List<ShopItem>();
        foreach (var weapon in WeaponModels.Legs.Where(w => w.Sold))
        {
            var id = Enum.Parse<LegsParts>(weapon.Id);
            if (prices.TryGetValue(ShopItem.KeyOf(id), out int price)) legs.Add(ShopItem.Of(id, weapon.Caption, price));
        }
        return new ShopCatalogue([.. items.OrderBy(i => i.Price), .. hands.OrderBy(i => i.Price), .. legs.OrderBy(i => i.Price)]);
    }
}
