using Ragbrawl.Engine.Diagnostics;

namespace Ragbrawl.Engine;

/// <summary>The info, warning and error logs of the current context (the console when there is none).</summary>
public static class Log
{
    private static readonly LogHub s_noContext = new();

    private static LogHub Hub => EngineContext.CurrentOrNull?.Logs ?? s_noContext;

    public static void Info(string message) => Hub.Write(LogLevel.Info, message);

    /// <summary>Something is not as it should be, and the game goes on.</summary>
    public static void Warning(string message) => Hub.Write(LogLevel.Warning, message);

    public static void Error(string message) => Hub.Write(LogLevel.Error, message);

    public static void Exception(Exception e, string where) => Hub.Exception(e, where);
}
