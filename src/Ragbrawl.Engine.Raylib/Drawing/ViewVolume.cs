using System.Numerics;
using Ragbrawl.Engine.Rendering;

namespace Ragbrawl.Engine.Raylib.Drawing;

/// <summary>
/// What a camera can see, in the engine's space: a shape wholly outside it draws not a pixel, so it is not sent
/// to be drawn at all (the software renderer spends its drawing thread on every vertex it is given, seen or
/// not). The test is against a sphere around the shape, with room to spare, so nothing at the edge of the view
/// is ever left out.
/// </summary>
internal readonly struct ViewVolume
{
    /// <summary>Room to spare around every shape, in world units, on top of its bounding sphere.</summary>
    private const float Margin = 0.25f;

    private readonly Vector3 _position;
    private readonly Quaternion _toCamera;
    private readonly float _tanX, _tanY, _secX, _secY, _near, _far;

    /// <summary>A volume that holds everything (more than one camera, or none: nothing is left out).</summary>
    public static ViewVolume Everything => default;

    public ViewVolume(Camera camera)
    {
        var t = camera.transform;
        _position = t.position;
        _toCamera = Quaternion.Conjugate(t.rotation);
        _tanY = MathF.Tan(camera.fieldOfView * 0.5f * Rotation.Deg2Rad);
        _tanX = _tanY * camera.aspect;
        // Distance from a point to a side plane, per unit of its sideways offset: the plane's normal is (1, -tan) / sec.
        _secX = MathF.Sqrt(1f + _tanX * _tanX);
        _secY = MathF.Sqrt(1f + _tanY * _tanY);
        (_near, _far) = ClipPlanes(camera);
        IsBounded = true;
    }

    /// <summary>The near and far planes a camera is drawn with (kept apart, and off the eye).</summary>
    public static (float Near, float Far) ClipPlanes(Camera camera) =>
        (MathF.Max(camera.nearClipPlane, 1e-3f), MathF.Max(camera.farClipPlane, camera.nearClipPlane + 1e-2f));

    public bool IsBounded { get; }

    /// <summary>Whether any part of a sphere (world centre and radius) may show.</summary>
    public bool MayShow(Vector3 centre, float radius)
    {
        if (!IsBounded) return true;
        float r = radius + Margin;
        var p = Vector3.Transform(centre - _position, _toCamera);
        if (p.Z + r < _near || p.Z - r > _far) return false;
        // Beyond a side plane by more than the radius: wholly outside.
        return MathF.Abs(p.X) - p.Z * _tanX <= r * _secX && MathF.Abs(p.Y) - p.Z * _tanY <= r * _secY;
    }

    /// <summary>The bounding sphere of a renderer's shape in world space, from its world matrix (row vectors).</summary>
    public static (Vector3 Centre, float Radius) Bounds(MeshRenderer r, in Matrix4x4 world)
    {
        var (centre, extents) = MeshCache.LocalBounds(r);
        float scale = MathF.Sqrt(MathF.Max(
            new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared())));
        return (Vector3.Transform(centre, world), extents.Length() * scale);
    }
}
