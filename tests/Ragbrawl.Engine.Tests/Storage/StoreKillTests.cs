using Ragbrawl.Engine.Storage;
using Ragbrawl.Engine.Tests.Support;

namespace Ragbrawl.Engine.Tests.Storage;

/// <summary>
/// A child process saves the store in a loop and is killed (SIGKILL) at seeded random moments: each time the
/// store must load with every key from one and the same save, the last one reported done or the one after it.
/// </summary>
public sealed class StoreKillTests : IDisposable
{
    private const int Keys = 4000; // about 100 kB a save, so kills often land inside a write
    private const int Kills = 40;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ragbrawl-kill-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void A_save_killed_at_any_moment_leaves_the_old_or_the_new_values()
    {
        var random = new Random(15);
        for (int kill = 0; kill < Kills; kill++)
        {
            int acknowledged = RunAndKill(TimeSpan.FromMilliseconds(random.Next(0, 40)));
            using var t = new TestHost(dataDirectory: _folder);
            Assert.Null(t.Context.Get<IntStore>().SetAsidePath); // loads the file
            Assert.Empty(t.Log.Errors);

            int generation = KeyValueStore.GetInt("Generation", -1);
            // The old values (the last save reported done) or the new ones (renamed just before the kill).
            Assert.InRange(generation, acknowledged, acknowledged + 1);
            for (int i = 0; i < Keys; i++)
                Assert.Equal(generation, KeyValueStore.GetInt($"Key{i:D5}", -1));
        }
        Assert.Empty(Directory.GetFiles(_folder, "store.damaged-*"));
    }

    /// <summary>Starts the writer, waits for its first save, kills it after <paramref name="after"/>; returns the last save it reported.</summary>
    private int RunAndKill(TimeSpan after)
    {
        int acknowledged = -1;
        KilledChild.RunAndKill("Ragbrawl.StoreWriter.dll", [_folder, Keys.ToString(System.Globalization.CultureInfo.InvariantCulture)],
            isReady: line => int.TryParse(line, out _),
            onLine: line =>
            {
                if (int.TryParse(line, out int g)) Volatile.Write(ref acknowledged, g);
            },
            after);
        // A line still in the pipe was a save that had returned: it is counted.
        return Volatile.Read(ref acknowledged);
    }
}
