using System.Diagnostics;
using System.Globalization;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Diagnostics;

namespace Ragbrawl.Cli;

/// <summary>
/// Where a windowed start spends its time, in milliseconds from the process's start: the runtime's own start up to
/// the game's first line, the window and its drawing set up, the content and the scene, and the first frame drawn.
/// Said once in the log (the start-up report reads it there).
/// </summary>
internal sealed class StartupTimes
{
    private static readonly double s_main = Since();
    private readonly List<(string Part, double At)> _marks = new(4);

    /// <summary>Noted now: the game's code began a moment ago.</summary>
    public static void MainReached() => _ = s_main;

    public void Mark(string part) => _marks.Add((part, Since()));

    /// <summary>After the first frame the loop runs, one line in the log.</summary>
    public void SayAfterFirstFrame(EngineContext context)
    {
        bool said = false;
        context.Loop.Add(FramePhase.EndOfFrame, int.MaxValue, () =>
        {
            if (said) return;
            said = true;
            Mark("first frame drawn");
            var line = string.Join(", ", _marks.Select(m => string.Create(CultureInfo.InvariantCulture, $"{m.Part} {m.At:0}")));
            context.Logs.Write(LogLevel.Info, string.Create(CultureInfo.InvariantCulture, $"start-up: the game's code reached {s_main:0}, {line}"));
        });
    }

    private static double Since()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }
}
