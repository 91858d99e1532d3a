using Raylib_cs;

namespace Ragbrawl.Engine.Raylib.Drawing;

/// <summary>
/// The shipped DejaVu Sans, regular and bold, rasterised large with mipmaps so that it stays smooth from small
/// labels to big titles. Latin-1 and a few symbols, so names with accents draw.
/// </summary>
internal sealed unsafe class Fonts : IDisposable
{
    public const int BaseSize = 96;

    public Fonts()
    {
        string folder = Path.Combine(AppContext.BaseDirectory, "Fonts");
        Regular = Load(Path.Combine(folder, "DejaVuSans.ttf"));
        Bold = Load(Path.Combine(folder, "DejaVuSans-Bold.ttf"));
    }

    public Font Regular { get; }

    public Font Bold { get; }

    private static Font Load(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"font missing: {path} (it ships beside the program)", path);
        var codepoints = Codepoints();
        var font = RL.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
        if (font.GlyphCount == 0) throw new InvalidDataException($"font could not be read: {path}");
        var texture = font.Texture;
        RL.GenTextureMipmaps(ref texture);
        font.Texture = texture;
        RL.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x2715, 0x25B6]);
        return [.. list];
    }

    public void Dispose()
    {
        RL.UnloadFont(Regular);
        RL.UnloadFont(Bold);
    }
}
