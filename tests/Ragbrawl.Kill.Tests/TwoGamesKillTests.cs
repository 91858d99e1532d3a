using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.Json;
using Ragbrawl.Cli;
using Ragbrawl.Engine.Storage;
using Ragbrawl.Tests.Support;
using Xunit.Abstractions;

namespace Ragbrawl.Kill.Tests;

/// <summary>
/// Two games started again and again on one data folder, each killed (SIGKILL: no quit, no save) at a seeded
/// random moment, hundreds of times: whatever the moment (starting, fighting, saving, being refused), the saved
/// level never goes below the last one either of them saved, the store always reads, and no lock outlives its
/// game. A few folders run side by side to keep the whole under a minute.
/// </summary>
public sealed class TwoGamesKillTests(ITestOutputHelper output) : IDisposable
{
    private const int Folders = 6;
    private const int KillsPerFolder = 50; // 300 in all

    private readonly string _root = Directory.CreateTempSubdirectory("ragbrawl-two-games-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void Hundreds_of_kills_of_two_games_on_one_folder_never_lose_a_saved_level_nor_leave_a_lock()
    {
        var clock = Stopwatch.StartNew();
        var results = Enumerable.Range(0, Folders).AsParallel().WithDegreeOfParallelism(Folders)
            .Select(i => new FolderRun(Path.Combine(_root, $"folder{i}"), seed: 34 + i).Run(KillsPerFolder))
            .ToList();
        foreach (var r in results) output.WriteLine(r.ToString());
        output.WriteLine($"{results.Sum(r => r.Kills)} kills in {clock.Elapsed.TotalSeconds:0} s");

        foreach (var r in results)
        {
            Assert.True(r.Problems.Count == 0, string.Join("\n", r.Problems));
            Assert.Equal(KillsPerFolder, r.Kills);
            // The two games did meet on the folder: the lock turned some starts away.
            Assert.True(r.Refused > 0, $"{r.Data}: no start was ever refused, so the games never overlapped");
            Assert.True(r.HighestLevel > 1, $"{r.Data}: no level was ever saved");
            // No lock outlives its game: the folder takes a new game at once.
            Assert.Equal(DataFolderLock.Outcome.Taken, DataFolderLock.TryTake(r.Data, Launcher.LockName, out var held, out _));
            held!.Dispose();
            var next = ChildRun.Start(Path.Combine(_root, "home"), ["--headless", "--frames", "2", "--data-dir", r.Data]);
            Assert.True(next.ExitCode == AppCommand.Ok, next.ToString());
            Assert.True(StoredLevel(r.Data) >= r.HighestLevel, $"{r.Data}: level {StoredLevel(r.Data)} after a clean run, {r.HighestLevel} saved before");
            Assert.Empty(Directory.GetFiles(r.Data, "*.damaged-*"));
        }
    }

    private static int StoredLevel(string data)
    {
        var bytes = File.ReadAllBytes(Path.Combine(data, IntStore.FileName));
        using var json = JsonDocument.Parse(bytes);
        return json.RootElement.GetProperty("LevelProgression").GetInt32();
    }

    /// <summary>Two slots on one folder, each starting a game and killing it, and a watch on the saved level.</summary>
    private sealed class FolderRun(string data, int seed)
    {
        private readonly ConcurrentQueue<string> _problems = new();
        private int _kills;
        private int _refused;
        private int _highest;
        private volatile bool _done;

        public string Data => data;

        public sealed record Result(string Data, int Kills, int Refused, int HighestLevel, IReadOnlyList<string> Problems)
        {
            public override string ToString() => $"{Data}: {Kills} kills, {Refused} starts refused, highest saved level {HighestLevel}, {Problems.Count} problems";
        }

        public Result Run(int kills)
        {
            Directory.CreateDirectory(data);
            string home = Directory.CreateDirectory(Path.Combine(data + "-home")).FullName;
            var watch = new Thread(Watch) { IsBackground = true };
            watch.Start();
            var slots = new[] { 0, 1 }.Select(slot => new Thread(() => Slot(home, slot, kills)) { IsBackground = true }).ToArray();
            foreach (var t in slots) t.Start();
            foreach (var t in slots) t.Join();
            _done = true;
            watch.Join();
            Look(); // once more, with every game gone
            return new Result(data, _kills, _refused, _highest, _problems.ToList());
        }

        // Starts a game, lets it live a random while, kills it; until the folder has had its kills. A start takes
        // about a third of a second and a level about as long: a quarter of the games die at a random moment of
        // their first half second (starting, or being turned away), the others a random moment (up to 0.4 s) after
        // finishing none, one or two levels: in a fight, in a level's end, in its save.
        private void Slot(string home, int slot, int kills)
        {
            var random = new Random(seed * 10 + slot);
            while (Volatile.Read(ref _kills) < kills)
            {
                bool early = random.Next(4) == 0;
                int levels = random.Next(3);
                var after = TimeSpan.FromMilliseconds(early ? random.Next(0, 500) : random.Next(0, 400));
                var start = ChildRun.StartInfo(home, ["--headless", "--autoplay", "--levels", "1000", "--seed", $"{random.Next(1, 1000)}", "--data-dir", data]);
                using var game = Process.Start(start) ?? throw new InvalidOperationException("the game did not start");
                var said = game.StandardError.ReadToEndAsync();
                int results = 0;
                var started = new ManualResetEventSlim();
                game.OutputDataReceived += (_, e) =>
                {
                    if (e.Data is { } line && line.StartsWith("level ", StringComparison.Ordinal) && Interlocked.Increment(ref results) >= levels) started.Set();
                };
                game.BeginOutputReadLine();
                var waited = Stopwatch.StartNew();
                if (!early && levels > 0)
                    while (!started.Wait(20) && !game.HasExited && waited.Elapsed < TimeSpan.FromSeconds(30))
                    {
                    }
                if (game.WaitForExit(after))
                {
                    // It ended by itself: turned away because the other one holds the folder, or something went wrong.
                    if (game.ExitCode == AppCommand.AlreadyRunning) Interlocked.Increment(ref _refused);
                    else _problems.Enqueue($"{data}: a game ended by itself with exit {game.ExitCode}: {said.Result}");
                    Thread.Sleep(random.Next(20, 200));
                    continue;
                }
                // One kill too many across the two slots leaves this game to end in peace: it is killed all the same.
                if (Interlocked.Increment(ref _kills) > kills) Interlocked.Decrement(ref _kills);
                game.Kill(entireProcessTree: true);
                game.WaitForExit();
                if (said.Result.Contains("Exception", StringComparison.Ordinal)) _problems.Enqueue($"{data}: {said.Result}");
            }
        }

        private void Watch()
        {
            while (!_done)
            {
                Look();
                Thread.Sleep(5);
            }
        }

        // The saved level now: it must read, and never be below a level saved before.
        private void Look()
        {
            string path = Path.Combine(data, IntStore.FileName);
            byte[] bytes;
            try
            {
                using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                using var copy = new MemoryStream();
                file.CopyTo(copy);
                bytes = copy.ToArray();
            }
            catch (FileNotFoundException)
            {
                return; // nothing saved yet
            }
            catch (IOException)
            {
                return; // being replaced this instant
            }
            try
            {
                using var json = JsonDocument.Parse(bytes);
                int level = json.RootElement.GetProperty("LevelProgression").GetInt32();
                if (level < _highest) _problems.Enqueue($"{data}: the saved level went down from {_highest} to {level}");
                _highest = Math.Max(_highest, level);
            }
            catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
            {
                _problems.Enqueue($"{data}: the store did not read ({e.Message}): {System.Text.Encoding.UTF8.GetString(bytes)}");
            }
        }
    }
}
