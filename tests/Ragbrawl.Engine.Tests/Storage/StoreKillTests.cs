using System.Diagnostics;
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
        var start = new ProcessStartInfo(DotnetHost(), [WriterPath(), _folder, Keys.ToString(System.Globalization.CultureInfo.InvariantCulture)])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var process = Process.Start(start) ?? throw new InvalidOperationException("the writer did not start");
        int acknowledged = -1;
        var firstSave = new ManualResetEventSlim();
        var stderr = process.StandardError.ReadToEndAsync();
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is { } line && int.TryParse(line, out int g))
            {
                Volatile.Write(ref acknowledged, g);
                firstSave.Set();
            }
        };
        process.BeginOutputReadLine();
        if (!firstSave.Wait(TimeSpan.FromSeconds(30)))
        {
            process.Kill();
            throw new InvalidOperationException("the writer never saved: " + stderr.Result);
        }
        Thread.Sleep(after);
        process.Kill(); // SIGKILL on Unix: no finally, no flush, no quit handler
        process.WaitForExit();
        // A line still in the pipe was a save that had returned: count it.
        return Volatile.Read(ref acknowledged);
    }

    private static string WriterPath() => Path.Combine(AppContext.BaseDirectory, "Ragbrawl.StoreWriter.dll");

    private static string DotnetHost() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
}
