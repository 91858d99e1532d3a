/*
 * Composes one CPU-side image from many cell pictures. The constructor fixes the layout and paints
 * the background and title, Put stretches a picture into its slot and writes the caption below,
 * and Save exports the image as it stands. All of them work on the same image, which Dispose
 * frees, so Put and Save must come before it.
 */
using Raylib_cs;

namespace Ragbrawl.Engine.Raylib.Drawing;

/// <summary>
/// A grid of offscreen pictures with a caption under each, written as one PNG: the animation gallery's sheets.
/// Cells are drawn by <see cref="Hosting.DesktopHost.DrawInto"/>.
/// </summary>
public sealed class ContactSheet : IDisposable
{
    /// <summary>
    /// Leaves room for a caption of size 10 that starts 3 pixels under the picture.
    /// </summary>
    public const int CaptionHeight = 18;
    private Image _image;
    private bool _disposed;

    public ContactSheet(int columns, int rows, int cellWidth, int cellHeight, string? title = null)
    {
        if (columns < 1 || rows < 1 || cellWidth < 16 || cellHeight < 16) throw new ArgumentException("a sheet needs at least one cell of 16 by 16 pixels");
        Columns = columns;
        Rows = rows;
        CellWidth = cellWidth;
        CellHeight = cellHeight;
        // Any title that is not null, even an empty one, reserves the strip.
        TitleHeight = title is null ? 0 : 30;
        // Three columns and two rows of 100 by 80 cells with a title make 300 by 30 + 2 * 98 = 226
        // pixels.
        _image = RL.GenImageColor(columns * cellWidth, TitleHeight + rows * (cellHeight + CaptionHeight), new Raylib_cs.Color(24, 26, 32, 255));
        if (title is not null) RL.ImageDrawText(ref _image, title, 8, 6, 20, new Raylib_cs.Color(240, 240, 240, 255));
    }

    public int Columns { get; }
    public int Rows { get; }
    public int CellWidth { get; }
    public int CellHeight { get; }
    public int TitleHeight { get; }

    internal void Put(Image cell, int column, int row, string? caption)
    {
        // As unsigned numbers negative indices become huge, so one comparison catches both ends.
        if ((uint)column >= (uint)Columns || (uint)row >= (uint)Rows) throw new ArgumentOutOfRangeException(nameof(column), $"cell ({column}, {row}) is outside a {Columns}x{Rows} sheet");
        int x = column * CellWidth;
        int y = TitleHeight + row * (CellHeight + CaptionHeight);
        // The picture is scaled to the cell whatever its own size; it is not unloaded here, so
        // that stays with the caller.
        RL.ImageDraw(ref _image, cell, new Rectangle(0, 0, cell.Width, cell.Height), new Rectangle(x, y, CellWidth, CellHeight), new Raylib_cs.Color(255, 255, 255, 255));
        if (caption is not null) RL.ImageDrawText(ref _image, caption, x + 4, y + CellHeight + 3, 10, new Raylib_cs.Color(225, 225, 230, 255));
    }

    /// <summary>Writes the sheet as a PNG, making its folder if needed.</summary>
    public void Save(string path)
    {
        string full = Path.GetFullPath(path);
        // The folder is null for a root path, and then there is nothing to create.
        if (Path.GetDirectoryName(full) is { Length: > 0 } folder) Directory.CreateDirectory(folder);
        if (!RL.ExportImage(_image, full)) throw new IOException($"could not write {full}");
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        RL.UnloadImage(_image);
    }
}
