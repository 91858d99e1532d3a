using System.Numerics;
using Ragbrawl.Engine.Rendering;
using Raylib_cs;

namespace Ragbrawl.Engine.Raylib.Drawing;

/// <summary>
/// Soft round shadows on the floor under things that cast them: one blob per body (its parts together, so a
/// ragdoll's limbs do not stack into dark patches) and one per loose shape; and under each part of a body that
/// all but touches the floor (a foot, a knee, a hand on the ground), a small dark contact shadow that sets it on
/// the ground. What casts no shadow receives them: the floor under a caster is the highest top of a plane or
/// non-casting shape below it. All blobs go out in one textured batch.
/// </summary>
internal sealed class BlobShadows : IDisposable
{
    private const float Strength = 0.5f;
    private const float FadeHeight = 4f;

    /// <summary>A body's part this near the floor (its lowest point) has a contact shadow, darker the nearer.</summary>
    private const float ContactHeight = 0.25f;
    private const float ContactStrength = 0.6f;

    private readonly Texture2D _blob;
    private readonly List<BodyRenderer> _bodies = new(8);
    private readonly List<(Vector3 Min, Vector3 Max)> _casters = new(64);
    private readonly List<(Vector3 Min, Vector3 Max)> _floors = new(8);
    private readonly List<(Vector3 Min, Vector3 Max)> _contacts = new(64);

    public BlobShadows()
    {
        // Opaque black at the centre fading to clear at the rim; Blob scales only the alpha
        // through the vertex colour.
        var image = RL.GenImageGradientRadial(128, 128, 0f, new Raylib_cs.Color(0, 0, 0, 255), new Raylib_cs.Color(0, 0, 0, 0));
        _blob = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        // Generating mipmaps updates the mipmap count in the struct, so the changed copy is stored
        // back; trilinear filtering below needs those levels.
        var blob = _blob;
        RL.GenTextureMipmaps(ref blob);
        _blob = blob;
        RL.SetTextureFilter(_blob, TextureFilter.Trilinear);
    }

    public void Draw(IReadOnlyList<MeshRenderer> renderers)
    {
        Collect(renderers);
        if (_floors.Count == 0 || _casters.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(_blob.Id);
        Rlgl.Begin(DrawMode.Quads);
        foreach (var (min, max) in _casters) Blob(min, max);
        foreach (var (min, max) in _contacts) Contact(min, max);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private void Collect(IReadOnlyList<MeshRenderer> renderers)
    {
        _bodies.Clear();
        _casters.Clear();
        _floors.Clear();
        _contacts.Clear();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.castShadows || (r.mesh is null && r.primitive == PrimitiveType.Plane))
            {
                _floors.Add(Bounds(r));
                continue;
            }
            var body = r.GetComponentInParent<BodyRenderer>();
            if (body is null)
            {
                _casters.Add(Bounds(r));
            }
            else if (!_bodies.Contains(body))
            {
                _bodies.Add(body);
                AddBody(body);
            }
        }
    }

    private void AddBody(BodyRenderer body)
    {
        bool any = false;
        Vector3 min = default, max = default;
        foreach (var part in body.renderers)
        {
            if (part is null || !part.castShadows || !part.isActiveAndEnabled) continue;
            var (a, b) = Bounds(part);
            _contacts.Add((a, b));
            min = any ? Vector3.Min(min, a) : a;
            max = any ? Vector3.Max(max, b) : b;
            any = true;
        }
        if (any) _casters.Add((min, max));
    }

    private static (Vector3 Min, Vector3 Max) Bounds(MeshRenderer r)
    {
        var (centre, extents) = MeshCache.LocalBounds(r);
        var m = r.worldMatrix;
        var c = Vector3.Transform(centre, m);
        // World half size of a box under a linear map: absolute values of the matrix rows.
        var e = new Vector3(
            MathF.Abs(m.M11) * extents.X + MathF.Abs(m.M21) * extents.Y + MathF.Abs(m.M31) * extents.Z,
            MathF.Abs(m.M12) * extents.X + MathF.Abs(m.M22) * extents.Y + MathF.Abs(m.M32) * extents.Z,
            MathF.Abs(m.M13) * extents.X + MathF.Abs(m.M23) * extents.Y + MathF.Abs(m.M33) * extents.Z);
        // Half extents (1, 2, 3) turned a quarter about Y give e = (3, 2, 1).
        return (c - e, c + e);
    }

    private void Blob(Vector3 min, Vector3 max)
    {
        float x = (min.X + max.X) * 0.5f, z = (min.Z + max.Z) * 0.5f;
        if (FloorUnder(x, z, min.Y) is not { } floor) return;
        float height = MathF.Max(0f, min.Y - floor);
        float fade = 1f - height / FadeHeight;
        if (fade <= 0f) return;
        float radius = MathF.Max(max.X - min.X, max.Z - min.Z) * 0.5f * (1.25f + 0.25f * height);
        Quad(x, floor + 0.012f, z, radius, Strength * fade);
    }

    // A small, tight shadow right under a part that is at the floor: it sits the part on the ground.
    private void Contact(Vector3 min, Vector3 max)
    {
        float x = (min.X + max.X) * 0.5f, z = (min.Z + max.Z) * 0.5f;
        if (FloorUnder(x, z, min.Y) is not { } floor) return;
        float height = MathF.Max(0f, min.Y - floor);
        if (height >= ContactHeight) return;
        float near = 1f - height / ContactHeight;
        float radius = MathF.Max(max.X - min.X, max.Z - min.Z) * 0.5f * 0.9f + 0.04f;
        Quad(x, floor + 0.014f, z, radius, ContactStrength * near * near);
    }

    private float? FloorUnder(float x, float z, float below)
    {
        float floor = float.NegativeInfinity;
        foreach (var (fMin, fMax) in _floors)
            if (x >= fMin.X && x <= fMax.X && z >= fMin.Z && z <= fMax.Z && fMax.Y <= below + 0.05f && fMax.Y > floor)
                floor = fMax.Y;
        return float.IsNegativeInfinity(floor) ? null : floor;
    }

    private static void Quad(float x, float y, float z, float radius, float strength)
    {
        byte alpha = (byte)(255f * Math.Clamp(strength, 0f, 1f));
        var p = Handedness.Point(new Vector3(x, y, z));
        Rlgl.Color4ub(255, 255, 255, alpha);
        Rlgl.TexCoord2f(0f, 0f); Rlgl.Vertex3f(p.X - radius, p.Y, p.Z - radius);
        Rlgl.TexCoord2f(0f, 1f); Rlgl.Vertex3f(p.X - radius, p.Y, p.Z + radius);
        Rlgl.TexCoord2f(1f, 1f); Rlgl.Vertex3f(p.X + radius, p.Y, p.Z + radius);
        Rlgl.TexCoord2f(1f, 0f); Rlgl.Vertex3f(p.X + radius, p.Y, p.Z - radius);
    }

    public void Dispose() => RL.UnloadTexture(_blob);
}
