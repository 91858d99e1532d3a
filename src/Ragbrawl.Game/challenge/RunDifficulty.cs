namespace Core.Challenge;

/// <summary>A difficulty asked for on the command line: it holds for this run and leaves the saved choice alone.</summary>
public sealed class RunDifficulty
{
    /// <summary>The run's difficulty; none: the saved choice.</summary>
    public Difficulty? Override { get; set; }
}
