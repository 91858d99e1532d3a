using Ragbrawl.Engine;
using Ragbrawl.Engine.Diagnostics;
using Ragbrawl.Engine.Hosting;

namespace Ragbrawl.Testing;

/// <summary>A headless host with its log captured, for one test.</summary>
public sealed class TestHost : IDisposable
{
    public TestHost(float frameTime = 1f / 60f, int seed = 1, string? dataDirectory = null, bool hearMix = false)
    {
        Log = new CaptureLogSink();
        Host = new HeadlessHost(new HostOptions { FrameTime = frameTime, Seed = seed, LogSinks = [Log], DataDirectory = dataDirectory, HearMix = hearMix });
    }

    public HeadlessHost Host { get; }
    public CaptureLogSink Log { get; }
    public Scene Scene => Host.Scene;
    public EngineContext Context => Host.Context;

    /// <summary>A new object with these components, put live in the scene.</summary>
    public GameObject Spawn(string name, params Type[] components)
    {
        var go = new GameObject(name);
        foreach (var type in components) go.AddComponent(type);
        return Scene.Add(go);
    }

    public void Dispose() => Host.Dispose();
}
