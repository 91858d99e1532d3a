/*
 * Plays the flow of lobby, settings, level, win and lose windows to check which fight figures a
 * level starts with. The helpers tap the screen or post game events and wait for the state that
 * follows; the tests then compare LevelChallenge's figures with FightFigures.Of for the row and
 * help steps expected. Figures are fixed when a level starts, so a test must start a level before
 * it reads them. Difficulty and losses live in the preferences under the base class's data folder,
 * which lets a test open a second run on the same data.
 */
using Core.Challenge;
using Core.DISimple;
using Core.Events;
using Core.PlayerModule;
using Core.States;
using Core.UI;
using Ragbrawl.Game.Tests.Flow;
using Ragbrawl.Game.Tests.Support;

namespace Ragbrawl.Game.Tests.Challenge;

/// <summary>
/// The difficulty and the help after losses through the game's flow: chosen in the settings, kept in the
/// preferences, fixed for a level at its start, eased per loss in a row and said on the lose window.
/// </summary>
public sealed class LevelChallengeTests : FlowTestBase
{
    // Three templates a pass, so level 4 is the second pass.
    private static readonly ChallengeRow NormalFirst = new(100, 0f, 100, 100, 0f, 0f);
    /// <summary>
    /// Differs from the first row in all but Combos, so a level that reads the wrong pass cannot
    /// give equal figures by chance.
    /// </summary>
    private static readonly ChallengeRow NormalSecond = new(140, 0.2f, 80, 120, 0.5f, 0f);
    private static readonly ChallengeRow Easy = new(80, 0.6f, 130, 90, 0f, 0f);
    private static readonly ChallengeRow Hard = new(130, 0f, 90, 110, 0f, 0f);
    private static readonly LossHelp Help = new(Steps: 3, WindUp: 0.25f, BetweenBlows: 20, Health: 10);

    /// <summary>
    /// Static fields are set in the order they are written, so the rows and Help must stay above
    /// the table, or it would be built from values not yet set.
    /// </summary>
    internal static readonly ChallengeTable Table = new(new Dictionary<Difficulty, IReadOnlyList<ChallengeRow>>
    {
        [Difficulty.Easy] = [Easy],
        [Difficulty.Normal] = [NormalFirst, NormalSecond],
        [Difficulty.Hard] = [Hard],
    }, Help);

    public LevelChallengeTests() : base(challenge: Table)
    {
    }

    /// <summary>
    /// Resolved anew on each read, so after a test replaces Host and Scene this gives the new run's
    /// service and not the old one's.
    /// </summary>
    private LevelChallenge Challenge => ServiceLocator.Resolve<LevelChallenge>()!;
    private Preferences Prefs => ServiceLocator.Resolve<Preferences>()!;
    /// <summary>
    /// Reads the file itself to show what was really saved. Before a first save there is no file,
    /// and the text is empty.
    /// </summary>
    private string PreferencesText => File.Exists(Path.Combine(Data, Preferences.FileName)) ? File.ReadAllText(Path.Combine(Data, Preferences.FileName)) : "";

    /// <summary>
    /// Wins the current level and goes on to the next. The button is waited for after the Finish
    /// state, because it becomes interactable on its own time and the tap needs it.
    /// </summary>
    private void Win()
    {
        StartLevel();
        EventAggregator.Post(this, new GameLevelEnd());
        Host.Host.RunUntil(() => Scene.State == GameplayStates.Finish, 5f, "finish state");
        Host.Host.RunUntil(() => Scene.Win.NextLevelButton!.interactable, 5f, "next button");
        Scene.Tap(FlowScene.NextButtonPoint);
    }

    private void LoseAndRetry()
    {
        StartLevel();
        EventAggregator.Post(this, new PlayerDieEvent());
        Host.Host.RunUntil(() => Scene.State == GameplayStates.Lose, 3f, "lose state");
        // The line is kept before the tap on retry, which leaves the lose window.
        HelpLineShown = Scene.Lose.HelpLine;
        Scene.Tap(FlowScene.RetryButtonPoint);
    }

    private string HelpLineShown { get; set; } = "";

    /// <summary>
    /// Taps the way a player would, in the direction of the wanted index: from Normal (1) to Hard
    /// (2) is one tap on next. The row's index must follow the enum's values for this to arrive.
    /// </summary>
    private void ChooseInSettings(Difficulty difficulty)
    {
        Scene.Tap(FlowScene.GearButtonPoint);
        var row = Scene.Settings.Choice(SettingsWindow.Rows.Difficulty)!;
        // Each arrow steps one difficulty round the three, as a player's taps do.
        while (row.Index != (int)difficulty)
            Scene.Tap(row.Index < (int)difficulty ? FlowScene.DifficultyNextPoint : FlowScene.DifficultyPreviousPoint);
        Scene.Tap(FlowScene.CloseButtonPoint);
    }

    [Fact]
    public void TheDifficultyChosenInTheSettingsIsSavedNamedInTheLobbyAndShownChosenNextTime()
    {
        Assert.Equal(Difficulty.Normal, Challenge.Difficulty);
        Assert.Equal("NORMAL", FlowScene.Label(Scene.Lobby.Wired.Difficulty));

        ChooseInSettings(Difficulty.Hard);
        Host.Host.RunFrame();
        Assert.Equal((Difficulty.Hard, Difficulty.Hard), (Challenge.Difficulty, Prefs.Difficulty));
        Assert.Equal("HARD", FlowScene.Label(Scene.Lobby.Wired.Difficulty));
        // The difficulty is stored by number: Easy is 0 and Hard is 2. Reordering the enum would
        // change what a saved file means.
        Assert.Contains("\"Difficulty\": 2", PreferencesText);

        Scene.Tap(FlowScene.GearButtonPoint);
        Assert.Equal(("HARD", (int)Difficulty.Hard), (Scene.Settings.Choice(SettingsWindow.Rows.Difficulty)!.Value, Scene.Settings.Choice(SettingsWindow.Rows.Difficulty)!.Index));
    }

    [Fact]
    public void ARunsDifficultyHoldsForTheRunWithoutBeingSavedUntilThePlayerChoosesOne()
    {
        ChooseInSettings(Difficulty.Easy);
        // The override is set after Easy was saved, so the two disagree: the level must use Hard
        // while preferences and file keep Easy.
        Host.Context.Get<RunDifficulty>().Override = Difficulty.Hard;

        StartLevel();
        Assert.Equal(Difficulty.Hard, Challenge.PlayedOn);
        Assert.Equal(FightFigures.Of(Hard, Difficulty.Hard, 0, Help), Challenge.Figures);
        Host.Host.RunFrame();
        Assert.Equal(Difficulty.Easy, Prefs.Difficulty);
        Assert.Contains("\"Difficulty\": 0", PreferencesText);

        // The player's own choice wins over the run's from then on, and is saved.
        Challenge.Choose(Difficulty.Normal);
        Assert.Equal((Difficulty.Normal, Difficulty.Normal), (Challenge.Difficulty, Prefs.Difficulty));
        // Choosing clears the override. Left in place, it would hide the player's choice from the
        // next level on.
        Assert.Null(Host.Context.Get<RunDifficulty>().Override);
    }

    [Fact]
    public void AChangeTakesEffectFromTheNextLevelAndEachPassReadsItsRow()
    {
        // Level 3, the last of the first pass; level 4 opens the second.
        Scene.Player.LevelProgression.SetLevelNumber(3);
        // Going back to Prepare makes the flow set up the level for the number just set. With
        // three templates, level 3 is pass (3 - 1) / 3 + 1 = 1 and level 4 is pass 2.
        Scene.Machine.SwitchToState(GameplayStates.Prepare);
        StartLevel();
        Assert.Equal(FightFigures.Of(NormalFirst, Difficulty.Normal, 0, Help), Challenge.Figures);

        // Chosen mid-level (the pause window's settings): the level being fought keeps what it started on.
        Challenge.Choose(Difficulty.Hard);
        Assert.Equal((Difficulty.Normal, FightFigures.Of(NormalFirst, Difficulty.Normal, 0, Help)), (Challenge.PlayedOn, Challenge.Figures));
        // Back to Normal before the level ends, so the next one reads Normal's second row. Hard
        // has a single row and could not show a change of pass.
        Challenge.Choose(Difficulty.Normal);
        EventAggregator.Post(this, new GameLevelEnd());
        Host.Host.RunUntil(() => Scene.State == GameplayStates.Finish, 5f, "finish state");
        Host.Host.RunUntil(() => Scene.Win.NextLevelButton!.interactable, 5f, "next button");
        Scene.Tap(FlowScene.NextButtonPoint);

        StartLevel();
        Assert.Equal(4, Scene.Player.LevelProgression.CurrentLevel);
        Assert.Equal(FightFigures.Of(NormalSecond, Difficulty.Normal, 0, Help), Challenge.Figures);
    }

    [Fact]
    public void EachLossInARowEasesTheNextTryOneStepToTheFloorSaysSoAndAWinClearsIt()
    {
        var lines = new List<string>();
        var steps = new List<int>();
        for (int loss = 0; loss < 5; loss++)
        {
            LoseAndRetry();
            lines.Add(HelpLineShown);
            // Starts the retry only to read its help, then returns to Prepare without losing, so
            // each round adds exactly one loss.
            StartLevel();
            steps.Add(Challenge.HelpSteps);
            Assert.Equal(FightFigures.Of(NormalFirst, Difficulty.Normal, steps[^1], Help), Challenge.Figures);
            Scene.Machine.SwitchToState(GameplayStates.Prepare);
        }
        // The fourth and fifth losses add nothing, as Help allows three steps. The line changes
        // with the fourth loss, the first that makes the next try no easier.
        Assert.Equal([1, 2, 3, 3, 3], steps);
        Assert.Equal([LevelChallenge.EasierLine, LevelChallenge.EasierLine, LevelChallenge.EasierLine, LevelChallenge.EasiestLine, LevelChallenge.EasiestLine], lines);

        // Help is the next try's: the figures grow easier on each.
        var first = FightFigures.Of(NormalFirst, Difficulty.Normal, 0, Help);
        var floor = FightFigures.Of(NormalFirst, Difficulty.Normal, 3, Help);
        // Over three steps the wind-up grows by 0.75 s, the pause goes from 1.0 to 1.6 and health
        // falls from 1.0 to 0.7.
        Assert.True(floor.WindUp > first.WindUp && floor.BetweenBlows > first.BetweenBlows && floor.Health < first.Health, $"{first} to {floor}");

        Win();
        Assert.Equal(0, Challenge.LossesInARow(1));
        StartLevel();
        Assert.Equal((2, 0), (Scene.Player.LevelProgression.CurrentLevel, Challenge.HelpSteps));
    }

    [Fact]
    public void TheLossesInARowOutliveTheRunAndCountOnlyTheirOwnLevel()
    {
        LoseAndRetry();
        LoseAndRetry();
        // Ends the first run and then opens another on the same folder, so the count can only come
        // from what was saved.
        Host.Host.Quit();
        Host.Dispose();
        Host = new TestHost(frameTime: 0.05f, dataDirectory: Data);
        Scene = new FlowScene(Host, challenge: Table);
        Host.Host.RunFrame();

        Assert.Equal((2, 2), (Challenge.LossesInARow(1), Challenge.HelpStepsFor(1)));
        // Losses are counted by level number: two on level 1 give level 2 no help.
        Assert.Equal(0, Challenge.HelpStepsFor(2));
    }

    [Fact]
    public void WithHelpSwitchedOffNothingIsEasedOrSaidAndTheLossesStillCount()
    {
        Scene.Tap(FlowScene.GearButtonPoint);
        Assert.True(Scene.Settings.Toggle(SettingsWindow.Rows.HelpAfterLosses)!.isOn);
        // The toggle starts switched on, as asserted above, so one tap turns the help off.
        Scene.Tap(FlowScene.HelpTogglePoint);
        Scene.Tap(FlowScene.CloseButtonPoint);
        Assert.False(Prefs.HelpAfterLosses);

        LoseAndRetry();
        Assert.Equal("", HelpLineShown);
        StartLevel();
        Assert.Equal((0, FightFigures.Of(NormalFirst, Difficulty.Normal, 0, Help)), (Challenge.HelpSteps, Challenge.Figures));

        // Back on, the loss counted meanwhile eases the next start.
        Challenge.SetHelp(true);
        // The level is started anew because help is worked out at a start. The single loss from
        // before now gives one step.
        Scene.Machine.SwitchToState(GameplayStates.Prepare);
        StartLevel();
        Assert.Equal(1, Challenge.HelpSteps);
    }
}
