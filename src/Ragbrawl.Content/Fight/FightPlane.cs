using System.Numerics;
using Ragbrawl.Content.Layers;
using Ragbrawl.Engine;

namespace Ragbrawl.Content.Fight;

/// <summary>
/// The invisible plane the drag rays land on: a thin box at z = 0 on "InteractivePanel", which collides with
/// nothing, so limbs pass through it and only the rays see it.
/// </summary>
public static class FightPlane
{
    public const string Name = "FightPlane";

    /// <summary>Thin enough that a hit point lies on the plane for the drag handles' half-unit test.</summary>
    public const float Thickness = 0.01f;

    /// <summary>A plane of <paramref name="size"/> (x, y) centred on <paramref name="center"/> (z is the plane's depth).</summary>
    public static GameObject Build(Vector2 size, Vector3 center = default)
    {
        GameLayers.Declare();
        if (!(size.X > 0f) || !(size.Y > 0f)) throw new ArgumentException($"fight plane size {size} must be positive", nameof(size));
        var go = new GameObject(Name) { layer = GameLayers.InteractivePanelLayer };
        go.transform.position = center;
        go.AddComponent<BoxCollider>().size = new Vector3(size.X, size.Y, Thickness);
        return go;
    }
}
