/*
 * Draws small scenes through a hidden desktop window and checks the colours of single pixels in
 * the result. A test builds a scene with the helpers, steps the host one frame, takes an offscreen
 * picture or a contact sheet, and finds the pixels to look at from the camera's projection or from
 * the element's own rectangle. Pictures are raylib images in unmanaged memory, so each test
 * unloads its own in a finally block, even when an assertion fails. Captured log lines are checked
 * as well, so that an error the renderer only logged still fails most of these tests.
 */
using System.Numerics;
using Ragbrawl.Engine.Diagnostics;
using Ragbrawl.Engine.Hosting;
using Ragbrawl.Engine.Raylib.Drawing;
using Ragbrawl.Engine.Raylib.Hosting;
using Ragbrawl.Engine.Rendering;
using Ragbrawl.Engine.UI;
using RImage = Raylib_cs.Image;
using UImage = Ragbrawl.Engine.UI.Image;

namespace Ragbrawl.Engine.Raylib.Tests;

public sealed class RendererTests
{
    /// <summary>
    /// Window and offscreen pictures share this size, so a point from WorldToScreenPoint can be
    /// looked up in the picture without scaling. The contact sheet test is the one that draws
    /// smaller.
    /// </summary>
    private const int W = 270, H = 480;
    private static readonly Color Sky = new(0.1f, 0.2f, 0.45f);

    private static DesktopHost Host(CaptureLogSink log) =>
        new(new HostOptions { ScreenWidth = W, ScreenHeight = H, Seed = 1, LogSinks = [log] }, new DesktopOptions { Hidden = true, VSync = false });

    /// <summary>
    /// Tags each camera as the main one, so a test that adds a second must retag it. The position
    /// is set before LookAt, because the turn is worked out from where the camera stands.
    /// </summary>
    private static Camera AddCamera(Scene scene, Vector3 position, Vector3 target)
    {
        var go = new GameObject("Camera") { tag = Camera.MainCameraTag };
        var camera = go.AddComponent<Camera>();
        camera.backgroundColor = Sky;
        camera.fieldOfView = 50f;
        go.transform.position = position;
        go.transform.LookAt(target);
        scene.Add(go);
        return camera;
    }

    /// <summary>
    /// The direction is the way the light travels, not where it comes from: a positive z lights the
    /// faces that look toward negative z, where these cameras stand.
    /// </summary>
    private static void AddLight(Scene scene, Vector3 direction, LightType type = LightType.Directional, float intensity = 1f)
    {
        var go = new GameObject("Light");
        var light = go.AddComponent<Light>();
        light.type = type;
        light.intensity = intensity;
        go.transform.rotation = Rotation.LookRotation(direction);
        scene.Add(go);
    }

    /// <summary>
    /// Returns the renderer so that a test can change its tint later or read its position back
    /// through the transform.
    /// </summary>
    private static MeshRenderer AddShape(Scene scene, PrimitiveType primitive, Vector3 position, Color color, float size = 1f)
    {
        var go = new GameObject(primitive.ToString());
        var r = go.AddComponent<MeshRenderer>();
        r.primitive = primitive;
        r.material = new Material { color = color };
        go.transform.position = position;
        go.transform.localScale = new Vector3(size);
        scene.Add(go);
        return r;
    }

    /// <summary>A canvas in plain screen pixels, live in the scene.</summary>
    private static Transform PixelCanvas(Scene scene, string name = "Canvas")
    {
        var root = new GameObject(name);
        root.AddComponent<Canvas>().scaleMode = CanvasScaleMode.ConstantPixelSize;
        root.AddComponent<RectTransform>();
        scene.Add(root);
        return root.transform;
    }

    /// <summary>An element of a pixel canvas, its bottom-left corner at (x, y).</summary>
    private static GameObject PixelElement(Transform canvas, string name, float x, float y, float w, float h)
    {
        var go = new GameObject(name, canvas);
        var rt = go.AddComponent<RectTransform>();
        // With both anchors and the pivot in the bottom-left corner, the position is the offset of
        // that corner from the canvas's own, and sizeDelta is the plain width and height.
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
        rt.anchoredPosition = new Vector2(x, y);
        rt.sizeDelta = new Vector2(w, h);
        return go;
    }

    /// <summary>
    /// Reads one pixel as channels from 0 to 1. A point outside the picture is clamped to the
    /// nearest edge pixel, so a wrong projection shows up as a wrong colour and not as a read
    /// outside the image.
    /// </summary>
    private static unsafe (float R, float G, float B) At(RImage image, Vector2 screenPoint)
    {
        // Engine screen points grow upwards; image rows grow downwards.
        int x = Math.Clamp((int)screenPoint.X, 0, image.Width - 1);
        // Height 0 reads row 479 of a 480-row picture, and height 479 reads row 0.
        int y = Math.Clamp(image.Height - 1 - (int)screenPoint.Y, 0, image.Height - 1);
        var c = Capture.Pixel(image, x, y);
        return (c.R / 255f, c.G / 255f, c.B / 255f);
    }

    /// <summary>
    /// The tolerance holds for each channel on its own, and alpha is not compared.
    /// </summary>
    private static void AssertNear((float R, float G, float B) actual, Color expected, float tolerance, string what)
    {
        bool near = MathF.Abs(actual.R - expected.r) <= tolerance && MathF.Abs(actual.G - expected.g) <= tolerance && MathF.Abs(actual.B - expected.b) <= tolerance;
        Assert.True(near, $"{what}: got ({actual.R:0.00}, {actual.G:0.00}, {actual.B:0.00}), expected about ({expected.r:0.00}, {expected.g:0.00}, {expected.b:0.00})");
    }

    [DisplayFact]
    public void Lit_red_cube_appears_where_the_camera_projects_it_and_background_elsewhere()
    {
        var log = new CaptureLogSink();
        using var host = Host(log);
        var camera = AddCamera(host.Scene, new Vector3(0f, 1.5f, -6f), new Vector3(0f, 0.5f, 0f));
        // From behind the camera's left shoulder: the faces the camera sees are lit.
        AddLight(host.Scene, new Vector3(0.4f, -0.6f, 1f));
        // The direction given here only fills the parameter; what matters is the low intensity,
        // which sets the floor that the lit face must clearly rise above.
        AddLight(host.Scene, Vector3.UnitZ, LightType.Ambient, 0.15f);
        var cubeAt = new Vector3(1.3f, 0.5f, 0f);
        AddShape(host.Scene, PrimitiveType.Box, cubeAt, Color.red);
        host.Step(1f / 60f);

        var image = host.RenderOffscreen(W, H);
        try
        {
            // The cube is one unit wide and the camera stands on the negative z side, so half a
            // unit back from the centre is the middle of the visible front face.
            var onCube = camera.WorldToScreenPoint(cubeAt - new Vector3(0f, 0f, 0.5f)); // centre of the face toward the camera
            Assert.True(onCube.X > W / 2f, $"+X is to the right: the cube projects to x={onCube.X:0} of {W}");
            var cube = At(image, new Vector2(onCube.X, onCube.Y));
            Assert.True(cube.R > 0.6f && cube.G < 0.2f && cube.B < 0.2f, $"a lit red face at the cube's projection, got ({cube.R:0.00}, {cube.G:0.00}, {cube.B:0.00})");
            // Lit, not only ambient: ambient alone leaves red far below this.
            Assert.True(cube.R > 0.15f * 3f, $"the face is lit by the directional light (red {cube.R:0.00})");

            // The mirror point and the screen's edges show the sky (lightened towards the top by the backdrop).
            var mirror = camera.WorldToScreenPoint(new Vector3(-cubeAt.X, cubeAt.Y, cubeAt.Z - 0.5f));
            // The cube stands at x = 1.3, so a picture flipped left to right would show red at x =
            // -1.3. The tolerance leaves room for the backdrop's lightening.
            AssertNear(At(image, new Vector2(mirror.X, mirror.Y)), Sky, 0.08f, "left of centre, where no shape is");
            AssertNear(At(image, new Vector2(4f, H * 0.5f)), Sky, 0.08f, "the left edge");
            Assert.Empty(log.Errors);
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    /// <summary>
    /// Two equal blue cubes are drawn in one picture, one tinted and one not, so a tint that leaked
    /// to the next shape would show on the plain one. A second picture then checks that the tint
    /// comes off again.
    /// </summary>
    [DisplayFact]
    public void A_tint_is_laid_over_the_material_by_its_alpha_and_clear_takes_it_off()
    {
        var log = new CaptureLogSink();
        using var host = Host(log);
        var camera = AddCamera(host.Scene, new Vector3(0f, 1.5f, -6f), new Vector3(0f, 0.5f, 0f));
        AddLight(host.Scene, new Vector3(0.4f, -0.6f, 1f));
        var left = AddShape(host.Scene, PrimitiveType.Box, new Vector3(-1.3f, 0.5f, 0f), Color.blue);
        var right = AddShape(host.Scene, PrimitiveType.Box, new Vector3(1.3f, 0.5f, 0f), Color.blue);
        // Laid over by alpha, white at 0.9 takes blue's red channel from 0 to 0.9 before lighting.
        // Multiplied in, white would leave the cube blue, and the red check below would fail.
        right.tint = new Color(1f, 1f, 1f, 0.9f);
        host.Step(1f / 60f);

        var image = host.RenderOffscreen(W, H);
        try
        {
            var plain = At(image, new Vector2(camera.WorldToScreenPoint(left.transform.position - new Vector3(0f, 0f, 0.5f)).X,
                camera.WorldToScreenPoint(left.transform.position - new Vector3(0f, 0f, 0.5f)).Y));
            var face = camera.WorldToScreenPoint(right.transform.position - new Vector3(0f, 0f, 0.5f));
            var flashed = At(image, new Vector2(face.X, face.Y));
            Assert.True(plain.B > 0.4f && plain.R < 0.2f, $"the untinted cube is blue, got ({plain.R:0.00}, {plain.G:0.00}, {plain.B:0.00})");
            Assert.True(flashed.R > 0.8f && flashed.G > 0.8f, $"the tinted cube flashes near white, got ({flashed.R:0.00}, {flashed.G:0.00}, {flashed.B:0.00})");
        }
        finally
        {
            RL.UnloadImage(image);
        }

        // Color.clear has alpha 0, so nothing is laid over the blue. The host is stepped and drawn
        // again, because the first picture is a finished copy.
        right.tint = Color.clear;
        host.Step(1f / 60f);
        var after = host.RenderOffscreen(W, H);
        try
        {
            var face = camera.WorldToScreenPoint(right.transform.position - new Vector3(0f, 0f, 0.5f));
            var back = At(after, new Vector2(face.X, face.Y));
            Assert.True(back.B > 0.4f && back.R < 0.2f, $"clear gives the material back, got ({back.R:0.00}, {back.G:0.00}, {back.B:0.00})");
            Assert.Empty(log.Errors);
        }
        finally
        {
            RL.UnloadImage(after);
        }
    }

    /// <summary>
    /// Both cases use the same scene and look at the same pixel, the front of the red cube; only
    /// clearsPicture decides whether the second camera's green sky replaces it.
    /// </summary>
    [DisplayTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_later_camera_draws_over_the_earlier_picture_or_hides_it_when_it_paints_its_own_sky(bool clearsPicture)
    {
        var log = new CaptureLogSink();
        using var host = Host(log);
        var main = AddCamera(host.Scene, new Vector3(0f, 1.5f, -6f), new Vector3(0f, 0.5f, 0f));
        AddLight(host.Scene, new Vector3(0.4f, -0.6f, 1f));
        var cubeAt = new Vector3(0f, 0.5f, 0f);
        AddShape(host.Scene, PrimitiveType.Box, cubeAt, Color.red);
        // A second camera above, looking away from the cube at nothing.
        var other = AddCamera(host.Scene, new Vector3(0f, 30f, 0f), new Vector3(0f, 60f, 10f));
        // AddCamera tagged this one as main too; without the tag, the first camera stays the only
        // main one.
        other.gameObject.tag = "Untagged";
        var otherSky = new Color(0.1f, 0.6f, 0.2f);
        other.backgroundColor = otherSky;
        // The higher depth puts this camera after the first, which is what lets its sky cover the
        // cube.
        other.depth = 5f;
        other.clearsPicture = clearsPicture;
        host.Step(1f / 60f);

        var image = host.RenderOffscreen(W, H);
        try
        {
            var onCube = main.WorldToScreenPoint(cubeAt - new Vector3(0f, 0f, 0.5f));
            var there = At(image, new Vector2(onCube.X, onCube.Y));
            // The sky is compared with some slack, since the backdrop is shaded and not one flat
            // colour.
            if (clearsPicture) AssertNear(there, otherSky * 0.95f, 0.1f, "the later camera's sky where the first one saw the cube");
            else Assert.True(there.R > 0.6f && there.G < 0.2f, $"the cube still shows under a camera that only draws on top, got ({there.R:0.00}, {there.G:0.00}, {there.B:0.00})");
            Assert.Empty(log.Errors);
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    [DisplayFact]
    public void Screen_space_image_fills_its_rectangle_and_text_draws_inside_its_own()
    {
        var log = new CaptureLogSink();
        using var host = Host(log);
        AddCamera(host.Scene, new Vector3(0f, 1f, -5f), Vector3.Zero);
        var root = PixelCanvas(host.Scene);
        var image = PixelElement(root, "Bar", 20f, 40f, 200f, 40f).AddComponent<UImage>();
        image.color = Color.green;
        image.fillMethod = FillMethod.Horizontal;
        // The bar spans x from 20 to 220, so half of it ends at x = 120. The samples at 60 and 180
        // lie well to either side of that end.
        image.fillAmount = 0.5f;
        var text = PixelElement(root, "Label", 20f, 300f, 230f, 80f).AddComponent<Text>();
        text.text = "HELLO";
        text.fontSize = 48f;
        text.color = Color.white;
        host.Step(1f / 60f);

        var picture = host.RenderOffscreen(W, H);
        try
        {
            AssertNear(At(picture, new Vector2(60f, 60f)), Color.green, 0.02f, "inside the filled half of the bar");
            var beyondFill = At(picture, new Vector2(180f, 60f));
            // The sky's green is about 0.2 and the bar's is 1, so 0.5 separates the two.
            Assert.True(beyondFill.G < 0.5f, $"past the fill amount the bar is not drawn, got green {beyondFill.G:0.00}");
            int bright = 0;
            // Every second pixel of the label's rectangle is sampled, 4600 points in all. The sky
            // has little red, so only white glyph pixels can pass 0.9, and a count avoids
            // depending on the exact shape of the letters.
            for (int y = 300; y < 380; y += 2)
                for (int x = 20; x < 250; x += 2)
                    if (At(picture, new Vector2(x, y)).R > 0.9f) bright++;
            Assert.True(bright > 60, $"the text's glyphs are drawn in its rectangle ({bright} white samples)");
            // The shipped font measures the text, not the headless fixed-width stand-in.
            Assert.IsNotType<FixedWidthTextMeasurer>(host.Context.Get<UiWorld>().TextMeasurer);
        }
        finally
        {
            RL.UnloadImage(picture);
        }
    }

    /// <summary>
    /// A word with a dark outline, half faded, over a blue panel: it fades as one piece, so the middle of a stroke
    /// is half white over the blue, not white over its own black outline (grey); its outline is half black over
    /// the blue; and where the word is not, the panel shows untouched. Drawn both ways of ordering with a plain
    /// panel after it, whose pixels show the picture and its matrices were handed back.
    /// </summary>
    [DisplayFact]
    public void An_outlined_text_that_fades_turns_see_through_as_one_piece_not_grey()
    {
        var log = new CaptureLogSink();
        using var host = Host(log);
        AddCamera(host.Scene, new Vector3(0f, 1f, -5f), Vector3.Zero);
        var root = PixelCanvas(host.Scene);
        // Children of the canvas are drawn in the order they are added: the panel first, the word
        // over it, and the green square last.
        GameObject Element(string name, float x, float y, float w, float h) => PixelElement(root, name, x, y, w, h);
        Element("Panel", 0f, 0f, W, H).AddComponent<UImage>().color = Color.blue;
        var text = Element("Word", 10f, 200f, 250f, 160f).AddComponent<Text>();
        text.text = "I";
        text.fontSize = 150f;
        // The fade applies to fill and outline together. Were each blended by itself, the stroke
        // would be white over an already darkened blue, (0.5, 0.5, 0.75), and not the (0.5, 0.5,
        // 1) expected below.
        text.color = Color.white.WithAlpha(0.5f);
        text.effect = TextEffect.Outline;
        text.effectColor = Color.black;
        text.effectDistance = new Vector2(8f, -8f);
        Element("After", 10f, 20f, 60f, 60f).AddComponent<UImage>().color = Color.green;
        host.Step(1f / 60f);

        var picture = host.RenderOffscreen(W, H);
        try
        {
            // The I's stroke runs down the middle of its box; its outline lies just beside it.
            float cx = 0f;
            int found = 0;
            // Row 280 is the middle of the word's box, 200 + 160 / 2. The panel and the outline
            // have no red, so the columns that pass 0.3 belong to the white stroke, and their mean
            // is its centre.
            for (int x = 10; x < 260; x++)
                if (At(picture, new Vector2(x, 280f)).R > 0.3f) { cx += x; found++; }
            Assert.True(found > 5, "the word's stroke is drawn");
            cx /= found;
            AssertNear(At(picture, new Vector2(cx, 280f)), new Color(0.5f, 0.5f, 1f), 0.08f, "the middle of the half-faded stroke");
            // Walks left from the centre to the first column without red, then looks 3 pixels
            // further on, inside an outline that is 8 wide and clear of the stroke's soft edge.
            float left = cx;
            while (left > 10f && At(picture, new Vector2(left, 280f)).R > 0.3f) left--;
            AssertNear(At(picture, new Vector2(left - 3f, 280f)), new Color(0f, 0f, 0.5f), 0.12f, "the half-faded outline beside it");
            // The word's box ends at height 360, so a point at 440 is above it and shows whether
            // the fade touched pixels outside the word.
            AssertNear(At(picture, new Vector2(250f, 440f)), Color.blue, 0.02f, "the panel where the word is not");
            AssertNear(At(picture, new Vector2(40f, 50f)), Color.green, 0.02f, "a panel drawn after the word, where it belongs");
            Assert.Empty(log.Errors);
        }
        finally
        {
            RL.UnloadImage(picture);
        }
    }

    /// <summary>
    /// A contact sheet's cell of the window's shape, half its size, is the window's picture scaled: an element
    /// placed in the window's pixels (a handle) shows where the window has it, not off the cell's edge; a cell of
    /// another shape is drawn at its own size.
    /// </summary>
    [DisplayFact]
    public void A_smaller_cell_of_the_windows_shape_is_the_window_scaled_down()
    {
        var log = new CaptureLogSink();
        using var host = Host(log);
        AddCamera(host.Scene, new Vector3(0f, 1f, -5f), Vector3.Zero);
        // The mark covers x 210 to 250 and y 420 to 460. A cell 135 wide that was not scaled would
        // leave it outside.
        PixelElement(PixelCanvas(host.Scene, "Pixels"), "Mark", W - 60f, H - 60f, 40f, 40f).AddComponent<UImage>().color = Color.red;
        host.Step(1f / 60f);

        string folder = Directory.CreateTempSubdirectory("ragbrawl-sheet-").FullName;
        try
        {
            string path = Path.Combine(folder, "sheet.png");
            // The sheet is saved and disposed in its own block, before the file is read back and
            // while the host's window is still open.
            using (var sheet = new ContactSheet(1, 1, W / 2, H / 2))
            {
                host.DrawInto(sheet, 0, 0);
                sheet.Save(path);
            }
            var picture = RL.LoadImage(path);
            // The pixel format of a loaded picture depends on the file, so it is converted to four
            // 8-bit channels before a pixel is read.
            RL.ImageFormat(ref picture, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
            try
            {
                // The mark's middle, (W - 40, H - 40) up from the bottom-left, at half scale; rows run down.
                var c = Capture.Pixel(picture, (W - 40) / 2, H / 2 - (H - 40) / 2);
                Assert.True(c.R > 200 && c.G < 60 && c.B < 60, $"the window's mark in the half-size cell, got ({c.R}, {c.G}, {c.B})");
            }
            finally
            {
                RL.UnloadImage(picture);
            }
            Assert.Empty(log.Errors);
        }
        finally
        {
            // The outer finally removes the folder and the picture in it, whichever assertion
            // failed.
            Directory.Delete(folder, true);
        }
    }
}
