using System.Runtime.InteropServices;
using Raylib_cs;

namespace Ragbrawl.Engine.Raylib.Drawing;

/// <summary>
/// The shipped DejaVu Sans, regular and bold, rasterised large with mipmaps so that it stays smooth from small
/// labels to big titles. Latin-1 and a few symbols, so names with accents draw.
/// Both fonts' glyphs share one texture, the regular atlas above the bold one, and a block of white in the
/// regular atlas's empty part is where raylib's shapes take their colour from: the interface's texts, panels,
/// bars and circles then all draw from one texture, so the batch draws them in one call instead of one per
/// change between a text and a shape. Each atlas keeps its place modulo its own size, so its mipmaps, and so
/// every glyph at every size, come out as they did from a texture of its own.
/// </summary>
internal sealed unsafe class Fonts : IDisposable
{
    public const int BaseSize = 96;

    /// <summary>Side of the white block (its mipmaps stay white down to a texel) and of the part shapes sample, at its centre.</summary>
    private const int WhiteBlock = 64, WhiteSample = 2;

    private Font _regular, _bold;
    private readonly Texture2D _previousShapes;
    private readonly Rectangle _previousShapesRect;
    private readonly bool _shared;

    public Fonts()
    {
        string folder = Path.Combine(AppContext.BaseDirectory, "Fonts");
        _regular = Load(Path.Combine(folder, "DejaVuSans.ttf"));
        _bold = Load(Path.Combine(folder, "DejaVuSans-Bold.ttf"));
        _previousShapes = RL.GetShapesTexture();
        _previousShapesRect = RL.GetShapesTextureRectangle();
        _shared = TryShare();
        if (!_shared)
        {
            Finish(ref _regular);
            Finish(ref _bold);
        }
    }

    public Font Regular => _regular;

    public Font Bold => _bold;

    private static Font Load(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"font missing: {path} (it ships beside the program)", path);
        var codepoints = Codepoints();
        var font = RL.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
        if (font.GlyphCount == 0) throw new InvalidDataException($"font could not be read: {path}");
        return font;
    }

    /// <summary>Mipmaps and trilinear filtering on a font's texture.</summary>
    private static void Finish(ref Font font)
    {
        var texture = font.Texture;
        RL.GenTextureMipmaps(ref texture);
        RL.SetTextureFilter(texture, TextureFilter.Trilinear);
        font.Texture = texture;
    }

    /// <summary>
    /// Stacks the two atlases into one texture with a white block for the shapes; false (and nothing changed)
    /// when the atlases are not of one power-of-two size or the regular one has no empty corner for the block.
    /// </summary>
    private bool TryShare()
    {
        var a = _regular.Texture;
        var b = _bold.Texture;
        if (a.Width != b.Width || a.Height != b.Height || !IsPowerOfTwo(a.Width) || !IsPowerOfTwo(a.Height) ||
            a.Format != PixelFormat.UncompressedGrayAlpha || b.Format != PixelFormat.UncompressedGrayAlpha)
            return false;
        var top = RL.LoadImageFromTexture(a);
        var bottom = RL.LoadImageFromTexture(b);
        try
        {
            int width = a.Width, height = a.Height;
            if (top.Format != PixelFormat.UncompressedGrayAlpha || bottom.Format != PixelFormat.UncompressedGrayAlpha) return false;
            if (!FindEmptyBlock(top, out int blockX, out int blockY)) return false;
            int bytes = width * height * 2;
            var stacked = new Image
            {
                Width = width,
                Height = height * 2,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedGrayAlpha,
                Data = RL.MemAlloc((uint)(bytes * 2)),
            };
            Buffer.MemoryCopy(top.Data, stacked.Data, bytes, bytes);
            Buffer.MemoryCopy(bottom.Data, (byte*)stacked.Data + bytes, bytes, bytes);
            byte* p = (byte*)stacked.Data;
            for (int y = blockY; y < blockY + WhiteBlock; y++)
                new Span<byte>(p + (y * width + blockX) * 2, WhiteBlock * 2).Fill(255);
            var shared = RL.LoadTextureFromImage(stacked);
            RL.UnloadImage(stacked);
            if (shared.Id == 0) return false;
            RL.GenTextureMipmaps(ref shared);
            RL.SetTextureFilter(shared, TextureFilter.Trilinear);
            RL.UnloadTexture(a);
            RL.UnloadTexture(b);
            _regular.Texture = shared;
            _bold.Texture = shared;
            for (int i = 0; i < _bold.GlyphCount; i++) _bold.Recs[i].Y += height;
            float c = WhiteBlock / 2 - WhiteSample / 2;
            RL.SetShapesTexture(shared, new Rectangle(blockX + c, blockY + c, WhiteSample, WhiteSample));
            return true;
        }
        finally
        {
            RL.UnloadImage(top);
            RL.UnloadImage(bottom);
        }
    }

    /// <summary>An all-clear block of <see cref="WhiteBlock"/> texels, on a multiple of its size, from the bottom up.</summary>
    private static bool FindEmptyBlock(Image atlas, out int x, out int y)
    {
        byte* p = (byte*)atlas.Data;
        for (y = atlas.Height - WhiteBlock; y >= 0; y -= WhiteBlock)
            for (x = atlas.Width - WhiteBlock; x >= 0; x -= WhiteBlock)
            {
                bool clear = true;
                for (int row = y; row < y + WhiteBlock && clear; row++)
                    for (int col = x; col < x + WhiteBlock; col++)
                        if (p[(row * atlas.Width + col) * 2 + 1] != 0)
                        {
                            clear = false;
                            break;
                        }
                if (clear) return true;
            }
        x = y = 0;
        return false;
    }

    private static bool IsPowerOfTwo(int n) => n > 0 && (n & (n - 1)) == 0;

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
        if (!_shared)
        {
            RL.UnloadFont(_regular);
            RL.UnloadFont(_bold);
            return;
        }
        // The shapes go back to raylib's own texture before the shared one goes.
        RL.SetShapesTexture(_previousShapes, _previousShapesRect);
        RL.UnloadFontData(_regular.Glyphs, _regular.GlyphCount);
        RL.UnloadFontData(_bold.Glyphs, _bold.GlyphCount);
        RL.MemFree(_regular.Recs);
        RL.MemFree(_bold.Recs);
        RL.UnloadTexture(_regular.Texture);
    }
}
