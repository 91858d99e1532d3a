using Ragbrawl.Cli;
using Ragbrawl.Engine.Raylib.Tests;
using Ragbrawl.Tests.Support;
using RL = Raylib_cs.Raylib;

namespace Ragbrawl.Tests.Startup;

/// <summary>
/// A player who starts the game from a desktop has no console: a start that refuses its content shows the
/// message in the window, with a button to close it, as well as writing it out.
/// </summary>
public sealed class WindowedRefusalTests : IDisposable
{
    private readonly ContentCopy _content = new();

    public void Dispose() => _content.Dispose();

    [DisplayFact]
    public void The_window_shows_why_the_game_cannot_start()
    {
        var config = ContentCopy.ReadShipped("GameConfig.json").AsObject();
        config["PlayerSpeed"] = 1e-30;
        _content.Write("GameConfig.json", config);
        string home = Path.Combine(_content.Root, "home");
        Directory.CreateDirectory(home);
        string shot = Path.Combine(_content.Root, "refusal.png");

        var run = ChildRun.Start(home, ["--frames", "20", "--screenshot", shot, "--content", _content.Folder, "--data-dir", _content.DataFolder]);

        Assert.False(run.TimedOut || run.OverMemory, run.ToString());
        Assert.Equal(AppCommand.Failed, run.ExitCode);
        Assert.False(run.ShowsStackTrace, run.ToString());
        Assert.Equal("ragbrawl: cannot start: content/GameConfig.json: field 'PlayerSpeed' must be from 0.5 to 20 (found 1E-30)", run.Error.Trim());
        Assert.True(File.Exists(shot), run.ToString());

        // The picture is the refusal's card, not the lobby: the red title ribbon at the top, the blue card below
        // it, the dark ink around it, and the message's white text inside the card.
        var image = RL.LoadImage(shot);
        try
        {
            Assert.Equal((540, 960), (image.Width, image.Height));
            AssertNear(RL.GetImageColor(image, 120, 160), 0xFF, 0x54, 0x68, "the ribbon");
            AssertNear(RL.GetImageColor(image, 60, 770), 0x3A, 0x4A, 0xA8, "the card");
            AssertNear(RL.GetImageColor(image, 10, 10), 0x14, 0x18, 0x38, "the backdrop");
            int white = 0;
            for (int y = 360; y < 480; y++)
                for (int x = 80; x < 460; x++)
                    if (RL.GetImageColor(image, x, y) is { R: > 230, G: > 230, B: > 230 }) white++;
            Assert.True(white > 500, $"only {white} white pixels where the message goes");
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    private static void AssertNear(Raylib_cs.Color c, int r, int g, int b, string what) =>
        Assert.True(Math.Abs(c.R - r) < 24 && Math.Abs(c.G - g) < 24 && Math.Abs(c.B - b) < 24, $"{what} is ({c.R}, {c.G}, {c.B})");
}
