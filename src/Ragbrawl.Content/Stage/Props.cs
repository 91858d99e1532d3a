using System.Numerics;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Rendering;

namespace Ragbrawl.Content.Stage;

/// <summary>Small helpers for scenery made of primitives: a shape is an object with a drawn primitive and no collider.</summary>
internal static class Props
{
    public static GameObject Shape(Transform parent, string name, PrimitiveType primitive, Material material, Vector3 localPosition,
        Vector3 size, Quaternion? rotation = null, bool shadows = true)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = localPosition;
        if (rotation is { } r) go.transform.localRotation = r;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.primitive = primitive;
        renderer.material = material;
        renderer.scale = size;
        renderer.castShadows = shadows;
        return go;
    }

    /// <summary>
    /// A shape sized by its transform rather than by its renderer, so that what hangs under it (a weapon's head
    /// on its pivot, a strap on a vest) is sized and turned with it.
    /// </summary>
    public static GameObject ScaledShape(Transform parent, string name, PrimitiveType primitive, Material? material, Vector3 localPosition,
        Vector3 scale, Quaternion? rotation = null, bool shadows = true)
    {
        var go = new GameObject(name, parent);
        go.transform.SetLocalPositionAndRotation(localPosition, rotation ?? Quaternion.Identity);
        go.transform.localScale = scale;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.primitive = primitive;
        renderer.material = material;
        renderer.castShadows = shadows;
        return go;
    }

    public static GameObject Box(Transform parent, string name, Material material, Vector3 at, Vector3 size, Quaternion? rotation = null, bool shadows = true) =>
        Shape(parent, name, PrimitiveType.Box, material, at, size, rotation, shadows);

    /// <summary>An upright cylinder of <paramref name="diameter"/> and <paramref name="height"/> centred on <paramref name="at"/> (the primitive is two units tall).</summary>
    public static GameObject Cylinder(Transform parent, string name, Material material, Vector3 at, float diameter, float height, bool shadows = true) =>
        Shape(parent, name, PrimitiveType.Cylinder, material, at, new Vector3(diameter, height / 2f, diameter), null, shadows);

    public static GameObject Sphere(Transform parent, string name, Material material, Vector3 at, float diameter, bool shadows = true) =>
        Shape(parent, name, PrimitiveType.Sphere, material, at, new Vector3(diameter), null, shadows);

    public static Material Lit(string name, string hex) => new(name) { color = Color.FromHex(hex) };

    public static Material Glow(string name, string hex, string glowHex) => new(name) { color = Color.FromHex(hex), emission = Color.FromHex(glowHex) };

    public static Material Toon(string name, string hex) => new(name) { color = Color.FromHex(hex), shading = ShadingKind.Toon };

    /// <summary>The lowest point of every shape under <paramref name="root"/>, as a height in <paramref name="space"/>'s frame (the corners of each shape's box).</summary>
    public static float LowestPoint(Transform root, Transform space)
    {
        float lowest = float.MaxValue;
        Matrix4x4.Invert(space.localToWorldMatrix, out var toSpace);
        foreach (var r in root.gameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            var (centre, extents) = r.mesh?.bounds ?? (Vector3.Zero, r.primitive switch
            {
                PrimitiveType.Capsule or PrimitiveType.Cylinder => new Vector3(0.5f, 1f, 0.5f),
                PrimitiveType.Plane => new Vector3(0.5f, 0f, 0.5f),
                PrimitiveType.None => Vector3.Zero,
                _ => new Vector3(0.5f),
            });
            var m = r.worldMatrix * toSpace;
            for (int k = 0; k < 8; k++)
            {
                var corner = centre + new Vector3((k & 1) == 0 ? -extents.X : extents.X, (k & 2) == 0 ? -extents.Y : extents.Y, (k & 4) == 0 ? -extents.Z : extents.Z);
                lowest = MathF.Min(lowest, Vector3.Transform(corner, m).Y);
            }
        }
        return lowest == float.MaxValue ? 0f : lowest;
    }
}
