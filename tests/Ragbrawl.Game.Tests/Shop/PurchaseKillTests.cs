using Core.PlayerModule;
using Ragbrawl.Engine.Storage;
using Ragbrawl.ShopBuyer;

namespace Ragbrawl.Game.Tests.Shop;

/// <summary>
/// A child process buys everything a small shop sells, one purchase after another, and is killed (SIGKILL) at
/// seeded random moments along the way, 200 times. After each kill a new start on the same folder (which settles
/// a purchase the kill cut short) must read every file as it is, and the gems left plus the prices of what is
/// owned must be the gems the profile started with: never the gems without the item, nor the item for nothing.
/// Once everything is bought the folder starts afresh.
/// </summary>
public sealed class PurchaseKillTests : IDisposable
{
    private const int Kills = 200;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ragbrawl-purchase-kill-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void APurchaseKilledAtAnyMomentIsWholeOrNeverHappened()
    {
        var random = new Random(35);
        // How long the buyer takes for everything, measured as it goes: the kills spread over that span.
        int span = 150;
        int completed = 0, cutShort = 0, ownedBefore = 0;
        Directory.CreateDirectory(_folder);
        for (int kill = 0; kill < Kills; kill++)
        {
            var (done, bought) = RunAndKill(TimeSpan.FromMilliseconds(random.Next(0, span)));
            if (done is { } ms) span = Math.Max(span, ms + 20);

            using var t = new TestHost(dataDirectory: _folder);
            var (_, shop) = ShopScript.Open(t.Context);
            Assert.Null(t.Context.Get<IntStore>().SetAsidePath);
            Assert.Null(t.Context.Get<StoreShelf>().Open(Unlocks.FileName).SetAsidePath);
            Assert.Empty(t.Log.Errors);
            Assert.Equal(ShopScript.Earned, ShopScript.Accounted(shop));
            // What the buyer said it bought is owned (one more may have been committed just before the kill).
            int owned = ShopScript.Catalogue.Items.Count(shop.Owns);
            Assert.InRange(owned, ownedBefore + bought, ownedBefore + bought + 1);
            ownedBefore = owned;
            if (t.Log.Infos.Any(l => l.Contains("was cut short", StringComparison.Ordinal))) cutShort++;

            if (ShopScript.Catalogue.Items.All(shop.Owns))
            {
                completed++;
                ownedBefore = 0;
                t.Dispose();
                foreach (var file in Directory.GetFiles(_folder)) File.Delete(file);
            }
        }
        Assert.Empty(Directory.GetFiles(_folder, "*.damaged-*"));
        // The kills did land inside purchases, and the rounds got to the end.
        Assert.True(cutShort >= 10, $"only {cutShort} kills cut a purchase short");
        Assert.True(completed >= 3, $"only {completed} rounds bought everything");
    }

    /// <summary>Starts the buyer, waits until it is ready, kills it after <paramref name="after"/>; returns its time for everything (if it got there) and the purchases it reported.</summary>
    private (int? DoneMs, int Bought) RunAndKill(TimeSpan after)
    {
        int bought = 0;
        int? done = null;
        string errors = KilledChild.RunAndKill("Ragbrawl.ShopBuyer.dll", [_folder], isReady: line => line == "ready", onLine: line =>
        {
            if (line.StartsWith("Bought ", StringComparison.Ordinal)) Interlocked.Increment(ref bought);
            else if (line.StartsWith("done ", StringComparison.Ordinal)) done = int.Parse(line[5..], System.Globalization.CultureInfo.InvariantCulture);
        }, after);
        Assert.True(errors.Length == 0, errors);
        return (done, Volatile.Read(ref bought));
    }
}
