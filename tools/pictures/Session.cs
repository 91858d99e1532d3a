using Raylib_cs;
using Ragbrawl.Autoplay;
using Ragbrawl.Content.Loading;
using Ragbrawl.Content.Stage;
using Ragbrawl.Engine.Diagnostics;
using Ragbrawl.Engine.Hosting;
using Ragbrawl.Engine.Raylib.Drawing;
using Ragbrawl.Engine.Raylib.Hosting;

namespace Ragbrawl.Pictures;

/// <summary>
/// One run of the real game, drawn offscreen in a hidden window on a manual clock, on a data folder of its own
/// that starts at the given level. A built-in player, if one is asked for, plays it through the same input a
/// person uses; everything else is read off the screen.
/// </summary>
public sealed class Session : IDisposable
{
    public const float FrameTime = 1f / 60f;

    private readonly string _folder;
    private readonly DesktopHost _host;

    public Session(int width, int height, int level = 1, int seed = 1, AutoplaySettings? player = null)
    {
        _folder = Directory.CreateTempSubdirectory("ragbrawl-pictures-").FullName;
        // Levels past the first are reached by a saved progress, as a returning player's would be.
        if (level > 1) File.WriteAllText(Path.Combine(_folder, "store.json"), $"{{\"LevelProgression\": {level}}}");
        _host = new DesktopHost(
            new HostOptions
            {
                ApplicationName = "Ragbrawl",
                DataDirectory = _folder,
                Seed = seed,
                ScreenWidth = width,
                ScreenHeight = height,
                // The game's chatter stays out of the tool's output; what went wrong does not.
                LogSinks = [new ConsoleLogSink(LogLevel.Warning)],
            },
            new DesktopOptions { Title = "Ragbrawl pictures", Hidden = true, VSync = false, Audio = false });
        GameSceneBuilder.AddTo(_host.Scene, ContentLoader.Load());
        Sight = player is null ? new Sight(_host.Context) : new AutoPlayer(_host.Context, player).Sight;
    }

    public Sight Sight { get; }

    public int Width => _host.Context.ScreenWidth;

    public int Height => _host.Context.ScreenHeight;

    /// <summary>Game time since the run began (the manual clock).</summary>
    public float Time { get; private set; }

    public void Advance()
    {
        _host.Advance(FrameTime);
        Time += FrameTime;
    }

    public void Run(float seconds)
    {
        float end = Time + seconds;
        while (Time < end) Advance();
    }

    /// <summary>Runs frames until <paramref name="seen"/> holds; a clear failure if it never does within <paramref name="patience"/> seconds.</summary>
    public void Until(Func<bool> seen, float patience, string what)
    {
        float end = Time + patience;
        while (!seen())
        {
            if (Time >= end) throw new PictureMissed($"{what} did not come within {patience:0} s of game time");
            Advance();
        }
    }

    /// <summary>The window's picture now, at its own size.</summary>
    public void Save(string path)
    {
        using (var sheet = new ContactSheet(1, 1, Width, Height))
        {
            _host.DrawInto(sheet, 0, 0);
            sheet.Save(path);
        }
        // A sheet keeps a caption strip under each cell; the window's picture ends above it.
        var image = Raylib.LoadImage(path);
        try
        {
            Raylib.ImageCrop(ref image, new Rectangle(0, 0, Width, Height));
            if (!Raylib.ExportImage(image, path)) throw new IOException($"could not write {path}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        Console.WriteLine($"pictures: wrote {path}");
    }

    /// <summary>The window's picture now, scaled into one cell of a strip.</summary>
    public void DrawInto(ContactSheet sheet, int cell, string caption) =>
        _host.DrawInto(sheet, cell % sheet.Columns, cell / sheet.Columns, caption);

    public void Dispose()
    {
        _host.Dispose();
        try
        {
            Directory.Delete(_folder, true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>What a picture waits for never showed: the game has changed under the tool.</summary>
public sealed class PictureMissed(string message) : Exception(message);
