namespace Ragbrawl.Engine.Hosting;

/// <summary>A window's place on the desktop in screen pixels (its drawing area), and whether it filled the screen.</summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool FullScreen = false)
{
    /// <summary>
    /// True when the window's drawing area lies wholly on one of <paramref name="screens"/> (each given as x, y,
    /// width, height): a place remembered from a screen that has gone or shrunk is not used again.
    /// </summary>
    public bool FitsOn(ReadOnlySpan<(int X, int Y, int Width, int Height)> screens)
    {
        if (Width <= 0 || Height <= 0) return false;
        foreach (var s in screens)
        {
            if (s.Width <= 0 || s.Height <= 0) continue;
            if (X >= s.X && Y >= s.Y && (long)X + Width <= (long)s.X + s.Width && (long)Y + Height <= (long)s.Y + s.Height) return true;
        }
        return false;
    }
}
