using Ragbrawl.Engine.Audio;

namespace Ragbrawl.Engine.Tests.Audio;

public sealed class LimiterTests
{
    private const int Delay = Limiter.Lookahead - 1;

    [Fact]
    public void Nothing_leaves_above_the_threshold_and_the_gain_eases_instead_of_jumping()
    {
        var limiter = new Limiter(0.9f);
        var random = new Random(3);
        var block = new float[1024 * 2];
        float lastGain = 1f, biggestGainStep = 0f;
        for (int b = 0; b < 40; b++)
        {
            // Quiet stretches, then bursts up to four times full scale, now on one side, now on the other.
            float level = b % 3 == 0 ? 4f : 0.3f;
            for (int i = 0; i < block.Length; i++) block[i] = level * MathF.Sin(i * 0.035f + b) * (float)random.NextDouble() * ((i + b) % 2 == 0 ? 1f : 0.3f);
            for (int i = 0; i < block.Length; i += 128)
            {
                limiter.Process(block.AsSpan(i, 128));
                biggestGainStep = MathF.Max(biggestGainStep, MathF.Abs(limiter.Gain - lastGain));
                lastGain = limiter.Gain;
            }
            Assert.All(block, x => Assert.InRange(x, -0.9f - 1e-5f, 0.9f + 1e-5f));
        }
        // Over 64 frames the gain moved by at most what one ramp across the look-ahead allows.
        Assert.True(biggestGainStep < 0.9f, $"gain jumped by {biggestGainStep}");
    }

    [Fact]
    public void A_signal_under_the_threshold_comes_out_unchanged_only_later()
    {
        var limiter = new Limiter(0.9f);
        var input = Enumerable.Range(0, 1000).Select(i => 0.8f * MathF.Sin(i * 0.05f) * (i % 2 == 0 ? 1f : -0.5f)).ToArray();
        var output = (float[])input.Clone();
        // In blocks of both sizes the quiet path takes: shorter than the look-ahead, and longer.
        limiter.Process(output.AsSpan(0, 40));
        limiter.Process(output.AsSpan(40));
        for (int i = 2 * Delay; i < input.Length; i++) Assert.Equal(input[i - 2 * Delay], output[i]);
        Assert.All(output.Take(2 * Delay), x => Assert.Equal(0f, x));
    }

    [Fact]
    public void A_peak_between_the_samples_is_limited_too()
    {
        // A quarter of the rate, a quarter turn off its samples: every sample at 0.71 of the wave's peak, under
        // the threshold, while the wave a converter draws through them peaks at 1.1, over it.
        var limiter = new Limiter(0.9f);
        var frames = new float[8000];
        for (int i = 0; i < frames.Length / 2; i++)
            frames[2 * i] = frames[2 * i + 1] = 1.1f * MathF.Sin(MathF.PI / 2f * i + MathF.PI / 4f);
        Assert.True(frames.Max(MathF.Abs) < 0.9f);
        limiter.Process(frames);
        float wavePeak = frames.Skip(2000).Max(MathF.Abs) * MathF.Sqrt(2f);
        Assert.InRange(wavePeak, 0.8f, 0.9f * 1.03f);
    }

    [Fact]
    public void Both_speakers_share_one_gain_so_a_loud_sound_on_one_side_keeps_its_place()
    {
        var limiter = new Limiter(0.5f);
        // Left far over the threshold, right under it: the right comes down with the left.
        var frames = new float[4000];
        for (int i = 0; i < frames.Length; i += 2)
        {
            float x = MathF.Sin(i * 0.01f);
            frames[i] = 2f * x;
            frames[i + 1] = 0.25f * x;
        }
        limiter.Process(frames);
        for (int i = 2 * 1000; i < frames.Length; i += 2)
        {
            Assert.InRange(MathF.Abs(frames[i]), 0f, 0.5f + 1e-5f);
            if (MathF.Abs(frames[i]) > 0.05f) Assert.Equal(8f, frames[i] / frames[i + 1], 2);
        }
    }
}

public sealed class AudioMixerTests
{
    private static float[] Sine(float seconds, float amplitude = 0.5f) =>
        Enumerable.Range(0, (int)(seconds * SoundClip.SampleRate)).Select(i => amplitude * MathF.Sin(i * 2f * MathF.PI * 220f / SoundClip.SampleRate)).ToArray();

    private static SoundClip Tone(string name, float seconds, bool loops = false, int voices = 3) =>
        new(name, Sine(seconds), loops) { MaxVoices = voices };

    // Mixes frames and returns them, interleaved.
    private static float[] Frames(AudioMixer mixer, int frames)
    {
        var block = new float[frames * AudioMixer.Channels];
        mixer.Mix(block);
        return block;
    }

    private static float Peak(AudioMixer mixer, int frames) => Frames(mixer, frames).Max(MathF.Abs);

    private static (float Left, float Right) SidePeaks(float[] frames)
    {
        float l = 0f, r = 0f;
        for (int i = 0; i < frames.Length; i += 2)
        {
            l = MathF.Max(l, MathF.Abs(frames[i]));
            r = MathF.Max(r, MathF.Abs(frames[i + 1]));
        }
        return (l, r);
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

    [Theory]
    [InlineData(-1f, 1.4142f, 0f)]
    [InlineData(-0.5f, 1.3066f, 0.5412f)]
    [InlineData(0f, 1f, 1f)]
    [InlineData(0.5f, 0.5412f, 1.3066f)]
    [InlineData(1f, 0f, 1.4142f)]
    [InlineData(7f, 0f, 1.4142f)] // beyond the edge: the edge
    [InlineData(float.NaN, 1f, 1f)]
    public void A_sound_stands_where_its_pan_puts_it_and_as_loud_wherever_that_is(float pan, float left, float right)
    {
        var mixer = new AudioMixer { MasterVolume = 1f };
        mixer.PlayEffect(Tone("hit", 0.5f), 1f, 1f, pan);
        var (l, r) = SidePeaks(Frames(mixer, 2048));
        // The tone's peak is 0.5; the limiter lets 0.8 through, so the sides are as the pan made them.
        Assert.Equal(0.5f * MathF.Min(left, 1.6f), l, 2);
        Assert.Equal(0.5f * MathF.Min(right, 1.6f), r, 2);
        Assert.Equal(2f, left * left + right * right, 3);
    }

    [Fact]
    public void Each_play_takes_the_variant_asked_for()
    {
        var mixer = new AudioMixer { MasterVolume = 1f };
        var clip = new SoundClip("two", [Enumerable.Repeat(0.1f, 20000).ToArray(), Enumerable.Repeat(0.3f, 20000).ToArray()]);
        mixer.PlayEffect(clip, 1f, 1f, 0f, variant: 1);
        Assert.Equal(0.3f, Frames(mixer, 2048)[^1], 4);
    }

    [Fact]
    public void A_silent_start_is_silent_from_its_first_frame_and_a_later_switch_still_fades()
    {
        var mixer = new AudioMixer { MusicAudible = false, EffectsAudible = false };
        mixer.PlayMusic(Tone("loop", 1f, loops: true), 0.01f);
        mixer.PlayEffect(Tone("hit", 1f), 1f, 1f);
        Assert.All(Frames(mixer, 2048), x => Assert.Equal(0f, x));

        mixer.MusicAudible = true;
        var coming = Frames(mixer, 2048);
        Assert.True(coming.Max(MathF.Abs) > 0.3f);
        // Switched on, it eases in over the bus's fade instead of jumping.
        int fade = (int)(AudioMixer.BusFadeSeconds * SoundClip.SampleRate);
        Assert.True(coming.Take(2 * (Limiter.Lookahead + fade / 4)).Max(MathF.Abs) < 0.25f);
    }

    [Fact]
    public void Music_that_starts_from_silence_fades_in_over_the_time_asked_for()
    {
        var mixer = new AudioMixer { MasterVolume = 1f };
        mixer.PlayMusic(Tone("loop", 1f, loops: true), 0.5f);
        var first = Frames(mixer, 2048); // 46 ms of the half second
        Assert.InRange(first.Max(MathF.Abs), 0.01f, 0.5f * 0.1f);
        for (int i = 0; i < 10; i++) Frames(mixer, 2048);
        Assert.Equal(0.5f, Peak(mixer, 2048), 2);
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
        var mixer = new AudioMixer { MasterVolume = 1f };
        mixer.PlayMusic(loop, 0.01f);
        for (int i = 0; i < 5; i++) Frames(mixer, 2048); // 10240 frames in
        mixer.MusicAudible = false;
        float[] block = [];
        for (int i = 0; i < 20; i++) block = Frames(mixer, 2048);
        Assert.Equal(0f, block.Max(MathF.Abs));
        mixer.MusicAudible = true;
        for (int i = 0; i < 2; i++) block = Frames(mixer, 2048);
        // Not 20 blocks further on: where it stopped. It went on through the block it faded out in, then the two
        // blocks since, and comes out of the limiter's look-ahead late; both sides alike.
        Assert.Equal(block[^1], block[^2]);
        float there = block[^1] / 0.3f * 44100f;
        Assert.Equal(10240 + 2048 + 4096 - (Limiter.Lookahead - 1), there, 2f);
    }

    [Fact]
    public void A_loop_runs_across_its_end_without_a_seam_and_a_new_track_crossfades_in()
    {
        var a = Tone("a", 0.5f, loops: true);
        var b = new SoundClip("b", Enumerable.Repeat(0.25f, 22050).ToArray(), loops: true);
        var mixer = new AudioMixer { MasterVolume = 1f };
        mixer.PlayMusic(a, 0.01f);
        float biggestStep = 0f, previous = 0f;
        for (int i = 0; i < 30; i++) // 1.4 s: past the loop's end twice
        {
            var block = Frames(mixer, 2048);
            for (int k = 0; k < block.Length; k += 2)
            {
                biggestStep = MathF.Max(biggestStep, MathF.Abs(block[k] - previous));
                previous = block[k];
            }
        }
        float sineStep = 0.5f * 2f * MathF.PI * 220f / SoundClip.SampleRate;
        Assert.True(biggestStep <= sineStep * 1.05f, $"a step of {biggestStep} against the sine's {sineStep}");

        mixer.PlayMusic(b, 0.2f);
        Assert.Same(b, mixer.Music);
        float[] last = [];
        for (int i = 0; i < 8; i++) last = Frames(mixer, 2048); // 0.37 s: the fade is over
        Assert.All(last, x => Assert.Equal(0.25f, x, 3));
    }
}
