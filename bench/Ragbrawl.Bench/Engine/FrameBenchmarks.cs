using BenchmarkDotNet.Attributes;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Hosting;

namespace Ragbrawl.Bench.Engine;

/// <summary>One frame of 1,000 behaviours with Update and 200 with FixedUpdate (one fixed step per frame).</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        // A frame of 0.02 s with the default 0.02 s step: exactly one fixed step each frame.
        _host = new HeadlessHost(new HostOptions { FrameTime = 0.02f, Seed = 1 });
        for (int i = 0; i < 1000; i++)
        {
            var go = new GameObject("u" + i);
            go.AddComponent<Spinner>();
            if (i < 200) go.AddComponent<Pusher>();
            _host.Scene.Add(go);
        }
        _host.RunFrames(10);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.RunFrame();

    private sealed class Spinner : Behaviour
    {
        public float Speed = 1f;
        private float _angle;

        protected override void Update() => _angle += Speed * Time.DeltaTime;
    }

    private sealed class Pusher : Behaviour
    {
        private float _x;

        protected override void FixedUpdate() => _x += Time.FixedDeltaTime;
    }
}
