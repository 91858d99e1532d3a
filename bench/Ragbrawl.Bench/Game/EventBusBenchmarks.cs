using BenchmarkDotNet.Attributes;
using Core.DISimple;
using Core.Events;
using Ragbrawl.Engine.Hosting;

namespace Ragbrawl.Bench.Game;

/// <summary>
/// A contact post as the body parts make it (a reused record, four handlers), and a service look-up, both
/// reaching their per-context holders.
/// </summary>
[MemoryDiagnoser]
public class EventBusBenchmarks
{
    private HeadlessHost _host = null!;
    private readonly EnemyCollisionEvent _record = new();
    private int _heard;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new HostOptions { Seed = 1 });
        for (int i = 0; i < 4; i++) EventAggregator.Subscribe<EnemyCollisionEvent>(OnCollision);
        ServiceLocator.Register(this);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void PostToFourHandlers() => EventAggregator.Post(this, _record);

    [Benchmark]
    public EventBusBenchmarks? Resolve() => ServiceLocator.Resolve<EventBusBenchmarks>();

    private void OnCollision(object? sender, EnemyCollisionEvent e) => _heard++;
}
