namespace Ragbrawl.Engine.Animation;

/// <summary>A clip or controller that cannot be used, with the file (or builder) and the field at fault.</summary>
public sealed class AnimationDataException : Exception
{
    public AnimationDataException(string source, string field, string problem)
        : base($"{source}: {field}: {problem}")
    {
        Source = source;
        Field = field;
        Problem = problem;
    }

    /// <summary>The file, or the name of a clip or controller built in code.</summary>
    public new string Source { get; }

    /// <summary>Where in it, as a path of fields ("tracks[2].rotations[0].t").</summary>
    public string Field { get; }

    public string Problem { get; }
}
