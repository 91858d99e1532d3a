using Core.PlayerModule;
using Ragbrawl.Engine;

namespace Core.Shop;

/// <summary>How a purchase went.</summary>
public enum PurchaseResult
{
    Bought = 0,
    AlreadyOwned = 1,
    /// <summary>The balance is short of the price; nothing changed.</summary>
    ShortOfGems = 2,
    /// <summary>A file could not be written; nothing changed.</summary>
    NotSaved = 3,
}

/// <summary>A purchase's result, and how many gems were missing when it was short.</summary>
public readonly record struct Purchase(PurchaseResult Result, int GemsShort = 0);

/// <summary>
/// Buying with gems and wearing what was bought. A purchase is all or nothing across the profile's store (the
/// gems) and the unlocks (the item), whatever moment the game is killed at:
/// <list type="number">
/// <item>the profile is written as it stands, so the store holds the balance the purchase starts from;</item>
/// <item>the unlocks note the purchase and the balance it leaves, and are written;</item>
/// <item>the gems are spent and the profile written: this write is the purchase (the commit);</item>
/// <item>the unlocks own the item and drop the note, in one write.</item>
/// </list>
/// A start that finds a note (<see cref="Recover"/>) owns the item if the store holds the balance the note
/// names, since only the commit puts it there (every price is at least 1, so it is not the balance the purchase
/// started from); otherwise the purchase never happened and the note goes. A write that fails before the commit
/// undoes the purchase in memory; one that fails after it leaves the note, and the next start finishes it.
/// </summary>
public sealed class ShopPurchases
{
    private readonly ShopCatalogue _catalogue;
    private readonly Unlocks _unlocks;
    private readonly IWallet _wallet;
    private readonly Func<bool> _saveProfile;

    /// <param name="saveProfile">Writes the whole profile now; false when it could not be written.</param>
    public ShopPurchases(ShopCatalogue catalogue, Unlocks unlocks, IWallet wallet, Func<bool> saveProfile)
    {
        _catalogue = catalogue;
        _unlocks = unlocks;
        _wallet = wallet;
        _saveProfile = saveProfile;
    }

    /// <summary>The purchases of <paramref name="player"/>'s wallet, saving the whole profile into <paramref name="profileStore"/>.</summary>
    public static ShopPurchases ForProfile(ShopCatalogue catalogue, Unlocks unlocks, Player player, Ragbrawl.Engine.Storage.IntStore profileStore) =>
        new(catalogue, unlocks, player.Wallet, () =>
        {
            player.Save();
            return !profileStore.IsDirty;
        });

    public ShopCatalogue Catalogue => _catalogue;

    public Unlocks Unlocks => _unlocks;

    public int Gems => _wallet.GetMoneyCount(MoneyType.Gemstone);

    public bool Owns(ShopItem item) => _unlocks.Owns(item);

    /// <summary>Whether this outfit is the one worn.</summary>
    public bool Wears(ShopItem item) => item.Kind == ShopItemKind.Outfit && _unlocks.Worn == item.Outfit;

    public Purchase Buy(ShopItem item)
    {
        if (_unlocks.Owns(item)) return new Purchase(PurchaseResult.AlreadyOwned);
        int gems = Gems;
        if (gems < item.Price) return new Purchase(PurchaseResult.ShortOfGems, item.Price - gems);
        if (!_saveProfile()) return NotSaved(item, "the profile could not be written");

        int after = gems - item.Price;
        _unlocks.NotePending(item, after);
        if (!_unlocks.Save())
        {
            _unlocks.ClearPending(item);
            return NotSaved(item, "the unlocks could not be written");
        }

        _wallet.TryToSpend(MoneyType.Gemstone, item.Price);
        if (!_saveProfile())
        {
            // Not committed: the store still holds the old balance, which the note does not name.
            _wallet.AddMoney(MoneyType.Gemstone, item.Price);
            _unlocks.ClearPending(item);
            _unlocks.Save();
            return NotSaved(item, "the profile could not be written");
        }

        _unlocks.Own(item);
        // Should this write fail, the note and the balance in the store finish the purchase at the next start.
        _unlocks.Save();
        Log.Info($"Shop: bought {item.Key} for {item.Price} gems, {after} left");
        return new Purchase(PurchaseResult.Bought);
    }

    /// <summary>Puts on an outfit that is owned; false for anything else.</summary>
    public bool Wear(ShopItem item)
    {
        if (item.Kind != ShopItemKind.Outfit || !_unlocks.Owns(item)) return false;
        _unlocks.Worn = item.Outfit;
        return true;
    }

    /// <summary>
    /// Finishes or undoes a purchase that a kill cut short, and takes off an outfit that is not owned (an edited
    /// file). Run once at start-up, after the profile is loaded and before anything is bought.
    /// </summary>
    public void Recover()
    {
        bool changed = false;
        foreach (var item in _catalogue.Items)
        {
            if (_unlocks.Pending(item) is not { } after) continue;
            changed = true;
            if (!_unlocks.Owns(item) && Gems == after)
            {
                _unlocks.Own(item);
                Log.Info($"Shop: the purchase of {item.Key} was cut short after its gems were spent; it is finished now");
            }
            else
            {
                _unlocks.ClearPending(item);
                Log.Info($"Shop: the purchase of {item.Key} was cut short before its gems were spent; it never happened");
            }
        }
        if (_catalogue.Find(_unlocks.Worn) is { } worn && !_unlocks.Owns(worn))
        {
            Log.Warning($"Shop: the outfit {_unlocks.Worn} is worn but not owned; the classic one is put on");
            _unlocks.Worn = Outfit.Classic;
            changed = true;
        }
        if (changed) _unlocks.Save();
    }

    private static Purchase NotSaved(ShopItem item, string why)
    {
        Log.Error($"Shop: {item.Key} was not bought: {why}");
        return new Purchase(PurchaseResult.NotSaved);
    }
}
