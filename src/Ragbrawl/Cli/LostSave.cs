using Ragbrawl.Engine;
using Ragbrawl.Engine.Storage;

namespace Ragbrawl.Cli;

/// <summary>
/// At the end of a run, after the quit's own save: a store still holding unwritten values lost them. The game
/// played on with them in memory; the run's last line says so, and why, rather than ending as if all were kept.
/// </summary>
public static class LostSave
{
    /// <summary>The line to end the run with, or none when everything reached the disk.</summary>
    public static string? Line(EngineContext context)
    {
        var lost = context.Get<StoreShelf>().Opened.Where(s => s.IsDirty)
            .Select(s => $"{s.StoreName}: {s.SaveFailure ?? "it was not written"}").ToList();
        return lost.Count == 0 ? null
            : $"ragbrawl: progress could not be saved ({string.Join("; ", lost)}); the game played on, but what this run changed is lost";
    }

    /// <summary>Writes <see cref="Line"/> if there is one; true when progress was lost.</summary>
    public static bool Report(EngineContext context, TextWriter output)
    {
        if (Line(context) is not { } line) return false;
        output.WriteLine(line);
        return true;
    }
}
