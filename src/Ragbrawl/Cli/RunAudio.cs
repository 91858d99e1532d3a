using System.Globalization;
using Core.Feedback;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Audio;

namespace Ragbrawl.Cli;

/// <summary>
/// The sound options of a run: <c>--mute</c> silences it without touching the saved switches, and
/// <c>--audio-out</c> mixes it into a WAV file as the run's clock goes, so a headless run writes the same file
/// every time, with every effect it starts listed beside it (<c>x.wav</c>: <c>x.sounds.tsv</c>, the blows
/// marked) for the sound check to find the blows by. Both files are opened before the game starts: a path that
/// cannot be written stops the run there.
/// </summary>
internal sealed class RunAudio : IDisposable
{
    private readonly bool _mute;
    private readonly WavWriter? _wav;
    private readonly SoundCueWriter? _cues;

    private RunAudio(bool mute, WavWriter? wav, SoundCueWriter? cues)
    {
        _mute = mute;
        _wav = wav;
        _cues = cues;
    }

    /// <summary>The run's sound, or none after one line on <paramref name="error"/> when a file cannot be written.</summary>
    public static RunAudio? Open(RunOptions options, TextWriter error)
    {
        if (options.AudioOut is not { } path) return new RunAudio(options.Mute, null, null);
        WavWriter? wav = null;
        string target = path;
        try
        {
            wav = WavWriter.Create(path);
            target = SoundCueWriter.PathFor(path);
            return new RunAudio(options.Mute, wav, SoundCueWriter.Create(target, SoundNames.IsBlow));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            wav?.Dispose();
            error.WriteLine($"ragbrawl: --audio-out cannot write '{target}': {e.Message}");
            return null;
        }
    }

    /// <summary>Puts the options on a host's sound.</summary>
    public void Attach(EngineContext context)
    {
        var audio = context.Get<AudioSystem>();
        audio.Muted = _mute;
        if (_wav is not null) audio.AddOutput(_wav);
        if (_cues is not null) audio.AddSink(_cues);
    }

    /// <summary>The run's last line when a WAV was written: its length beside the run's real time; none otherwise.</summary>
    public string? ClosingLine(EngineContext context)
    {
        if (_wav is null) return null;
        double real = context.Time.RealTimeExact;
        string failure = (_wav.Failure ?? _cues?.Failure) is { } f ? $" (writing stopped: {f})" : "";
        return string.Create(CultureInfo.InvariantCulture,
            $"ragbrawl: audio {_wav.Path}: {_wav.Seconds:0.000} s of sound for {real:0.000} s of real time{failure}");
    }

    public void Dispose()
    {
        _wav?.Dispose();
        _cues?.Dispose();
    }
}
