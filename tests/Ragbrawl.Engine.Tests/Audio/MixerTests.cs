/*
 * Checks the limiter and the mixer directly on sample blocks, without a host or a clock. Time
 * passes only as samples are mixed: 441 samples are 10 ms, so block sizes and loop counts set how
 * far fades and clips have got. The mixer's output comes through a limiter that delays it by
 * Lookahead - 1 samples, and the expected positions and waiting times allow for that.
 */
using Ragbrawl.Engine.Audio;

namespace Ragbrawl.Engine.Tests.Audio;

public sealed class LimiterTests
{
    [Fact]
    public void Nothing_leaves_above_the_threshold_and_the_gain_eases_instead_of_jumping()
    {
        var limiter = new Limiter(0.9f);
        // A fixed seed gives the same noise in each run.
        var random = new Random(3);
        var block = new float[1024];
        float lastGain = 1f, biggestGainStep = 0f;
        for (int b = 0; b < 40; b++)
        {
            // Quiet stretches, then bursts up to four times full scale.
            float level = b % 3 == 0 ? 4f : 0.3f;
            for (int i = 0; i < block.Length; i++) block[i] = level * MathF.Sin(i * 0.07f + b) * (float)random.NextDouble();
            // Process works in place on 64 samples at a time, so Gain can be read 16 times per
            // block. A peak of 4 needs a gain of 0.9 / 4 = 0.225.
            for (int i = 0; i < block.Length; i += 64)
            {
                var part = block.AsSpan(i, 64);
                limiter.Process(part);
                biggestGainStep = MathF.Max(biggestGainStep, MathF.Abs(limiter.Gain - lastGain));
                lastGain = limiter.Gain;
            }
            Assert.All(block, x => Assert.InRange(x, -0.9f - 1e-5f, 0.9f + 1e-5f));
        }
        // Over 64 samples the gain moved by at most what one ramp across the look-ahead allows.
        Assert.True(biggestGainStep < 0.9f, $"gain jumped by {biggestGainStep}");
    }

    /// <summary>
    /// The input peaks at 0.8, below the threshold of 0.9, so the gain stays at 1 and samples must
    /// match exactly. The first Lookahead - 1 outputs are zeros, because the delay line starts
    /// empty.
    /// </summary>
    [Fact]
    public void A_signal_under_the_threshold_comes_out_unchanged_only_later()
    {
        var limiter = new Limiter(0.9f);
        var input = Enumerable.Range(0, 500).Select(i => 0.8f * MathF.Sin(i * 0.05f)).ToArray();
        // Process overwrites its argument, so the input is kept apart for comparison.
        var output = (float[])input.Clone();
        limiter.Process(output);
        int delay = Limiter.Lookahead - 1;
        for (int i = delay; i < input.Length; i++) Assert.Equal(input[i - delay], output[i]);
        Assert.All(output.Take(delay), x => Assert.Equal(0f, x));
    }
}

public sealed class AudioMixerTests
{
    /// <summary>
    /// A sine of 220 Hz at half scale. Looped, it joins smoothly only if it holds whole periods, as
    /// 0.5 s does with 110.
    /// </summary>
    private static SoundClip Tone(string name, float seconds, bool loops = false, int voices = 3) =>
        new(name, Enumerable.Range(0, (int)(seconds * SoundClip.SampleRate)).Select(i => 0.5f * MathF.Sin(i * 2f * MathF.PI * 220f / SoundClip.SampleRate)).ToArray(), loops)
        { MaxVoices = voices };

    /// <summary>
    /// Mixing also moves the mixer on by this many samples, so calls made only to let time pass
    /// ignore the result.
    /// </summary>
    private static float Peak(AudioMixer mixer, int samples)
    {
        var block = new float[samples];
        mixer.Mix(block);
        return block.Max(MathF.Abs);
    }

    [Fact]
    public void A_sound_played_past_its_voice_limit_fades_its_oldest_voice_so_quick_repeats_overlap()
    {
        var mixer = new AudioMixer();
        var clip = Tone("hit", 1f, voices: 3);
        for (int i = 0; i < 5; i++)
        {
            mixer.PlayEffect(clip, 0.2f, 1f);
            Peak(mixer, 441); // 10 ms apart
        }
        // Only 50 ms of a 1 s clip have gone by, so none ended by itself: the limit of 3 removed
        // the two oldest. The limit counts per clip, which is why another sound makes it 4.
        Assert.Equal(3, mixer.PlayingEffects);
        mixer.PlayEffect(Tone("other", 1f), 0.2f, 1f);
        Peak(mixer, 441);
        Assert.Equal(4, mixer.PlayingEffects);
    }

    [Fact]
    public void Effects_switched_off_fall_silent_within_milliseconds_and_do_not_come_back_when_switched_on()
    {
        var mixer = new AudioMixer();
        mixer.PlayEffect(Tone("long", 2f), 1f, 1f);
        Assert.True(Peak(mixer, 2048) > 0.1f);
        mixer.EffectsAudible = false;
        // Waits for the fade and then for the limiter to give out the samples it still holds;
        // without the second part the next block could start with sound.
        Peak(mixer, (int)(AudioMixer.BusFadeSeconds * SoundClip.SampleRate) + Limiter.Lookahead);
        Assert.Equal(0f, Peak(mixer, 512));
        // The voice is dropped, not held. The 2 s clip would otherwise still have sound left when
        // effects come back on.
        Assert.Equal(0, mixer.PlayingEffects);
        mixer.EffectsAudible = true;
        Assert.Equal(0f, Peak(mixer, 2048));
    }

    [Fact]
    public void Music_switched_off_holds_its_place_and_goes_on_from_there()
    {
        // A loop of rising steps: where the music is shows in the sample value.
        var samples = Enumerable.Range(0, 44100).Select(i => 0.3f * (i / 44100f)).ToArray();
        var loop = new SoundClip("ramp", samples, loops: true);
        // Full master volume and a ramp below the limiter's threshold keep the sample values
        // unscaled, so a position can be read back from them.
        var mixer = new AudioMixer { MasterVolume = 1f };
        mixer.PlayMusic(loop, 0.01f);
        var block = new float[2048];
        for (int i = 0; i < 5; i++) mixer.Mix(block); // 10240 samples in
        mixer.MusicAudible = false;
        for (int i = 0; i < 20; i++) mixer.Mix(block);
        Assert.Equal(0f, block.Max(MathF.Abs));
        mixer.MusicAudible = true;
        for (int i = 0; i < 2; i++) mixer.Mix(block);
        // Not 20 blocks further on: where it stopped. It went on through the block it faded out in, then the two
        // blocks since, and comes out of the limiter's look-ahead late.
        float there = block[^1] / 0.3f * 44100f;
        // That is sample 16384 less the delay, still short of the loop's end at 44100. Had the
        // music run on while silent, it would have wrapped and stood near 11196 less the delay.
        Assert.Equal(10240 + 2048 + 4096 - (Limiter.Lookahead - 1), there, 2f);
    }

    [Fact]
    public void A_loop_runs_across_its_end_without_a_seam_and_a_new_track_crossfades_in()
    {
        var a = Tone("a", 0.5f, loops: true);
        var b = new SoundClip("b", Enumerable.Repeat(0.25f, 22050).ToArray(), loops: true);
        var mixer = new AudioMixer { MasterVolume = 1f };
        mixer.PlayMusic(a, 0.01f);
        var block = new float[2048];
        float biggestStep = 0f, previous = 0f;
        for (int i = 0; i < 30; i++) // 1.4 s: past the loop's end twice
        {
            mixer.Mix(block);
            foreach (float x in block)
            {
                biggestStep = MathF.Max(biggestStep, MathF.Abs(x - previous));
                previous = x;
            }
        }
        // The steepest step of a sine is its amplitude times the phase step, here about 0.0157. A
        // click at the loop's seam would be larger.
        float sineStep = 0.5f * 2f * MathF.PI * 220f / SoundClip.SampleRate;
        Assert.True(biggestStep <= sineStep * 1.05f, $"a step of {biggestStep} against the sine's {sineStep}");

        mixer.PlayMusic(b, 0.2f);
        Assert.Same(b, mixer.Music);
        // The 0.2 s fade covers 8820 samples and the last of these blocks starts at 14336, so it
        // holds track b alone at its constant 0.25.
        for (int i = 0; i < 8; i++) mixer.Mix(block); // 0.37 s: the fade is over
        Assert.All(block, x => Assert.Equal(0.25f, x, 3));
    }
}
