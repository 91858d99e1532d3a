using Core.Storage;
using Ragbrawl.Engine;

namespace Core.PlayerModule;

public interface IWallet : IStoragable
{
    int GetMoneyCount(MoneyType type);

    void AddMoney(MoneyType type, int amount);

    /// <summary>Spends <paramref name="amount"/> from a balance that holds it (an equal balance is spent down to 0).</summary>
    bool TryToSpend(MoneyType type, int amount);
}

/// <summary>The gem and coin balances: signed, held at the ends of 32 bits rather than wrapping round.</summary>
public sealed class Wallet : IWallet
{
    private readonly Dictionary<MoneyType, int> _money = new() { [MoneyType.Coins] = 0, [MoneyType.Gemstone] = 0 };
    private readonly string _storageKeyGems = "WalletGems";
    private readonly string _storageKeyCoins = "WalletCoins";

    public Wallet()
    {
    }

    public Wallet(MoneyType moneyType, int amount) => _money[moneyType] = amount;

    public int GetMoneyCount(MoneyType type) => _money.GetValueOrDefault(type);

    // A wrapped balance would turn a rich player's gems negative.
    public void AddMoney(MoneyType type, int amount) => _money[type] = Saturating.Add(GetMoneyCount(type), amount);

    // A shop that refused a balance exactly equal to the price would leave the player a gem short of what the
    // price tag says: an equal balance buys.
    public bool TryToSpend(MoneyType type, int amount)
    {
        int balance = GetMoneyCount(type);
        if (balance < amount) return false;
        _money[type] = balance - amount;
        return true;
    }

    public void Save()
    {
        KeyValueStore.SetInt(_storageKeyCoins, GetMoneyCount(MoneyType.Coins));
        KeyValueStore.SetInt(_storageKeyGems, GetMoneyCount(MoneyType.Gemstone));
    }

    public void Load()
    {
        // An absent key leaves the balance as it was (the starting gems, for a first run).
        if (KeyValueStore.HasKey(_storageKeyCoins)) _money[MoneyType.Coins] = Stored(_storageKeyCoins);
        if (KeyValueStore.HasKey(_storageKeyGems)) _money[MoneyType.Gemstone] = Stored(_storageKeyGems);
    }

    // The game never saves a balance below 0: one in the file was damaged or edited, and would grow from there.
    private static int Stored(string key)
    {
        int stored = KeyValueStore.GetInt(key);
        if (stored >= 0) return stored;
        Log.Warning($"Stored balance {key} {stored} is below 0; it is read as 0");
        return 0;
    }
}
