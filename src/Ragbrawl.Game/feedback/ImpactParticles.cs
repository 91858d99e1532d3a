using Core.Events;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Rendering;

namespace Core.Feedback;

/// <summary>
/// Bursts at the contact point of every blow that counted, on real time: a bright flare, sparks, a puff of dust and, for strong blows, a scatter of golden stars; more of each, faster and bigger,
/// for harder blows. The systems are made with the
/// scene and used in turn, so a blow only moves one set and emits into it.
/// </summary>
public sealed class ImpactParticles : Behaviour
{
    /// <summary>The pools of bursts it plays at a blow.</summary>
    public sealed record Wiring
    {
        public List<ParticleSystem> Flares { get; init; } = new();
        public List<ParticleSystem> Sparks { get; init; } = new();
        public List<ParticleSystem> Dust { get; init; } = new();
        public List<ParticleSystem> Stars { get; init; } = new();
    }

    public Wiring Wired { get; private set; } = new();

    public void Wire(Wiring wiring) => Wired = wiring;

    internal List<ParticleSystem> _flares => Wired.Flares;
    internal List<ParticleSystem> _sparks => Wired.Sparks;
    internal List<ParticleSystem> _dust => Wired.Dust;
    internal List<ParticleSystem> _stars => Wired.Stars;

    private readonly EventHandler<BlowLanded> _onBlow;
    private readonly EventHandler<ReplayBegan> _onReplay;
    private int _next;

    public ImpactParticles()
    {
        _onBlow = OnBlow;
        _onReplay = (_, _) => ClearAll();
    }

    protected override void OnEnable()
    {
        EventAggregator.Subscribe(_onBlow);
        EventAggregator.Subscribe(_onReplay);
    }

    protected override void OnDisable()
    {
        EventAggregator.Unsubscribe(_onBlow);
        EventAggregator.Unsubscribe(_onReplay);
    }

    // A replay begins: the present's bursts would fly over the past, and its own go off in these same systems.
    private void ClearAll()
    {
        Clear(_flares);
        Clear(_sparks);
        Clear(_dust);
        Clear(_stars);
    }

    private static void Clear(List<ParticleSystem> systems)
    {
        for (int i = 0; i < systems.Count; i++)
            if (systems[i] is { IsDestroyed: false } p) p.Clear();
    }

    /// <summary>Sparks for a blow of this strength (0 to 1).</summary>
    public static int SparkCount(float strength) => 6 + (int)MathF.Round(24f * strength);

    public static int DustCount(float strength) => 2 + (int)MathF.Round(8f * strength);

    /// <summary>Stars only for blows strong enough to earn a word.</summary>
    public static int StarCount(float strength) => strength >= BlowFeel.NiceStrength ? 3 + (int)MathF.Round(6f * strength) : 0;

    private void OnBlow(object? sender, BlowLanded blow)
    {
        float s = blow.Kills ? 1f : BlowFeel.Strength(blow.Speed);
        int set = _next;
        _next = (_next + 1) % Math.Max(1, Math.Min(Math.Min(_flares.Count, _sparks.Count), Math.Min(_dust.Count, _stars.Count)));
        if (!ReducedMotion.On) Burst(_flares, set, blow, 1, speed: 0f, size: 0.45f + 0.5f * s);
        Burst(_sparks, set, blow, SparkCount(s), speed: 4f + 6f * s, size: 0.08f + 0.08f * s);
        Burst(_dust, set, blow, DustCount(s), speed: 0.8f + 1.4f * s, size: 0.22f + 0.25f * s);
        Burst(_stars, set, blow, StarCount(s), speed: 2.5f + 2.5f * s, size: 0.14f + 0.1f * s);
    }

    private static void Burst(List<ParticleSystem> systems, int set, BlowLanded blow, int count, float speed, float size)
    {
        if (count <= 0 || set >= systems.Count || systems[set] is not { } p || p.IsDestroyed) return;
        p.transform.position = blow.Point;
        p.startSpeed = speed;
        p.startSize = size;
        p.Emit(count);
    }
}
