using Ragbrawl.Engine.Diagnostics;

namespace Ragbrawl.Engine.Hosting;

/// <summary>What a host is told when it is made.</summary>
public sealed record HostOptions
{
    public int ScreenWidth { get; init; } = 540;
    public int ScreenHeight { get; init; } = 960;

    /// <summary>Length of one frame on the manual clock of the headless host.</summary>
    public float FrameTime { get; init; } = 1f / 60f;

    /// <summary>Seed of the random numbers; none: seeded from the clock.</summary>
    public int? Seed { get; init; }

    /// <summary>Name of the application; names the folder of its persistent data.</summary>
    public string ApplicationName { get; init; } = "Ragbrawl.Engine";

    /// <summary>
    /// The folder of the run's persistent files. None: a fresh folder of the host's own, removed when the host is
    /// disposed, so tests and tools never touch the player's files; the game passes the user's data folder
    /// (<see cref="Storage.DataFolder.ForUser"/>) or the one the player chose.
    /// </summary>
    public string? DataDirectory { get; init; }

    /// <summary>
    /// Whether the headless host's recorder also takes the mixed samples (<see cref="Audio.RecordingAudioSink.Rms"/>,
    /// its peaks), so that the sound is mixed with no other output. Off, it still hears every sound started and every
    /// change of music, and a run with no output mixes nothing.
    /// </summary>
    public bool HearMix { get; init; }

    /// <summary>Log sinks of the context; none: the console.</summary>
    public IReadOnlyList<ILogSink> LogSinks { get; init; } = [];
}
