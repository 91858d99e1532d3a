using Ragbrawl.Autoplay;
using Ragbrawl.Content.Interface;
using Ragbrawl.Content.Loading;
using Ragbrawl.Content.Stage;
using Core.PlayerModule;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Diagnostics;
using Ragbrawl.Engine.Hosting;
using Ragbrawl.Engine.Raylib.Hosting;
using Ragbrawl.Engine.Storage;

namespace Ragbrawl.Cli;

/// <summary>Picks the host the options ask for, puts the scene in it and runs it.</summary>
public static class Launcher
{
    public const string ApplicationName = "Ragbrawl";

    /// <summary>The log file's name in the data folder: <c>ragbrawl.log</c>, the two runs before as <c>ragbrawl.1.log</c> and <c>ragbrawl.2.log</c>.</summary>
    public const string LogName = "ragbrawl";

    /// <summary>The file whose lock a run holds, so that one game at a time plays on a data folder.</summary>
    public const string LockName = "ragbrawl.lock";

    /// <summary>The window's icon, beside the executable.</summary>
    public static string IconPath => Path.Combine(AppContext.BaseDirectory, "ragbrawl.png");

    public static int Run(RunOptions options, TextWriter output, TextWriter error)
    {
        // The built-in player must not play on the player's own saved game, and a run is repeatable only from a
        // known start: without a data folder it plays in a fresh one that goes when it ends.
        string? scratch = options.Autoplay && options.DataDirectory is null ? Directory.CreateTempSubdirectory("ragbrawl-autoplay-").FullName : null;
        string dataFolder = options.DataDirectory ?? scratch ?? DataFolder.ForUser(ApplicationName);
        // Everything goes to the log file; the console shows what is wrong (all of it with --verbose).
        var console = new ConsoleLogSink(options.Verbose ? LogLevel.Info : LogLevel.Warning, output, error);
        // The sound file is opened before anything else, the data folder's lock and log included: a path that
        // cannot be written ends the run here and leaves nothing behind in the data folder. Pictures-only runs make
        // no sound.
        bool plays = options.Gallery is null && options.FightStrip is null;
        var audio = plays ? RunAudio.Open(options, error) : null;
        try
        {
            if (plays && audio is null) return AppCommand.BadOptions;
            // Before anything in the folder is touched: a second game on it would write its older progress over
            // this one's, and move its live log aside.
            var locked = DataFolderLock.TryTake(dataFolder, LockName, out var folderLock, out string? why);
            if (locked == DataFolderLock.Outcome.Held) return FolderInUse.Refuse(options, dataFolder, error);
            if (locked == DataFolderLock.Outcome.Unavailable)
                console.Write(LogLevel.Warning, $"the data folder {dataFolder} takes no lock file ({why}); nothing stops a second game on it");
            using (folderLock)
                return RunLocked(options, dataFolder, audio, console, output, error);
        }
        finally
        {
            audio?.Dispose();
            if (scratch is not null) TryDelete(scratch);
        }
    }

    private static int RunLocked(RunOptions options, string dataFolder, RunAudio? audio, ConsoleLogSink console, TextWriter output, TextWriter error)
    {
        Content.Sounds.GameSounds.Prepare();
        // The log file gives way to the saves: when it stops (a full disk) the console hears it once.
        using var log = new RunLog(dataFolder, LogName, options: new LogFileOptions { OnStopped = why => console.Write(LogLevel.Warning, why) });
        // Which build wrote the log, and what it was asked for: the first thing a bug report needs.
        log.Write(LogLevel.Info, $"ragbrawl {AppCommand.Version} on {System.Runtime.InteropServices.RuntimeInformation.OSDescription}: {options}");
        // Read under the lock, so no other game is buying as this looks.
        if (OwnedWeapons.Refusal(options, dataFolder, [log, console]) is { } refused)
        {
            Refuse(log, error, $"ragbrawl: {refused}");
            return AppCommand.BadOptions;
        }
        var hostOptions = new HostOptions
        {
            ApplicationName = ApplicationName,
            DataDirectory = dataFolder,
            ScreenWidth = options.Width,
            ScreenHeight = options.Height,
            Seed = options.Seed,
            LogSinks = [log, console],
        };
        if (options.Gallery is { } gallery) return RunGallery(options, gallery, hostOptions, log, output, error);
        if (options.FightStrip is { } strip) return RunFightStrip(options, strip, hostOptions, log, output, error);
        if (options.Autoplay && options.Headless) return RunAutoplayHeadless(options, hostOptions, log, audio!, output, error);
        return options.Headless ? RunHeadless(options, hostOptions, log, audio!, output, error) : RunWindowed(options, hostOptions, log, audio!, output, error);
    }

    private static int RunAutoplayHeadless(RunOptions options, HostOptions hostOptions, RunLog log, RunAudio audio, TextWriter output, TextWriter error)
    {
        using var host = new HeadlessHost(hostOptions);
        audio.Attach(host.Context);
        if (!BuildScene(host.Scene, options, log, error)) return AppCommand.Failed;
        var player = StartPlayer(host.Context, options);
        var summary = HeadlessPlay.Play(host, player, options.Levels, output);
        host.Quit();
        if (audio.ClosingLine(host.Context) is { } line) output.WriteLine(line);
        if (summary.Stuck is not null) return AppCommand.Failed;
        return LostSave.Report(host.Context, output) ? AppCommand.ProgressLost : AppCommand.Ok;
    }

    /// <summary>The built-in player, seeded from the run's seed so that a seeded run plays the same way each time.</summary>
    private static AutoPlayer StartPlayer(EngineContext context, RunOptions options) =>
        new(context, new AutoplaySettings
        {
            Seed = options.Seed ?? Environment.TickCount,
            StopAfter = options.Levels,
            ReactionTime = options.Reaction,
            Player = options.Player,
            Weapons = options.Weapons,
            Input = options.Input,
            ClickToGrab = options.ClickToGrab ?? Preferences.Of(context).ClickToGrab,
        });

    /// <summary>
    /// Reads the content inside the host's run (its templates need the host's context) and puts the game's scene
    /// live; a broken content file stops the start here, with its one message. Either way the log hears how the
    /// start went.
    /// </summary>
    private static bool BuildScene(Scene scene, RunOptions options, RunLog log, TextWriter error) => BuildScene(scene, options, log, error, out _);

    private static bool BuildScene(Scene scene, RunOptions options, RunLog log, TextWriter error, out string? refusal)
    {
        if (LoadContent(options, log, error, out refusal) is not { } content) return false;
        scene.Context.Get<Core.Replay.ReplayOptions>().Off = options.NoReplay;
        scene.Context.Get<Core.Challenge.RunDifficulty>().Override = options.Difficulty;
        scene.Context.Get<Core.Controls.Controls>().ClickToGrabForRun = options.ClickToGrab;
        GameSceneBuilder.AddTo(scene, content);
        log.Started();
        return true;
    }

    /// <summary>All content, or none after writing the one message that names the file and the field.</summary>
    public static GameContent? LoadContent(RunOptions options, TextWriter error) => LoadContent(options, null, error, out _);

    private static GameContent? LoadContent(RunOptions options, RunLog? log, TextWriter error, out string? refusal)
    {
        refusal = null;
        try
        {
            return ContentLoader.Load(options.ContentFolder);
        }
        catch (ContentException e)
        {
            refusal = e.Message;
            Refuse(log, error, $"ragbrawl: cannot start: {e.Message}");
            return null;
        }
    }

    /// <summary>A start that cannot go on: its one line on the console, and into the log without pushing the last run's log out.</summary>
    private static void Refuse(RunLog? log, TextWriter error, string line)
    {
        error.WriteLine(line);
        log?.Refused(line);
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

    private static int RunHeadless(RunOptions options, HostOptions hostOptions, RunLog log, RunAudio audio, TextWriter output, TextWriter error)
    {
        using var host = new HeadlessHost(hostOptions);
        audio.Attach(host.Context);
        // A broken content file stops the start here, with its one message (its templates need the host's context).
        if (!BuildScene(host.Scene, options, log, error)) return AppCommand.Failed;
        int frames = options.Frames ?? RunOptions.DefaultHeadlessFrames;
        host.RunFrames(frames);
        host.Quit();
        output.WriteLine($"ragbrawl: ran {frames} frame{(frames == 1 ? "" : "s")} headless ({host.Context.Time.GameTime:0.00} s of game time)");
        if (audio.ClosingLine(host.Context) is { } line) output.WriteLine(line);
        return LostSave.Report(host.Context, output) ? AppCommand.ProgressLost : AppCommand.Ok;
    }

    private static int RunGallery(RunOptions options, string folder, HostOptions hostOptions, RunLog log, TextWriter output, TextWriter error)
    {
        if (DesktopHost.WhyNoWindow() is { } why)
        {
            Refuse(log, error, $"ragbrawl: --gallery draws with a window and cannot open one ({why}); run it under a virtual screen (xvfb-run -a).");
            return AppCommand.NoWindow;
        }
        using var host = new DesktopHost(hostOptions,
            new DesktopOptions { Title = ApplicationName + " gallery", Hidden = true, VSync = false, Audio = false, SmoothEdges = options.SmoothEdges ?? true });
        ChooseSmoothEdges(host, options);
        if (LoadContent(options, log, error, out _) is null) return AppCommand.Failed;
        log.Started();
        foreach (var sheet in Gallery.CharacterGallery.Draw(host, folder)) output.WriteLine($"ragbrawl: gallery sheet {sheet}");
        return AppCommand.Ok;
    }

    private static int RunFightStrip(RunOptions options, string path, HostOptions hostOptions, RunLog log, TextWriter output, TextWriter error)
    {
        if (DesktopHost.WhyNoWindow() is { } why)
        {
            Refuse(log, error, $"ragbrawl: --fight-strip draws with a window and cannot open one ({why}); run it under a virtual screen (xvfb-run -a).");
            return AppCommand.NoWindow;
        }
        if (Gallery.FightStrip.Draw(hostOptions, () => LoadContent(options, log, error, out _) is { } content ? Started(log, content) : null,
                options.Seed ?? 1, path, error, options.SmoothEdges) is not { } written)
            return AppCommand.Failed;
        output.WriteLine($"ragbrawl: fight strip {written}");
        return AppCommand.Ok;
    }

    private static GameContent Started(RunLog log, GameContent content)
    {
        log.Started();
        return content;
    }

    private static int RunWindowed(RunOptions options, HostOptions hostOptions, RunLog log, RunAudio audio, TextWriter output, TextWriter error)
    {
        if (DesktopHost.WhyNoWindow() is { } why)
        {
            Refuse(log, error, $"ragbrawl: cannot open a window ({why}); run with --headless to play without one.");
            return AppCommand.NoWindow;
        }
        // A player's own run opens where the window was last; a tool's run (a size, a frame count, the built-in
        // player) opens as it is told and leaves the remembered place alone.
        bool remembers = !options.SizeGiven && options.Frames is null && !options.Autoplay;
        var preferences = WindowPreferences(hostOptions);
        var desktop = new DesktopOptions
        {
            Title = ApplicationName,
            IconPath = IconPath,
            FrameLimit = options.Frames,
            ScreenshotPath = options.Screenshot,
            Place = remembers && preferences.Window is { } kept ? new WindowPlacement(kept.X, kept.Y, kept.Width, kept.Height, kept.FullScreen) : null,
            SmoothEdges = options.SmoothEdges ?? preferences.SmoothEdges,
        };
        var startup = new StartupTimes();
        using var host = new DesktopHost(hostOptions, desktop);
        startup.Mark("window open");
        ChooseSmoothEdges(host, options);
        audio.Attach(host.Context);
        bool built = BuildScene(host.Scene, options, log, error, out string? refusal);
        startup.Mark("content and scene");
        startup.SayAfterFirstFrame(host.Context);
        if (!built)
        {
            // Started from a desktop there is no console to read: the window says it too, until it is closed.
            host.Scene.Add(RefusalScreenBuilder.Build(refusal ?? "The game's content could not be read.", host.RequestClose));
            host.Run();
            return AppCommand.Failed;
        }
        if (remembers)
        {
            // Written into the preferences before the game quits, so the quit's save takes it along.
            host.Closing += () =>
            {
                var place = host.Place;
                Preferences.Of(host.Context).Window = new WindowPlace(place.X, place.Y, place.Width, place.Height, place.FullScreen);
            };
        }
        Replay.ReplayPictures.Attach(host, options.ReplayStrip, output, error);
        var logs = host.Context.Logs;
        if (options.Autoplay)
        {
            var player = StartPlayer(host.Context, options);
            player.Report.OnResult += r => output.WriteLine(r.ToString());
            player.OnDone += host.RequestClose;
            var played = host.Run();
            output.WriteLine($"won {player.Report.Results.Take(options.Levels).Count(r => r.Won)} of {options.Levels}");
            logs.Write(LogLevel.Info, $"ragbrawl: {played}");
            if (audio.ClosingLine(host.Context) is { } line) output.WriteLine(line);
            LostSave.Report(host.Context, output);
            return AppCommand.Ok;
        }
        var stats = host.Run();
        logs.Write(LogLevel.Info, $"ragbrawl: {stats}");
        if (audio.ClosingLine(host.Context) is { } closing) output.WriteLine(closing);
        LostSave.Report(host.Context, output);
        if (options.Screenshot is { } shot)
        {
            // A picture that could not be written has been reported by the host, once.
            if (!File.Exists(shot)) return AppCommand.Failed;
            logs.Write(LogLevel.Info, $"ragbrawl: screenshot {shot}");
        }
        return AppCommand.Ok;
    }

    /// <summary>A run that says whether edges are smooth, or its render scale, keeps to it, whatever the game's setting says.</summary>
    internal static void ChooseSmoothEdges(DesktopHost host, RunOptions options)
    {
        if (options.SmoothEdges is { } on) host.Context.Get<HostControl>().ChooseSmoothEdgesForRun(on);
        if (options.RenderScale is { } percent) host.Context.Get<HostControl>().ChooseRenderScaleForRun(percent);
    }

    /// <summary>The preferences file of the run's data folder, read before the window opens (where it was, how it draws).</summary>
    private static Preferences WindowPreferences(HostOptions hostOptions)
    {
        var context = new EngineContext(1)
        {
            ApplicationName = hostOptions.ApplicationName,
            DataDirectory = hostOptions.DataDirectory,
        };
        foreach (var sink in hostOptions.LogSinks) context.Logs.AddSink(sink);
        return Preferences.Of(context);
    }
}
