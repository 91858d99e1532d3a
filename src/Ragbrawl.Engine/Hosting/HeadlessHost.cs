using Ragbrawl.Engine.Audio;

namespace Ragbrawl.Engine.Hosting;

/// <summary>
/// A host with no window: frames run on a manual clock of fixed length, as fast as the machine allows. Tests
/// and the headless executable drive the whole game through it. Every sound it starts is recorded
/// (<see cref="AudioRecorder"/>); with <see cref="HostOptions.HearMix"/> the recorder also takes the mix, made on the
/// same clock, so tests hear what a player would.
/// </summary>
public sealed class HeadlessHost : EngineHost
{
    public HeadlessHost(HostOptions? options = null) : base(options ?? new HostOptions())
    {
        FrameTime = Options.FrameTime;
        var audio = Context.Get<AudioSystem>();
        audio.AddSink(AudioRecorder);
        if (Options.HearMix) audio.AddOutput(AudioRecorder);
    }

    /// <summary>What the game played, and how loud the mix was.</summary>
    public RecordingAudioSink AudioRecorder { get; } = new();

    /// <summary>Real seconds that one frame takes on the manual clock.</summary>
    public float FrameTime { get; set; }

    public void RunFrame() => RunFrame(FrameTime);

    public void RunFrames(int count)
    {
        for (int i = 0; i < count; i++) RunFrame(FrameTime);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real (unscaled) time have passed on the manual clock.</summary>
    public void RunFor(float seconds)
    {
        int frames = (int)Math.Ceiling(seconds / FrameTime - 1e-6);
        RunFrames(Math.Max(0, frames));
    }

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds (checked before each frame), for at most
    /// <paramref name="timeoutSeconds"/> of real time on the manual clock; then fails with a message that names it.
    /// </summary>
    public void RunUntil(Func<bool> condition, float timeoutSeconds, string? what = null)
    {
        int maxFrames = (int)Math.Ceiling(timeoutSeconds / FrameTime);
        for (int i = 0; i <= maxFrames; i++)
        {
            EngineContext.MakeCurrent(Context);
            if (condition()) return;
            if (i < maxFrames) RunFrame(FrameTime);
        }
        throw new TimeoutException($"condition {(what is null ? "" : $"'{what}' ")}did not hold within {timeoutSeconds} s " +
                                   $"(game time {Context.Time.GameTime:0.###} s, frame {Context.Time.FrameCount})");
    }
}
