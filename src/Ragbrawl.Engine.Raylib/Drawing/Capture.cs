using Raylib_cs;

namespace Ragbrawl.Engine.Raylib.Drawing;

/// <summary>Pictures of what was drawn: the window's back buffer to a PNG, and render textures read back.</summary>
internal static unsafe class Capture
{
    /// <summary>
    /// Writes the frame being drawn to <paramref name="path"/>. Call before EndDrawing: afterwards the buffers
    /// are swapped. (raylib's TakeScreenshot drops the folder of the path, so the image is exported directly.)
    /// </summary>
    public static void SaveScreen(string path, EdgeSmoothing edges, int width, int height)
    {
        string full = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var image = edges.ReadWindow(width, height);
        try
        {
            if (!RL.ExportImage(image, full)) throw new IOException($"could not write the screenshot {full}");
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    /// <summary>An upright RGBA copy of a render texture (GL rows come bottom-up). The caller unloads it.</summary>
    public static Image Read(RenderTexture2D target)
    {
        var image = RL.LoadImageFromTexture(target.Texture);
        RL.ImageFlipVertical(ref image);
        return image;
    }

    public static Raylib_cs.Color Pixel(Image image, int x, int y)
    {
        byte* p = (byte*)image.Data + (y * image.Width + x) * 4;
        return new Raylib_cs.Color(p[0], p[1], p[2], p[3]);
    }
}
