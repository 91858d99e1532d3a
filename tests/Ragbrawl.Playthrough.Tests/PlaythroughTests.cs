using Core.Gameplay;
using Core.PlayerModule;
using Core.States;
using Core.UI;
using Ragbrawl.Autoplay;
using Ragbrawl.Engine;

namespace Ragbrawl.Playthrough.Tests;

/// <summary>
/// The shipped game played as a player plays it: the built-in player at the pointer, from the first frame on,
/// on the real scene and content. The tests read the screens to check what happened, and the saved profile
/// through a fresh run of the game on the same data folder.
/// </summary>
public sealed class PlaythroughTests
{
    // Game-time limits, generous: a level of a few fights takes well under a minute.
    private const float LevelLimit = 180f;

    [Fact]
    public void AWholeLevelFromTheStartButtonToTheWinWindowAndTheNextLevelsLobby()
    {
        using var run = new GameRun();
        Assert.Equal(1, run.Sight.LevelOnScreen);
        var seen = new List<GameplayStates>();

        run.RunUntil(() =>
        {
            if (run.State is { } s && (seen.Count == 0 || seen[^1] != s)) seen.Add(s);
            return run.Sight.IsShown<WinWindow>() || run.Sight.IsShown<LoseWindow>();
        }, LevelLimit, "the level's end window");

        var result = Assert.Single(run.Player.Report.Results);
        Assert.True(result.Won, $"the first level was lost: {result}");
        Assert.Equal("LEVEL 1\nCOMPLETE", run.Sight.WindowText);
        Assert.Equal([GameplayStates.Lobby, GameplayStates.Game, GameplayStates.Finish], seen);
        // Every enemy takes several blows before it dies.
        Assert.True(result.HitsDealt >= 3, $"{result}");

        run.RunUntil(() => run.Sight.IsShown<LobbyScreen>(), 20f, "the next lobby");
        Assert.Equal(2, run.Sight.LevelOnScreen);
        Assert.Equal(GameplayStates.Lobby, run.State);
        Assert.Empty(run.Log.Errors);
    }

    // A level of several enemies, where the fighter falls to its first hit.
    [Fact]
    public void ALevelLostOnPurposeShowsTheLoseWindowAndTheRetryPlaysTheSameLevel()
    {
        using var run = GameRun.AtLevel(8, new AutoplaySettings { Fights = false });
        Assert.Equal(8, run.Sight.LevelOnScreen);

        run.RunUntil(() => run.Sight.IsShown<LoseWindow>(), LevelLimit, "the lose window");

        var result = Assert.Single(run.Player.Report.Results);
        Assert.False(result.Won);
        Assert.True(result.HitsTaken >= 1, $"{result}");
        Assert.Equal("Level 8\nFailed", run.Sight.WindowText);

        run.RunUntil(() => run.Sight.IsShown<LobbyScreen>(), 20f, "the retry's lobby");
        Assert.Equal(8, run.Sight.LevelOnScreen);
        Assert.Equal(8, run.Profile.LevelProgression.CurrentLevel);
        // The player picks and starts again: the same level is played.
        run.RunUntil(() => run.Sight.IsShown<GameScreen>(), 20f, "the retry's game");
        Assert.Equal(8, run.Sight.LevelOnScreen);
    }

    // The quick player (a reaction of 0.3 s, a finger that crosses the screen in two frames) shows the game can be
    // won: twice round the level templates it wins nearly every level (the second pass, with its blocks, costs it a
    // try now and then: at most three of 24 results lost).
    [Fact]
    public void AQuickPlayerWinsNearlyEveryLevel()
    {
        const int Levels = 24;
        using var run = new GameRun(new AutoplaySettings { Seed = 1, StopAfter = Levels });
        run.RunUntil(() => run.Player.IsDone, Levels * LevelLimit, "24 level results");

        var results = run.Player.Report.Results;
        Assert.True(results.Count(r => r.Won) >= Levels - 3, string.Join("; ", results));
        Assert.Empty(run.Log.Errors);
    }

    // Difficulty is judged against a player paced like a person: it wins the first level at the first try, nearly
    // every level in the end, and its levels last between 15 and 45 s of game time. The fight is not one it is never
    // touched in: the same player a little slower (0.8 s) is struck in a third of its levels past the first pass at least, since every
    // blow is shown wholly after the handles come up and a quick answer beats it. Skill must matter: flailing at
    // random wins at most half as many.
    [Fact]
    public void AHumanPacedPlayerWinsTheFirstLevelAtOnceAndMostLevelsButNotUntouchedAndFlailingDoesNot()
    {
        const int Levels = 24;
        var human = new GameRun(new AutoplaySettings { Seed = 1, Player = PlayerKind.Human, StopAfter = Levels });
        human.RunUntil(() => human.Player.IsDone, Levels * LevelLimit, "24 level results");
        var results = human.Player.Report.Results;
        string all = string.Join("; ", results);
        int won = results.Count(r => r.Won);
        Assert.True(results[0] is { Number: 1, Won: true }, all);
        Assert.True(won >= 20, all);
        var times = results.Select(r => r.GameTime).Order().ToArray();
        float median = (times[(times.Length - 1) / 2] + times[times.Length / 2]) / 2f;
        Assert.InRange(median, 15f, 45f);
        Assert.Empty(human.Log.Errors);
        human.Dispose();

        using (var slower = new GameRun(new AutoplaySettings { Seed = 1, Player = PlayerKind.Human, ReactionTime = 0.8f, StopAfter = Levels }))
        {
            slower.RunUntil(() => slower.Player.IsDone, Levels * LevelLimit, "24 level results at 0.8 s");
            // The first pass is gentle by design (a person learns there), so the blows that must reach it are the
            // later passes': struck in a third of those results at least.
            var struck = slower.Player.Report.Results.Where(r => r.Number > 12).ToArray();
            Assert.True(struck.Length > 0 && struck.Count(r => r.HitsTaken > 0) * 3 >= struck.Length,
                string.Join("; ", slower.Player.Report.Results));
        }

        using var random = new GameRun(new AutoplaySettings { Seed = 1, Player = PlayerKind.Random, StopAfter = Levels });
        random.RunUntil(() => random.Player.IsDone, Levels * LevelLimit, "24 level results");
        int randomWon = random.Player.Report.Results.Count(r => r.Won);
        Assert.True(randomWon * 2 <= won, $"random won {randomWon}, the human-paced player {won}");
    }

    // The human-paced player plays the shipped first level to its result through the pointer, with a scatter of a
    // tenth of a unit at the fighter: about 16 px at 540×960, where the fight fills the picture.
    [Fact]
    public void AHumanPacedPlayerPlaysTheFirstLevelToItsResult()
    {
        using var run = new GameRun(new AutoplaySettings { Seed = 2, Player = PlayerKind.Human, StopAfter = 1 });
        var sight = new Sight(run.Host.Context);
        float? scatter = null;
        run.RunUntil(() =>
        {
            if (scatter is null && sight.Handles().Count > 0) scatter = ((HumanHand)run.Player.Hand).ScatterPixels;
            return run.Player.IsDone;
        }, LevelLimit, "the level's result");

        Assert.Single(run.Player.Report.Results);
        Assert.InRange(scatter ?? 0f, 12f, 20f);
        Assert.Empty(run.Log.Errors);
    }

    // The random player presses the buttons like the others, so it gets into the fight, and there it takes one
    // handle after another.
    [Fact]
    public void TheRandomPlayerGetsIntoTheFightAndDragsHandles()
    {
        using var run = new GameRun(new AutoplaySettings { Seed = 2, Player = PlayerKind.Random });
        var sight = new Sight(run.Host.Context);
        var taken = new HashSet<Limb>();
        run.RunUntil(() =>
        {
            foreach (var handle in sight.Handles())
                if (handle.IsHeld) taken.Add(handle.Limb);
            return taken.Count >= 2;
        }, LevelLimit, "two handles taken");
        Assert.Empty(run.Log.Errors);
    }

    // A scripted level plays the same set pose every time, and in two of them one blow decides each fight: if that
    // pose beat a player at a person's pace once, it would beat them at every retry, and the game would end there.
    [Theory]
    [InlineData(4)]
    [InlineData(8)]
    [InlineData(12)]
    public void AScriptedLevelIsWonByAHumanPacedPlayer(int level)
    {
        using var run = GameRun.AtLevel(level, new AutoplaySettings { Player = PlayerKind.Human, StopAfter = 1 });
        run.RunUntil(() => run.Player.IsDone, LevelLimit, "the level's result");

        var result = Assert.Single(run.Player.Report.Results);
        Assert.True(result.Won, $"{result}");
    }

    // A fighter nobody moves is harmless and within every enemy's reach, on the ground or after a leap into a
    // jump zone, so every level template left alone ends in a loss instead of a fight without an end.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    [InlineData(11)]
    [InlineData(12)]
    public void EveryLevelLeftAloneEndsInALoss(int level)
    {
        using var run = GameRun.AtLevel(level, new AutoplaySettings { Fights = false });
        run.RunUntil(() => run.Sight.IsShown<LoseWindow>() || run.Sight.IsShown<WinWindow>(), LevelLimit, "the level's result");

        var result = Assert.Single(run.Player.Report.Results);
        Assert.False(result.Won, $"{result}");
        Assert.Equal(0, result.HitsDealt);
        Assert.Empty(run.Log.Errors);
    }

    [Fact]
    public void AfterAWinAFreshRunOnTheSameDataFolderShowsTheNewLevelAndTheGems()
    {
        string folder = Directory.CreateTempSubdirectory("ragbrawl-play-").FullName;
        try
        {
            int gems;
            int startingGems;
            using (var first = new GameRun(new AutoplaySettings { StopAfter = 1 }, folder))
            {
                startingGems = first.Profile.Wallet.GetMoneyCount(MoneyType.Gemstone);
                first.RunUntil(() => first.Player.IsDone, LevelLimit, "the first level's result");
                Assert.True(first.Player.Report.Results[0].Won, $"{first.Player.Report.Results[0]}");
                // The pay-out is on the win window once its next button takes presses.
                gems = first.Sight.GemsOnScreen ?? -1;
                Assert.InRange(gems - startingGems, 20, 50);
                first.Quit();
            }

            using var second = new GameRun(new AutoplaySettings { Fights = false }, folder);
            Assert.Equal(2, second.Sight.LevelOnScreen);
            Assert.Equal(gems, second.Profile.Wallet.GetMoneyCount(MoneyType.Gemstone));
            // The game screen, shown once the level starts, counts the same gems.
            second.RunUntil(() => second.Sight.IsShown<GameScreen>(), 20f, "the second run's game");
            Assert.Equal(gems, second.Sight.GemsOnScreen);
        }
        finally
        {
            GameRun.TryDelete(folder);
        }
    }

    [Fact]
    public void QuittingInTheMiddleOfAFightSavesAndTheNextStartShowsTheSameLevel()
    {
        string folder = Directory.CreateTempSubdirectory("ragbrawl-play-").FullName;
        try
        {
            using (var first = new GameRun(new AutoplaySettings { Seed = 3 }, folder))
            {
                // Nothing was saved yet: the store is written first by this quit.
                first.RunUntil(() => first.Sight.Handles().Count > 0, LevelLimit, "a fight");
                first.Host.RunFor(0.5f);
                Assert.Equal(GameplayStates.Game, first.State);
                Assert.False(File.Exists(Path.Combine(folder, StoreFileName)), "the store was written before the quit");
                first.Quit();
            }
            Assert.True(File.Exists(Path.Combine(folder, StoreFileName)), "the quit did not save");

            using var second = new GameRun(new AutoplaySettings { Fights = false }, folder);
            Assert.Equal(1, second.Sight.LevelOnScreen);
            Assert.Equal(GameplayStates.Lobby, second.State);
            Assert.Equal(1, second.Profile.LevelProgression.CurrentLevel);
        }
        finally
        {
            GameRun.TryDelete(folder);
        }
    }

    private static string StoreFileName => Ragbrawl.Engine.Storage.IntStore.FileName;
}

/// <summary>The shipped game's blows as a player hears them, through the headless host's recording sink.</summary>
public sealed class PlaythroughSoundTests
{
    [Fact]
    public void EveryBlowThatCountedInARealLevelIsHeardInItsFrameAndTheWinPlaysItsStingerAndTicks()
    {
        using var run = GameRun.AtLevel(2);
        var expected = new List<(int Frame, string Sound)>();
        Core.Events.EventAggregator.Subscribe<Core.Events.BlowLanded>((_, b) =>
            expected.Add((run.Host.Context.Time.FrameCount, Core.Feedback.BlowFeel.SoundOf(b))));
        Assert.Equal(Core.Feedback.SoundNames.LobbyMusic, run.Host.AudioRecorder.Music);

        run.RunUntil(() => run.Sight.IsShown<WinWindow>() || run.Sight.IsShown<LoseWindow>(), 180f, "the level's end window");
        run.Host.RunFor(2.5f);

        var heard = run.Host.AudioRecorder.Played;
        Assert.True(expected.Count >= 3, $"{expected.Count} blows");
        Assert.All(expected, e => Assert.Contains(heard, p => p.Frame == e.Frame && p.Name == e.Sound));
        var names = heard.Select(p => p.Name).ToHashSet();
        Assert.Contains(Core.Feedback.SoundNames.SlowMotionWhoosh, names);
        Assert.Contains(Core.Feedback.SoundNames.ButtonTap, names);
        Assert.Contains(Core.Feedback.SoundNames.StandPick, names);
        Assert.Contains(run.Player.Report.Results[0].Won ? Core.Feedback.SoundNames.Victory : Core.Feedback.SoundNames.Defeat, names);
        if (run.Player.Report.Results[0].Won) Assert.Contains(Core.Feedback.SoundNames.GemTick, names);
        Assert.Contains(Core.Feedback.SoundNames.FightMusic, run.Host.AudioRecorder.MusicChanges);
        Assert.Empty(run.Log.Errors);
    }
}

