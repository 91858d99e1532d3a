/*
 * Times one headless frame while 1,000 endless tweens run, with a separate setup for each Kind, so
 * delegate-driven floats and transform moves get their own figures.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Hosting;
using Ragbrawl.Engine.Tweens;

namespace Ragbrawl.Bench.Tweens;

/// <summary>One frame with 1,000 running tweens: through getter and setter, or transform moves.</summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private HeadlessHost _host = null!;

    [Params("values", "transforms")]
    public string Kind { get; set; } = "values";

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new HostOptions { FrameTime = 1f / 60f, Seed = 1 });
        var values = new float[1000];
        for (int i = 0; i < 1000; i++)
        {
            // The lambdas run after the loop, when the shared i is already 1000 and out of range;
            // each needs its own copy.
            int k = i;
            if (Kind == "values")
            {
                // Durations run from 1 to 7 s (i = 9 gives 3 s), and -1 loops forever, so the load
                // never thins out.
                Tween.To(() => values[k], v => values[k] = v, 10f, 1f + i % 7).SetLoops(-1, LoopType.Yoyo);
            }
            else
            {
                var go = _host.Scene.Add(new GameObject("t" + i));
                go.transform.DOMove(new Vector3(i, 1f, 2f), 1f + i % 7).SetLoops(-1, LoopType.Yoyo);
            }
        }
        _host.RunFrames(10);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.RunFrame();
}
