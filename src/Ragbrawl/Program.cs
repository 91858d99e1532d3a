using Ragbrawl.Content.Loading;
using Ragbrawl.Engine.Hosting;

// A broken content file stops the start here, with its one message.
if (ContentLoader.TryLoad() is null) return 1;

// Until the desktop backend and the game land, the executable proves the engine runs.
using var host = new HeadlessHost(new HostOptions { ApplicationName = "Ragbrawl" });
host.RunFrames(60);
Console.WriteLine($"Ragbrawl engine: ran {host.Context.Time.FrameCount} headless frames ({host.Context.Time.GameTime:0.00} s of game time). The window comes with the desktop backend.");
return 0;
