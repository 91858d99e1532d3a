using System.Numerics;
using Ragbrawl.Engine.Cloning;

namespace Ragbrawl.Engine.Rendering;

/// <summary>
/// The built-in shapes, centred on their object's origin in local units (scaled by the transform): box 1×1×1,
/// sphere of diameter 1, capsule and cylinder of radius 0.5 and height 2 along Y, plane 1×1 in X–Z facing +Y.
/// </summary>
public enum PrimitiveType
{
    None,
    Box,
    Sphere,
    Capsule,
    Cylinder,
    Plane,
}

/// <summary>An authored triangle mesh: positions, one normal per vertex, three indices per triangle.</summary>
public sealed class Mesh : IAsset
{
    public Mesh(string name, Vector3[] vertices, Vector3[] normals, int[] indices)
    {
        if (normals.Length != vertices.Length)
            throw new ArgumentException($"mesh '{name}': {normals.Length} normals for {vertices.Length} vertices");
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"mesh '{name}': {indices.Length} indices is not a whole number of triangles");
        foreach (int i in indices)
            if ((uint)i >= (uint)vertices.Length)
                throw new ArgumentException($"mesh '{name}': index {i} is outside its {vertices.Length} vertices");
        this.name = name;
        this.vertices = vertices;
        this.normals = normals;
        this.indices = indices;
        bounds = ComputeBounds(vertices);
    }

    public string name { get; }

    public Vector3[] vertices { get; }

    public Vector3[] normals { get; }

    public int[] indices { get; }

    public int triangleCount => indices.Length / 3;

    /// <summary>Local bounds: centre and half size.</summary>
    public (Vector3 Center, Vector3 Extents) bounds { get; }

    /// <summary>A mesh with flat normals: each triangle gets its own three vertices.</summary>
    public static Mesh FlatShaded(string name, Vector3[] positions, int[] indices)
    {
        var v = new Vector3[indices.Length];
        var n = new Vector3[indices.Length];
        var idx = new int[indices.Length];
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            var a = positions[indices[t]];
            var b = positions[indices[t + 1]];
            var c = positions[indices[t + 2]];
            // Left-handed, clockwise front faces.
            var normal = Vector3.Cross(b - a, c - a);
            normal = normal.LengthSquared() > 0f ? Vector3.Normalize(normal) : Vector3.UnitY;
            v[t] = a; v[t + 1] = b; v[t + 2] = c;
            n[t] = n[t + 1] = n[t + 2] = normal;
            idx[t] = t; idx[t + 1] = t + 1; idx[t + 2] = t + 2;
        }
        return new Mesh(name, v, n, idx);
    }

    private static (Vector3, Vector3) ComputeBounds(Vector3[] vertices)
    {
        if (vertices.Length == 0) return (Vector3.Zero, Vector3.Zero);
        var min = vertices[0];
        var max = vertices[0];
        foreach (var p in vertices)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return ((min + max) * 0.5f, (max - min) * 0.5f);
    }
}
