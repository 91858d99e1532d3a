using System.Numerics;
using Raylib_cs;

namespace Ragbrawl.Engine.Raylib.Drawing;

/// <summary>
/// The engine's world is left-handed (+Z forward); raylib's is right-handed. Mirroring Z on everything (points,
/// camera, light, model matrices by conjugation) keeps every determinant's sign, so raylib's winding, culling,
/// camera and helpers all stay right, and the picture is the one the engine's camera sees.
/// </summary>
internal static class Handedness
{
    public static Vector3 Point(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>
    /// An engine model matrix (row vectors, System.Numerics order) to the matrix raylib's DrawMesh takes:
    /// Z·M·Z, then transposed, because raylib keeps the translation where System.Numerics keeps the bottom row.
    /// </summary>
    public static Matrix4x4 Model(in Matrix4x4 m) => new(
        m.M11, m.M21, -m.M31, m.M41,
        m.M12, m.M22, -m.M32, m.M42,
        -m.M13, -m.M23, m.M33, -m.M43,
        m.M14, m.M24, -m.M34, m.M44);

    public static Camera3D Camera(Vector3 position, Vector3 forward, Vector3 up, float fieldOfView) =>
        new(Point(position), Point(position + forward), Point(up), fieldOfView, CameraProjection.Perspective);

    public static Raylib_cs.Color ToRaylib(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }

    public static Vector3 Rgb(Color c) => new(c.r, c.g, c.b);
}
