/*
 * Checks that the game keeps running without a sound device, and how the sample buffer behaves
 * when it is short, overfull or dry. The first class passes a probe that returns a reason for
 * failing, once to the device alone and once to a whole hidden window, and reads the captured log.
 * The second writes samples with known values into a SampleRing and reads them back, so an output
 * value tells which sample it was.
 */
using Ragbrawl.Engine.Audio;
using Ragbrawl.Engine.Diagnostics;
using Ragbrawl.Engine.Hosting;
using Ragbrawl.Engine.Raylib.Audio;
using Ragbrawl.Engine.Raylib.Hosting;

namespace Ragbrawl.Engine.Raylib.Tests;

public sealed class AudioDeviceTests
{
    [Fact]
    public void A_machine_without_a_sound_device_is_one_info_line_and_no_device()
    {
        var logs = new LogHub();
        var log = new CaptureLogSink();
        logs.AddSink(log);
        // The probe's text is the reason there is no device: Open returns null instead of
        // throwing, and the log line repeats that reason.
        Assert.Null(RaylibAudioDevice.Open(logs, () => "no sound card here"));
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Info, line.Level);
        Assert.Contains("no sound card here", line.Message);
        Assert.Contains("silent", line.Message);
    }

    [DisplayFact]
    public void A_window_without_a_sound_device_says_so_once_and_runs_its_game_silent()
    {
        var log = new CaptureLogSink();
        using var host = new DesktopHost(new HostOptions { ScreenWidth = 270, ScreenHeight = 480, LogSinks = [log] },
            new DesktopOptions { Hidden = true, VSync = false, AudioProbe = () => "no sound card (a test)" });
        var audio = host.Context.Get<AudioSystem>();
        audio.Bank.Add(new SoundClip("beep", Enumerable.Range(0, 4410).Select(i => 0.3f * MathF.Sin(i * 0.1f)).ToArray(), loops: true));
        audio.PlayMusic("beep");
        for (int i = 0; i < 30; i++) host.Step(1f / 60f);

        Assert.Equal(30, host.Context.Time.FrameCount);
        // Thirty steps are half a second of game time, so a count this high shows that mixing goes
        // on with no device to play it.
        Assert.True(audio.SamplesMixed > 20000);
        var line = Assert.Single(log.Lines, l => l.Message.StartsWith("audio:", StringComparison.Ordinal));
        Assert.Equal(LogLevel.Info, line.Level);
        Assert.Empty(log.Errors);
    }
}

public sealed class SampleRingTests
{
    [Fact]
    public void The_device_waits_for_a_cushion_plays_in_order_and_eases_to_silence_when_the_game_stops_writing()
    {
        // The cushion gates only the start: 600 waiting samples are held back and 1200 are let
        // through, but later reads go on although fewer than 1000 remain.
        var ring = new SampleRing(4096, cushion: 1000);
        var into = new float[512];
        ring.Write(Enumerable.Repeat(0.5f, 600).ToArray());
        ring.Read(into);
        Assert.All(into, x => Assert.Equal(0f, x)); // not enough yet: nothing is taken
        Assert.Equal(600, ring.Waiting);

        ring.Write(Enumerable.Range(0, 600).Select(i => i / 1000f).ToArray());
        ring.Read(into);
        Assert.All(into, x => Assert.Equal(0.5f, x));
        ring.Read(into);
        // The read before left 88 of the 0.5 samples, so the ramp starts at index 88 and this read
        // ends on its sample 511 - 88 = 423.
        Assert.Equal(0.5f, into[87]);
        Assert.Equal(0f, into[88]);
        Assert.Equal(423 / 1000f, into[^1], 5);

        // The game paused: what is left plays out, then the level falls away instead of stopping dead.
        ring.Read(into);
        Assert.Equal(424 / 1000f, into[0], 5);
        Assert.Equal(599 / 1000f, into[175], 5);
        Assert.True(MathF.Abs(into[^1]) < 1e-3f);
        // The last 176 samples fill indexes 0 to 175; what follows is made up by the ring and must
        // fall at each step without reaching zero.
        for (int i = 177; i < into.Length; i++) Assert.True(into[i] < into[i - 1] && into[i] > 0f);
    }

    [Fact]
    public void A_stalled_device_keeps_only_the_latest_sound()
    {
        var ring = new SampleRing(1000, cushion: 10);
        ring.Write(Enumerable.Range(0, 3000).Select(i => (float)i).ToArray());
        ring.Trim(100);
        var into = new float[100];
        ring.Read(into);
        Assert.Equal(Enumerable.Range(2900, 100).Select(i => (float)i), into);
    }

    [Fact]
    public void Stereo_frames_stay_whole_when_the_device_trims_and_each_side_eases_to_silence_on_its_own()
    {
        // Capacity, cushion and trim are odd while a frame is two samples, so a cut at a bare
        // sample count could swap left and right.
        var ring = new SampleRing(1001, cushion: 11, channels: 2);
        // Frame k: left k, right −k.
        ring.Write(Enumerable.Range(0, 1500).SelectMany(k => new[] { (float)k, -(float)k }).ToArray());
        ring.Trim(101); // not a whole number of frames: keeps 50 of them
        var into = new float[120];
        ring.Read(into);
        for (int k = 0; k < 50; k++) Assert.Equal((1450f + k, -1450f - k), (into[2 * k], into[2 * k + 1]));
        // Dry: each side falls away from its own last value.
        for (int i = 100; i < into.Length; i += 2)
        {
            Assert.InRange(into[i], 0f, into[i - 2] - 1e-3f);
            Assert.InRange(into[i + 1], into[i - 1] + 1e-3f, 0f);
        }
    }
}
