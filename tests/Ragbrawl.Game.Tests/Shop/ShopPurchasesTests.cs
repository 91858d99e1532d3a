using Core.PlayerAssamble;
using Core.PlayerModule;
using Core.Shop;
using Ragbrawl.Engine.Storage;

namespace Ragbrawl.Game.Tests.Shop;

/// <summary>
/// Buying through the wallet and the unlocks on a real data folder: what a purchase changes in memory and on disk,
/// with each of its writes failing in turn, and what the next start makes of what a cut-short purchase left.
/// </summary>
public sealed class ShopPurchasesTests : IDisposable
{
    private const int StartingGems = 300;

    private static readonly ShopItem Ninja = ShopItem.Of(Outfit.Ninja, "NINJA", 100);
    private static readonly ShopItem Sabre = ShopItem.Of(HandParts.Sword1, "SABRE", 250);
    private static readonly ShopCatalogue Catalogue = new([ShopItem.Of(Outfit.Classic, "CLASSIC", 0), Ninja, Sabre]);

    private readonly string _data = Directory.CreateTempSubdirectory("ragbrawl-shop-").FullName;
    private Rig _rig;

    public ShopPurchasesTests() => _rig = new Rig(_data);

    public void Dispose()
    {
        _rig.Dispose();
        Directory.Delete(_data, true);
    }

    /// <summary>A start of the game on the data folder: the profile loaded, the unlocks read, a cut-short purchase settled.</summary>
    private sealed class Rig : IDisposable
    {
        public Rig(string data, Func<Func<bool>, Func<bool>>? faultyProfile = null)
        {
            Host = new TestHost(dataDirectory: data);
            Player = new Player(new PrivacyPolicy(), new Settings(), new Wallet(MoneyType.Gemstone, StartingGems), new LevelProgression());
            Player.Load();
            Unlocks = Unlocks.Of(Host.Context);
            var store = Host.Context.Get<IntStore>();
            var shop = ShopPurchases.ForProfile(Catalogue, Unlocks, Player, store);
            if (faultyProfile is not null)
            {
                var save = faultyProfile(() =>
                {
                    Player.Save();
                    return !store.IsDirty;
                });
                shop = new ShopPurchases(Catalogue, Unlocks, Player.Wallet, save);
            }
            Shop = shop;
            Shop.Recover();
        }

        public TestHost Host { get; }
        public Player Player { get; }
        public Unlocks Unlocks { get; }
        public ShopPurchases Shop { get; }
        public int Gems => Player.Wallet.GetMoneyCount(MoneyType.Gemstone);

        /// <summary>Gems left and the prices of what is owned: what was earned, whatever happened.</summary>
        public int Accounted => Gems + Catalogue.Items.Where(Shop.Owns).Sum(i => i.Price);

        public void Dispose() => Host.Dispose();
    }

    private void Restart(Func<Func<bool>, Func<bool>>? faultyProfile = null)
    {
        _rig.Dispose();
        _rig = new Rig(_data, faultyProfile);
    }

    private string UnlocksPath => Path.Combine(_data, Unlocks.FileName);

    /// <summary>Every write of the unlocks fails from now on: a folder sits where the temporary file goes.</summary>
    private void BlockUnlocks() => Directory.CreateDirectory(UnlocksPath + ".tmp");

    private void UnblockUnlocks() => Directory.Delete(UnlocksPath + ".tmp");

    [Fact]
    public void ABalanceEqualToThePriceBuysDownToNothingAndBothFilesKeepIt()
    {
        Assert.Equal(PurchaseResult.Bought, _rig.Shop.Buy(Ninja).Result);
        Assert.Equal(PurchaseResult.Bought, _rig.Shop.Buy(ShopItem.Of(Outfit.Knight, "KNIGHT", 200)).Result);
        Assert.Equal(0, _rig.Gems);
        Restart();
        Assert.Equal(0, _rig.Gems);
        Assert.True(_rig.Shop.Owns(Ninja));
        Assert.Equal(new Purchase(PurchaseResult.AlreadyOwned), _rig.Shop.Buy(Ninja));
        Assert.Equal(0, _rig.Gems);
        Assert.DoesNotContain(Unlocks.PendingPrefix, File.ReadAllText(UnlocksPath));
    }

    [Fact]
    public void ShortOfGemsSaysByHowManyAndChangesNothing()
    {
        Assert.Equal(PurchaseResult.Bought, _rig.Shop.Buy(Ninja).Result);
        Assert.Equal(new Purchase(PurchaseResult.ShortOfGems, 50), _rig.Shop.Buy(Sabre));
        Assert.Equal(200, _rig.Gems);
        Assert.False(_rig.Shop.Owns(Sabre));
        Restart();
        Assert.Equal((200, false), (_rig.Gems, _rig.Shop.Owns(Sabre)));
    }

    [Fact]
    public void OnlyAnOwnedOutfitIsWornAndTheWornOneIsKept()
    {
        Assert.False(_rig.Shop.Wear(Ninja));
        Assert.False(_rig.Shop.Wear(Sabre));
        Assert.Equal(Outfit.Classic, _rig.Unlocks.Worn);
        _rig.Shop.Buy(Ninja);
        Assert.True(_rig.Shop.Wear(Ninja));
        _rig.Host.Host.RunFrame(); // a change is written at the end of its frame
        Restart();
        Assert.Equal(Outfit.Ninja, _rig.Unlocks.Worn);
        Assert.True(_rig.Shop.Wears(Ninja));
    }

    public enum Fault
    {
        ProfileBeforeTheNote,
        TheNote,
        ProfileAtTheCommit,
        UnlocksAfterTheCommit,
    }

    [Theory]
    [InlineData(Fault.ProfileBeforeTheNote, PurchaseResult.NotSaved, false)]
    [InlineData(Fault.TheNote, PurchaseResult.NotSaved, false)]
    [InlineData(Fault.ProfileAtTheCommit, PurchaseResult.NotSaved, false)]
    [InlineData(Fault.UnlocksAfterTheCommit, PurchaseResult.Bought, true)]
    public void AWriteThatFailsLeavesThePurchaseWholeOrUndone(Fault fault, PurchaseResult result, bool owned)
    {
        // The profile's writes counted: the first makes the store hold the starting balance, the second commits.
        int writes = 0;
        Func<Func<bool>, Func<bool>> faulty = save => () =>
        {
            writes++;
            if (fault == Fault.ProfileBeforeTheNote && writes == 1) return false;
            if (fault == Fault.ProfileAtTheCommit && writes == 2) return false;
            bool saved = save();
            if (fault == Fault.UnlocksAfterTheCommit && writes == 2) BlockUnlocks();
            return saved;
        };
        Restart(faulty);
        if (fault == Fault.TheNote) BlockUnlocks();

        Assert.Equal(result, _rig.Shop.Buy(Ninja).Result);
        Assert.Equal((owned, owned ? 200 : StartingGems), (_rig.Shop.Owns(Ninja), _rig.Gems));
        Assert.Equal(StartingGems, _rig.Accounted);

        // The next start finds the same, the note (if any) settled, whatever the last write left on disk.
        if (Directory.Exists(UnlocksPath + ".tmp")) UnblockUnlocks();
        Restart();
        Assert.Equal((owned, owned ? 200 : StartingGems), (_rig.Shop.Owns(Ninja), _rig.Gems));
        Assert.Equal(StartingGems, _rig.Accounted);
        Assert.False(File.Exists(UnlocksPath) && File.ReadAllText(UnlocksPath).Contains(Unlocks.PendingPrefix, StringComparison.Ordinal));
        Assert.Empty(_rig.Host.Log.Errors);
    }

    [Theory]
    // The store holds the balance the note names: the gems were spent, so the item is the player's.
    [InlineData(200, 200, true)]
    // The store holds the balance from before: the purchase never happened.
    [InlineData(300, 300, false)]
    // A balance neither before nor after (an edited file): nothing is given.
    [InlineData(123, 123, false)]
    public void ANoteLeftByACutShortPurchaseIsSettledAtTheNextStart(int storedGems, int gems, bool owned)
    {
        _rig.Dispose();
        File.WriteAllText(Path.Combine(_data, IntStore.FileName), $"{{\"WalletGems\": {storedGems}}}");
        File.WriteAllText(UnlocksPath, $"{{\"{Unlocks.PendingPrefix}{Ninja.Key}\": 200}}");
        _rig = new Rig(_data);
        Assert.Equal((owned, gems), (_rig.Shop.Owns(Ninja), _rig.Gems));
        Assert.Equal(owned ? $"{{\n  \"{Unlocks.OwnedPrefix}{Ninja.Key}\": 1\n}}" : "{}", File.ReadAllText(UnlocksPath).Replace("\r", ""));
        Assert.Contains(_rig.Host.Log.Infos, line => line.Contains(owned ? "it is finished now" : "it never happened", StringComparison.Ordinal));
    }

    [Fact]
    public void AnOutfitWornButNotOwnedGoesBackToTheClassic()
    {
        _rig.Dispose();
        File.WriteAllText(UnlocksPath, $"{{\"{Unlocks.WornKey}\": {(int)Outfit.Ninja}}}");
        _rig = new Rig(_data);
        Assert.Equal(Outfit.Classic, _rig.Unlocks.Worn);
        Assert.Contains(_rig.Host.Log.Warnings, line => line.Contains("worn but not owned", StringComparison.Ordinal));
        // An outfit the game does not know reads as the classic one.
        _rig.Dispose();
        File.WriteAllText(UnlocksPath, $"{{\"{Unlocks.WornKey}\": 99}}");
        _rig = new Rig(_data);
        Assert.Equal(Outfit.Classic, _rig.Unlocks.Worn);
    }
}
