using Ragbrawl.Autoplay;
using Ragbrawl.Content.Loading;
using Ragbrawl.Content.Stage;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Hosting;
using Ragbrawl.Engine.Raylib.Hosting;

namespace Ragbrawl.Cli;

/// <summary>Picks the host the options ask for, puts the scene in it and runs it.</summary>
public static class Launcher
{
    public const string ApplicationName = "Ragbrawl";

    public static int Run(RunOptions options, TextWriter output, TextWriter error)
    {
        // The built-in player must not play on the player's own saved game, and a run is repeatable only from a
        // known start: without a data folder it plays in a fresh one that goes when it ends.
        string? scratch = options.Autoplay && options.DataDirectory is null ? Directory.CreateTempSubdirectory("ragbrawl-autoplay-").FullName : null;
        var hostOptions = new HostOptions
        {
            ApplicationName = ApplicationName,
            DataDirectory = options.DataDirectory ?? scratch,
            ScreenWidth = options.Width,
            ScreenHeight = options.Height,
            Seed = options.Seed,
            LogSinks = options.Autoplay ? [new ErrorLogSink(error)] : [],
        };
        try
        {
            if (options.Gallery is { } gallery) return RunGallery(options, gallery, hostOptions, output, error);
            if (options.Autoplay && options.Headless) return RunAutoplayHeadless(options, hostOptions, output, error);
            return options.Headless ? RunHeadless(options, hostOptions, output, error) : RunWindowed(options, hostOptions, output, error);
        }
        finally
        {
            if (scratch is not null) TryDelete(scratch);
        }
    }

    private static int RunAutoplayHeadless(RunOptions options, HostOptions hostOptions, TextWriter output, TextWriter error)
    {
        using var host = new HeadlessHost(hostOptions);
        if (!BuildScene(host.Scene, options, error)) return AppCommand.Failed;
        var player = StartPlayer(host.Context, options);
        var summary = HeadlessPlay.Play(host, player, options.Levels, output);
        host.Quit();
        return summary.Stuck is null ? AppCommand.Ok : AppCommand.Failed;
    }

    /// <summary>The built-in player, seeded from the run's seed so that a seeded run plays the same way each time.</summary>
    private static AutoPlayer StartPlayer(EngineContext context, RunOptions options) =>
        new(context, new AutoplaySettings
        {
            Seed = options.Seed ?? Environment.TickCount,
            StopAfter = options.Levels,
            ReactionTime = options.Reaction ?? new AutoplaySettings().ReactionTime,
        });

    /// <summary>
    /// Reads the content inside the host's run (its templates need the host's context) and puts the game's scene
    /// live; a broken content file stops the start here, with its one message.
    /// </summary>
    private static bool BuildScene(Scene scene, RunOptions options, TextWriter error)
    {
        if (LoadContent(options, error) is not { } content) return false;
        scene.Context.Get<Core.Replay.ReplayOptions>().Off = options.NoReplay;
        GameSceneBuilder.AddTo(scene, content);
        return true;
    }

    /// <summary>All content, or none after writing the one message that names the file and the field.</summary>
    public static GameContent? LoadContent(RunOptions options, TextWriter error)
    {
        try
        {
            return ContentLoader.Load(options.ContentFolder);
        }
        catch (ContentException e)
        {
            error.WriteLine($"ragbrawl: cannot start: {e.Message}");
            return null;
        }
    }

    private static void TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    private static int RunHeadless(RunOptions options, HostOptions hostOptions, TextWriter output, TextWriter error)
    {
        using var host = new HeadlessHost(hostOptions);
        // A broken content file stops the start here, with its one message (its templates need the host's context).
        if (!BuildScene(host.Scene, options, error)) return AppCommand.Failed;
        int frames = options.Frames ?? RunOptions.DefaultHeadlessFrames;
        host.RunFrames(frames);
        host.Quit();
        output.WriteLine($"ragbrawl: ran {frames} frames headless ({host.Context.Time.GameTime:0.00} s of game time)");
        return AppCommand.Ok;
    }

    private static int RunGallery(RunOptions options, string folder, HostOptions hostOptions, TextWriter output, TextWriter error)
    {
        if (DesktopHost.WhyNoWindow() is { } why)
        {
            error.WriteLine($"ragbrawl: --gallery draws with a window and cannot open one ({why}); run it under a virtual screen (xvfb-run -a).");
            return AppCommand.NoWindow;
        }
        using var host = new DesktopHost(hostOptions, new DesktopOptions { Title = ApplicationName + " gallery", Hidden = true, VSync = false });
        if (LoadContent(options, error) is null) return AppCommand.Failed;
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
        if (!BuildScene(host.Scene, options, error)) return AppCommand.Failed;
        Replay.ReplayPictures.Attach(host, options.ReplayStrip, output, error);
        if (options.Autoplay)
        {
            var player = StartPlayer(host.Context, options);
            player.Report.OnResult += r => output.WriteLine(r.ToString());
            player.OnDone += host.RequestClose;
            var played = host.Run();
            output.WriteLine($"won {player.Report.Results.Take(options.Levels).Count(r => r.Won)} of {options.Levels}");
            output.WriteLine($"ragbrawl: {played}");
            return AppCommand.Ok;
        }
        var stats = host.Run();
        output.WriteLine($"ragbrawl: {stats}");
        if (options.Screenshot is { } shot) output.WriteLine(File.Exists(shot) ? $"ragbrawl: screenshot {shot}" : $"ragbrawl: the screenshot {shot} could not be written");
        return AppCommand.Ok;
    }
}
