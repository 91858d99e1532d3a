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
        Assert.True(audio.SamplesMixed > 20000);
        var line = Assert.Single(log.Lines, l => l.Message.StartsWith("audio:", StringComparison.Ordinal));
        Assert.Equal(LogLevel.Info, line.Level);
        Assert.Empty(log.Errors);
    }
}
