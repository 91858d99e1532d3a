using System.Numerics;

namespace Ragbrawl.Engine.Rendering;

/// <summary>A number of particles emitted <see cref="time"/> seconds after each start of a cycle.</summary>
public readonly record struct ParticleBurst(float time, int count);

/// <summary>One live particle, in world space; size and colour already follow its age.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float age;
    public float lifetime;
    public float size;
    public Color color;

    /// <summary>0 when born, 1 when it dies.</summary>
    public readonly float normalizedAge => lifetime > 0f ? age / lifetime : 1f;
}

/// <summary>
/// Particles simulated on the CPU in world space, on game time (or real time, see <see cref="unscaledTime"/>), so
/// a headless run sees the same particles a drawn one does. The buffer has a fixed capacity made once; emitting past it drops the extra particles.
/// Moving the object moves where new particles are born; the ones already out keep flying.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    public const float Gravity = 9.81f;

    /// <summary>Most particles alive at once.</summary>
    public int capacity = 128;

    /// <summary>Length of one emission cycle in seconds.</summary>
    public float duration = 1f;

    public bool loop = true;

    public bool playOnAwake = true;

    /// <summary>Particles per second while playing.</summary>
    public float rateOverTime = 10f;

    /// <summary>Bursts of each cycle, in time order.</summary>
    public List<ParticleBurst> bursts = new();

    public float startLifetime = 1f;

    public float startSpeed = 5f;

    /// <summary>Each particle's speed is startSpeed times a random factor in [1 − variation, 1 + variation].</summary>
    public float speedVariation = 0.2f;

    /// <summary>Half-angle in degrees of the cone around the object's forward that particles leave in (180: every way).</summary>
    public float spreadAngle = 25f;

    public float startSize = 0.2f;
    public float endSize = 0f;

    public Color startColor = Color.white;
    public Color endColor = Color.white.WithAlpha(0f);

    /// <summary>Multiplier of the downward pull of 9.81 units/s².</summary>
    public float gravityModifier = 1f;

    /// <summary>Runs on real time: goes on through slow motion, a hit-stop or a paused game clock.</summary>
    public bool unscaledTime;

    private Particle[] _particles = [];
    private int _count;
    private bool _playing;
    private float _cycleTime;
    private float _emitCarry;
    private int _nextBurst;
    private uint _rng;

    public bool isPlaying => _playing;

    /// <summary>Playing, or particles still alive.</summary>
    public bool isAlive => _playing || _count > 0;

    public int particleCount => _count;

    /// <summary>The live particles, for drawing; valid until the next simulation step.</summary>
    public ReadOnlySpan<Particle> particles => _particles.AsSpan(0, _count);

    private RenderWorld? World => IsAttached ? gameObject.scene?.Context.Get<RenderWorld>() : null;

    internal override void EngineAwake()
    {
        EnsureBuffer();
        _rng = World?.NextParticleSeed() ?? 0x9E3779B9u;
        if (playOnAwake) Play();
    }

    internal override void EngineEnable() => World?.Add(this);

    internal override void EngineDisable() => World?.Remove(this);

    internal override void EngineDestroy() => World?.Remove(this);

    /// <summary>Starts a new emission cycle (or goes on with the running one).</summary>
    public void Play()
    {
        EnsureBuffer();
        if (_playing) return;
        _playing = true;
        _cycleTime = 0f;
        _nextBurst = 0;
        _emitCarry = 0f;
    }

    /// <summary>Stops emitting; particles already out live their lifetime unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        if (clear) Clear();
    }

    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        EnsureBuffer();
        if (count <= 0 || !IsAttached) return;
        var origin = transform.position;
        var rotation = transform.rotation;
        for (int i = 0; i < count && _count < _particles.Length; i++) Spawn(origin, rotation);
    }

    /// <summary>Advances by <paramref name="dt"/> seconds: ages, moves and removes particles, then emits.</summary>
    internal void Simulate(float dt)
    {
        if (dt <= 0f) return;
        var pull = new Vector3(0f, -Gravity * gravityModifier * dt, 0f);
        for (int i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.velocity += pull;
            p.position += p.velocity * dt;
            float t = p.age / p.lifetime;
            p.size = startSize + (endSize - startSize) * t;
            p.color = Color.LerpUnclamped(startColor, endColor, t);
            i++;
        }
        if (_playing) Emission(dt);
    }

    private void Emission(float dt)
    {
        _cycleTime += dt;
        while (_nextBurst < bursts.Count && bursts[_nextBurst].time <= _cycleTime)
        {
            Emit(bursts[_nextBurst].count);
            _nextBurst++;
        }
        _emitCarry += rateOverTime * dt;
        if (_emitCarry >= 1f)
        {
            int n = (int)_emitCarry;
            _emitCarry -= n;
            Emit(n);
        }
        if (_cycleTime >= duration)
        {
            if (loop)
            {
                _cycleTime -= MathF.Max(duration, 1e-3f);
                _nextBurst = 0;
            }
            else
            {
                _playing = false;
            }
        }
    }

    private void Spawn(Vector3 origin, Quaternion rotation)
    {
        float cosMax = MathF.Cos(Math.Clamp(spreadAngle, 0f, 180f) * Rotation.Deg2Rad);
        float cos = 1f - NextFloat() * (1f - cosMax);
        float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        float phi = NextFloat() * 2f * MathF.PI;
        var local = new Vector3(sin * MathF.Cos(phi), sin * MathF.Sin(phi), cos);
        float speed = startSpeed * (1f + (NextFloat() * 2f - 1f) * speedVariation);
        _particles[_count++] = new Particle
        {
            position = origin,
            velocity = Vector3.Transform(local, rotation) * speed,
            age = 0f,
            lifetime = MathF.Max(startLifetime, 1e-3f),
            size = startSize,
            color = startColor,
        };
    }

    private void EnsureBuffer()
    {
        int cap = Math.Max(0, capacity);
        if (_particles.Length == cap) return;
        var grown = new Particle[cap];
        _count = Math.Min(_count, cap);
        Array.Copy(_particles, grown, _count);
        _particles = grown;
    }

    private float NextFloat()
    {
        // xorshift32: particles must not draw from the game's random numbers.
        uint x = _rng == 0 ? 0x9E3779B9u : _rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _rng = x;
        return (x >> 8) * (1f / 16777216f);
    }
}
