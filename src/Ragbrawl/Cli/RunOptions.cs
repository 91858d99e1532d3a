namespace Ragbrawl.Cli;

/// <summary>What the command line asked for, checked.</summary>
public sealed record RunOptions
{
    public const int DefaultHeadlessFrames = 600;

    public string? DataDirectory { get; init; }
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public int? Seed { get; init; }
    public string? Gallery { get; init; }

    /// <summary>Where the content is read from; none means the folder shipped beside the game.</summary>
    public string? ContentFolder { get; init; }

    /// <summary>The built-in player plays, through the pointer only.</summary>
    public bool Autoplay { get; init; }

    /// <summary>With the built-in player: stop after this many level results.</summary>
    public int Levels { get; init; } = DefaultAutoplayLevels;

    public const int DefaultAutoplayLevels = 24;

    /// <summary>With the built-in player: its reaction time in seconds; none: its own.</summary>
    public float? Reaction { get; init; }

    /// <summary>No replay of the finishing blow in this run, whatever the preference says.</summary>
    public bool NoReplay { get; init; }

    /// <summary>A folder where each replay is kept as a contact sheet of its frames (windowed runs).</summary>
    public string? ReplayStrip { get; init; }
}
