using Ragbrawl.Engine.Diagnostics;

namespace Ragbrawl.Engine;

/// <summary>The info and error logs of the current context (the console when there is none).</summary>
public static class Log
{
    private static readonly LogHub s_noContext = new();

    private static LogHub Hub => EngineContext.CurrentOrNull?.Logs ?? s_noContext;

    public static void Info(string message) => Hub.Write(LogLevel.Info, message);

    public static void Error(string message) => Hub.Write(LogLevel.Error, message);

    public static void Exception(Exception e, string where) => Hub.Exception(e, where);
}
