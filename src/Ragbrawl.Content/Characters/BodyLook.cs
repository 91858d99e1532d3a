using Ragbrawl.Engine;
using Ragbrawl.Engine.Rendering;

namespace Ragbrawl.Content.Characters;

/// <summary>The plain materials of a character (its body and its dead body) and its health bar colours; the dressing is a Looks.CharacterLook.</summary>
public sealed record BodyLook(Material Body, Material Dead, Color BarBack, Color BarFill)
{
    public static BodyLook Fighter { get; } = new(
        new Material("Fighter") { color = new Color(0.25f, 0.55f, 0.95f) },
        new Material("Fighter dead") { color = new Color(0.35f, 0.35f, 0.38f) },
        new Color(0.1f, 0.1f, 0.1f, 0.8f),
        new Color(0.3f, 0.9f, 0.35f));

    public static BodyLook Enemy { get; } = new(
        new Material("Enemy") { color = new Color(0.9f, 0.3f, 0.25f) },
        new Material("Enemy dead") { color = new Color(0.3f, 0.3f, 0.32f) },
        new Color(0.1f, 0.1f, 0.1f, 0.8f),
        new Color(0.95f, 0.25f, 0.2f));
}
