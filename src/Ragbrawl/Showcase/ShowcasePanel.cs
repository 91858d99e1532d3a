using Ragbrawl.Engine;

namespace Ragbrawl.Showcase;

/// <summary>The interface half of the showcase; the panel comes with the engine's interface toolkit.</summary>
public static class ShowcasePanel
{
    public static void Build(Scene scene)
    {
    }
}
