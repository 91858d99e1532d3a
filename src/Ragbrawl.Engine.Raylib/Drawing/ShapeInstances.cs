using System.Numerics;
using System.Runtime.InteropServices;
using Ragbrawl.Engine.Rendering;
using Raylib_cs;
using EColor = Ragbrawl.Engine.Color;

namespace Ragbrawl.Engine.Raylib.Drawing;

/// <summary>
/// One shape as the lit shader reads it: its placement's top three rows and its normal matrix's rows, in
/// raylib's (mirrored) space, its colour (as the 8-bit colour raylib's materials carry, so a shape looks as it
/// did when it was drawn alone), and its emission with the shading kind in the last place.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
internal struct ShapeInstance
{
    public const int Size = 8 * 16;

    public Vector4 Model0, Model1, Model2;
    public Vector4 Normal0, Normal1, Normal2;
    public Vector4 Color;
    public Vector4 Emission;

    /// <summary>Where a renderer's shape is and how it looks this frame: material, tint and all.</summary>
    public static void Of(MeshRenderer r, out ShapeInstance shape) => Of(r, r.worldMatrix, out shape);

    /// <summary>The same, from the renderer's world matrix already worked out.</summary>
    public static void Of(MeshRenderer r, in Matrix4x4 world, out ShapeInstance shape)
    {
        Placement(Handedness.Model(world), out shape);
        Look(r, out shape.Color, out shape.Emission);
    }

    /// <summary>The rows of a raylib-space model matrix and of its normal matrix (the inverse's transpose).</summary>
    public static void Placement(in Matrix4x4 m, out ShapeInstance shape)
    {
        shape = default;
        shape.Model0 = new Vector4(m.M11, m.M12, m.M13, m.M14);
        shape.Model1 = new Vector4(m.M21, m.M22, m.M23, m.M24);
        shape.Model2 = new Vector4(m.M31, m.M32, m.M33, m.M34);
        // A shape scaled flat has no inverse; its normals then come out undefined, as they did before, on a shape that covers no pixel.
        Matrix4x4.Invert(m, out var inverse);
        shape.Normal0 = new Vector4(inverse.M11, inverse.M21, inverse.M31, 0f);
        shape.Normal1 = new Vector4(inverse.M12, inverse.M22, inverse.M32, 0f);
        shape.Normal2 = new Vector4(inverse.M13, inverse.M23, inverse.M33, 0f);
    }

    /// <summary>The colour and emission a renderer is drawn with: its material's, with its tint laid over.</summary>
    public static void Look(MeshRenderer r, out Vector4 color, out Vector4 emission)
    {
        var material = r.material;
        var c = material?.color ?? EColor.white;
        var glow = material is null ? Vector3.Zero : Handedness.Rgb(material.emission) * material.emission.a;
        var tint = r.tint;
        if (tint.a > 0f)
        {
            // Over the material, and lit from within by as much, so a flash reads even in shade.
            float a = MathF.Min(tint.a, 1f);
            c = new EColor(c.r + (tint.r - c.r) * a, c.g + (tint.g - c.g) * a, c.b + (tint.b - c.b) * a, c.a);
            glow += Handedness.Rgb(tint) * a;
        }
        var bytes = Handedness.ToRaylib(c);
        color = new Vector4(bytes.R, bytes.G, bytes.B, bytes.A) * (1f / 255f);
        emission = new Vector4(glow, material is null ? 0f : (int)material.shading);
    }
}

/// <summary>
/// Shapes gathered for a frame, in native memory, and the GPU buffer they are sent to once a frame. Bound to a
/// mesh's vertex array, a run of them feeds the lit shader's per-instance attributes.
/// </summary>
internal sealed unsafe class ShapeBuffer : IDisposable
{
    private const int Float = 0x1406; // GL_FLOAT

    private ShapeInstance* _data;
    private int _capacity;
    private uint _vbo;
    private int _gpuCapacity;

    public ShapeBuffer(int capacity = 256)
    {
        _capacity = capacity;
        _data = (ShapeInstance*)NativeMemory.Alloc((nuint)(capacity * ShapeInstance.Size));
    }

    public int Count { get; private set; }

    public void Clear() => Count = 0;

    /// <summary>Room for the next shape (grows rarely, never shrinks).</summary>
    public ref ShapeInstance Add()
    {
        if (Count == _capacity)
        {
            _capacity *= 2;
            _data = (ShapeInstance*)NativeMemory.Realloc(_data, (nuint)(_capacity * ShapeInstance.Size));
        }
        return ref _data[Count++];
    }

    public ref ShapeInstance this[int index] => ref _data[index];

    /// <summary>Sends this frame's shapes to the GPU in one upload.</summary>
    public void Upload()
    {
        if (Count == 0) return;
        if (_gpuCapacity < Count)
        {
            if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
            _gpuCapacity = _capacity;
            _vbo = Rlgl.LoadVertexBuffer(_data, _gpuCapacity * ShapeInstance.Size, true);
            return;
        }
        Rlgl.UpdateVertexBuffer(_vbo, _data, Count * ShapeInstance.Size, 0);
    }

    /// <summary>Points the bound vertex array's per-instance attributes at shapes from <paramref name="first"/> on.</summary>
    public void Bind(int first)
    {
        Rlgl.EnableVertexBuffer(_vbo);
        for (uint k = 0; k < 8; k++)
        {
            uint slot = LitShader.ModelRow0 + k;
            Rlgl.SetVertexAttribute(slot, 4, Float, false, ShapeInstance.Size, first * ShapeInstance.Size + (int)k * 16);
            Rlgl.EnableVertexAttribute(slot);
            Rlgl.SetVertexAttributeDivisor(slot, 1);
        }
    }

    public void Dispose()
    {
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        _vbo = 0;
        if (_data is not null) NativeMemory.Free(_data);
        _data = null;
    }
}
