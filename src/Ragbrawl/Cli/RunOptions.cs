namespace Ragbrawl.Cli;

/// <summary>What the command line asked for, checked.</summary>
public sealed record RunOptions
{
    public const int DefaultHeadlessFrames = 600;
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public string? DataDirectory { get; init; }
    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;

    /// <summary>The size was asked for: it wins over the window's remembered place.</summary>
    public bool SizeGiven { get; init; }

    /// <summary>Every log line on the console too, not only warnings and errors.</summary>
    public bool Verbose { get; init; }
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

    /// <summary>Start silent, leaving the saved sound and music switches as they are.</summary>
    public bool Mute { get; init; }

    /// <summary>Also mix the game's sound into this WAV file.</summary>
    public string? AudioOut { get; init; }

    /// <summary>Draw pictures around the built-in player's first strong blow into this PNG, then stop.</summary>
    public string? FightStrip { get; init; }

    /// <summary>With the built-in player: who plays.</summary>
    public Ragbrawl.Autoplay.PlayerKind Player { get; init; } = Ragbrawl.Autoplay.PlayerKind.Quick;

    /// <summary>The difficulty of this run, whatever the saved choice (which it leaves as it is); none: the saved choice.</summary>
    public Core.Challenge.Difficulty? Difficulty { get; init; }

    /// <summary>No replay of the finishing blow in this run, whatever the preference says.</summary>
    public bool NoReplay { get; init; }

    /// <summary>Smooth edges on or off for this run; none: the saved setting.</summary>
    public bool? SmoothEdges { get; init; }

    /// <summary>The run's own render scale in per cent (0: follow the frames), or none for the saved setting.</summary>
    public int? RenderScale { get; init; }

    /// <summary>With the built-in player: what it plays with, the pointer or the keys alone.</summary>
    public Ragbrawl.Autoplay.PlayerInput Input { get; init; } = Ragbrawl.Autoplay.PlayerInput.Pointer;

    /// <summary>"Click to grab" for this run, whatever the saved setting; none: the saved setting.</summary>
    public bool? ClickToGrab { get; init; }

    /// <summary>A folder where each replay is kept as a contact sheet of its frames (windowed runs).</summary>
    public string? ReplayStrip { get; init; }

    /// <summary>With the built-in player: the leg and hand weapons it takes from the stands.</summary>
    public (Core.PlayerAssamble.LegsParts Legs, Core.PlayerAssamble.HandParts Hands)? Weapons { get; init; }
}
