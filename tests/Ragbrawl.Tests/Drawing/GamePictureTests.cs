using Core.PlayerModule;
using Ragbrawl.Autoplay;
using Ragbrawl.Content.Loading;
using Ragbrawl.Content.Stage;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Diagnostics;
using Ragbrawl.Engine.Hosting;
using Ragbrawl.Engine.Raylib.Drawing;
using Ragbrawl.Engine.Raylib.Hosting;
using Ragbrawl.Engine.Raylib.Tests;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Ragbrawl.Tests.Drawing;

/// <summary>
/// The drawn picture of the game itself, against pictures made before the renderer learnt to batch: level 12's
/// fight (three enemies, the most bodies) at a set moment, the built-in player standing off so that no blow has
/// landed yet, and the lobby (the assembly machine, its stands and the interface's texts) after a set number of
/// frames, each drawn offscreen with the feedback effects (flashes, screen edges, particles, words) switched
/// off. Batching, merged scenery and the interface's shared texture may move a pixel's value by rounding,
/// never the picture. The references were first drawn by the renderer as it was before batching; a change meant
/// to change the game's look takes new ones (RAGBRAWL_WRITE_PICTURE=folder writes what this build draws: look
/// at it first). They were last taken with smooth edges, the fuller fight framing and the lobby's seated stands;
/// the lobby's again with its SHOP button and the stands' names kept under their plinths from any camera.
/// </summary>
public sealed class GamePictureTests
{
    private const int Width = 540, Height = 960;

    /// <summary>Fight frames between the handles coming up and the picture.</summary>
    private const int FramesIntoFight = 20;

    /// <summary>Frames of the lobby before its picture (the machine and the stands have moved in).</summary>
    private const int LobbyFrames = 90;

    [DisplayTheory]
    [InlineData("level12-fight")]
    [InlineData("lobby")]
    public void The_game_draws_as_it_did_before_batching(string scene)
    {
        var picture = Draw(scene, out var log);
        try
        {
            Assert.Empty(log.Errors);
            // RAGBRAWL_WRITE_PICTURE=folder writes the picture drawn, to look at or to make a new reference from a
            // build that draws as the old one did.
            if (Environment.GetEnvironmentVariable("RAGBRAWL_WRITE_PICTURE") is { Length: > 0 } folder)
            {
                Directory.CreateDirectory(folder);
                RL.ExportImage(picture, Path.Combine(folder, scene + ".png"));
            }
            string path = Path.Combine(AppContext.BaseDirectory, "Drawing", scene + ".png");
            var reference = RL.LoadImage(path);
            try
            {
                Assert.True(reference.Width == Width && reference.Height == Height, $"the reference {path} is {reference.Width}×{reference.Height}");
                RL.ImageFormat(ref reference, PixelFormat.UncompressedR8G8B8A8);
                var (meanDifference, offPixels) = Compare(picture, reference);
                // Rounding moves a value by a step or two; an edge may move by a pixel. A shape missing, moved,
                // recoloured or drawn in the wrong order moves thousands of pixels by far more.
                Assert.True(meanDifference < 0.6, $"the picture differs from the reference by {meanDifference:0.00} levels on average");
                Assert.True(offPixels < Width * Height / 500, $"{offPixels} pixels differ from the reference by more than 12 levels");
            }
            finally
            {
                RL.UnloadImage(reference);
            }
        }
        finally
        {
            RL.UnloadImage(picture);
        }
    }

    private static Image Draw(string scene, out CaptureLogSink log)
    {
        log = new CaptureLogSink();
        string data = Directory.CreateTempSubdirectory("ragbrawl-picture-").FullName;
        try
        {
            using var host = new DesktopHost(
                new HostOptions { ApplicationName = "Ragbrawl", DataDirectory = data, Seed = 1, ScreenWidth = Width, ScreenHeight = Height, LogSinks = [log] },
                new DesktopOptions { Hidden = true, VSync = false });
            KeyValueStore.SetInt(LevelProgression.StorageKey, 12);
            GameSceneBuilder.AddTo(host.Scene, ContentLoader.Load());
            foreach (var effect in host.Scene.FindObjectsOfType<Behaviour>(includeInactive: true))
                if (effect.GetType().Namespace == typeof(Core.Feedback.SlowMotionCue).Namespace) effect.enabled = false;
            if (scene == "lobby")
            {
                for (int i = 0; i < LobbyFrames; i++) host.Advance(1f / 60f);
                return host.RenderOffscreen(Width, Height);
            }
            // A player that walks into the fight and does not strike: nothing lands before the picture.
            var player = new AutoPlayer(host.Context, new AutoplaySettings { Seed = 1, Fights = false });
            int frames = 0, fightFrames = 0;
            while (fightFrames < FramesIntoFight)
            {
                host.Advance(1f / 60f);
                if (player.Sight.Handles().Count > 0) fightFrames++;
                Assert.True(++frames < 60 * 120, "no fight began on level 12 within two minutes");
            }
            return host.RenderOffscreen(Width, Height);
        }
        finally
        {
            try
            {
                Directory.Delete(data, true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>Mean absolute difference over every channel of every pixel, and the pixels off by more than 12 levels in a channel.</summary>
    private static unsafe (double Mean, int Off) Compare(Image a, Image b)
    {
        byte* p = (byte*)a.Data, q = (byte*)b.Data;
        long sum = 0;
        int off = 0;
        for (int i = 0; i < Width * Height; i++)
        {
            int worst = 0;
            for (int c = 0; c < 3; c++)
            {
                int d = Math.Abs(p[i * 4 + c] - q[i * 4 + c]);
                sum += d;
                worst = Math.Max(worst, d);
            }
            if (worst > 12) off++;
        }
        return (sum / (3.0 * Width * Height), off);
    }
}
