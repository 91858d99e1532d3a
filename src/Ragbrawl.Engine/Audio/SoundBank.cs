namespace Ragbrawl.Engine.Audio;

/// <summary>
/// The sounds one context can play, by name. Each sound keeps its own random stream for its pitch and volume
/// variation, seeded from the run's seed and the sound's name: playing it never draws from the game's random
/// numbers, so sound on or off cannot change how a seed plays.
/// </summary>
public sealed class SoundBank
{
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly uint _seed;

    public SoundBank(int seed = 0) => _seed = (uint)seed;

    public int Count => _entries.Count;

    /// <summary>Adds a sound, or replaces the one of the same name (its random stream starts again).</summary>
    public void Add(SoundClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        _entries[clip.Name] = new Entry(clip, Seed(clip.Name));
    }

    public bool Contains(string name) => _entries.ContainsKey(name);

    public SoundClip? Find(string name) => _entries.TryGetValue(name, out var e) ? e.Clip : null;

    internal Entry? FindEntry(string name) => _entries.TryGetValue(name, out var e) ? e : null;

    public IEnumerable<string> Names => _entries.Keys;

    // FNV-1a over the name: string hashes change from process to process, and a run must sound the same each time.
    private uint Seed(string name)
    {
        uint h = 2166136261u;
        foreach (char c in name) h = (h ^ c) * 16777619u;
        h ^= _seed * 0x9E3779B9u;
        return h == 0 ? 0x6D2B79F5u : h;
    }

    internal sealed class Entry(SoundClip clip, uint state)
    {
        private NoiseSource _stream = new(state);
        private int _lastVariant = -1;

        public SoundClip Clip { get; } = clip;

        /// <summary>A number in [−1, 1] from this sound's own stream.</summary>
        public float NextSigned() => _stream.Next();

        /// <summary>The variant to play: any but the last one played, from this sound's own stream.</summary>
        public int NextVariant()
        {
            int count = Clip.Variants.Count;
            if (count == 1) return 0;
            float u = 0.5f * (_stream.Next() + 1f); // [0, 1]
            int choices = _lastVariant < 0 ? count : count - 1;
            int pick = Math.Min(choices - 1, (int)(u * choices));
            if (_lastVariant >= 0 && pick >= _lastVariant) pick++;
            _lastVariant = pick;
            return pick;
        }
    }
}
