/*
 * Checks how the player's profile, meaning level, coins and gems, is loaded from the integer
 * store, corrected when its values are out of range, and saved back. The constructor opens a host
 * on a temporary folder; a test then usually writes the store file, builds a Player with
 * LoadProfile, and inspects the player, the log or the file. Restart swaps in a new host on the
 * same folder, so only what reached the disk survives. The remaining tests use Wallet,
 * LevelProgression and PrivacyPolicy directly, with no store file.
 */
using Core.PlayerModule;
using Core.Storage;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Storage;
using Ragbrawl.Game.Tests.Support;

namespace Ragbrawl.Game.Tests.Profile;

public sealed class ProfileTests : IDisposable
{
    /// <summary>
    /// Passed to the wallet by LoadProfile. SaveIsOnDiskWhenItReturns spells the same 25 out in its
    /// expected text, so the two must change together.
    /// </summary>
    private const int StartingGems = 25;

    private readonly string _dataFolder = Directory.CreateTempSubdirectory("ragbrawl-profile-").FullName;
    private TestHost _host;

    /// <summary>
    /// Field initialisers run before this body, so the folder exists when the host opens on it.
    /// Tests write the store file after this point, and must do so before their first LoadProfile.
    /// </summary>
    public ProfileTests() => _host = new TestHost(dataDirectory: _dataFolder);

    public void Dispose()
    {
        // The host goes before its folder is deleted.
        _host.Dispose();
        Directory.Delete(_dataFolder, true);
    }

    private string StoreFilePath => Path.Combine(_dataFolder, IntStore.FileName);

    /// <summary>A new run of the app on the same data folder, with nothing kept in memory.</summary>
    private void Restart()
    {
        // The old run ends before the new one opens the folder. Replacing _host also replaces its
        // log, so messages of the earlier run have to be checked before calling this.
        _host.Dispose();
        _host = new TestHost(dataDirectory: _dataFolder);
    }

    /// <summary>The profile as the loading state builds it, loaded from the current store.</summary>
    private static Player LoadProfile()
    {
        // The wallet is given starting gems but no coins. Load then replaces a starting value only
        // where the store has a key for it.
        var player = new Player(new PrivacyPolicy(), new Settings(), new Wallet(MoneyType.Gemstone, StartingGems), new LevelProgression());
        player.Load();
        return player;
    }

    [Fact]
    public void AnEmptyStoreGivesLevelOneNoCoinsAndTheStartingGems()
    {
        var player = LoadProfile();
        Assert.Equal(1, player.LevelProgression.CurrentLevel);
        Assert.Equal(0, player.Wallet.GetMoneyCount(MoneyType.Coins));
        Assert.Equal(StartingGems, player.Wallet.GetMoneyCount(MoneyType.Gemstone));
    }

    [Fact]
    public void AStoreWithOnlyTheLevelKeepsTheStartingBalances()
    {
        // A missing key is not the same as a stored 0: without WalletGems the wallet keeps its 25.
        File.WriteAllText(StoreFilePath, "{\"LevelProgression\": 7}");
        var player = LoadProfile();
        Assert.Equal(7, player.LevelProgression.CurrentLevel);
        Assert.Equal(0, player.Wallet.GetMoneyCount(MoneyType.Coins));
        Assert.Equal(StartingGems, player.Wallet.GetMoneyCount(MoneyType.Gemstone));
    }

    [Fact]
    public void ASavedProfileLoadsBackExactlyInTheNextRun()
    {
        var player = LoadProfile();
        // AddMoney adds to the starting 25, so 155 gems are saved. Applying the starting gems
        // again on load would give 180.
        player.Wallet.AddMoney(MoneyType.Gemstone, 130);
        player.Wallet.AddMoney(MoneyType.Coins, 4);
        player.LevelProgression.SetLevelNumber(12);
        player.Save();
        _host.Host.RunFrames(2);

        Restart();
        var again = LoadProfile();
        Assert.Equal(12, again.LevelProgression.CurrentLevel);
        Assert.Equal(4, again.Wallet.GetMoneyCount(MoneyType.Coins));
        Assert.Equal(StartingGems + 130, again.Wallet.GetMoneyCount(MoneyType.Gemstone));
    }

    [Fact]
    public void SaveIsOnDiskWhenItReturns()
    {
        var player = LoadProfile();
        player.Wallet.AddMoney(MoneyType.Coins, 3);
        player.LevelProgression.SetLevelNumber(5);
        player.Save();

        // No frame has ended: only the save itself can have written the file.
        var text = File.ReadAllText(StoreFilePath);
        Assert.Contains("\"WalletCoins\": 3", text);
        Assert.Contains("\"WalletGems\": 25", text);
        Assert.Contains("\"LevelProgression\": 5", text);
        // Each entry has one colon, so three colons mean that the file holds these three keys and
        // nothing more.
        Assert.Equal(3, text.Split(':').Length - 1);
    }

    [Fact]
    public void ADamagedStoreFileStartsAFreshProfile()
    {
        // The text stops before the gems value. The level of 4 is readable but is dropped with the
        // rest, so the profile starts at level 1 with 25 gems.
        File.WriteAllText(StoreFilePath, "{\"LevelProgression\": 4, \"WalletGems\": ");
        var player = LoadProfile();
        Assert.Equal(1, player.LevelProgression.CurrentLevel);
        Assert.Equal(StartingGems, player.Wallet.GetMoneyCount(MoneyType.Gemstone));
        Assert.Single(_host.Log.Errors);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    [InlineData(int.MinValue)]
    public void AStoredLevelBelowOneLoadsAsOneAndIsLogged(int stored)
    {
        // Gems are stored as 3, not the starting 25, to show that a bad level is corrected alone
        // and the balance is still read.
        File.WriteAllText(StoreFilePath, $"{{\"LevelProgression\": {stored}, \"WalletGems\": 3}}");
        var player = LoadProfile();
        Assert.Equal(1, player.LevelProgression.CurrentLevel);
        Assert.Equal(3, player.Wallet.GetMoneyCount(MoneyType.Gemstone));
        // Comparing the whole list fixes the wording and rules out a second error.
        Assert.Equal([$"Stored level number {stored} is below 1; the profile starts at level 1"], _host.Log.Errors);
    }

    [Theory]
    [InlineData(-171, 0)]
    [InlineData(40, -1)]
    [InlineData(int.MinValue, int.MinValue)]
    [InlineData(0, 5)]
    public void AStoredBalanceBelowZeroLoadsAsZeroAndIsLogged(int gems, int coins)
    {
        // The game never saves one: a negative balance comes only from a damaged or edited file, and would grow from there.
        File.WriteAllText(StoreFilePath, $"{{\"LevelProgression\": 6, \"WalletCoins\": {coins}, \"WalletGems\": {gems}}}");
        var player = LoadProfile();
        // For gems of -171 and coins of 0 this expects 0 and 0. In the row with 0 and 5 nothing is
        // corrected, since zero is a valid balance.
        Assert.Equal((Math.Max(0, gems), Math.Max(0, coins)), (player.Wallet.GetMoneyCount(MoneyType.Gemstone), player.Wallet.GetMoneyCount(MoneyType.Coins)));
        Assert.Equal(6, player.LevelProgression.CurrentLevel);
        var expected = new List<string>();
        // Coins come first because the log is compared in order; when both balances are negative,
        // the coins warning is expected before the gems one.
        if (coins < 0) expected.Add($"Stored balance WalletCoins {coins} is below 0; it is read as 0");
        if (gems < 0) expected.Add($"Stored balance WalletGems {gems} is below 0; it is read as 0");
        Assert.Equal(expected, _host.Log.Warnings);

        // Earning after the correction starts from 0: stored gems of -171 end up as 10 in the next
        // run, not -161.
        player.Wallet.AddMoney(MoneyType.Gemstone, 10);
        player.Save();
        Restart();
        Assert.Equal(Math.Max(0, gems) + 10, LoadProfile().Wallet.GetMoneyCount(MoneyType.Gemstone));
    }

    /// <summary>
    /// The amount may equal the balance: 10 from 10 succeeds and leaves 0. Asking 11 of 10 is
    /// refused and leaves all 10, so there is no partial spending. Spending 0 succeeds even on an
    /// empty wallet.
    /// </summary>
    [Theory]
    [InlineData(10, 10, true, 0)]
    [InlineData(10, 11, false, 10)]
    [InlineData(10, 9, true, 1)]
    [InlineData(10, 0, true, 10)]
    [InlineData(0, 0, true, 0)]
    [InlineData(0, 1, false, 0)]
    public void TryToSpendNeedsABalanceThatHoldsTheAmount(int balance, int amount, bool spent, int left)
    {
        var wallet = new Wallet(MoneyType.Coins, balance);
        Assert.Equal(spent, wallet.TryToSpend(MoneyType.Coins, amount));
        Assert.Equal(left, wallet.GetMoneyCount(MoneyType.Coins));
        // The starting balance and the spending concern coins only; gems stay at 0.
        Assert.Equal(0, wallet.GetMoneyCount(MoneyType.Gemstone));
    }

    [Fact]
    public void ANegativeAmountLowersTheBalanceBelowZero()
    {
        var wallet = new Wallet();
        wallet.AddMoney(MoneyType.Gemstone, 3);
        // AddMoney applies no floor, so 3 minus 5 leaves -2. Raising a negative balance to 0
        // belongs to loading from the store.
        wallet.AddMoney(MoneyType.Gemstone, -5);
        Assert.Equal(-2, wallet.GetMoneyCount(MoneyType.Gemstone));
    }

    /// <summary>
    /// The setter keeps zero and negative numbers as given. The rule that a level is at least 1 is
    /// applied when a stored profile is loaded.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-8)]
    [InlineData(int.MaxValue)]
    public void SetLevelNumberTakesAnyNumber(int level)
    {
        var progression = new LevelProgression();
        progression.SetLevelNumber(level);
        Assert.Equal(level, progression.CurrentLevel);
    }

    [Fact]
    public void TheRecordFormCarriesOnlyTheLevel()
    {
        var player = LoadProfile();
        player.LevelProgression.SetLevelNumber(9);
        // A fresh record, so the 0 coins and null StoreData below are what Save left there. The
        // player's 25 gems do not appear in it either.
        var data = new StorageData();
        player.Save(data);
        Assert.Equal(9, data.CurrentLevel);
        Assert.Equal(0, data.Coins);
        Assert.Null(data.StoreData);

        // Using 4 instead of the saved 9 shows that Load takes the level from the record and does
        // not just keep the player's own.
        data.CurrentLevel = 4;
        player.Load(data);
        Assert.Equal(4, player.LevelProgression.CurrentLevel);
    }

    [Fact]
    public void TheProfilesStoreNeverHoldsASetting()
    {
        var player = LoadProfile();
        // All three are turned on because a new Settings has them off; a setting leaking through
        // the profile would then be visible after the restart.
        player.Settings.SetSound(true);
        player.Settings.SetMusic(true);
        player.Settings.SetVibro(true);
        player.Save();

        Assert.Equal(["LevelProgression", "WalletCoins", "WalletGems"], StoredKeys(StoreFilePath));
        Restart();
        var next = LoadProfile();
        // Nothing of them came back through the profile: a new Settings starts off, as before.
        Assert.False(next.Settings.SoundFXOn || next.Settings.MusicOn || next.Settings.VibroOn);
    }

    /// <summary>
    /// Returns the top-level key names in ordinal order, so callers can compare whole lists
    /// whatever order the file uses. PreferencesTests calls it too, to check the same three keys.
    /// </summary>
    internal static string[] StoredKeys(string path)
    {
        using var json = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(path));
        return json.RootElement.EnumerateObject().Select(p => p.Name).Order(StringComparer.Ordinal).ToArray();
    }

    [Fact]
    public void PersonalDataIsNotImplemented()
    {
        // Reading or setting personal data throws. LoadProfile still hands a PrivacyPolicy to the
        // player, which works because the Load and Save calls tested here get by without these
        // members.
        var policy = new PrivacyPolicy();
        Assert.Throws<NotImplementedException>(() => policy.Name);
        Assert.Throws<NotImplementedException>(() => policy.Age);
        Assert.Throws<NotImplementedException>(() => policy.Country);
        Assert.Throws<NotImplementedException>(() => policy.Avater);
        Assert.Throws<NotImplementedException>(() => policy.SetName("n"));
        Assert.Throws<NotImplementedException>(() => policy.SetAge(1));
        Assert.Throws<NotImplementedException>(() => policy.SetCountry("c"));
        Assert.Throws<NotImplementedException>(() => policy.SetAvatar("a"));
    }
}
