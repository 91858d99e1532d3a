using System.Numerics;
using Ragbrawl.Engine.Rendering;
using RMesh = Raylib_cs.Mesh;

namespace Ragbrawl.Engine.Raylib.Drawing;

/// <summary>
/// GPU meshes for the built-in shapes (made once) and for authored meshes (uploaded the first time they are
/// drawn). Shapes follow the engine's sizes: box 1, sphere of diameter 1, capsule and cylinder of radius 0.5
/// and height 2 along Y, plane 1×1 facing +Y, all centred. Each GPU mesh has a small number of its own, its
/// slot, so that what shares a mesh can be gathered by slot.
/// </summary>
internal sealed unsafe class MeshCache : IDisposable
{
    private static readonly int PrimitiveSlots = Enum.GetValues<PrimitiveType>().Length;

    private readonly List<RMesh> _slots = new(32);
    private readonly List<bool> _flat = new(32);
    private readonly Dictionary<Mesh, int> _authored = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Mesh> _rejected = new(ReferenceEqualityComparer.Instance);
    private readonly Action<string> _log;

    public MeshCache(Action<string> log)
    {
        _log = log;
        for (int i = 0; i < PrimitiveSlots; i++)
        {
            _slots.Add(default);
            _flat.Add(false);
        }
        _slots[(int)PrimitiveType.Box] = RL.GenMeshCube(1f, 1f, 1f);
        _slots[(int)PrimitiveType.Sphere] = Welded(RL.GenMeshSphere(0.5f, 16, 20));
        _slots[(int)PrimitiveType.Plane] = RL.GenMeshPlane(1f, 1f, 1, 1);
        // raylib has no capsule, and its cylinder stands on its base: both are made here, centred.
        _slots[(int)PrimitiveType.Capsule] = Upload(Revolution.Capsule(0.5f, 2f, 20, 6));
        _slots[(int)PrimitiveType.Cylinder] = Upload(Revolution.Cylinder(0.5f, 2f, 20));
        for (int i = 0; i < PrimitiveSlots; i++) _flat[i] = _slots[i].VertexCount > 0 && FlatFaces(_slots[i]);
    }

    /// <summary>Slots in use so far (primitives first, then authored meshes as they are met).</summary>
    public int SlotCount => _slots.Count;

    /// <summary>The GPU mesh in a slot.</summary>
    public RMesh this[int slot] => _slots[slot];

    /// <summary>Whether every triangle of the mesh in a slot has one normal at all three corners (a box, a plane).</summary>
    public bool IsFlat(int slot) => _flat[slot];

    /// <summary>Half size of each shape in its own units, for shadows and bounds.</summary>
    public static Vector3 Extents(PrimitiveType p) => p switch
    {
        PrimitiveType.Capsule or PrimitiveType.Cylinder => new Vector3(0.5f, 1f, 0.5f),
        PrimitiveType.Plane => new Vector3(0.5f, 0f, 0.5f),
        _ => new Vector3(0.5f),
    };

    /// <summary>A renderer's shape's bounds in its own units: its authored mesh's, or its built-in shape's.</summary>
    public static (Vector3 Centre, Vector3 Extents) LocalBounds(MeshRenderer r) =>
        r.mesh is { } mesh ? mesh.bounds : (Vector3.Zero, Extents(r.primitive));

    /// <summary>The slot of the GPU mesh a renderer draws, or false when it draws nothing.</summary>
    public bool TryGetSlot(MeshRenderer renderer, out int slot)
    {
        if (renderer.mesh is { } authored) return TryGetAuthored(authored, out slot);
        slot = (int)renderer.primitive;
        return renderer.primitive != PrimitiveType.None;
    }

    private bool TryGetAuthored(Mesh source, out int slot)
    {
        if (_authored.TryGetValue(source, out slot)) return true;
        if (_rejected.Contains(source)) return false;
        if (source.vertices.Length > ushort.MaxValue || source.indices.Length == 0)
        {
            _log($"mesh '{source.name}' is not drawn: {source.vertices.Length} vertices and {source.indices.Length} indices (at most {ushort.MaxValue} vertices, at least one triangle)");
            _rejected.Add(source);
            return false;
        }
        slot = _slots.Count;
        var mesh = Upload(MeshData.FromEngine(source.vertices, source.normals, source.indices));
        _slots.Add(mesh);
        _flat.Add(FlatFaces(mesh));
        _authored.Add(source, slot);
        return true;
    }

    private static bool FlatFaces(RMesh mesh)
    {
        int corners = mesh.Indices is not null ? mesh.TriangleCount * 3 : mesh.VertexCount;
        for (int t = 0; t + 2 < corners; t += 3)
        {
            int a = Corner(mesh, t), b = Corner(mesh, t + 1), c = Corner(mesh, t + 2);
            if (!SameNormal(mesh, a, b) || !SameNormal(mesh, a, c)) return false;
        }
        return true;
    }

    private static int Corner(RMesh mesh, int i) => mesh.Indices is not null ? mesh.Indices[i] : i;

    private static bool SameNormal(RMesh mesh, int a, int b) =>
        mesh.Normals[a * 3] == mesh.Normals[b * 3] && mesh.Normals[a * 3 + 1] == mesh.Normals[b * 3 + 1] && mesh.Normals[a * 3 + 2] == mesh.Normals[b * 3 + 2];

    /// <summary>
    /// raylib's sphere comes with three vertices of its own for every triangle (1,920 for 640 triangles): each
    /// is shaded once per copy drawn, and the software renderer shades vertices on the drawing thread. The same
    /// triangles over shared vertices (each position and normal once) draw the same pixels for a fifth of that.
    /// </summary>
    private static RMesh Welded(RMesh loose)
    {
        var positions = new List<Vector3>(loose.VertexCount / 4);
        var normals = new List<Vector3>(loose.VertexCount / 4);
        var indices = new int[loose.VertexCount];
        var seen = new Dictionary<(Vector3, Vector3), int>(loose.VertexCount / 4);
        for (int i = 0; i < loose.VertexCount; i++)
        {
            var p = new Vector3(loose.Vertices[i * 3], loose.Vertices[i * 3 + 1], loose.Vertices[i * 3 + 2]);
            var n = new Vector3(loose.Normals[i * 3], loose.Normals[i * 3 + 1], loose.Normals[i * 3 + 2]);
            if (!seen.TryGetValue((p, n), out int index))
            {
                index = positions.Count;
                seen.Add((p, n), index);
                positions.Add(p);
                normals.Add(n);
            }
            indices[i] = index;
        }
        RL.UnloadMesh(loose);
        return Upload(new MeshData([.. positions], [.. normals], indices));
    }

    /// <summary>Copies mirrored, outward-wound data into raylib-owned memory and sends it to the GPU.</summary>
    private static RMesh Upload(MeshData data)
    {
        var mesh = new RMesh
        {
            VertexCount = data.Positions.Length,
            TriangleCount = data.Indices.Length / 3,
        };
        mesh.Vertices = (float*)RL.MemAlloc((uint)(data.Positions.Length * 3 * sizeof(float)));
        mesh.Normals = (float*)RL.MemAlloc((uint)(data.Positions.Length * 3 * sizeof(float)));
        mesh.Indices = (ushort*)RL.MemAlloc((uint)(data.Indices.Length * sizeof(ushort)));
        for (int i = 0; i < data.Positions.Length; i++)
        {
            var p = data.Positions[i];
            var n = data.Normals[i];
            mesh.Vertices[i * 3] = p.X; mesh.Vertices[i * 3 + 1] = p.Y; mesh.Vertices[i * 3 + 2] = p.Z;
            mesh.Normals[i * 3] = n.X; mesh.Normals[i * 3 + 1] = n.Y; mesh.Normals[i * 3 + 2] = n.Z;
        }
        for (int i = 0; i < data.Indices.Length; i++) mesh.Indices[i] = (ushort)data.Indices[i];
        RL.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var m in _slots)
            if (m.VertexCount > 0) RL.UnloadMesh(m);
        _slots.Clear();
        _flat.Clear();
        _authored.Clear();
    }
}

/// <summary>Mesh data in raylib's (mirrored) space with counter-clockwise outward faces.</summary>
internal sealed record MeshData(Vector3[] Positions, Vector3[] Normals, int[] Indices)
{
    /// <summary>Mirrors an engine mesh and winds each triangle so that it faces along its vertices' normals.</summary>
    public static MeshData FromEngine(Vector3[] positions, Vector3[] normals, int[] indices)
    {
        var p = new Vector3[positions.Length];
        var n = new Vector3[positions.Length];
        for (int i = 0; i < p.Length; i++)
        {
            p[i] = Handedness.Point(positions[i]);
            n[i] = Handedness.Point(normals[i]);
        }
        return new MeshData(p, n, Outward(p, n, indices));
    }

    /// <summary>
    /// Winding by the normals rather than by convention: a mesh authored either way, or mirrored, comes out
    /// with its front faces where its normals point.
    /// </summary>
    public static int[] Outward(Vector3[] p, Vector3[] n, int[] indices)
    {
        var result = (int[])indices.Clone();
        for (int t = 0; t + 2 < result.Length; t += 3)
        {
            int a = result[t], b = result[t + 1], c = result[t + 2];
            var face = Vector3.Cross(p[b] - p[a], p[c] - p[a]);
            if (Vector3.Dot(face, n[a] + n[b] + n[c]) < 0f) (result[t + 1], result[t + 2]) = (c, b);
        }
        return result;
    }
}

/// <summary>Shapes turned around the Y axis from a profile, made directly in raylib's space.</summary>
internal static class Revolution
{
    public static MeshData Capsule(float radius, float height, int slices, int capRings)
    {
        float half = MathF.Max(0f, height * 0.5f - radius);
        var profile = new List<(float R, float Y, float Nr, float Ny)>();
        for (int i = 0; i <= capRings; i++)
        {
            float a = MathF.PI * 0.5f * (1f - (float)i / capRings); // 90° (top pole) down to 0°
            profile.Add((radius * MathF.Cos(a), half + radius * MathF.Sin(a), MathF.Cos(a), MathF.Sin(a)));
        }
        for (int i = 0; i <= capRings; i++)
        {
            float a = -MathF.PI * 0.5f * i / capRings; // 0° down to -90° (bottom pole)
            profile.Add((radius * MathF.Cos(a), -half + radius * MathF.Sin(a), MathF.Cos(a), MathF.Sin(a)));
        }
        return Turn(profile, slices);
    }

    public static MeshData Cylinder(float radius, float height, int slices)
    {
        float h = height * 0.5f;
        var side = Turn([(radius, h, 1f, 0f), (radius, -h, 1f, 0f)], slices);
        var top = Turn([(0f, h, 0f, 1f), (radius, h, 0f, 1f)], slices);
        var bottom = Turn([(radius, -h, 0f, -1f), (0f, -h, 0f, -1f)], slices);
        return Merge(side, top, bottom);
    }

    private static MeshData Turn(IReadOnlyList<(float R, float Y, float Nr, float Ny)> profile, int slices)
    {
        int rows = profile.Count, cols = slices + 1;
        var p = new Vector3[rows * cols];
        var n = new Vector3[rows * cols];
        for (int r = 0; r < rows; r++)
            for (int s = 0; s < cols; s++)
            {
                float a = 2f * MathF.PI * s / slices;
                float cos = MathF.Cos(a), sin = MathF.Sin(a);
                var (radius, y, nr, ny) = profile[r];
                p[r * cols + s] = new Vector3(radius * cos, y, radius * sin);
                n[r * cols + s] = Vector3.Normalize(new Vector3(nr * cos, ny, nr * sin));
            }
        var idx = new List<int>(rows * slices * 6);
        for (int r = 0; r + 1 < rows; r++)
            for (int s = 0; s < slices; s++)
            {
                int a = r * cols + s, b = a + 1, c = a + cols, d = c + 1;
                idx.AddRange([a, c, b, b, c, d]);
            }
        return new MeshData(p, n, MeshData.Outward(p, n, [.. idx]));
    }

    private static MeshData Merge(params MeshData[] parts)
    {
        var p = new List<Vector3>();
        var n = new List<Vector3>();
        var idx = new List<int>();
        foreach (var part in parts)
        {
            int start = p.Count;
            p.AddRange(part.Positions);
            n.AddRange(part.Normals);
            foreach (int i in part.Indices) idx.Add(start + i);
        }
        return new MeshData([.. p], [.. n], [.. idx]);
    }
}
