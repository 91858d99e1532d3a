using System.Numerics;
using Ragbrawl.Engine.Diagnostics;
using Ragbrawl.Engine.Hosting;
using Ragbrawl.Engine.Raylib.Drawing;
using Ragbrawl.Engine.Raylib.Hosting;
using Ragbrawl.Engine.Rendering;
using RImage = Raylib_cs.Image;

namespace Ragbrawl.Engine.Raylib.Tests;

/// <summary>
/// Smooth edges: a bright box turned about the view's axis against a dark sky, its slanted edge looked at row by
/// row. Smoothed, the edge's pixels take in-between colours (coverage); plain, every pixel is either sky or box.
/// Both the window (with or without samples of its own, as the driver gave it: raylib keeps a hint once given for
/// every later window of the process, so which a case gets depends on the cases before it) and offscreen pictures.
/// </summary>
public sealed class SmoothEdgeTests
{
    private const int W = 240, H = 240;
    private static readonly Color Sky = new(0.05f, 0.05f, 0.1f);

    private static DesktopHost Host(CaptureLogSink log, bool windowSamples, int frames = 0, string? shot = null)
    {
        var host = new DesktopHost(new HostOptions { ScreenWidth = W, ScreenHeight = H, Seed = 1, LogSinks = [log] },
            new DesktopOptions { Hidden = true, VSync = false, Audio = false, SmoothEdges = windowSamples, FrameLimit = frames > 0 ? frames : null, ScreenshotPath = shot });
        var go = new GameObject("Camera") { tag = Camera.MainCameraTag };
        var camera = go.AddComponent<Camera>();
        camera.backgroundColor = Sky;
        go.transform.position = new Vector3(0f, 0f, -5f);
        go.transform.LookAt(Vector3.Zero);
        host.Scene.Add(go);
        // Lit from the camera's side, so the face toward it is one even colour.
        var light = new GameObject("Light").AddComponent<Light>();
        light.transform.rotation = Rotation.LookRotation(Vector3.UnitZ);
        host.Scene.Add(light.gameObject);
        var box = new GameObject("Box");
        var r = box.AddComponent<MeshRenderer>();
        r.primitive = PrimitiveType.Box;
        r.material = new Material { color = Color.white };
        box.transform.SetPositionAndRotation(Vector3.Zero, Rotation.Euler(0f, 0f, 27f));
        box.transform.localScale = new Vector3(1.6f, 1.6f, 0.2f);
        host.Scene.Add(box);
        return host;
    }

    /// <summary>The rows through the box's middle whose first pixel off the sky is a blend of sky and box.</summary>
    private static int BlendedRows(RImage image)
    {
        int blended = 0;
        var face = Capture.Pixel(image, image.Width / 2, image.Height / 2);
        for (int y = image.Height / 2 - 30; y < image.Height / 2 + 30; y++)
        {
            var sky = Capture.Pixel(image, 2, y);
            for (int x = 3; x < image.Width / 2; x++)
            {
                var c = Capture.Pixel(image, x, y);
                if (Math.Abs(c.R - sky.R) <= 3) continue;
                if (Math.Abs(c.R - face.R) > 10) blended++;
                break;
            }
        }
        return blended;
    }

    public static TheoryData<bool, bool> Settings => new() { { true, true }, { false, true }, { true, false }, { false, false } };

    [DisplayTheory]
    [MemberData(nameof(Settings))]
    public void Edges_blend_when_smooth_and_step_when_plain_in_the_window_and_offscreen(bool windowSamples, bool smooth)
    {
        var log = new CaptureLogSink();
        string shot = Path.Combine(Directory.CreateTempSubdirectory("ragbrawl-edges-").FullName, "window.png");
        try
        {
            RImage window, picture;
            using (var host = Host(log, windowSamples, frames: 2, shot: shot))
            {
                host.Context.Get<HostControl>().SmoothEdges = smooth;
                host.Run();
                picture = host.RenderOffscreen(W, H);
                Assert.True(host.PictureEdges.Available, "the driver refused a multisampled picture");
                window = RL.LoadImage(shot);
                RL.ImageFormat(ref window, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
            }
            try
            {
                foreach (var (what, image) in new[] { ("the window", window), ("an offscreen picture", picture) })
                {
                    int rows = BlendedRows(image);
                    if (smooth) Assert.True(rows >= 40, $"{what}: only {rows} of 60 rows blend the edge");
                    else Assert.True(rows <= 2, $"{what}: {rows} of 60 rows blend an edge drawn plain");
                }
            }
            finally
            {
                RL.UnloadImage(window);
                RL.UnloadImage(picture);
            }
            Assert.Empty(log.Errors);
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(shot)!, true);
        }
    }

    [DisplayFact]
    public void The_setting_changes_the_next_picture_and_the_choice_for_a_run_outlasts_it()
    {
        var log = new CaptureLogSink();
        using var host = Host(log, windowSamples: false);
        var control = host.Context.Get<HostControl>();
        host.Step(1f / 60f);
        int Rows()
        {
            var image = host.RenderOffscreen(W, H);
            try
            {
                return BlendedRows(image);
            }
            finally
            {
                RL.UnloadImage(image);
            }
        }
        Assert.True(Rows() >= 40, "smooth by default");
        control.SmoothEdges = false;
        Assert.True(Rows() <= 2, "plain once the setting is off");
        control.ChooseSmoothEdgesForRun(true);
        Assert.True(control.SmoothEdges && Rows() >= 40, "the run's choice wins over the setting");
        control.SmoothEdges = false;
        Assert.True(control.SmoothEdges, "and the setting changed later does not undo it");
        Assert.Empty(log.Errors);
    }
}
