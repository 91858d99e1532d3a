using Ragbrawl.Content.Interface;
using Ragbrawl.Engine.Diagnostics;
using Ragbrawl.Engine.Hosting;
using Ragbrawl.Engine.Raylib.Hosting;

namespace Ragbrawl.Cli;

/// <summary>
/// A start on a data folder that another game holds: one line, the same in the window for a player who started
/// it from a desktop, and exit code 4. Nothing in the folder is read or written: not the saves, not the log.
/// </summary>
public static class FolderInUse
{
    public const string Hint = "Close the other game, then start again.";

    public static string Line(string dataFolder) =>
        $"ragbrawl: the game is already running in this data folder ({dataFolder}); close it first, or play on another folder with --data-dir";

    public static int Refuse(RunOptions options, string dataFolder, TextWriter error)
    {
        error.WriteLine(Line(dataFolder));
        bool windowed = !options.Headless && options.Gallery is null && options.FightStrip is null;
        if (windowed && DesktopHost.WhyNoWindow() is null) Show(options, dataFolder, error);
        return AppCommand.AlreadyRunning;
    }

    private static void Show(RunOptions options, string dataFolder, TextWriter error)
    {
        // A host without a data folder keeps what it makes in a folder of its own, gone when it goes.
        var hostOptions = new HostOptions
        {
            ApplicationName = Launcher.ApplicationName,
            ScreenWidth = options.Width,
            ScreenHeight = options.Height,
            LogSinks = [new ConsoleLogSink(LogLevel.Warning, error, error)],
        };
        var desktop = new DesktopOptions { Title = Launcher.ApplicationName, IconPath = Launcher.IconPath, FrameLimit = options.Frames, ScreenshotPath = options.Screenshot };
        using var host = new DesktopHost(hostOptions, desktop);
        host.Scene.Add(RefusalScreenBuilder.Build($"The game is already running in this data folder:\n{dataFolder}", host.RequestClose, Hint));
        host.Run();
    }
}
