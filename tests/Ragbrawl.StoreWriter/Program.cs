using Ragbrawl.Engine;
using Ragbrawl.Engine.Hosting;

// Usage: Ragbrawl.StoreWriter DATA_DIR KEYS
// Saves generation 0, 1, 2, … of KEYS keys, all set to the generation number, and prints each generation
// once its save has returned. Runs until it is killed.
if (args.Length != 2 || !int.TryParse(args[1], out int keys) || keys < 1)
{
    Console.Error.WriteLine("usage: Ragbrawl.StoreWriter DATA_DIR KEYS");
    return 2;
}
using var host = new HeadlessHost(new HostOptions { DataDirectory = args[0], Seed = 1 });
var names = Enumerable.Range(0, keys).Select(i => $"Key{i:D5}").ToArray();
var stdout = Console.Out;
for (int generation = 0; ; generation++)
{
    foreach (var name in names) KeyValueStore.SetInt(name, generation);
    KeyValueStore.SetInt("Generation", generation);
    KeyValueStore.Save();
    stdout.WriteLine(generation);
    stdout.Flush();
}
