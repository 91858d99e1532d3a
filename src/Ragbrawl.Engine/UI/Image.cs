using System.Numerics;
using Ragbrawl.Engine.Cloning;

namespace Ragbrawl.Engine.UI;

/// <summary>A picture the backend loads by name; <see cref="size"/> is its size in pixels.</summary>
public sealed class Sprite : IAsset
{
    public Sprite(string name, Vector2 size)
    {
        this.name = name;
        this.size = size;
    }

    public string name { get; }

    public Vector2 size { get; }

    public override string ToString() => $"Sprite '{name}'";
}

public enum ImageShape
{
    Rectangle,
    RoundedRectangle,
    /// <summary>The ellipse inside the rectangle (a circle when it is square).</summary>
    Circle,
    /// <summary>
    /// The edge of the circle inside the rectangle, <see cref="Image.ringWidth"/> thick, the middle left clear; it
    /// takes presses over the whole disc, as a circle does.
    /// </summary>
    Ring,
    /// <summary>A cut gem filling the rectangle: a light crown over a pointed pavilion, its facets in shades of the colour.</summary>
    Gem,
}

public enum FillMethod
{
    /// <summary>The whole image, whatever the fill amount.</summary>
    None,
    /// <summary>From the left edge (or the right, with <see cref="Image.fillOrigin"/> 1).</summary>
    Horizontal,
    /// <summary>From the bottom edge (or the top, with <see cref="Image.fillOrigin"/> 1).</summary>
    Vertical,
    /// <summary>A pie from the top, clockwise unless <see cref="Image.fillClockwise"/> is false.</summary>
    Radial360,
}

/// <summary>Which way a plain rectangle's colour fades out to clear, for soft edges such as a vignette.</summary>
public enum ImageFade
{
    /// <summary>One colour all over.</summary>
    None,
    /// <summary>Full at the bottom edge, clear at the top.</summary>
    ToTop,
    /// <summary>Full at the top edge, clear at the bottom.</summary>
    ToBottom,
    /// <summary>Full at the right edge, clear at the left.</summary>
    ToLeft,
    /// <summary>Full at the left edge, clear at the right.</summary>
    ToRight,
}

/// <summary>A tinted sprite or a plain shape, optionally filled only in part (bars, pie timers).</summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;

    /// <summary>The shape drawn when there is no sprite (and the hit area of a circle).</summary>
    public ImageShape shape = ImageShape.Rectangle;

    /// <summary>A plain rectangle's fade to clear across it; other shapes and sprites ignore it.</summary>
    public ImageFade fade = ImageFade.None;

    /// <summary>Corner radius of a rounded rectangle, in canvas units.</summary>
    public float cornerRadius = 16f;

    /// <summary>How thick a ring is drawn, in canvas units.</summary>
    public float ringWidth = 8f;

    public FillMethod fillMethod = FillMethod.None;

    public int fillOrigin;

    public bool fillClockwise = true;

    private float _fillAmount = 1f;

    /// <summary>How much is shown, 0 to 1 (values outside are clamped: below 0 is empty, above 1 full).</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    /// <summary>The part of <paramref name="rect"/> a horizontal or vertical fill shows (the whole rect otherwise).</summary>
    public Rect FilledRect(Rect rect)
    {
        float f = fillAmount;
        return fillMethod switch
        {
            FillMethod.Horizontal when fillOrigin == 1 => new Rect(rect.xMax - rect.width * f, rect.y, rect.width * f, rect.height),
            FillMethod.Horizontal => new Rect(rect.x, rect.y, rect.width * f, rect.height),
            FillMethod.Vertical when fillOrigin == 1 => new Rect(rect.x, rect.yMax - rect.height * f, rect.width, rect.height * f),
            FillMethod.Vertical => new Rect(rect.x, rect.y, rect.width, rect.height * f),
            _ => rect,
        };
    }

    /// <summary>For a radial fill: start angle (degrees clockwise from straight up) and signed sweep (positive clockwise).</summary>
    public (float StartDegrees, float SweepDegrees) RadialArc() =>
        (0f, (fillMethod == FillMethod.Radial360 ? fillAmount : 1f) * 360f * (fillClockwise ? 1f : -1f));

    internal override bool HitsShape(Rect rect, Vector2 point)
    {
        if (shape is not (ImageShape.Circle or ImageShape.Ring) || rect.width <= 0f || rect.height <= 0f) return true;
        var c = rect.center;
        float dx = (point.X - c.X) / (rect.width * 0.5f);
        float dy = (point.Y - c.Y) / (rect.height * 0.5f);
        return dx * dx + dy * dy <= 1f;
    }
}
