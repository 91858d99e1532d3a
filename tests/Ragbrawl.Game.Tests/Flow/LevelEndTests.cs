/*
 * Checks what a win, a loss, a pause and a quit do to the wallet, the level number and the store
 * file, and that the numbers stop at the ends of 32 bits. Win and Die play from the lobby through
 * a fight into the end state, after which the tests step time and read the screens' labels.
 * StoredProfile reads the file through a second host, so it shows what was really saved and not
 * what the running game holds in memory. The later classes pass a store to the base constructor,
 * which writes it before the host exists.
 */
using Core.Events;
using Core.PlayerModule;
using Core.States;
using Ragbrawl.Engine;
using Ragbrawl.Game.Tests.Support;

namespace Ragbrawl.Game.Tests.Flow;

public sealed class LevelEndTests : FlowTestBase
{
    /// <summary>
    /// Returns in the frame the finish state is entered, so times in the tests count from there.
    /// The limit of 5 s leaves room for the 4 s of game time between the event and the switch.
    /// </summary>
    private void Win()
    {
        StartLevel();
        EventAggregator.Post(this, new GameLevelEnd());
        Host.Host.RunUntil(() => Scene.State == GameplayStates.Finish, 5f, "finish state");
    }

    /// <summary>
    /// The switch to the lose state comes 2 s after the death, within the limit of 3 s.
    /// </summary>
    private void Die()
    {
        StartLevel();
        EventAggregator.Post(this, new PlayerDieEvent());
        Host.Host.RunUntil(() => Scene.State == GameplayStates.Lose, 3f, "lose state");
    }

    /// <summary>
    /// Read from the wallet itself, so it can differ from what the labels show while the bonus is
    /// still counting up.
    /// </summary>
    private int Gems => Scene.Player.Wallet.GetMoneyCount(MoneyType.Gemstone);

    [Fact]
    public void AWinCountsTheBonusUpPaysItAdvancesTheLevelAndOnlyThenLetsThePlayerGoOn()
    {
        Win();
        Assert.True(Scene.Win.gameObject.activeSelf);
        Assert.Equal("LEVEL 1\nCOMPLETE", FlowScene.Label(Scene.Win._winText));
        Assert.Equal("0", FlowScene.Label(Scene.Win._bonusMoney));
        Assert.Equal(FlowScene.StartingGems.ToString(), FlowScene.Label(Scene.Win._currentMoney));
        Assert.False(Scene.Win.NextLevelButton!.interactable);
        // Saved on entry, before the pay-out: the store holds what the player had before the win.
        Assert.Equal((FlowScene.StartingGems, 0, 1), StoredProfile());

        // Twenty frames of 0.05 s cover the first second, in which the label has to reach its
        // final value.
        var counted = new List<int>();
        for (int i = 0; i < 20; i++)
        {
            Host.Host.RunFrame();
            counted.Add(int.Parse(FlowScene.Label(Scene.Win._bonusMoney)));
        }
        // Equal to its own sorted copy means that the count never goes down; repeated values are
        // allowed.
        Assert.Equal(counted.Order(), counted);
        // The bonus is random, so the last counted value serves as the expected one for the label,
        // wallet and store below.
        int bonus = counted[^1];
        Assert.InRange(bonus, 20, 50);
        // Still nothing pressable at 1.9 s: a press does nothing.
        Run(0.85f);
        Assert.False(Scene.Win.NextLevelButton.interactable);
        Scene.Tap(FlowScene.NextButtonPoint);
        Assert.Equal(FlowScene.StartingGems, Gems);
        Assert.Equal(GameplayStates.Finish, Scene.State);
        Assert.Equal(1, Scene.Player.LevelProgression.CurrentLevel);

        Run(0.1f);
        Assert.True(Scene.Win.NextLevelButton.interactable);
        Assert.Equal(bonus, int.Parse(FlowScene.Label(Scene.Win._bonusMoney)));
        Assert.Equal(FlowScene.StartingGems + bonus, Gems);
        Assert.Equal((FlowScene.StartingGems + bonus).ToString(), FlowScene.Label(Scene.Win._currentMoney));
        Assert.Equal(2, Scene.Player.LevelProgression.CurrentLevel);
        // Saved again right after the pay-out.
        Assert.Equal((FlowScene.StartingGems + bonus, 0, 2), StoredProfile());

        // Kept before the tap, because afterwards LevelData already refers to the newly built
        // level.
        var oldLevel = Scene.Levels.LevelData!.gameObject;
        Scene.Tap(FlowScene.NextButtonPoint);
        Assert.Equal(GameplayStates.Lobby, Scene.State);
        Assert.False(Scene.Win.gameObject.activeSelf);
        Assert.True(oldLevel.IsDestroyed);
        Assert.Equal(2, Scene.Levels.LevelData!.LevelNumber);
        Assert.Equal("LEVEL 2", FlowScene.Label(Scene.Lobby._levelNumber));
        Assert.Equal((FlowScene.StartingGems + bonus).ToString(), FlowScene.Label(Scene.Game._currentMoney));
        Assert.True(Scene.Lobby.StartButton!.interactable && Scene.Lobby.SettingsButton!.interactable);
    }

    [Fact]
    public void TheBonusIsDrawnFromTwentyToFiftyBothIncluded()
    {
        // The range has 31 values. If they are equally likely, 400 draws miss one of the two ends
        // only about four times in a million, and the loop stops as soon as both have been seen.
        var drawn = new HashSet<int>();
        for (int run = 0; run < 400 && !(drawn.Contains(20) && drawn.Contains(50)); run++)
        {
            // From the second pass on the machine is already in the finish state, so the test
            // relies on a switch to the same state entering it anew and drawing again. The 2.05 s
            // that follow let the count end before the label is read.
            Scene.Machine.SwitchToState(GameplayStates.Finish);
            Run(2.05f);
            drawn.Add(int.Parse(FlowScene.Label(Scene.Win._bonusMoney)));
        }
        // With equal limits this demands exactly 20, and below exactly 50, so a draw outside the
        // range fails as well.
        Assert.InRange(drawn.Min(), 20, 20);
        Assert.InRange(drawn.Max(), 50, 50);
    }

    [Fact]
    public void ALossOffersARetryOfTheSameLevelAndChangesNothingSaved()
    {
        Die();
        Assert.True(Scene.Lose.gameObject.activeSelf);
        Assert.Equal("Level 1\nFailed", FlowScene.Label(Scene.Lose._loseText));
        var oldLevel = Scene.Levels.LevelData!.gameObject;
        var oldFighter = Scene.Levels.PlayerData!.gameObject;

        Scene.Tap(FlowScene.RetryButtonPoint);
        Assert.Equal(GameplayStates.Lobby, Scene.State);
        Assert.False(Scene.Lose.gameObject.activeSelf);
        Assert.True(oldLevel.IsDestroyed && oldFighter.IsDestroyed);
        Assert.Equal(1, Scene.Levels.LevelData!.LevelNumber);
        Assert.Equal("LEVEL 1", FlowScene.Label(Scene.Lobby._levelNumber));
        Assert.Equal(FlowScene.StartingGems, Gems);
        // StoredProfile gives -1 for a missing key, so three of them mean that neither the loss
        // nor the retry wrote any of these values.
        Assert.Equal((-1, -1, -1), StoredProfile());

        // A second loss installs the retry again and still retries the same level.
        Die();
        Scene.Tap(FlowScene.RetryButtonPoint);
        Assert.Equal((GameplayStates.Lobby, 1), (Scene.State!.Value, Scene.Player.LevelProgression.CurrentLevel));
    }
}

/// <summary>
/// The profile starts with 40 gems at level 2 and has no coins key, which reads as 0 coins.
/// </summary>
public sealed class SaveTriggerTests : FlowTestBase
{
    public SaveTriggerTests() : base(store: "{\"WalletGems\": 40, \"LevelProgression\": 2}")
    {
    }

    [Fact]
    public void PausingSavesAndResumingDoesNot()
    {
        Scene.Player.Wallet.AddMoney(MoneyType.Gemstone, 5);
        Host.Host.Pause(true);
        // 40 + 5 gems. The coins are written as 0 although the file had no such key before;
        // without that, -1 would come back.
        Assert.Equal((45, 0, 2), StoredProfile());

        Scene.Player.Wallet.AddMoney(MoneyType.Gemstone, 5);
        Scene.Player.LevelProgression.SetLevelNumber(3);
        Host.Host.Pause(false);
        // In memory there are now 50 gems and level 3, so the unchanged file proves that resuming
        // did not save.
        Assert.Equal((45, 0, 2), StoredProfile());
    }

    [Fact]
    public void QuittingSaves()
    {
        Scene.Player.Wallet.AddMoney(MoneyType.Coins, 7);
        Scene.Player.LevelProgression.SetLevelNumber(9);
        Host.Host.Quit();
        Assert.Equal((40, 7, 9), StoredProfile());
    }
}

/// <summary>A profile at the very top of 32 bits: a win holds the level and the gems there instead of wrapping them negative.</summary>
public sealed class SaturationTests : FlowTestBase
{
    /// <summary>
    /// The gems start 7 below the largest int, so even the smallest bonus of 20 would run past it.
    /// </summary>
    public SaturationTests() : base(store: "{\"WalletGems\": 2147483640, \"LevelProgression\": 2147483647}")
    {
    }

    [Fact]
    public void AWinAtTheTopKeepsTheLevelAndTheGemsAtTheTop()
    {
        Scene.Assemble();
        Scene.Tap(FlowScene.StartButtonPoint);
        Host.Host.RunUntil(() => Scene.State == GameplayStates.Game, 2f, "game state");
        EventAggregator.Post(this, new GameLevelEnd());
        Host.Host.RunUntil(() => Scene.State == GameplayStates.Finish, 5f, "finish state");
        // Long enough for the pay-out and the save after it, which come 2 s into the finish state.
        Run(2.1f);

        Assert.Equal(int.MaxValue, Scene.Player.Wallet.GetMoneyCount(MoneyType.Gemstone));
        Assert.Equal(int.MaxValue, Scene.Player.LevelProgression.CurrentLevel);
        Assert.Equal((int.MaxValue, 0, int.MaxValue), StoredProfile());
        Assert.Empty(Host.Log.Errors);
    }

    /// <summary>
    /// The second row would end 45 above the top without the stop. The last one shows that a
    /// negative balance is ordinary: -10 and -5 give -15, with no stop at zero.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(int.MaxValue - 5, 50, int.MaxValue)]
    [InlineData(int.MinValue, -1, int.MinValue)]
    [InlineData(-10, -5, -15)]
    public void AddingMoneyStopsAtTheEndsOf32Bits(int balance, int amount, int after)
    {
        var wallet = new Wallet(MoneyType.Gemstone, balance);
        wallet.AddMoney(MoneyType.Gemstone, amount);
        Assert.Equal(after, wallet.GetMoneyCount(MoneyType.Gemstone));
    }
}
