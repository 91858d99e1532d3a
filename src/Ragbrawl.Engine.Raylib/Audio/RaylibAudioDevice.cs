using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Ragbrawl.Engine.Audio;
using Ragbrawl.Engine.Diagnostics;
using Raylib_cs;

namespace Ragbrawl.Engine.Raylib.Audio;

/// <summary>
/// The mix played on the machine's sound device through a raylib audio stream: the game writes each frame's
/// samples into a ring and raylib's audio thread takes them as it needs them. Without a device the game runs
/// silent: <see cref="Open"/> says so in one info line and returns none. raylib has one audio device per
/// process, so one of these may be open at a time.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioOutput, IDisposable
{
    /// <summary>Most sound kept waiting: beyond it the oldest is dropped, so sound and picture stay together.</summary>
    public const float MaxLatencySeconds = 0.12f;

    /// <summary>Sound gathered before the device starts taking it: two frames, so a frame's jitter is not heard.</summary>
    public const float CushionSeconds = 0.035f;

    private const int StreamFrames = 512;
    private const int Channels = AudioMixer.Channels;

    private static SampleRing? s_ring;
    private static int s_keep;

    private readonly SampleRing _ring;
    private AudioStream _stream;
    private bool _disposed;

    private RaylibAudioDevice(AudioStream stream, SampleRing ring)
    {
        _stream = stream;
        _ring = ring;
    }

    /// <summary>
    /// Opens the device, or returns none after one info line on <paramref name="logs"/> saying why the game runs
    /// silent. <paramref name="probe"/> stands in for the machine check (tests).
    /// </summary>
    public static RaylibAudioDevice? Open(LogHub logs, Func<string?>? probe = null)
    {
        if (s_ring is not null)
        {
            logs.Write(LogLevel.Info, "audio: the sound device is already in use here; this window runs silent");
            return null;
        }
        if ((probe ?? AudioDeviceProbe.WhyNoDevice)() is { } why)
        {
            logs.Write(LogLevel.Info, $"audio: {why}; the game runs silent");
            return null;
        }
        // raylib's own warnings would reach the console; the one line below says what matters.
        RL.SetTraceLogLevel(TraceLogLevel.None);
        try
        {
            RL.InitAudioDevice();
            if (!RL.IsAudioDeviceReady())
            {
                logs.Write(LogLevel.Info, "audio: no sound device could be opened; the game runs silent");
                return null;
            }
            RL.SetAudioStreamBufferSizeDefault(StreamFrames);
            var stream = RL.LoadAudioStream(SoundClip.SampleRate, 32, Channels);
            if (!RL.IsAudioStreamValid(stream))
            {
                RL.CloseAudioDevice();
                logs.Write(LogLevel.Info, "audio: the sound device refused a stream; the game runs silent");
                return null;
            }
            var ring = new SampleRing(SoundClip.SampleRate * Channels, (int)(CushionSeconds * SoundClip.SampleRate) * Channels, Channels);
            s_ring = ring;
            s_keep = (int)(MaxLatencySeconds * SoundClip.SampleRate) * Channels;
            RL.SetAudioStreamCallback(stream, &Fill);
            RL.PlayAudioStream(stream);
            return new RaylibAudioDevice(stream, ring);
        }
        finally
        {
            RL.SetTraceLogLevel(TraceLogLevel.Warning);
        }
    }

    /// <summary>Frames waiting for the device.</summary>
    public int Waiting => _ring.Waiting / Channels;

    public void Write(ReadOnlySpan<float> frames)
    {
        if (!_disposed) _ring.Write(frames);
    }

    // raylib's audio thread asks for the next frames; float samples, two channels interleaved.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var into = new Span<float>(buffer, (int)frames * Channels);
        if (s_ring is not { } ring)
        {
            into.Clear();
            return;
        }
        ring.Trim(s_keep);
        ring.Read(into);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        RL.SetTraceLogLevel(TraceLogLevel.None);
        try
        {
            RL.StopAudioStream(_stream);
            RL.UnloadAudioStream(_stream);
            RL.CloseAudioDevice();
        }
        finally
        {
            RL.SetTraceLogLevel(TraceLogLevel.Warning);
            s_ring = null;
        }
    }
}
