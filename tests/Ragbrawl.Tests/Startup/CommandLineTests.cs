/*
 * Runs the executable with different command lines and checks its exit code, its output and the
 * files in its data folder. The first test feeds it options that must be refused; the others check
 * that accepted options have their effect and leave alone what they should. Tests about saved
 * state make a data folder, write JSON files into it by hand, start the game on it more than once
 * and delete it in a finally block, so the order of the starts matters there.
 */
using Ragbrawl.Cli;
using Ragbrawl.Tests.Support;

namespace Ragbrawl.Tests.Startup;

/// <summary>Options that cannot work are refused with one line that names them, and exit code 2.</summary>
public sealed class CommandLineTests
{
    /// <summary>
    /// Each case pairs a command line with a part of the message it must give. Where an option
    /// lacks its value, the option's name is enough. Several cases have no --headless, so the
    /// refusal has to come before a window is opened. Values are tried on both sides of a rule:
    /// "soon" is no number, while 9 is a number outside 0 to 5.
    /// </summary>
    [Theory]
    [InlineData("--reaction 0.5", "--reaction sets the built-in player's reaction time: add --autoplay")]
    [InlineData("--autoplay --headless --reaction soon", "--reaction 'soon' is not a number of seconds from 0 to 5")]
    [InlineData("--autoplay --headless --reaction 9", "--reaction '9' is not a number of seconds from 0 to 5")]
    [InlineData("--player human", "--player picks the built-in player: add --autoplay")]
    [InlineData("--autoplay --headless --player nobody", "--player 'nobody' is not a player: write quick, human or random")]
    [InlineData("--levels 3", "--levels counts the built-in player's levels: add --autoplay")]
    [InlineData("--autoplay --headless --levels many", "--levels 'many' is not a whole number")]
    [InlineData("--autoplay --levels 0", "--levels must be at least 1")]
    [InlineData("--headless --frames lots", "--frames 'lots' is not a whole number")]
    [InlineData("--headless --frames 0", "--frames must be at least 1")]
    [InlineData("--headless --screenshot shot.png", "--screenshot needs a window")]
    [InlineData("--data-dir", "--data-dir")]
    [InlineData("--headless --content", "--content")]
    [InlineData("--size 10x10", "--size 10x10: each side must be between 120 and 8192 pixels")]
    [InlineData("--headless --audio-out sound.mp3", "--audio-out writes a WAV file: 'sound.mp3' does not end in .wav")]
    [InlineData("--headless --audio-out", "--audio-out")]
    [InlineData("--headless --replay-strip strips", "--replay-strip draws pictures and needs a window")]
    [InlineData("--no-replay --replay-strip strips", "--replay-strip keeps replays: it cannot be combined with --no-replay")]
    [InlineData("--replay-strip", "--replay-strip")]
    [InlineData("--headless --difficulty impossible", "--difficulty 'impossible' is not a difficulty: write easy, normal or hard")]
    [InlineData("--headless --difficulty", "--difficulty")]
    [InlineData("--weapons axe,mallet", "--weapons picks the built-in player's weapons: add --autoplay")]
    [InlineData("--autoplay --headless --weapons axe", "--weapons 'axe' is not two weapons")]
    [InlineData("--autoplay --headless --weapons mallet,axe", "--weapons: 'mallet' is not a leg weapon (the leg weapons: AXE, BOOT GUN, HAMMER, MAUL, SPIKES, ANVIL)")]
    [InlineData("--autoplay --headless --weapons axe,sword", "--weapons: 'sword' is not a hand weapon (the hand weapons: PISTOL, CLAWS, KNIFE, MALLET, DAGGER, SABRE, MACE)")]
    // A weapon from the shop, on a fresh folder where nothing was bought.
    [InlineData("--autoplay --headless --weapons anvil,mallet", "--weapons: ANVIL comes from the shop and is not owned in a fresh data folder")]
    [InlineData("--headless --smooth-edges maybe", "--smooth-edges 'maybe' is neither on nor off")]
    [InlineData("--headless --smooth-edges", "--smooth-edges")]
    public void BadOptionsAreRefusedWithTheirReason(string args, string message)
    {
        // The line is cut at each space, so no single argument in the cases above can contain one.
        // Weapon names with spaces are tested further down, where the arguments are passed
        // separately.
        var run = AppRun.Start(args.Split(' '));

        Assert.Equal(AppCommand.BadOptions, run.ExitCode);
        Assert.Contains(message, run.Error);
        Assert.False(run.ShowsStackTrace, run.All);
    }

    [Fact]
    public void ADifficultyOnTheCommandLineHoldsForItsRunAndLeavesTheSavedChoiceAlone()
    {
        string data = Directory.CreateTempSubdirectory("ragbrawl-difficulty-").FullName;
        try
        {
            string preferences = Path.Combine(data, "preferences.json");
            // The saved choice is 0, which the second run reports as EASY. It differs from the
            // HARD asked for on the command line, so the two cannot be confused.
            File.WriteAllText(preferences, "{\"Difficulty\": 0}");
            var hard = AppRun.Start("--headless", "--autoplay", "--levels", "1", "--seed", "1", "--difficulty", "HARD", "--data-dir", data, "--verbose");
            Assert.Equal(AppCommand.Ok, hard.ExitCode);
            Assert.Contains("Level 1 starts on HARD", hard.Output);
            // The file must still hold 0 after the HARD run, so the option was used without being
            // saved.
            Assert.Contains("\"Difficulty\": 0", File.ReadAllText(preferences));

            // Without --difficulty the saved choice applies again. The run starts on level 2
            // because it uses the same data folder, where the first run's progress was kept.
            var saved = AppRun.Start("--headless", "--autoplay", "--levels", "1", "--seed", "1", "--data-dir", data, "--verbose");
            Assert.Contains("Level 2 starts on EASY", saved.Output);
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    [Fact]
    public void WithoutReplaysTheBuiltInPlayerPlaysTheSameLevelsTheSameWay()
    {
        // Three levels are played with the same seed, so the only difference between the two runs
        // is --no-replay.
        var with = AppRun.Start("--headless", "--autoplay", "--levels", "3", "--seed", "1");
        var without = AppRun.Start("--headless", "--autoplay", "--levels", "3", "--seed", "1", "--no-replay");

        Assert.Equal(AppCommand.Ok, with.ExitCode);
        Assert.Equal(AppCommand.Ok, without.ExitCode);
        Assert.Contains("won 3 of 3", with.Output);
        // The whole output is compared, not just the tally: any difference in what is printed
        // about a level fails the test.
        Assert.Equal(with.Output, without.Output);
    }

    [Fact]
    public void ASlowerBuiltInPlayerStillPlaysALevelToItsResult()
    {
        // With a reaction time of 0.8 seconds the player may lose. The checks therefore ask for a
        // tally out of one level and do not fix how many were won.
        var run = AppRun.Start("--headless", "--autoplay", "--levels", "1", "--seed", "3", "--reaction", "0.8");

        Assert.Equal(AppCommand.Ok, run.ExitCode);
        Assert.Contains("won ", run.Output);
        Assert.Contains(" of 1", run.Output);
    }

    [Fact]
    public void TheHumanPacedPlayerPlaysALevelToItsResult()
    {
        var run = AppRun.Start("--headless", "--autoplay", "--player", "human", "--levels", "1", "--seed", "2");

        // The exit code is Ok once the level has a result. As no "won 1" is asked for, a lost
        // level passes too.
        Assert.Equal(AppCommand.Ok, run.ExitCode);
        Assert.Contains(" of 1", run.Output);
        Assert.Contains("level   1", run.Output);
    }

    [Fact]
    public void TheBuiltInPlayerTakesTheWeaponsAskedForWhenTheyAreOwned()
    {
        string data = Directory.CreateTempSubdirectory("ragbrawl-weapons-").FullName;
        try
        {
            // The spelling is mixed on purpose: lower case, a capital and a space after the comma.
            // The refusal must still recognise the weapon and name it as SPIKES.
            var refused = AppRun.Start("--headless", "--autoplay", "--levels", "1", "--seed", "1", "--weapons", "spikes, Sabre", "--data-dir", data);
            Assert.Equal(AppCommand.BadOptions, refused.ExitCode);
            Assert.Equal($"ragbrawl: --weapons: SPIKES comes from the shop and is not owned in {data}", refused.Error.Trim());
            // A refused start must not leave a store.json behind in the player's folder.
            Assert.False(File.Exists(Path.Combine(data, "store.json")));

            // Marks both weapons as owned without going through the shop. The same arguments that
            // were refused above must now be accepted, so ownership alone makes the difference.
            File.WriteAllText(Path.Combine(data, "unlocks.json"), "{\"Owned.LegsSpikes1\": 1, \"Owned.HandsSword1\": 1}");
            var run = AppRun.Start("--headless", "--autoplay", "--levels", "1", "--seed", "1", "--weapons", "spikes, Sabre", "--data-dir", data);
            Assert.Equal(AppCommand.Ok, run.ExitCode);
            Assert.Contains("won 1 of 1", run.Output);
            // The weapons every fighter has need no shop.
            var plain = AppRun.Start("--headless", "--autoplay", "--levels", "1", "--seed", "1", "--weapons", "boot gun,pistol");
            Assert.Equal(AppCommand.Ok, plain.ExitCode);
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }
}
