using Core.Shop;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Storage;

namespace Core.PlayerModule;

/// <summary>
/// What the gems have bought and which outfit the fighter wears, in a store of its own beside the profile's and
/// the preferences' (so the profile's file stays its three integers). A purchase in progress is noted here first,
/// with the gem balance it leaves: see <see cref="Shop.ShopPurchases"/> for how the two files stay in step.
/// Keys this class does not know stay in the file as they were.
/// </summary>
public sealed class Unlocks
{
    public const string FileName = "unlocks.json";
    public const string WornKey = "WornOutfit";
    public const string OwnedPrefix = "Owned.";
    public const string PendingPrefix = "Pending.";

    private readonly IntStore _store;

    public Unlocks(IntStore store) => _store = store;

    /// <summary>The unlocks of <paramref name="context"/>, in its data folder.</summary>
    public static Unlocks Of(EngineContext context) => new(context.Get<StoreShelf>().Open(FileName));

    /// <summary>Raised with the outfit put on, when it changes.</summary>
    public event Action<Outfit>? OnWornChanged;

    /// <summary>Raised with an item once it is owned.</summary>
    public event Action<ShopItem>? OnOwned;

    /// <summary>The file the unlocks live in.</summary>
    public string FilePath => _store.FilePath;

    /// <summary>Whether the last write of the file failed (the values wait in memory).</summary>
    public bool IsDirty => _store.IsDirty;

    public bool Owns(ShopItem item) => item.IsFree || _store.GetInt(OwnedPrefix + item.Key) == 1;

    /// <summary>The outfit worn; one the game does not know reads as the classic.</summary>
    public Outfit Worn
    {
        get
        {
            int worn = _store.GetInt(WornKey, (int)Outfit.Classic);
            return Enum.IsDefined((Outfit)worn) ? (Outfit)worn : Outfit.Classic;
        }
        set
        {
            if (value == Worn && _store.HasKey(WornKey)) return;
            _store.SetInt(WornKey, (int)value);
            OnWornChanged?.Invoke(value);
        }
    }

    /// <summary>Writes what changed now (a change is also written at the end of its frame, and at quit).</summary>
    public bool Save() => _store.Save();

    // ---- the purchase journal: only the shop's purchases write it --------------------------------------------

    /// <summary>The gem balance a purchase of <paramref name="item"/> in progress leaves, or none.</summary>
    internal int? Pending(ShopItem item) => _store.HasKey(PendingPrefix + item.Key) ? _store.GetInt(PendingPrefix + item.Key) : null;

    internal void NotePending(ShopItem item, int gemsAfter) => _store.SetInt(PendingPrefix + item.Key, gemsAfter);

    internal void ClearPending(ShopItem item) => _store.DeleteKey(PendingPrefix + item.Key);

    /// <summary>Owns the item and clears its note, in one write of the file.</summary>
    internal void Own(ShopItem item)
    {
        _store.SetInt(OwnedPrefix + item.Key, 1);
        _store.DeleteKey(PendingPrefix + item.Key);
        OnOwned?.Invoke(item);
    }
}
