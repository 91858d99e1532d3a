using System.Numerics;
using Ragbrawl.Engine.Rendering;

namespace Core.Feedback;

/// <summary>Where between the speakers a sound stands: by where it happens on the screen the player sees.</summary>
public static class SoundPlace
{
    /// <summary>How far to a side a sound at the screen's very edge stands (1 would leave the other speaker silent).</summary>
    public const float Spread = 0.8f;

    /// <summary>
    /// The pan of a sound at <paramref name="world"/> seen through <paramref name="camera"/>: the screen's left
    /// edge −<see cref="Spread"/>, its middle 0, its right edge +<see cref="Spread"/>, and no further off the
    /// screen. The middle without a camera, or for a point behind it.
    /// </summary>
    public static float Pan(Camera? camera, Vector3 world)
    {
        if (camera is null) return 0f;
        int width = camera.pixelWidth;
        var screen = camera.WorldToScreenPoint(world);
        if (width <= 0 || !(screen.Z > 0f) || !float.IsFinite(screen.X)) return 0f;
        return Spread * Math.Clamp(2f * screen.X / width - 1f, -1f, 1f);
    }
}
