using Ragbrawl.Engine.Raylib.Hosting;

// Also compiled into the game's tests, which draw the game's pictures.
namespace Ragbrawl.Engine.Raylib.Tests;

/// <summary>A test that needs a display; without one it is reported as skipped, with the reason.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (DesktopHost.WhyNoWindow() is { } why)
            Skip = $"skipped: no display to draw on ({why}); run the tests under xvfb-run to include it";
    }
}

/// <summary>A table of cases that needs a display; without one every case is reported as skipped, with the reason.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (DesktopHost.WhyNoWindow() is { } why)
            Skip = $"skipped: no display to draw on ({why}); run the tests under xvfb-run to include it";
    }
}
