using Ragbrawl.Engine.Diagnostics;

namespace Ragbrawl.Cli;

/// <summary>Passes on only the errors: an autoplay run's output is its report, and the game's chatter would bury it.</summary>
public sealed class ErrorLogSink(TextWriter error) : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Error) error.WriteLine($"[error] {message}");
    }
}
