using System.Numerics;

/// <summary>
/// Where a camera of fixed turn and field of view stands so that a set of points lies inside a box of its
/// picture (in normalised units, −1 to 1 across and up): how far back along its view, and where across and up at
/// that depth. The points are given in the camera's turned frame (x right, y up, z along the view), each with a
/// breadth around it across and up (w; 0 for a bare point); the answer is in the same frame. Pure arithmetic,
/// shared by the lobby's stage and the fight's framing.
/// </summary>
public static class ScreenFit
{
    /// <summary>The picture box to fill, normalised: x0..x1 across, y0..y1 up.</summary>
    public readonly record struct Box(float X0, float X1, float Y0, float Y1);

    /// <summary>Where a camera stands in a fit: across, up and along its view.</summary>
    public readonly record struct Place(float X, float Y, float Z);

    /// <summary>
    /// The nearest depth at which every point fits, but no nearer than <paramref name="farthestZ"/> allows
    /// (none: no limit); across, centred in the room left; up, centred or, with <paramref name="low"/>, as low in
    /// the box as the points can go. None when no depth within 200 units fits them.
    /// </summary>
    public static Place? Solve(ReadOnlySpan<Vector4> points, Box box, float tanX, float tanY, float nearClip, bool low = false, float? farthestZ = null)
    {
        if (points.Length == 0) return null;
        float nearest = float.MaxValue;
        foreach (var p in points) nearest = MathF.Min(nearest, p.Z);
        float near = nearest - nearClip * 4f - 0.5f, far = nearest - 200f;
        if (!Fits(points, far, box, tanX, tanY, low, out _, out _)) return null;
        // Halving 200 units 24 times leaves a hundredth of a millimetre.
        for (int i = 0; i < 24; i++)
        {
            float mid = (near + far) * 0.5f;
            if (Fits(points, mid, box, tanX, tanY, low, out _, out _)) far = mid;
            else near = mid;
        }
        if (farthestZ is { } limit && far > limit) far = limit;
        Fits(points, far, box, tanX, tanY, low, out float cx, out float cy);
        return new Place(cx, cy, far);
    }

    // Whether a camera at depth cz sees every point inside the box, and where across and up it then stands.
    private static bool Fits(ReadOnlySpan<Vector4> points, float cz, Box box, float tanX, float tanY, bool low, out float cx, out float cy)
    {
        float xLo = float.MinValue, xHi = float.MaxValue, yLo = float.MinValue, yHi = float.MaxValue;
        foreach (var p in points)
        {
            float depth = p.Z - cz;
            if (depth <= 0f)
            {
                cx = cy = 0f;
                return false;
            }
            xLo = MathF.Max(xLo, p.X + p.W - box.X1 * depth * tanX);
            xHi = MathF.Min(xHi, p.X - p.W - box.X0 * depth * tanX);
            yLo = MathF.Max(yLo, p.Y + p.W - box.Y1 * depth * tanY);
            yHi = MathF.Min(yHi, p.Y - p.W - box.Y0 * depth * tanY);
        }
        cx = (xLo + xHi) * 0.5f;
        // The camera as high as it may stand puts the points as low in the picture as they may go.
        cy = low ? yHi : (yLo + yHi) * 0.5f;
        return xLo <= xHi && yLo <= yHi;
    }
}
