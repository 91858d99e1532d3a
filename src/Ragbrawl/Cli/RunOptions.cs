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
}
