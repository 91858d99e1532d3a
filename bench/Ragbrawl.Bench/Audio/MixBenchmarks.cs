using BenchmarkDotNet.Attributes;
using Core.Feedback;
using Ragbrawl.Content.Sounds;
using Ragbrawl.Engine.Audio;

namespace Ragbrawl.Bench.Audio;

/// <summary>
/// One frame of sound at 60 frames a second (735 stereo frames): nothing playing, the fight loop alone, and the loop
/// with three blows struck every third of a second, each at a pitch a little off (the resampling path): two to
/// four effects sound at any moment. And the making of every
/// sound, which the game does once at start-up.
/// </summary>
[MemoryDiagnoser]
public class MixBenchmarks
{
    private readonly float[] _block = new float[735 * AudioMixer.Channels];
    private AudioMixer _mixer = null!;
    private SoundClip[] _effects = [];
    private int _frame;

    [Params("silence", "music", "music and three effects")]
    public string Playing { get; set; } = "music";

    [GlobalSetup]
    public void Setup()
    {
        var all = GameSounds.All;
        _effects = [.. all.Where(c => c.Name is SoundNames.Punch or SoundNames.Slash or SoundNames.HammerThud)];
        _mixer = new AudioMixer();
        if (Playing != "silence") _mixer.PlayMusic(all.First(c => c.Name == SoundNames.FightMusic), 0.01f);
        for (int i = 0; i < 100; i++) _mixer.Mix(_block);
    }

    [Benchmark]
    public void Frame()
    {
        if (Playing == "music and three effects" && _frame++ % 20 == 0)
            foreach (var e in _effects) _mixer.PlayEffect(e, 0.7f, 1.03f);
        _mixer.Mix(_block);
    }
}
