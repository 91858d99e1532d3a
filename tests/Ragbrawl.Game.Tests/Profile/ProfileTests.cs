using Core.PlayerModule;
using Core.Storage;
using Ragbrawl.Game.Tests.Support;

namespace Ragbrawl.Game.Tests.Profile;

public sealed class ProfileTests : IDisposable
{
    private const int StartingGems = 25;

    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>The profile as the loading state builds it, loaded from the current store.</summary>
    private static Player LoadProfile()
    {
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
        ProfileStore.Current.SetInt("LevelProgression", 7);
        var player = LoadProfile();
        Assert.Equal(7, player.LevelProgression.CurrentLevel);
        Assert.Equal(0, player.Wallet.GetMoneyCount(MoneyType.Coins));
        Assert.Equal(StartingGems, player.Wallet.GetMoneyCount(MoneyType.Gemstone));
    }

    [Fact]
    public void ASavedProfileLoadsBackExactly()
    {
        var player = LoadProfile();
        player.Wallet.AddMoney(MoneyType.Gemstone, 130);
        player.Wallet.AddMoney(MoneyType.Coins, -4);
        player.LevelProgression.SetLevelNumber(12);
        player.Save();

        var again = LoadProfile();
        Assert.Equal(12, again.LevelProgression.CurrentLevel);
        Assert.Equal(-4, again.Wallet.GetMoneyCount(MoneyType.Coins));
        Assert.Equal(StartingGems + 130, again.Wallet.GetMoneyCount(MoneyType.Gemstone));
    }

    [Fact]
    public void SaveWritesTheThreeKeysInOrderAndThenFlushes()
    {
        var store = new RecordingStore();
        ProfileStore.Current = store;
        var player = LoadProfile();
        store.Journal.Clear();
        player.Save();
        Assert.Equal(["set WalletCoins=0", "set WalletGems=25", "set LevelProgression=1", "flush"], store.Journal);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    [InlineData(int.MinValue)]
    public void AStoredLevelBelowOneLoadsAsOneAndIsLogged(int stored)
    {
        ProfileStore.Current.SetInt("LevelProgression", stored);
        var player = LoadProfile();
        Assert.Equal(1, player.LevelProgression.CurrentLevel);
        Assert.Equal([$"Stored level number {stored} is below 1; the profile starts at level 1"], _host.Log.Errors);
    }

    [Theory]
    [InlineData(10, 10, false, 10)]
    [InlineData(10, 9, true, 1)]
    [InlineData(10, 0, true, 10)]
    [InlineData(0, 0, false, 0)]
    public void TryToSpendNeedsABalanceGreaterThanTheAmount(int balance, int amount, bool spent, int left)
    {
        var wallet = new Wallet(MoneyType.Coins, balance);
        Assert.Equal(spent, wallet.TryToSpend(MoneyType.Coins, amount));
        Assert.Equal(left, wallet.GetMoneyCount(MoneyType.Coins));
        Assert.Equal(0, wallet.GetMoneyCount(MoneyType.Gemstone));
    }

    [Fact]
    public void ANegativeAmountLowersTheBalanceBelowZero()
    {
        var wallet = new Wallet();
        wallet.AddMoney(MoneyType.Gemstone, 3);
        wallet.AddMoney(MoneyType.Gemstone, -5);
        Assert.Equal(-2, wallet.GetMoneyCount(MoneyType.Gemstone));
    }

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
        var data = new StorageData();
        player.Save(data);
        Assert.Equal(9, data.CurrentLevel);
        Assert.Equal(0, data.Coins);
        Assert.Null(data.StoreData);

        data.CurrentLevel = 4;
        player.Load(data);
        Assert.Equal(4, player.LevelProgression.CurrentLevel);
    }

    [Fact]
    public void SettingsAreNotSavedAndStartOffOnTheNextRun()
    {
        var player = LoadProfile();
        player.Settings.SetSound(true);
        player.Settings.SetMusic(true);
        player.Settings.SetVibro(true);
        player.Save();

        var next = LoadProfile();
        Assert.False(next.Settings.SoundFXOn || next.Settings.MusicOn || next.Settings.VibroOn);
    }

    [Fact]
    public void PersonalDataIsNotImplemented()
    {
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

    private sealed class RecordingStore : IIntStore
    {
        private readonly MemoryIntStore _inner = new();
        public readonly List<string> Journal = new();

        public bool HasKey(string key) => _inner.HasKey(key);

        public int GetInt(string key) => _inner.GetInt(key);

        public void SetInt(string key, int value)
        {
            Journal.Add($"set {key}={value}");
            _inner.SetInt(key, value);
        }

        public void Flush() => Journal.Add("flush");
    }
}
