using Core.PlayerAssamble;
using Ragbrawl.Engine.Cloning;

namespace Core.Shop;

/// <summary>Everything the shop offers, in the order it shows them; authored by the content, read-only to the game.</summary>
public sealed class ShopCatalogue : IAsset
{
    private readonly List<ShopItem> _items;

    public ShopCatalogue(IEnumerable<ShopItem> items)
    {
        _items = items.ToList();
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (var item in _items)
            if (!keys.Add(item.Key)) throw new ArgumentException($"the shop lists {item.Key} twice", nameof(items));
    }

    public IReadOnlyList<ShopItem> Items => _items;

    public ShopItem? Find(string key) => _items.FirstOrDefault(i => i.Key == key);

    /// <summary>The item that sells this hand weapon; none for a weapon every fighter has.</summary>
    public ShopItem? Find(HandParts hand) => Find(ShopItem.KeyOf(hand));

    /// <summary>The item that sells this leg weapon; none for a weapon every fighter has.</summary>
    public ShopItem? Find(LegsParts leg) => Find(ShopItem.KeyOf(leg));

    public ShopItem? Find(Outfit outfit) => Find(ShopItem.KeyOf(outfit));
}
