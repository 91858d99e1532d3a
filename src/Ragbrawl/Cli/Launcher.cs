using Ragbrawl.Content.Loading;
using Ragbrawl.Engine.Hosting;
using Ragbrawl.Engine.Raylib.Hosting;
using Ragbrawl.Showcase;

namespace Ragbrawl.Cli;

/// <summary>Picks the host the options ask for, puts the scene in it and runs it.</summary>
public static class Launcher
{
    public const string ApplicationName = "Ragbrawl";

    public static int Run(RunOptions options, TextWriter output, TextWriter error)
    {
        var hostOptions = new HostOptions
        {
            ApplicationName = ApplicationName,
            DataDirectory = options.DataDirectory,
            ScreenWidth = options.Width,
            ScreenHeight = options.Height,
            Seed = options.Seed,
        };
        if (options.Gallery is { } gallery) return RunGallery(gallery, hostOptions, output, error);
        return options.Headless ? RunHeadless(options, hostOptions, output) : RunWindowed(options, hostOptions, output, error);
    }

    private static int RunHeadless(RunOptions options, HostOptions hostOptions, TextWriter output)
    {
        using var host = new HeadlessHost(hostOptions);
        // A broken content file stops the start here, with its one message (its templates need the host's context).
        if (ContentLoader.TryLoad() is null) return AppCommand.Failed;
        ShowcaseScene.Build(host.Scene);
        int frames = options.Frames ?? RunOptions.DefaultHeadlessFrames;
        host.RunFrames(frames);
        host.Quit();
        output.WriteLine($"ragbrawl: ran {frames} frames headless ({host.Context.Time.GameTime:0.00} s of game time)");
        return AppCommand.Ok;
    }

    private static int RunGallery(string folder, HostOptions hostOptions, TextWriter output, TextWriter error)
    {
        if (DesktopHost.WhyNoWindow() is { } why)
        {
            error.WriteLine($"ragbrawl: --gallery draws with a window and cannot open one ({why}); run it under a virtual screen (xvfb-run -a).");
            return AppCommand.NoWindow;
        }
        using var host = new DesktopHost(hostOptions, new DesktopOptions { Title = ApplicationName + " gallery", Hidden = true, VSync = false });
        if (ContentLoader.TryLoad() is null) return AppCommand.Failed;
        foreach (var sheet in Gallery.CharacterGallery.Draw(host, folder)) output.WriteLine($"ragbrawl: gallery sheet {sheet}");
        return AppCommand.Ok;
    }

    private static int RunWindowed(RunOptions options, HostOptions hostOptions, TextWriter output, TextWriter error)
    {
        if (DesktopHost.WhyNoWindow() is { } why)
        {
            error.WriteLine($"ragbrawl: cannot open a window ({why}); run with --headless to play without one.");
            return AppCommand.NoWindow;
        }
        var desktop = new DesktopOptions
        {
            Title = ApplicationName,
            FrameLimit = options.Frames,
            ScreenshotPath = options.Screenshot,
        };
        using var host = new DesktopHost(hostOptions, desktop);
        if (ContentLoader.TryLoad() is null) return AppCommand.Failed;
        ShowcaseScene.Build(host.Scene);
        var stats = host.Run();
        output.WriteLine($"ragbrawl: {stats}");
        if (options.Screenshot is { } shot) output.WriteLine(File.Exists(shot) ? $"ragbrawl: screenshot {shot}" : $"ragbrawl: the screenshot {shot} could not be written");
        return AppCommand.Ok;
    }
}
