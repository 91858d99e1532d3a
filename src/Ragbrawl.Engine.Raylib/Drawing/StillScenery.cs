using System.Numerics;
using System.Runtime.InteropServices;
using Ragbrawl.Engine.Rendering;
using Raylib_cs;
using EColor = Ragbrawl.Engine.Color;

namespace Ragbrawl.Engine.Raylib.Drawing;

/// <summary>
/// Scenery that stays still, drawn from a few merged meshes instead of shape by shape. A renderer whose pose,
/// mesh and look (material, its colour, emission and shading, the tint) have not changed for
/// <see cref="SettleFrames"/> frames joins the merge: its triangles are baked into the merged meshes in world
/// space, with its colour and emission on every vertex, nearest the camera first. Whatever it then does (it
/// moves, or something above it does; its material or its colour changes, it is tinted, switched off, turns
/// see-through or goes away) takes it out of the merge in that same frame, before anything is drawn, and it is
/// drawn shape by shape from then on: only what has shown itself still, and stays so, is merged. A level's
/// scenery, built once and never moved, is merged about a second after it first shows.
/// Nothing here allocates once the tables have grown to the scene: the merged vertices live in native memory
/// and in GPU buffers that are reused.
/// </summary>
internal sealed unsafe class StillScenery : IDisposable
{
    /// <summary>Unchanged frames before a renderer joins the merge.</summary>
    public const int SettleFrames = 30;

    /// <summary>Frames between two merges of newly settled renderers.</summary>
    public const int MergeEvery = 30;

    /// <summary>Width along X of the piece of the level one merged mesh holds (a level runs along X).</summary>
    public const float BandWidth = 10f;

    /// <summary>Frames unseen after which a renderer's record is given back (it is switched off, or gone).</summary>
    private const int ForgetAfter = 120;

    private const int Float = 0x1406; // GL_FLOAT
    private const int VertexFloats = 14; // position, normal, colour, emission and shading
    private const int VertexBytes = VertexFloats * sizeof(float);

    private static readonly Vector4[] s_identityRows = [Vector4.UnitX, Vector4.UnitY, Vector4.UnitZ];

    private readonly MeshCache _meshes;
    private readonly Dictionary<MeshRenderer, Entry> _entries = new(1024, ReferenceEqualityComparer.Instance);
    private readonly Stack<Entry> _free = new(1024);
    private readonly List<Entry> _members = new(512);
    private readonly List<Entry> _settled = new(512);
    private readonly List<MeshRenderer> _stale = new(64);
    private readonly List<Chunk> _chunks = new(4);
    private readonly Comparison<Entry> _byBandNearFirst;
    private int[] _drawOrder = new int[8];
    private float[] _drawDistances = new float[8];
    private float* _vertices;
    private ushort* _indices;
    private int _vertexCapacity, _indexCapacity;
    private int _frame, _lastMerge, _seenMembers;
    private bool _broken;
    private Vector3 _eye;

    public StillScenery(MeshCache meshes)
    {
        _meshes = meshes;
        for (int i = 0; i < 1024; i++) _free.Push(new Entry());
        _byBandNearFirst = (a, b) => a.Band != b.Band
            ? a.Band.CompareTo(b.Band)
            : Vector3.DistanceSquared(a.Centre, _eye).CompareTo(Vector3.DistanceSquared(b.Centre, _eye));
    }

    /// <summary>Renderers drawn from the merged meshes now.</summary>
    public int MemberCount => _members.Count;

    /// <summary>Starts a frame; <paramref name="eye"/> (the drawing camera, in raylib's space) orders a new merge nearest first.</summary>
    public void BeginFrame(Vector3 eye)
    {
        _frame++;
        _eye = eye;
        _seenMembers = 0;
        _broken = false;
        // Renderers that settled by the last frame join now, before this frame's looks are taken.
        if (_settled.Count > 0 && _frame - _lastMerge >= MergeEvery)
        {
            foreach (var e in _settled)
                if (!e.Member && e.Seen == _frame - 1 && e.StillFrames >= SettleFrames)
                {
                    e.Member = true;
                    _members.Add(e);
                }
            _settled.Clear();
            Merge();
        }
        if (_frame % ForgetAfter == 0) Forget();
    }

    /// <summary>
    /// Looks at one opaque renderer this frame, with its world matrix as the caller worked it out; true when the
    /// merged meshes draw it, false when it is to be drawn on its own.
    /// </summary>
    public bool Take(MeshRenderer renderer, int slot, in Matrix4x4 world)
    {
        if (!_entries.TryGetValue(renderer, out var e))
        {
            e = _free.Count > 0 ? _free.Pop() : new Entry();
            e.Renderer = renderer;
            e.Moves = false;
            e.Member = false;
            _entries.Add(renderer, e);
            Remember(e, slot, world);
            return false;
        }
        e.Seen = _frame;
        bool same = e.Unchanged(slot, world);
        if (e.Member)
        {
            if (same)
            {
                _seenMembers++;
                return true;
            }
            // It was still and is not now: out of the merge, and never in it again.
            e.Member = false;
            e.Moves = true;
            _broken = true;
            Remember(e, slot, world);
            return false;
        }
        if (!same) Remember(e, slot, world);
        else if (!e.Moves && ++e.StillFrames == SettleFrames)
        {
            // Unchanged since it was recorded: what the merge needs of it is worked out once, here, rather than
            // on every frame that a moving shape is recorded again.
            e.Settle(world);
            _settled.Add(e);
        }
        return false;
    }

    /// <summary>Ends the looking: members that changed, or were not seen this frame, leave the merged meshes before they are drawn.</summary>
    public void EndFrame()
    {
        if (_seenMembers < _members.Count)
        {
            for (int i = _members.Count - 1; i >= 0; i--)
            {
                var e = _members[i];
                if (e.Member && e.Seen == _frame) continue;
                e.Member = false;
                _members.RemoveAt(i);
            }
            _broken = true;
        }
        if (_broken) Merge();
    }

    /// <summary>
    /// Draws the merged meshes that may show in <paramref name="view"/>, nearest first, within a lit pass;
    /// returns how many renderers they hold.
    /// </summary>
    public int Draw(LitShader lit, in ViewVolume view, Vector3 eye)
    {
        if (_members.Count == 0) return 0;
        if (_drawOrder.Length < _chunks.Count)
        {
            _drawOrder = new int[_chunks.Count * 2];
            _drawDistances = new float[_chunks.Count * 2];
        }
        int visible = 0;
        for (int i = 0; i < _chunks.Count; i++)
        {
            var c = _chunks[i];
            if (c.Indices == 0 || !view.MayShow(c.WorldCentre, c.Radius)) continue;
            _drawOrder[visible] = i;
            _drawDistances[visible++] = Vector3.DistanceSquared(c.WorldCentre, eye);
        }
        Array.Sort(_drawDistances, _drawOrder, 0, visible);
        if (visible > 0)
        {
            // Baked in world space: the per-shape rows are the identity, as constant attributes. Those are the
            // context's, not a vertex array's, so once for every chunk.
            for (uint k = 0; k < 3; k++)
            {
                fixed (Vector4* row = &s_identityRows[k])
                {
                    Rlgl.SetVertexAttributeDefault((int)(LitShader.ModelRow0 + k), row, (int)ShaderAttributeDataType.Vec4, 4);
                    Rlgl.SetVertexAttributeDefault((int)(LitShader.NormalRow0 + k), row, (int)ShaderAttributeDataType.Vec4, 4);
                }
            }
        }
        int drawn = 0;
        for (int i = 0; i < visible; i++)
        {
            var chunk = _chunks[_drawOrder[i]];
            drawn += chunk.Members;
            lit.Use(chunk.Flat);
            if (!Rlgl.EnableVertexArray(chunk.Vao)) continue;
            Rlgl.DrawVertexArrayElements(0, chunk.Indices, null);
        }
        return drawn;
    }

    private void Remember(Entry e, int slot, in Matrix4x4 world)
    {
        e.Seen = _frame;
        e.StillFrames = 0;
        e.Take(slot, world);
    }

    /// <summary>Gives back the records of renderers not seen for a while (switched off, or destroyed).</summary>
    private void Forget()
    {
        _stale.Clear();
        foreach (var (renderer, e) in _entries)
            if (!e.Member && _frame - e.Seen > ForgetAfter) _stale.Add(renderer);
        foreach (var renderer in _stale)
        {
            if (!_entries.Remove(renderer, out var e)) continue;
            _settled.Remove(e);
            e.Renderer = null!;
            e.Material = null;
            e.Mesh = null;
            _free.Push(e);
        }
        _stale.Clear();
    }

    /// <summary>
    /// Bakes every member into the merged meshes: a piece of the level at a time, nearest the camera first
    /// within it, meshes of flat faces apart (for the program that lights a face once), in chunks a 16-bit index
    /// can reach.
    /// </summary>
    private void Merge()
    {
        _lastMerge = _frame;
        _members.Sort(_byBandNearFirst);
        int chunk = 0;
        foreach (bool flat in (ReadOnlySpan<bool>)[true, false])
        {
            int vertices = 0, indices = 0, members = 0, band = int.MinValue;
            Vector3 min = default, max = default;
            foreach (var e in _members)
            {
                if (_meshes.IsFlat(e.Slot) != flat) continue;
                var mesh = _meshes[e.Slot];
                int count = mesh.Indices is not null ? mesh.TriangleCount * 3 : mesh.VertexCount;
                if (members > 0 && (e.Band != band || vertices + mesh.VertexCount > ushort.MaxValue + 1))
                {
                    Upload(chunk++, flat, vertices, indices, members, min, max);
                    vertices = indices = members = 0;
                }
                var low = e.WorldCentre - new Vector3(e.Radius);
                var high = e.WorldCentre + new Vector3(e.Radius);
                min = members == 0 ? low : Vector3.Min(min, low);
                max = members == 0 ? high : Vector3.Max(max, high);
                band = e.Band;
                Reserve(vertices + mesh.VertexCount, indices + count);
                Bake(e, mesh, vertices, indices);
                vertices += mesh.VertexCount;
                indices += count;
                members++;
            }
            if (members > 0) Upload(chunk++, flat, vertices, indices, members, min, max);
        }
        for (int i = chunk; i < _chunks.Count; i++) _chunks[i].Indices = 0;
    }

    private void Bake(Entry e, Raylib_cs.Mesh mesh, int firstVertex, int firstIndex)
    {
        ref readonly var s = ref e.Shape;
        float* v = _vertices + (long)firstVertex * VertexFloats;
        for (int i = 0; i < mesh.VertexCount; i++, v += VertexFloats)
        {
            var p = new Vector4(mesh.Vertices[i * 3], mesh.Vertices[i * 3 + 1], mesh.Vertices[i * 3 + 2], 1f);
            var n = new Vector3(mesh.Normals[i * 3], mesh.Normals[i * 3 + 1], mesh.Normals[i * 3 + 2]);
            v[0] = Vector4.Dot(s.Model0, p);
            v[1] = Vector4.Dot(s.Model1, p);
            v[2] = Vector4.Dot(s.Model2, p);
            v[3] = s.Normal0.X * n.X + s.Normal0.Y * n.Y + s.Normal0.Z * n.Z;
            v[4] = s.Normal1.X * n.X + s.Normal1.Y * n.Y + s.Normal1.Z * n.Z;
            v[5] = s.Normal2.X * n.X + s.Normal2.Y * n.Y + s.Normal2.Z * n.Z;
            *(Vector4*)(v + 6) = s.Color;
            *(Vector4*)(v + 10) = s.Emission;
        }
        ushort* dst = _indices + firstIndex;
        if (mesh.Indices is not null)
            for (int i = 0; i < mesh.TriangleCount * 3; i++) dst[i] = (ushort)(firstVertex + mesh.Indices[i]);
        else
            for (int i = 0; i < mesh.VertexCount; i++) dst[i] = (ushort)(firstVertex + i);
    }

    private void Reserve(int vertices, int indices)
    {
        if (vertices > _vertexCapacity)
        {
            _vertexCapacity = Math.Max(vertices, _vertexCapacity * 2);
            _vertices = (float*)NativeMemory.Realloc(_vertices, (nuint)((long)_vertexCapacity * VertexBytes));
        }
        if (indices > _indexCapacity)
        {
            _indexCapacity = Math.Max(indices, _indexCapacity * 2);
            _indices = (ushort*)NativeMemory.Realloc(_indices, (nuint)((long)_indexCapacity * sizeof(ushort)));
        }
    }

    /// <summary>Sends one chunk to the GPU, reusing its buffers while they are large enough.</summary>
    private void Upload(int index, bool flat, int vertices, int indices, int members, Vector3 min, Vector3 max)
    {
        if (index == _chunks.Count) _chunks.Add(new Chunk());
        var chunk = _chunks[index];
        chunk.Indices = indices;
        chunk.Flat = flat;
        chunk.Members = members;
        chunk.WorldCentre = (min + max) * 0.5f;
        chunk.Radius = (max - min).Length() * 0.5f;
        if (indices == 0) return;
        if (chunk.Vao != 0 && chunk.VertexCapacity >= vertices && chunk.IndexCapacity >= indices)
        {
            Rlgl.UpdateVertexBuffer(chunk.Vbo, _vertices, vertices * VertexBytes, 0);
            Rlgl.UpdateVertexBufferElements(chunk.Ebo, _indices, indices * sizeof(ushort), 0);
            return;
        }
        chunk.Release();
        // Room to grow, so that a scene that changes a little does not make new buffers.
        chunk.VertexCapacity = Math.Min(ushort.MaxValue + 1, vertices + vertices / 2 + 64);
        chunk.IndexCapacity = indices + indices / 2 + 96;
        Reserve(chunk.VertexCapacity, chunk.IndexCapacity);
        chunk.Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(chunk.Vao);
        chunk.Vbo = Rlgl.LoadVertexBuffer(_vertices, chunk.VertexCapacity * VertexBytes, true);
        Attribute(0, 3, 0);
        Attribute(2, 3, 3);
        Attribute(LitShader.ColorSlot, 4, 6);
        Attribute(LitShader.EmissionSlot, 4, 10);
        chunk.Ebo = Rlgl.LoadVertexBufferElement(_indices, chunk.IndexCapacity * sizeof(ushort), true);
        Rlgl.DisableVertexArray();
    }

    private static void Attribute(uint slot, int size, int firstFloat)
    {
        Rlgl.SetVertexAttribute(slot, size, Float, false, VertexBytes, firstFloat * sizeof(float));
        Rlgl.EnableVertexAttribute(slot);
    }

    public void Dispose()
    {
        foreach (var chunk in _chunks) chunk.Release();
        _chunks.Clear();
        if (_vertices is not null) NativeMemory.Free(_vertices);
        if (_indices is not null) NativeMemory.Free(_indices);
        _vertices = null;
        _indices = null;
    }

    /// <summary>What a renderer looked like when last taken, and where it stands with the merge.</summary>
    private sealed class Entry
    {
        public MeshRenderer Renderer = null!;
        public int Slot;
        public Matrix4x4 World;
        public Rendering.Material? Material;
        public EColor Color, Emission, Tint;
        public ShadingKind Shading;
        public Rendering.Mesh? Mesh;
        public PrimitiveType Primitive;
        public Vector3 Offset, Scale;

        /// <summary>What the merge bakes and sorts by, from <see cref="Settle"/>.</summary>
        public ShapeInstance Shape;
        public Vector3 Centre;

        /// <summary>The bounding sphere in the engine's space, and the piece of the level it falls in.</summary>
        public Vector3 WorldCentre;
        public float Radius;
        public int Band;
        public int Seen, StillFrames;
        public bool Member, Moves;

        /// <summary>Records the renderer as it is now: where it is drawn (its world matrix), its mesh and its look.</summary>
        public void Take(int slot, in Matrix4x4 world)
        {
            var r = Renderer;
            Slot = slot;
            World = world;
            Material = r.material;
            Color = Material?.color ?? default;
            Emission = Material?.emission ?? default;
            Shading = Material?.shading ?? default;
            Tint = r.tint;
            Mesh = r.mesh;
            Primitive = r.primitive;
            Offset = r.offset;
            Scale = r.scale;
        }

        /// <summary>Its shape, bounds and piece of the level, for the merge; taken when it is as last recorded.</summary>
        public void Settle(in Matrix4x4 world)
        {
            ShapeInstance.Of(Renderer, world, out Shape);
            (WorldCentre, Radius) = ViewVolume.Bounds(Renderer, world);
            Band = (int)MathF.Floor(WorldCentre.X / BandWidth);
            Centre = new Vector3(Shape.Model0.W, Shape.Model1.W, Shape.Model2.W);
        }

        public bool Unchanged(int slot, in Matrix4x4 world)
        {
            var r = Renderer;
            var m = r.material;
            // The matrix itself, not the transform's change stamp: a pose shown for a picture only (a replay)
            // moves what is drawn without a stamp.
            return world == World && Slot == slot && ReferenceEquals(Material, m) && ReferenceEquals(Mesh, r.mesh) &&
                   Primitive == r.primitive && Offset == r.offset && Scale == r.scale && Tint == r.tint &&
                   (m is null || (Color == m.color && Emission == m.emission && Shading == m.shading));
        }
    }

    /// <summary>One merged mesh on the GPU.</summary>
    private sealed class Chunk
    {
        public uint Vao, Vbo, Ebo;
        public int Indices, VertexCapacity, IndexCapacity, Members;
        public bool Flat;

        /// <summary>A sphere around every member, in the engine's space, for the view test.</summary>
        public Vector3 WorldCentre;
        public float Radius;

        public void Release()
        {
            if (Vao != 0) Rlgl.UnloadVertexArray(Vao);
            if (Vbo != 0) Rlgl.UnloadVertexBuffer(Vbo);
            if (Ebo != 0) Rlgl.UnloadVertexBuffer(Ebo);
            Vao = Vbo = Ebo = 0;
        }
    }
}
