namespace Ragbrawl.Engine;

/// <summary>The size of the current host's screen in pixels.</summary>
public static class Screen
{
    public static int width => EngineContext.Current.ScreenWidth;
    public static int height => EngineContext.Current.ScreenHeight;
}
