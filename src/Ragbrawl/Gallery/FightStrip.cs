using System.Globalization;
using Core.Events;
using Core.Feedback;
using Ragbrawl.Autoplay;
using Ragbrawl.Content.Loading;
using Ragbrawl.Content.Stage;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Hosting;
using Ragbrawl.Engine.Raylib.Drawing;
using Ragbrawl.Engine.Raylib.Hosting;

namespace Ragbrawl.Gallery;

/// <summary>
/// A strip of pictures 0.05 s of real time apart around the first strong blow the built-in player lands: how
/// a blow reads (the hold, the flash, the burst, the word). The run is played twice from the same seed on fresh
/// folders, headless first to find the blow's frame, then drawn from a little before it.
/// </summary>
public static class FightStrip
{
    public const float FrameTime = 1f / 60f;
    public const int FramesApart = 3;
    public const int CellsBefore = 2;
    public const int Columns = 6;
    public const int Rows = 2;
    private const int CellWidth = 270;
    private const int CellHeight = 480;
    private const float Patience = 300f;

    /// <summary>Writes the strip to <paramref name="path"/>; none (with a line on <paramref name="error"/>) when no such blow came.</summary>
    /// <remarks>The content is read inside each run (its templates belong to the run's context).</remarks>
    public static string? Draw(HostOptions options, Func<GameContent?> content, int seed, string path, TextWriter error, bool? smoothEdges = null)
    {
        int? blowFrame = FindBlow(options, content, seed);
        if (blowFrame is not { } frame)
        {
            error.WriteLine($"ragbrawl: the built-in player landed no strong blow within {Patience:0} s; no strip drawn");
            return null;
        }
        string folder = Directory.CreateTempSubdirectory("ragbrawl-strip-").FullName;
        try
        {
            using var host = new DesktopHost(options with { DataDirectory = folder },
                new DesktopOptions { Title = "Ragbrawl fight strip", Hidden = true, VSync = false, Audio = false });
            if (smoothEdges is { } on) host.Context.Get<HostControl>().ChooseSmoothEdgesForRun(on);
            if (content() is not { } loaded) return null;
            GameSceneBuilder.AddTo(host.Scene, loaded);
            _ = new AutoPlayer(host.Context, new AutoplaySettings { Seed = seed });
            int start = frame - CellsBefore * FramesApart;
            while (host.Context.Time.FrameCount < start) host.Advance(FrameTime);
            using var sheet = new ContactSheet(Columns, Rows, CellWidth, CellHeight,
                $"A blow, every {FramesApart * FrameTime:0.00} s of real time (seed {seed})");
            for (int cell = 0; cell < Columns * Rows; cell++)
            {
                float at = (cell - CellsBefore) * FramesApart * FrameTime;
                string caption = cell == CellsBefore ? "the blow" : string.Create(CultureInfo.InvariantCulture, $"{at:+0.00;-0.00} s");
                host.DrawInto(sheet, cell % Columns, cell / Columns, caption);
                for (int f = 0; f < FramesApart; f++) host.Advance(FrameTime);
            }
            sheet.Save(path);
            return path;
        }
        finally
        {
            try
            {
                Directory.Delete(folder, true);
            }
            catch (IOException)
            {
            }
        }
    }

    // The frame after the one in which the first blow strong enough for a word lands on an enemy: the first
    // frame that shows it.
    private static int? FindBlow(HostOptions options, Func<GameContent?> content, int seed)
    {
        string folder = Directory.CreateTempSubdirectory("ragbrawl-strip-").FullName;
        try
        {
            using var host = new HeadlessHost(options with { DataDirectory = folder, FrameTime = FrameTime });
            if (content() is not { } loaded) return null;
            GameSceneBuilder.AddTo(host.Scene, loaded);
            _ = new AutoPlayer(host.Context, new AutoplaySettings { Seed = seed });
            int? found = null;
            EventAggregator.Subscribe<BlowLanded>((_, b) =>
            {
                if (found is null && !b.OnFighter && BlowFeel.WordOf(b) != ImpactWord.None) found = host.Context.Time.FrameCount + 1;
            });
            host.RunUntil(() => found is not null || host.Context.Time.RealTime > Patience, Patience + 1f, "a strong blow");
            return found;
        }
        finally
        {
            try
            {
                Directory.Delete(folder, true);
            }
            catch (IOException)
            {
            }
        }
    }
}
