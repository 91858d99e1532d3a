using Ragbrawl.Engine.Hosting;

// Until the desktop backend and the game land, the executable proves the engine runs.
using var host = new HeadlessHost(new HostOptions { ApplicationName = "Ragbrawl" });
host.RunFrames(60);
Console.WriteLine($"Ragbrawl engine: ran {host.Context.Time.FrameCount} headless frames ({host.Context.Time.GameTime:0.00} s of game time). The window comes with the desktop backend.");
