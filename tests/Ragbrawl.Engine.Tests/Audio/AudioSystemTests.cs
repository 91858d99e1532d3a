/*
 * Exercises the AudioSystem through a TestHost, and the WavWriter on real files. Tests of the
 * first kind load clips into the system's Bank, ask for plays or music, and read what the host's
 * AudioRecorder noted or what a Capture output received. Sound is mixed as frames run, so peaks
 * and sample counts are read after stepping the host. Tests of the second kind write interleaved
 * stereo floats into a temporary folder and read them back with WavContent.
 */
using Ragbrawl.Engine.Audio;
using Ragbrawl.Engine.Timing;

namespace Ragbrawl.Engine.Tests.Audio;

public sealed class AudioSystemTests
{
    private static SoundClip Click(string name) =>
        new(name, Enumerable.Range(0, 2000).Select(i => 0.5f * MathF.Sin(i * 0.3f) * (1f - i / 2000f)).ToArray()) { MaxVoices = 8 };

    /// <summary>
    /// 4410 samples hold ten whole periods of 441, so the end meets the start without a jump.
    /// </summary>
    private static readonly SoundClip s_loop = new("loop", Enumerable.Range(0, 4410).Select(i => 0.3f * MathF.Sin(i * 2f * MathF.PI / 441f)).ToArray(), loops: true);

    private static AudioSystem Audio(TestHost host)
    {
        var audio = host.Context.Get<AudioSystem>();
        audio.Bank.Add(Click("click"));
        audio.Bank.Add(Click("clack"));
        audio.Bank.Add(s_loop);
        return audio;
    }

    [Theory]
    [InlineData(1f / 60f, 61)]
    [InlineData(0.01f, 100)]
    [InlineData(0.05f, 7)]
    public void The_mix_follows_the_real_time_of_the_clock_sample_for_sample(float frameTime, int frames)
    {
        using var host = new TestHost(frameTime: frameTime);
        var audio = Audio(host);
        host.Context.Time.Claim(TimeLayer.SlowMotion, "test").Scale = 0.5f; // game time does not drive the sound
        host.Host.RunFrames(frames);
        // Rounded down once, on the total. 0.01f is a shade under 441 samples, so rounding each
        // frame would give 440, and 44000 after 100 frames instead of about 44100.
        long expected = (long)Math.Floor(host.Context.Time.RealTimeExact * SoundClip.SampleRate);
        Assert.Equal(expected, audio.SamplesMixed);
        Assert.Equal(expected, host.Host.AudioRecorder.Samples);
    }

    [Fact]
    public void Each_sound_varies_from_its_own_stream_so_the_games_random_numbers_stay_as_they_were()
    {
        (float[] Draws, List<PlayedSound> Played) Run(int plays)
        {
            using var host = new TestHost(seed: 7);
            var audio = Audio(host);
            // With 40 plays, no frame runs in between and each clip's 20 exceed its 8 voices; more
            // than 30 distinct gains are still expected in the record.
            for (int i = 0; i < plays; i++) audio.Play(i % 2 == 0 ? "click" : "clack", 0.5f, 1f);
            var draws = Enumerable.Range(0, 5).Select(_ => host.Context.Random.Value).ToArray();
            return (draws, host.Host.AudioRecorder.Played.ToList());
        }

        var silent = Run(0);
        var loud = Run(40);
        var again = Run(40);
        Assert.Equal(silent.Draws, loud.Draws);
        Assert.Equal(loud.Played.Select(p => (p.Gain, p.Rate)), again.Played.Select(p => (p.Gain, p.Rate)));
        Assert.All(loud.Played, p =>
        {
            Assert.Equal(0.5f, p.Volume);
            // Volume stays as asked while Gain carries the variation: for 0.5 that is 0.4595 to
            // 0.5405.
            Assert.InRange(p.Gain, 0.5f * (1 - 0.081f), 0.5f * (1 + 0.081f));
            Assert.InRange(p.Rate, 1 - 0.051f, 1 + 0.051f);
        });
        Assert.True(loud.Played.Select(p => p.Gain).Distinct().Count() > 30, "repeats should not sound alike");
    }

    private sealed class Capture : IAudioOutput
    {
        public List<float> Frames { get; } = new();

        public void Write(ReadOnlySpan<float> frames)
        {
            foreach (float x in frames) Frames.Add(x);
        }
    }

    [Fact]
    public void A_sound_in_variants_never_plays_one_twice_running_and_each_play_says_its_place_and_the_frame_it_is_heard_from()
    {
        using var host = new TestHost(seed: 3);
        var audio = host.Context.Get<AudioSystem>();
        // A cosine starts at its peak, so the first sample of a take is nonzero and the search
        // below finds the true start; a sine would begin with a zero.
        float[] Take(float level) => Enumerable.Range(0, 400).Select(i => level * MathF.Cos(i * 0.2f) * (1f - i / 400f)).ToArray();
        audio.Bank.Add(new SoundClip("hit", [Take(0.2f), Take(0.3f), Take(0.4f)]) { MaxVoices = 8 });
        var capture = new Capture();
        // Attached before the first frame runs, so that an index in capture, halved, is a frame
        // number of the mix.
        audio.AddOutput(capture);

        host.Host.RunFrames(3);
        Assert.True(audio.Play("hit", 1f, 1f, pan: -0.6f));
        host.Host.RunFrames(2);
        var first = host.Host.AudioRecorder.Played.Single();
        Assert.Equal(-0.6f, first.Pan);
        // Silence up to the frame it names, sound from there; on the left more than the right.
        int heard = capture.Frames.FindIndex(x => x != 0f) / 2;
        Assert.Equal(first.Sample, heard);
        // A faster rate uses up the 400 samples sooner: at 1.02 that is 392.2, rounded up to 393
        // frames.
        Assert.Equal((long)Math.Ceiling(400 / first.Rate), first.Frames);
        float left = 0f, right = 0f;
        for (int i = 2 * heard; i < capture.Frames.Count; i += 2)
        {
            left += MathF.Abs(capture.Frames[i]);
            right += MathF.Abs(capture.Frames[i + 1]);
        }
        // Equal-power panning at -0.6 gives cos 18° over sin 18°, a ratio of about 3.08, so the
        // factor 3 is a close bound.
        Assert.True(left > 3f * right, $"left {left}, right {right}");

        for (int i = 0; i < 40; i++)
        {
            // 5 lies beyond the right edge and must be taken as 1; NaN must be taken as the
            // centre, 0. The check below skips the first play, made at -0.6.
            audio.Play("hit", 1f, 1f, pan: i % 2 == 0 ? 5f : float.NaN);
            host.Host.RunFrame();
        }
        var played = host.Host.AudioRecorder.Played;
        Assert.Equal([0, 1, 2], played.Select(p => p.Variant).Distinct().Order());
        for (int i = 1; i < played.Count; i++) Assert.NotEqual(played[i - 1].Variant, played[i].Variant);
        Assert.Equal([1f, 0f], played.Skip(1).Select(p => p.Pan).Distinct());
    }

    [Fact]
    public void Nothing_plays_while_effects_are_off_muted_or_the_game_is_paused_and_the_music_waits()
    {
        using var host = new TestHost();
        var audio = Audio(host);
        var recorder = host.Host.AudioRecorder;
        audio.PlayMusic("loop", 0.01f);
        Assert.Equal("loop", recorder.Music);

        audio.EffectsOn = false;
        Assert.False(audio.Play("click"));
        audio.EffectsOn = true;
        audio.Muted = true;
        Assert.False(audio.Play("click"));
        // Muting shows at once, with no frame run; the pause further down is checked after a
        // frame.
        Assert.Null(recorder.Music);
        audio.Muted = false;
        Assert.Equal("loop", recorder.Music);

        var pause = host.Context.Time.Claim(TimeLayer.Pause, "test");
        pause.Scale = 0f;
        host.Host.RunFrame();
        Assert.False(audio.Play("click"));
        Assert.Null(recorder.Music);
        // Music fades out instead of stopping dead, so a few frames pass before the peak is
        // exactly zero.
        host.Host.RunFrames(3);
        Assert.Equal(0f, recorder.LastBlockPeak);

        pause.Scale = 1f;
        host.Host.RunFrames(3);
        Assert.Equal("loop", recorder.Music);
        Assert.True(recorder.LastBlockPeak > 0.1f);
        Assert.True(audio.Play("click"));
        Assert.False(audio.Play("no such sound"));
        Assert.Equal(["click"], recorder.Played.Select(p => p.Name));
        // The first null is the state before any music, the other two are the mute and the pause.
        // Switching effects off adds no entry.
        Assert.Equal([null, "loop", null, "loop", null, "loop"], recorder.MusicChanges);
    }

    [Fact]
    public void Asking_for_music_that_does_not_exist_logs_it_and_plays_none()
    {
        using var host = new TestHost();
        var audio = Audio(host);
        audio.PlayMusic("loop");
        // An unknown name neither throws nor keeps the old track: it ends the loop that was
        // playing.
        audio.PlayMusic("missing");
        Assert.Null(audio.Music);
        Assert.Contains(host.Log.Errors, e => e.Contains("missing"));
    }
}

public sealed class WavWriterTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("ragbrawl-wav-").FullName;

    public void Dispose() => Directory.Delete(_folder, true);

    [Fact]
    public void A_written_file_is_16_bit_stereo_44100_with_its_sizes_filled_in()
    {
        string path = Path.Combine(_folder, "a.wav");
        using (var wav = WavWriter.Create(path))
        {
            // Four frames: 0.5 times 32767 is 16383.5, stored as 16384; 3 is clamped to 32767 and
            // NaN becomes 0. The extremes are symmetric, so -1 is -32767 and not -32768.
            wav.Write([0f, 0.5f, -0.5f, 1f, -1f, 3f, float.NaN, 0.25f]);
            wav.Write(new float[5000]);
            Assert.Throws<ArgumentException>(() => wav.Write([0.1f])); // half a frame
        }
        var read = WavContent.Read(path);
        Assert.Equal((44100, 2, 16), (read.SampleRate, read.Channels, read.BitsPerSample));
        // 4 frames plus 2500 make 2504, so nothing of the refused half frame got in. A frame takes
        // 4 bytes, two channels of 16 bits.
        Assert.Equal(2 * 2504, read.Samples.Length);
        Assert.Equal(2504 / 44100.0, read.Seconds, 6);
        Assert.Equal(new short[] { 0, 16384, -16384, 32767, -32767, 32767, 0, 8192 }, read.Samples.Take(8));
        Assert.Equal(WavWriter.HeaderBytes + 4 * 2504, new FileInfo(path).Length);
    }

    [Fact]
    public void A_file_left_without_its_writer_being_closed_still_plays_up_to_its_last_second()
    {
        string path = Path.Combine(_folder, "killed.wav");
        var wav = WavWriter.Create(path);
        for (int i = 0; i < 50; i++) wav.Write(new float[2048 * 2]); // 2.3 s
        // No Dispose: the run was killed. Read it while the writer still holds it, as another program would.
        using (var copy = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
        {
            var bytes = new byte[copy.Length];
            copy.ReadExactly(bytes);
            File.WriteAllBytes(path + ".copy", bytes);
        }
        var read = WavContent.Read(path + ".copy");
        // 50 blocks of 2048 frames are 2.32 s, so up to 0.32 s may be missing while the writer is
        // open. Closing it must bring in the rest, 204800 samples in all.
        Assert.InRange(read.Seconds, 2.0, 2.33);
        wav.Dispose();
        Assert.Equal(50 * 2048 * 2, WavContent.Read(path).Samples.Length);
    }

    [Fact]
    public void A_path_that_cannot_be_written_fails_before_anything_is_mixed()
    {
        // The missing parent folder must be noticed by Create, before a first Write. ThrowsAny
        // also takes subclasses such as DirectoryNotFoundException.
        Assert.ThrowsAny<IOException>(() => WavWriter.Create(Path.Combine(_folder, "missing", "a.wav")));
        Assert.Throws<InvalidDataException>(() =>
        {
            string bad = Path.Combine(_folder, "bad.wav");
            File.WriteAllText(bad, "not a sound");
            return WavContent.Read(bad);
        });
    }
}
