using System.Diagnostics;
using Ragbrawl.Engine.Hosting;
using Ragbrawl.ShopBuyer;

// Usage: Ragbrawl.ShopBuyer DATA_DIR
// Opens the profile and the shop as a start of the game does (settling a purchase a kill cut short), says
// "ready", buys every item not owned yet, one after another, says "done MS" and waits to be killed.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Ragbrawl.ShopBuyer DATA_DIR");
    return 2;
}
using var host = new HeadlessHost(new HostOptions { DataDirectory = args[0], Seed = 1, LogSinks = [] });
var (_, shop) = ShopScript.Open(host.Context);
var stdout = Console.Out;
stdout.WriteLine("ready");
stdout.Flush();
var clock = Stopwatch.StartNew();
foreach (var item in ShopScript.Catalogue.Items)
{
    if (shop.Owns(item)) continue;
    stdout.WriteLine($"{shop.Buy(item).Result} {item.Key}");
    stdout.Flush();
}
stdout.WriteLine($"done {clock.ElapsedMilliseconds}");
stdout.Flush();
Thread.Sleep(Timeout.Infinite);
return 0;
