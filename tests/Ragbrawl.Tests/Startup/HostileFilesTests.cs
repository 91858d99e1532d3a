/*
 * Runs the game as a child process against one damaged, odd or oversized file at a time and checks
 * what it prints, how it exits and what it leaves on disk. A static table maps a case name to a
 * record holding the arranging step, the expected exit and texts, and an optional later check. The
 * single theory looks up its case, arranges the files, takes a snapshot, starts the child, asserts
 * the common rules, runs the case's own check and compares the snapshot again. That order matters:
 * the snapshot must follow the arranging, or the case's own edits would count as stray writes. The
 * helpers at the end do the editing, replacing and asserting on the instance's private content
 * copy and data folder.
 */
using System.Text;
using System.Text.Json.Nodes;
using Ragbrawl.Cli;
using Ragbrawl.Engine.Storage;
using Ragbrawl.Tests.Support;

namespace Ragbrawl.Tests.Startup;

/// <summary>
/// Hostile and careless files, each given to the built game as a child process on a copy of the content and a
/// data folder of its own, under a kill timeout and a memory limit (a case that hits either fails): a clear
/// message naming the file (and the field), a non-zero exit where the game cannot start, no stack trace, and
/// nothing written outside the data folder (the content copy, the files beside it, the child's home and
/// temporary folders are compared before and after).
/// </summary>
public sealed class HostileFilesTests : IDisposable
{
    /// <summary>
    /// These names are relative to the content folder and serve twice: to find the file that a case
    /// edits, and, after "content/", as part of the message that the game must print. Both uses
    /// need forward slashes.
    /// </summary>
    private const string Level = "levels/Level01.json";
    private const string Config = "GameConfig.json";
    private const string Challenge = "Challenge.json";

    /// <summary>
    /// xunit builds a new instance of the class for each row of the theory, so one case's edits
    /// never reach the next.
    /// </summary>
    private readonly ContentCopy _content = new();

    /// <summary>
    /// Everything the cases rely on is made here, before any arranging and before the first
    /// snapshot, so that making it does not show up as a change.
    /// </summary>
    public HostileFilesTests()
    {
        Directory.CreateDirectory(Data);
        // Creating the inner folder creates the child's home folder along with it.
        Directory.CreateDirectory(Path.Combine(Home, "tmp"));
        Directory.CreateDirectory(Outside);
        // A valid level outside the content, and a file nobody may write: what a hostile name or link points at.
        File.Copy(_content.PathOf(Level), Path.Combine(Outside, "Level01.json"));
        // The case that plants a link compares this text exactly; change both together.
        File.WriteAllText(Victim, "{\"precious\": true}");
    }

    /// <summary>
    /// Runs after a failed assertion too, which is when a case may not have restored the file mode
    /// itself. Only regular files are touched, because setting a mode follows a symbolic link: a
    /// set-aside link to /dev/zero would otherwise pass the change on to the device.
    /// </summary>
    public void Dispose()
    {
        // A store made unreadable must be readable again for the clean-up.
        foreach (var file in Directory.EnumerateFiles(Data))
            if (!OperatingSystem.IsWindows() && SafeFiles.LinkKindOf(file) == FileKind.Regular)
                File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        // Comes last, since the modes must be restored while the folder still exists.
        _content.Dispose();
    }

    /// <summary>
    /// The data folder is the one place left out of the snapshots. The home, the outside folder and
    /// the victim file lie under the compared root, so a write to any of them fails the case.
    /// </summary>
    private string Data => _content.DataFolder;
    private string Home => Path.Combine(_content.Root, "home");
    private string Outside => Path.Combine(_content.Root, "outside");
    private string Victim => Path.Combine(_content.Root, "victim.json");
    /// <summary>
    /// Two cases place something at this path plus ".tmp", the name under which the game prepares a
    /// save. If that name changed, they would no longer stand in the way of anything.
    /// </summary>
    private string StorePath => Path.Combine(Data, IntStore.FileName);
    private string PreferencesPath => Path.Combine(Data, "preferences.json");
    private string UnlocksPath => Path.Combine(Data, "unlocks.json");

    /// <param name="Exit">What the run must end with.</param>
    /// <param name="Says">Each must appear in what the run wrote.</param>
    /// <param name="Play">The built-in player plays one level (a win saves), instead of two frames.</param>
    /// <param name="Check">What else must hold afterwards.</param>
    public sealed record Case(Action<HostileFilesTests> Arrange, int Exit, string[] Says, bool Play = false,
        string[]? NeverSays = null, Action<HostileFilesTests, ChildRun>? Check = null, bool Unreadable = false);

    /// <summary>
    /// The table is static while the files belong to an instance, so each delegate receives the
    /// running test as an argument. The key is both the name shown for the test and the way to find
    /// the case. Entries are set through the indexer, which means that a repeated key silently
    /// replaces the earlier case instead of failing.
    /// </summary>
    private static readonly Dictionary<string, Case> s_cases = new()
    {
        // Numbers out of any playable range.
        ["floor 1e6 long"] = Refused(t => t.EditLevel(l => l["Floor"]!["Size"]![0] = 1e6), Level, "Floor.Size", "must be at most"),
        ["floor 1e10 long"] = Refused(t => t.EditLevel(l => l["Floor"]!["Size"]![0] = 1e10), Level, "Floor.Size", "must be at most"),
        ["floor 1e30 long"] = Refused(t => t.EditLevel(l => l["Floor"]!["Size"]![0] = 1e30), Level, "Floor.Size", "must be at most"),
        ["no enemies, no zones, count 0"] = Refused(t => t.EditLevel(l =>
        {
            // The list and the count are emptied together, so they agree with each other. A
            // refused start may print only one line, so although the zones are gone too, the
            // complaint about the enemies must be the one given.
            l["Enemies"] = new JsonArray();
            l["Zones"] = new JsonArray();
            l["EnemiesCount"] = 0;
        }), Level, "Enemies", "must list at least one enemy"),
        ["zone behind the spawn point"] = Refused(t => t.EditLevel(l => l["Zones"]![0]!["Position"] = Vec(-5, 1.5, 0)), Level, "Zones[0].Position", "not ahead of the spawn point"),
        ["zone at height 50"] = Refused(t => t.EditLevel(l => l["Zones"]![0]!["Position"] = Vec(7, 50, 0)), Level, "Zones[0].Position", "scanner"),
        ["enemy at height -100"] = Refused(t => t.EditLevel(l => l["Enemies"]![0]!["Position"] = Vec(10.5, -100, 0)), Level, "Enemies[0].Position", "on the floor's top"),
        ["enemy at 1e6"] = Refused(t => t.EditLevel(l => l["Enemies"]![0]!["Position"] = Vec(1e6, 0, 0)), Level, "Enemies[0].Position", "within 500"),
        ["zone at 1e30"] = Refused(t => t.EditLevel(l => l["Zones"]![0]!["Position"] = Vec(1e30, 1.5, 0)), Level, "Zones[0].Position", "within 500"),
        ["EnemyMoveToPlayerOffset -1e30"] = Refused(t => t.EditConfig("EnemyMoveToPlayerOffset", -1e30), Config, "EnemyMoveToPlayerOffset", "must be from"),
        ["PlayerSpeed 1e-30"] = Refused(t => t.EditConfig("PlayerSpeed", 1e-30), Config, "PlayerSpeed", "must be from"),
        ["PlayerSpeed 3e38"] = Refused(t => t.EditConfig("PlayerSpeed", 3e38), Config, "PlayerSpeed", "must be from"),
        ["zone size 1e30"] = Refused(t => t.EditLevel(l => l["Zones"]![0]!["Size"] = Vec(1e30, 3, 6)), Level, "Zones[0].Size", "must be at most"),
        ["1000 enemies"] = Refused(t => t.EditLevel(l =>
        {
            var enemies = new JsonArray();
            // Names run from E0 to E999 and the position is on the floor at height 0, so the names
            // are distinct and the length of the list is what the expected message, "at most 6",
            // is about.
            for (int i = 0; i < 1000; i++) enemies.Add(new JsonObject { ["Name"] = $"E{i}", ["Kind"] = "Thug", ["Position"] = Vec(10.5, 0, 0) });
            l["Enemies"] = enemies;
        }), Level, "Enemies", "at most 6"),

        // A challenge table that would make a fight nobody can play, or a later pass easier than an earlier one.
        ["an enemy with a million times its health"] = Refused(t => t.Edit(Challenge, c => c["Normal"]![0]!["Health"] = 100_000_000), Challenge, "Normal[0].Health", "must be from 20 to 400"),
        ["a wind-up 1e30 s long"] = Refused(t => t.Edit(Challenge, c => c["Easy"]![0]!["WindUp"] = 1e30), Challenge, "Easy[0].WindUp", "must be from 0 to 3"),
        ["no pause between blows"] = Refused(t => t.Edit(Challenge, c => c["Hard"]![0]!["BetweenBlows"] = 0), Challenge, "Hard[0].BetweenBlows", "must be from 20 to 400"),
        ["an enemy that never moves"] = Refused(t => t.Edit(Challenge, c => c["Normal"]![0]!["Pace"] = 0), Challenge, "Normal[0].Pace", "must be from 25 to 400"),
        ["a second pass easier than the first"] = Refused(t => t.Edit(Challenge, c => c["Normal"]![1]!["Health"] = 20), Challenge, "Normal[1].Health", "easier than pass 1"),
        ["a new behaviour in the first pass"] = Refused(t => t.Edit(Challenge, c => c["Hard"]![0]!["Combos"] = 1), Challenge, "Hard[0].Combos", "must be 0 in the first pass"),
        ["a difficulty with no row"] = Refused(t => t.Edit(Challenge, c => c["Easy"] = new JsonArray()), Challenge, "Easy", "must hold at least one row"),
        ["a million steps of help"] = Refused(t => t.Edit(Challenge, c => c["Help"]!["Steps"] = 1_000_000), Challenge, "Help.Steps", "must be from 0 to 10"),
        ["a challenge table that is /dev/zero"] = Refused(t => t.Replace(t._content.PathOf(Challenge), () => File.CreateSymbolicLink(t._content.PathOf(Challenge), "/dev/zero")),
            Challenge, null, "leads outside the content folder (to /dev/zero)"),
        ["a 1.2 GB challenge table"] = Refused(t => t.Sparse(t._content.PathOf(Challenge), 1_200_000_000), Challenge, null, "more than the 4 MB"),

        // Content files that are not files to read.
        ["a 1.2 GB level file"] = Refused(t => t.Sparse(t._content.PathOf(Level), 1_200_000_000), Level, null, "more than the 4 MB"),
        ["a 1.2 GB tuning file"] = Refused(t => t.Sparse(t._content.PathOf(Config), 1_200_000_000), Config, null, "more than the 4 MB"),
        ["a level file that is /dev/zero"] = Refused(t => t.Replace(t._content.PathOf(Level), () => File.CreateSymbolicLink(t._content.PathOf(Level), "/dev/zero")),
            Level, null, "leads outside the content folder (to /dev/zero)"),
        ["a level file that is a FIFO"] = Refused(t => t.Replace(t._content.PathOf(Level), () => MakeFifo(t._content.PathOf(Level))), Level, null, "is a named pipe (FIFO), not a regular file"),
        ["a level folder in place of a level file"] = Refused(t => t.Replace(t._content.PathOf(Level), () => Directory.CreateDirectory(t._content.PathOf(Level))), Level, null, "is a folder, not a regular file"),
        ["a level named with ../"] = Refused(t => t.EditCatalogue(c => c["Levels"]![0] = "../outside/Level01.json"), "Catalogue.json", "Levels[0]", "inside the content folder"),
        ["a level named by an absolute path"] = Refused(t => t.EditCatalogue(c => c["Levels"]![0] = Path.Combine(t.Outside, "Level01.json")), "Catalogue.json", "Levels[0]", "not an absolute one"),
        ["a level file that links out of the folder"] = Refused(t => t.Replace(t._content.PathOf(Level), () => File.CreateSymbolicLink(t._content.PathOf(Level), Path.Combine(t.Outside, "Level01.json"))),
            Level, null, "leads outside the content folder"),
        ["a field given twice in the tuning values"] = Refused(t => t.Rewrite(Config, text => text.Replace("\"PlayerSpeed\": 4.0,", "\"PlayerSpeed\": 4.0, \"PlayerSpeed\": 40,")), Config, "PlayerSpeed", "is given twice"),
        ["a field given twice in a level"] = Refused(t => t.Rewrite(Level, text => text.Replace("\"Tag\": \"FightZone\",", "\"Tag\": \"FightZone\", \"Tag\": \"JumpFightZone\",")), Level, "Zones[0].Tag", "is given twice"),
        ["a field given twice in a clip"] = Refused(t => t.Rewrite("animations/clips/EnemyRun.json", text => text.Replace("\"loop\":", "\"loop\": true, \"loop\":")),
            "animations/clips/EnemyRun.json", "loop", "is given twice"),

        // Text that is not text, and values too long to quote: refused naming the file and the field, in one short line.
        ["a lone surrogate in a clip's name"] = Refused(t => t.Rewrite("animations/clips/EnemyRun.json", text => text.Replace("\"name\": \"EnemyRun\"", "\"name\": \"\\ud800\"")),
            "animations/clips/EnemyRun.json", "name", "is not valid text"),
        ["a lone surrogate in a controller's state"] = Refused(t => t.Rewrite("animations/controllers/Enemy.json", text => text.Replace("\"name\": \"Standing\"", "\"name\": \"Stand\\udc00ing\"")),
            "animations/controllers/Enemy.json", "states[0].name", "is not valid text"),
        ["a lone surrogate in a level's enemy name"] = Refused(t => t.Rewrite(Level, text => text.Replace("\"Name\": \"Thug1\"", "\"Name\": \"\\ud800\"")),
            Level, "Enemies[0].Name", "is not valid text"),
        ["a lone surrogate in the catalogue"] = Refused(t => t.Rewrite("Catalogue.json", text => text.Replace("\"Fighter\": \"Fighter\"", "\"Fighter\": \"\\ud800\"")),
            "Catalogue.json", "Fighter", "is not valid text"),
        ["a lone surrogate in a tuning value's name"] = Refused(t => t.Rewrite(Config, text => text.Replace("\"PlayerSpeed\"", "\"Player\\ud800Speed\"")),
            Config, null, "the field after 'PlayerGemsAmount' has a name that is not valid text"),
        ["Latin-1 bytes in a level"] = Refused(t => t.Splice(Level, "Thug1", [0x54, 0x68, 0xFC, 0x67]), Level, "Name", "is not valid text at line 8"),
        ["a 3 MB name in the catalogue"] = new(t => t.Rewrite("Catalogue.json", text => text.Replace("\"Fighter\": \"Fighter\"", $"\"Fighter\": \"{new string('F', 3 * 1024 * 1024)}\"")),
            AppCommand.Failed, ["ragbrawl: cannot start: content/Catalogue.json: field 'Fighter' names no template (found \"FFFF", "…\" (3,145,728 characters)"],
            Check: (_, run) => Assert.True(run.Error.Length < 400, $"a line of {run.Error.Length:N0} characters")),

        // Stores that are damaged, odd or hostile: the game plays on, loses nothing it could keep, and says so.
        ["a store that is a FIFO"] = new(t => MakeFifo(t.StorePath), AppCommand.Ok, ["store.json is damaged: it is a named pipe (FIFO)", "kept it as"],
            Check: (t, _) => t.AssertSetAsideAndReplaced()),
        ["a store pointing at /dev/zero"] = new(t => File.CreateSymbolicLink(t.StorePath, "/dev/zero"), AppCommand.Ok, ["store.json is damaged: it is a device", "kept it as"],
            Check: (t, _) => t.AssertSetAsideAndReplaced()),
        ["preferences that are a FIFO"] = new(t => MakeFifo(t.PreferencesPath), AppCommand.Ok, ["preferences.json is damaged: it is a named pipe (FIFO)", "kept it as"],
            Check: (t, _) => Assert.Single(Directory.GetFileSystemEntries(t.Data, "preferences.damaged-*"))),
        ["preferences pointing at /dev/zero"] = new(t => File.CreateSymbolicLink(t.PreferencesPath, "/dev/zero"), AppCommand.Ok, ["preferences.json is damaged: it is a device"],
            Check: (t, _) => Assert.Single(Directory.GetFileSystemEntries(t.Data, "preferences.damaged-*"))),
        ["a 2 MB store"] = new(t => t.Sparse(t.StorePath, 2 * 1024 * 1024), AppCommand.Ok, ["store.json is damaged: it is 2 MB, more than the 1 MB"],
            Check: (t, _) => t.AssertSetAsideAndReplaced()),
        ["a store with a key given twice"] = new(t => File.WriteAllText(t.StorePath, "{\"LevelProgression\": 3, \"LevelProgression\": 9}"), AppCommand.Ok,
            ["store.json is damaged: the key 'LevelProgression' is given twice", "kept it as"], Check: (t, _) => t.AssertSetAsideAndReplaced()),
        ["a valid store with a byte-order mark"] = new(t => File.WriteAllBytes(t.StorePath, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{\"LevelProgression\": 5, \"WalletGems\": 70}")]),
            AppCommand.Ok, [], NeverSays: ["damaged", "[error]"], Check: (t, _) =>
            {
                // Two proofs that the mark was skipped and not taken for damage: no file was set
                // aside, and level 5 survived the rewrite at the start. A fresh store would not
                // hold that level.
                Assert.Empty(Directory.GetFiles(t.Data, "store.damaged-*"));
                Assert.Contains("\"LevelProgression\": 5", File.ReadAllText(t.StorePath));
            }),
        ["an unreadable store"] = new(t =>
        {
            // The text is written before the mode is taken away, as the test itself could not
            // write to the file afterwards.
            File.WriteAllText(t.StorePath, "{\"LevelProgression\": 6}");
            Chmod(t.StorePath, UnixFileMode.None);
        }, AppCommand.ProgressLost, ["could not read", "store.json"], NeverSays: ["damaged"], Unreadable: true, Check: (t, run) =>
        {
            // The start writes the profile once: into a file it could not read, it writes nothing, and says so.
            Assert.StartsWith("ragbrawl: progress could not be saved (store.json: it could not be read when the game started)", run.LastLine);
            // The test has to read the file next, so it needs its permissions back first.
            Chmod(t.StorePath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            // The whole text is compared, not just the level: even a rewrite with the same value
            // would show, because the game spreads its JSON over several lines.
            Assert.Equal("{\"LevelProgression\": 6}", File.ReadAllText(t.StorePath));
            Assert.Empty(Directory.GetFiles(t.Data, "store.damaged-*"));
        }),
        ["a temporary file planted as a link, then a save"] = new(t => File.CreateSymbolicLink(t.StorePath + ".tmp", t.Victim), AppCommand.Ok, ["won 1 of 1"], Play: true,
            Check: (t, _) =>
            {
                // Had the save written through the planted link, the victim's text would have been
                // replaced by the store's.
                Assert.Equal("{\"precious\": true}", File.ReadAllText(t.Victim));
                // Renaming the planted link onto the store would leave a link here, so the kind of
                // the entry is checked as well as its content.
                Assert.Equal(FileKind.Regular, SafeFiles.LinkKindOf(t.StorePath));
                // There was no store, so play began at level 1, and one win moves it to 2. This
                // shows that the save went through in spite of the planted link.
                Assert.Contains("\"LevelProgression\": 2", File.ReadAllText(t.StorePath));
            }),
        // On Easy: the numbers are what is checked, and the last pass on Normal may cost the quick player a try.
        ["level and gems at the top of 32 bits, then a win"] = new(t =>
            {
                // The level is the largest 32-bit integer and the gems are 7 below it. A win that
                // pays more than 7 gems would wrap to a negative number if it were simply added;
                // the check below expects the sum to stop at 2147483647.
                File.WriteAllText(t.StorePath, "{\"LevelProgression\": 2147483647, \"WalletGems\": 2147483640}");
                File.WriteAllText(t.PreferencesPath, "{\"Difficulty\": 0}");
            },
            AppCommand.Ok, ["level 2147483647  won", "won 1 of 1"], Play: true, NeverSays: ["below 1"], Check: (t, _) =>
            {
                // Both numbers must stand at the limit after the win: the level did not move on
                // from it, and the gems rose by exactly 7, from 2147483640 to 2147483647.
                string store = File.ReadAllText(t.StorePath);
                Assert.Contains("\"LevelProgression\": 2147483647", store);
                Assert.Contains("\"WalletGems\": 2147483647", store);
                // The next start goes on from there: nothing wrapped, so nothing is reset to level 1.
                var next = ChildRun.Start(t.Home, ["--headless", "--frames", "2", "--content", t._content.Folder, "--data-dir", t.Data]);
                // Empty error output is required as well as a good exit, since a value that had
                // wrapped would be met with a warning on the next start.
                Assert.True(next.ExitCode == AppCommand.Ok && next.Error.Length == 0, next.ToString());
                Assert.Contains("\"LevelProgression\": 2147483647", File.ReadAllText(t.StorePath));
            }),
        // What the gems bought, damaged or odd: the file is set aside and the fighter starts with nothing bought,
        // or what a purchase cut short left is settled; the game plays on either way.
        ["unlocks that are a FIFO"] = new(t => MakeFifo(t.UnlocksPath), AppCommand.Ok, ["unlocks.json is damaged: it is a named pipe (FIFO)", "kept it as"],
            Check: (t, _) => t.AssertUnlocksSetAside()),
        ["unlocks pointing at /dev/zero"] = new(t => File.CreateSymbolicLink(t.UnlocksPath, "/dev/zero"), AppCommand.Ok, ["unlocks.json is damaged: it is a device"],
            Check: (t, _) => t.AssertUnlocksSetAside()),
        ["2 MB of unlocks"] = new(t => t.Sparse(t.UnlocksPath, 2 * 1024 * 1024), AppCommand.Ok, ["unlocks.json is damaged: it is 2 MB, more than the 1 MB"],
            Check: (t, _) => t.AssertUnlocksSetAside()),
        ["unlocks cut off half-way"] = new(t => File.WriteAllText(t.UnlocksPath, "{\"Owned.OutfitNinja\": 1, \"WornOu"), AppCommand.Ok,
            ["unlocks.json is damaged: the file is not valid JSON", "kept it as"], Check: (t, _) => t.AssertUnlocksSetAside()),
        ["an unlock given twice"] = new(t => File.WriteAllText(t.UnlocksPath, "{\"Owned.HandsSword1\": 1, \"Owned.HandsSword1\": 1}"), AppCommand.Ok,
            ["unlocks.json is damaged: the key 'Owned.HandsSword1' is given twice", "kept it as"], Check: (t, _) => t.AssertUnlocksSetAside()),
        ["an unlock that is text"] = new(t => File.WriteAllText(t.UnlocksPath, "{\"Owned.OutfitNinja\": \"yes\"}"), AppCommand.Ok,
            ["unlocks.json is damaged: the value of 'Owned.OutfitNinja' is text", "kept it as"], Check: (t, _) => t.AssertUnlocksSetAside()),
        ["unreadable unlocks"] = new(t =>
        {
            File.WriteAllText(t.UnlocksPath, "{\"Owned.OutfitNinja\": 1}");
            Chmod(t.UnlocksPath, UnixFileMode.None);
        }, AppCommand.Ok, ["could not read", "unlocks.json"], NeverSays: ["damaged"], Unreadable: true, Check: (t, _) =>
        {
            // Restores reading for the comparison below, which then shows that the game neither
            // rewrote nor set aside a file it could not read. Unlike an unreadable store,
            // unreadable unlocks still end in a normal exit.
            Chmod(t.UnlocksPath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            Assert.Equal("{\"Owned.OutfitNinja\": 1}", File.ReadAllText(t.UnlocksPath));
            Assert.Empty(Directory.GetFiles(t.Data, "unlocks.damaged-*"));
        }),
        ["an outfit worn but not owned, then a win"] = new(t => File.WriteAllText(t.UnlocksPath, "{\"WornOutfit\": 6}"), AppCommand.Ok,
            ["[warning] Shop: the outfit Champion is worn but not owned; the classic one is put on", "won 1 of 1"], Play: true,
            Check: (t, run) => Assert.Contains("\"WornOutfit\": 0", File.ReadAllText(t.UnlocksPath))),
        ["a purchase cut short after its gems were spent"] = new(t =>
        {
            // The wallet holds 20, the same number as the pending entry, so the gems count as
            // spent and the purchase must be completed. The next case has the same pending 20 but
            // a wallet of 270, and there the purchase must be dropped.
            File.WriteAllText(t.StorePath, "{\"LevelProgression\": 4, \"WalletGems\": 20}");
            File.WriteAllText(t.UnlocksPath, "{\"Pending.HandsSword1\": 20}");
        }, AppCommand.Ok, [], NeverSays: ["damaged", "[error]"], Check: (t, _) =>
        {
            // Comparing the whole file proves that the pending entry is gone and not merely joined
            // by an owned one. Carriage returns are removed so that the platform's line ending
            // does not matter.
            Assert.Equal("{\n  \"Owned.HandsSword1\": 1\n}", File.ReadAllText(t.UnlocksPath).Replace("\r", ""));
            // The balance is still 20: settling the purchase must not charge for it a second time.
            Assert.Contains("\"WalletGems\": 20", File.ReadAllText(t.StorePath));
        }),
        ["a purchase cut short before its gems were spent"] = new(t =>
        {
            File.WriteAllText(t.StorePath, "{\"LevelProgression\": 4, \"WalletGems\": 270}");
            File.WriteAllText(t.UnlocksPath, "{\"Owned.OutfitNinja\": 1, \"Pending.HandsSword1\": 20}");
        }, AppCommand.Ok, [], NeverSays: ["damaged", "[error]"], Check: (t, _) =>
        {
            // The outfit owned before stays, the pending sword goes, and nothing is granted for
            // gems that were never taken.
            Assert.Equal("{\n  \"Owned.OutfitNinja\": 1\n}", File.ReadAllText(t.UnlocksPath).Replace("\r", ""));
            // The full 270 must remain, as the purchase was given up.
            Assert.Contains("\"WalletGems\": 270", File.ReadAllText(t.StorePath));
        }),
        ["a lone surrogate in an unlock's key"] = new(t => File.WriteAllText(t.UnlocksPath, "{\"Owned.OutfitNinja\": 1, \"\\ud800\": 1}"), AppCommand.Ok,
            ["unlocks.json is damaged: the key after 'Owned.OutfitNinja' is not valid text", "kept it as"], Check: (t, _) => t.AssertUnlocksSetAside()),
        ["a lone surrogate in a store's key"] = new(t => File.WriteAllText(t.StorePath, "{\"LevelProgression\": 4, \"\\ud800\": 9}"), AppCommand.Ok,
            ["store.json is damaged: the key after 'LevelProgression' is not valid text", "kept it as"], Check: (t, _) => t.AssertSetAsideAndReplaced()),
        ["a preference of the wrong type"] = new(t => File.WriteAllText(t.PreferencesPath, "{\"MusicOn\": 0, \"SoundOn\": \"yes\", \"TutorialSeen\": 1}"), AppCommand.Ok,
            ["[warning] store: 'SoundOn' in", "is text, not a whole number: that key alone starts afresh, the rest of the file is kept"], Play: true,
            NeverSays: ["damaged"], Check: (t, run) =>
            {
                // One line of error output means that the bad key was the only thing complained
                // about, and that it was reported once although a whole level was played.
                Assert.Single(run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
                Assert.Empty(Directory.GetFiles(t.Data, "preferences.damaged-*"));
                // The other settings were kept: the music stays off, and the tutorial, once seen, does not come back.
                string kept = File.ReadAllText(t.PreferencesPath);
                Assert.Contains("\"MusicOn\": 0", kept);
                Assert.Contains("\"TutorialSeen\": 1", kept);
            }),
        ["negative gems in the store, then a win"] = new(t => File.WriteAllText(t.StorePath, "{\"LevelProgression\": 3, \"WalletGems\": -171}"), AppCommand.Ok,
            ["[warning] Stored balance WalletGems -171 is below 0; it is read as 0", "won 1 of 1"], Play: true, Check: (t, run) =>
            {
                // The negative balance may be reported once only, not each time it is read during
                // the level.
                Assert.Single(run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
                // The balance was read as 0 and the win added to it, so it must be a positive
                // number without a sign. Adding to the stored -171 could have left it negative.
                // The pattern ends in a line feed, which is why carriage returns are removed
                // first.
                Assert.Matches("\"WalletGems\": [1-9][0-9]*\n", File.ReadAllText(t.StorePath).Replace("\r", ""));
                // The damaged balance must not cost the level: it was 3, and the win makes it 4.
                Assert.Contains("\"LevelProgression\": 4", File.ReadAllText(t.StorePath));
            }),
        ["a save that fails for the whole run"] = new(t => File.WriteAllText(Directory.CreateDirectory(t.StorePath + ".tmp").FullName + "/in-the-way", ""),
            AppCommand.ProgressLost, ["won 1 of 1", "could not write"], Play: true, Check: (t, run) =>
            {
                // A folder with a file inside it occupies the temporary name, so every save of
                // this run fails. The level is still won and reported, and the loss has to be the
                // last line, where the player will see it.
                Assert.StartsWith("ragbrawl: progress could not be saved (store.json: the data folder could not be written", run.LastLine);
                Assert.Contains("is a folder, in the way of the store's temporary file", run.LastLine);
                Assert.EndsWith("what this run changed is lost", run.LastLine);
            }),
    };

    /// <summary>
    /// Only the names are handed to xunit, as delegates cannot be serialised; the test finds the
    /// rest of the case by its name.
    /// </summary>
    public static TheoryData<string> Cases() => new(s_cases.Keys);

    /// <summary>
    /// The cases lean on mkfifo, /dev/zero, symbolic links and Unix file modes. The assertions run
    /// from the broadest failure to the narrowest, so that a hang or a memory overrun is reported
    /// as such and not as a wrong exit code.
    /// </summary>
    [UnixTheory]
    [MemberData(nameof(Cases))]
    public void A_hostile_or_careless_file_is_met_with_a_clear_message(string name)
    {
        var c = s_cases[name];
        // Must come before the snapshot below, since many cases change the content folder, which
        // the snapshot covers.
        c.Arrange(this);
        IReadOnlyList<string>? prefix = null;
        if (c.Unreadable && IsRoot())
        {
            // An administrator reads every file whatever its mode: the child runs without that power.
            Assert.True(File.Exists("/usr/bin/setpriv") || File.Exists("/bin/setpriv"), "running as root, setpriv is needed to make a file unreadable");
            // Taking both capabilities out of the bounding set means that a process started by
            // root cannot regain them when it executes the game. The first bypasses file
            // permissions altogether and the second bypasses them for reading, so dropping just
            // one would still leave the file readable.
            prefix = ["setpriv", "--bounding-set=-dac_override,-dac_read_search", "--"];
        }
        // Covers everything under the root except the data folder, which is where the game is
        // allowed to write.
        var before = FolderSnapshot.Take(_content.Root, Data);

        // Playing a level is needed where a case depends on a win or a later save. Two frames are
        // enough for the others, as files are read and the profile is written at the start. The
        // seed is fixed so that the played level starts from the same one on every run.
        string[] args = c.Play
            ? ["--headless", "--autoplay", "--levels", "1", "--seed", "1", "--content", _content.Folder, "--data-dir", Data]
            : ["--headless", "--frames", "2", "--content", _content.Folder, "--data-dir", Data];
        var run = ChildRun.Start(Home, args, prefix);

        Assert.False(run.TimedOut, $"the run hung: {run}");
        Assert.False(run.OverMemory, $"the run grew past the memory limit: {run}");
        Assert.False(run.ShowsStackTrace, run.ToString());
        Assert.True(run.ExitCode == c.Exit, $"expected exit {c.Exit}: {run}");
        // Texts are compared ordinally, so case and punctuation must match exactly, and the
        // failure message carries the run's output.
        foreach (var said in c.Says) Assert.True(run.All.Contains(said, StringComparison.Ordinal), $"does not say \"{said}\": {run}");
        foreach (var never in c.NeverSays ?? []) Assert.False(run.All.Contains(never, StringComparison.Ordinal), $"says \"{never}\": {run}");
        if (c.Exit == AppCommand.Failed)
        {
            // The one line of a refused start.
            string line = Assert.Single(run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith("ragbrawl: cannot start: content/", line);
        }
        // Runs while the data folder is as the child left it. A check may start another child, as
        // the one for the 32-bit limit does; the comparison at the end then covers that run too.
        c.Check?.Invoke(this, run);
        // Gives the permissions back whichever of the two files the case had locked.
        if (c.Unreadable)
            foreach (var path in new[] { StorePath, UnlocksPath })
                if (File.Exists(path)) Chmod(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        // An empty list of changes is the pass: a file added, altered or removed outside the data
        // folder fails the case.
        Assert.Empty(FolderSnapshot.Take(_content.Root, Data).ChangesSince(before));
    }

    /// <summary>
    /// Builds a case in which the game must not start. With a field, the first expected text runs
    /// on into it: "ragbrawl: cannot start: content/levels/Level01.json: field 'Floor.Size' ". With
    /// null it ends after the file's name and colon. The problem is a separate text, so other
    /// words, such as the limit or the value found, may stand between the two.
    /// </summary>
    private static Case Refused(Action<HostileFilesTests> arrange, string file, string? field, string problem) =>
        new(arrange, AppCommand.Failed, ["ragbrawl: cannot start: content/" + file + ": " + (field is null ? "" : $"field '{field}' "), problem]);

    /// <summary>
    /// Tells whether file modes would be ignored for the child. Where /proc does not exist, the
    /// read fails with an IOException and the answer is no, so the child is started without
    /// setpriv.
    /// </summary>
    private static bool IsRoot()
    {
        try
        {
            // The line holds tab-separated numbers after its label, the first being the real user
            // id: "Uid:", "0", "0" and so on for root. Index 1 is therefore that id.
            return File.ReadAllLines("/proc/self/status").Any(l => l.StartsWith("Uid:", StringComparison.Ordinal) && l.Split('\t', StringSplitOptions.RemoveEmptyEntries)[1] == "0");
        }
        catch (IOException)
        {
            return false;
        }
    }

    /// <summary>
    /// The platform check is needed because setting a Unix mode throws on Windows.
    /// </summary>
    private static void Chmod(string path, UnixFileMode mode)
    {
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, mode);
    }

    private static JsonArray Vec(double x, double y, double z) => [x, y, z];

    private void EditLevel(Action<JsonObject> edit) => Edit(Level, edit);

    private void EditCatalogue(Action<JsonObject> edit) => Edit("Catalogue.json", edit);

    private void EditConfig(string field, double value) => Edit(Config, c => c[field] = value);

    /// <summary>
    /// Starts from the shipped file and not from this test's copy, so it does not see what an
    /// earlier edit wrote there. A case that needs several changes to one file must make them in a
    /// single delegate.
    /// </summary>
    private void Edit(string file, Action<JsonObject> edit)
    {
        var node = ContentCopy.ReadShipped(file).AsObject();
        edit(node);
        _content.Write(file, node);
    }

    /// <summary>
    /// Works on the raw text because a JsonObject cannot hold the same key twice, nor keep a broken
    /// escape as it was written.
    /// </summary>
    private void Rewrite(string file, Func<string, string> edit)
    {
        string text = File.ReadAllText(_content.PathOf(file));
        string changed = edit(text);
        // If the searched text is no longer in the content, Replace returns the input unchanged
        // and the case would test an intact file. This makes it fail here instead.
        Assert.NotEqual(text, changed);
        _content.Write(file, changed);
    }

    // The file with `find` replaced by raw bytes, which need not be text.
    private void Splice(string file, string find, byte[] with)
    {
        // Only the first occurrence is replaced. The parts around it are encoded again as UTF-8
        // and the given bytes are put between them untouched; going through a string would turn
        // them into valid text.
        string text = File.ReadAllText(_content.PathOf(file));
        int at = text.IndexOf(find, StringComparison.Ordinal);
        Assert.True(at >= 0, $"{find} is not in {file}");
        File.WriteAllBytes(_content.PathOf(file), [.. Encoding.UTF8.GetBytes(text[..at]), .. with, .. Encoding.UTF8.GetBytes(text[(at + find.Length)..])]);
    }

    private void Sparse(string path, long length)
    {
        // Create empties a file that is already there, so nothing of the old content remains and
        // the whole length reads as zero bytes.
        using var file = new FileStream(path, FileMode.Create);
        file.SetLength(length); // no disk taken: the file system keeps the hole
    }

    private void Replace(string path, Action make)
    {
        // The old file has to go first: a link, a FIFO or a folder cannot be created under a name
        // already taken.
        File.Delete(path);
        make();
    }

    private static void MakeFifo(string path)
    {
        // The path is passed as one argument without a shell, so spaces in it do no harm. Waiting
        // for the exit ensures that the FIFO exists before the game is started, and the exit code
        // shows that it was really made.
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    /// <summary>
    /// For the store cases where the old entry must be kept under another name. Entries are listed
    /// whatever their kind, since what was set aside may itself be a FIFO or a link, and exactly
    /// one is expected: two would mean that it was set aside twice.
    /// </summary>
    private void AssertSetAsideAndReplaced()
    {
        Assert.Single(Directory.GetFileSystemEntries(Data, "store.damaged-*"));
        // The store's own name must no longer lead to the pipe or the link that was planted there.
        Assert.NotEqual(FileKind.Pipe, SafeFiles.LinkKindOf(StorePath));
        Assert.NotEqual(FileKind.Link, SafeFiles.LinkKindOf(StorePath));
    }

    /// <summary>
    /// Looser than the check for the store: with nothing bought there may be no new unlocks file,
    /// so a missing one passes. If one exists, it must be a regular file.
    /// </summary>
    private void AssertUnlocksSetAside()
    {
        Assert.Single(Directory.GetFileSystemEntries(Data, "unlocks.damaged-*"));
        Assert.False(File.Exists(UnlocksPath) && SafeFiles.LinkKindOf(UnlocksPath) != FileKind.Regular);
    }
}
