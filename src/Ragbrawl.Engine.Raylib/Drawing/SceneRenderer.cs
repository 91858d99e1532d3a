using System.Numerics;
using Ragbrawl.Engine.Rendering;
using Raylib_cs;
using EColor = Ragbrawl.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Ragbrawl.Engine.Raylib.Drawing;

/// <summary>
/// Draws what every enabled camera sees, in drawing order: opaque shapes, the sky where none is, blob shadows,
/// see-through shapes, particles, then the world-space canvases. Works on whatever target is bound (window or
/// texture).
/// A frame's shapes are gathered once: each opaque shape that shares its mesh with others goes into one
/// instanced draw of that mesh, its placement and look as per-instance data; scenery that has stayed still is
/// drawn from meshes merged once (<see cref="StillScenery"/>); spheres and capsules small on the screen are drawn
/// with fewer triangles (<see cref="LevelOfDetail"/>); the camera and lights are uniforms set once a pass. The sky
/// is drawn after the opaque shapes at the far plane, so only the pixels nothing covers shade it.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private readonly EngineContext _context;
    private readonly LitShader _lit = new();
    private readonly MeshCache _meshes;
    private readonly ShapeBuffer _shapes = new();
    private readonly StillScenery _still;
    private readonly BlobShadows _shadows = new();
    private readonly ParticleDrawer _particles = new();

    // This frame's opaque shapes by mesh slot: how many, where their run starts in the shape buffer, how far
    // they are on average, and the order the slots are drawn in (nearest on average first).
    private int[] _slotCounts = new int[16];
    private int[] _slotStarts = new int[16];
    private float[] _slotDistances = new float[16];
    private int[] _slotOrder = new int[16];
    private float[] _orderKeys = new float[16];
    private int _drawnSlots;
    private readonly List<(int Slot, float Distance, MeshRenderer Renderer, Matrix4x4 World)> _opaque = new(256);
    private readonly Comparison<(int Slot, float Distance, MeshRenderer Renderer, Matrix4x4 World)> _bySlotNearFirst =
        (a, b) => a.Slot != b.Slot ? a.Slot.CompareTo(b.Slot) : a.Distance.CompareTo(b.Distance);
    private ViewVolume _view;
    private readonly List<(int Slot, MeshRenderer Renderer, int Shape)> _seeThrough = new(32);
    private readonly Comparison<(int Slot, MeshRenderer Renderer, int Shape)> _farFirst;
    private Vector3 _eye;

    public SceneRenderer(EngineContext context)
    {
        _context = context;
        _meshes = new MeshCache(message => context.Logs.Write(Diagnostics.LogLevel.Error, message));
        _still = new StillScenery(_meshes);
        _farFirst = (a, b) => Vector3.DistanceSquared(b.Renderer.transform.position, _eye).CompareTo(Vector3.DistanceSquared(a.Renderer.transform.position, _eye));
    }

    /// <summary>Called between camera set-up and the end of each camera's 3D pass (world-space canvases).</summary>
    public Action<Camera, Camera3D>? DrawWorldOverlays { get; set; }

    /// <summary>Colour behind everything when no camera is enabled.</summary>
    public static readonly RColor NoCamera = new(24, 26, 32, 255);

    /// <summary>Mesh renderers drawn from merged still scenery now.</summary>
    public int StillShapes => _still.MemberCount;

    /// <summary>Mesh renderers drawn in the last frame (each camera's pass counts its own).</summary>
    public int ShapesDrawn { get; private set; }

    public void Draw(int width, int height)
    {
        var world = _context.Get<RenderWorld>();
        var cameras = world.Cameras;
        ShapesDrawn = 0;
        if (cameras.Count == 0)
        {
            RL.ClearBackground(NoCamera);
            return;
        }
        // A later camera that paints its own sky hides everything drawn before it: start there.
        int first = 0;
        for (int i = cameras.Count - 1; i > 0; i--)
        {
            if (!cameras[i].clearsPicture) continue;
            first = i;
            break;
        }
        // With one camera drawing, what it cannot see is not drawn; with more, each sees everything.
        _view = cameras.Count - first == 1 ? new ViewVolume(cameras[first]) : ViewVolume.Everything;
        var drawing = cameras[^1];
        Gather(world.Renderers, drawing.transform.position, LevelOfDetail.PixelsPerUnit(drawing.fieldOfView, height));
        for (int i = first; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            if (i == first) RL.ClearBackground(Handedness.ToRaylib(camera.backgroundColor));
            else ClearDepth();
            DrawCamera(world, camera, sky: i == first);
        }
    }

    private static void ClearDepth()
    {
        // A later camera draws over the earlier picture but not behind its depth: clear depth only.
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
    }

    /// <summary>
    /// This frame's shapes into the shape buffer: the opaque ones that are not still scenery grouped by mesh,
    /// nearest the drawing camera first (what is drawn first hides what is behind it from the shader), then the
    /// see-through ones; sent to the GPU in one upload. Shapes wholly out of view are looked at (the still
    /// scenery's bookkeeping sees every one) but not drawn.
    /// </summary>
    private void Gather(IReadOnlyList<MeshRenderer> renderers, Vector3 eye, float pixelsPerUnit)
    {
        _shapes.Clear();
        _opaque.Clear();
        _seeThrough.Clear();
        _still.BeginFrame(Handedness.Point(eye));
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!_meshes.TryGetSlot(r, out int slot)) continue;
            bool seeThrough = r.color.a < 0.999f;
            var world = r.worldMatrix;
            if (!seeThrough && _still.Take(r, slot, world)) continue;
            var (centre, radius) = ViewVolume.Bounds(r, world);
            if (!_view.MayShow(centre, radius)) continue;
            // Round shapes small on the screen are drawn coarser (still scenery keeps the full shape it was merged with).
            if (r.mesh is null) slot = _meshes.Detailed(slot, LevelOfDetail.PixelRadius(r.primitive, world, eye, pixelsPerUnit));
            if (seeThrough) _seeThrough.Add((slot, r, -1));
            else _opaque.Add((slot, Vector3.DistanceSquared(centre, eye), r, world));
        }
        _still.EndFrame();
        _opaque.Sort(_bySlotNearFirst);

        if (_slotCounts.Length < _meshes.SlotCount)
        {
            int size = _meshes.SlotCount * 2;
            _slotCounts = new int[size];
            _slotStarts = new int[size];
            _slotDistances = new float[size];
            _slotOrder = new int[size];
            _orderKeys = new float[size];
        }
        Array.Clear(_slotCounts);
        Array.Clear(_slotDistances);
        foreach (var (slot, distance, r, world) in _opaque)
        {
            if (_slotCounts[slot]++ == 0) _slotStarts[slot] = _shapes.Count;
            _slotDistances[slot] += MathF.Sqrt(distance);
            ShapeInstance.Of(r, world, out _shapes.Add());
        }
        _drawnSlots = 0;
        for (int s = 0; s < _slotCounts.Length; s++)
        {
            if (_slotCounts[s] == 0) continue;
            _slotOrder[_drawnSlots] = s;
            _orderKeys[_drawnSlots++] = _slotDistances[s] / _slotCounts[s];
        }
        Array.Sort(_orderKeys, _slotOrder, 0, _drawnSlots);
        for (int i = 0; i < _seeThrough.Count; i++)
        {
            var (slot, r, _) = _seeThrough[i];
            _seeThrough[i] = (slot, r, _shapes.Count);
            ShapeInstance.Of(r, out _shapes.Add());
        }
        _shapes.Upload();
    }

    private void DrawCamera(RenderWorld world, Camera camera, bool sky)
    {
        var t = camera.transform;
        var cam3 = Handedness.Camera(t.position, t.forward, t.up, camera.fieldOfView);
        var (near, far) = ViewVolume.ClipPlanes(camera);
        Rlgl.SetClipPlanes(near, far);
        RL.BeginMode3D(cam3);
        var lights = Lights(world, t.position);

        _lit.Begin(lights);
        // Opaque shapes are drawn at full alpha: blending them would give back the same colour, at the cost of
        // reading every pixel first.
        Rlgl.DisableColorBlend();
        // Moving shapes first, the nearest kinds of mesh first: they stand in front of most of the scenery.
        for (int i = 0; i < _drawnSlots; i++)
        {
            int slot = _slotOrder[i];
            DrawShapes(slot, _slotStarts[slot], _slotCounts[slot]);
        }
        ShapesDrawn += _still.Draw(_lit, _view, t.position);
        LitShader.End();
        Rlgl.EnableColorBlend();

        if (sky) DrawSky(camera.backgroundColor);
        _shadows.Draw(world.Renderers);

        if (_seeThrough.Count > 0)
        {
            _eye = t.position;
            _seeThrough.Sort(_farFirst);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            _lit.Resume();
            // Far first, one by one: each blends over what is behind it.
            foreach (var (slot, _, shape) in _seeThrough) DrawShapes(slot, shape, 1);
            LitShader.End();
            Rlgl.EnableDepthMask();
        }

        _particles.Draw(world.ParticleSystems, cam3);
        DrawWorldOverlays?.Invoke(camera, cam3);
        RL.EndMode3D();
    }

    /// <summary>One instanced draw of a mesh: <paramref name="count"/> shapes from <paramref name="first"/> in the shape buffer.</summary>
    private unsafe void DrawShapes(int slot, int first, int count)
    {
        var mesh = _meshes[slot];
        _lit.Use(_meshes.IsFlat(slot));
        if (!Rlgl.EnableVertexArray(mesh.VaoId)) return;
        _shapes.Bind(first);
        if (mesh.Indices is not null) Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, count);
        else Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, count);
        ShapesDrawn += count;
    }

    /// <summary>
    /// The sky: the camera's colour, a little lighter at the top, so the scene has a horizon feel. Drawn over
    /// the whole view at the far plane after the opaque shapes, it fills only what they left uncovered.
    /// </summary>
    private static void DrawSky(EColor color)
    {
        var top = Handedness.ToRaylib(EColor.Lerp(color, EColor.white, 0.12f));
        var bottom = Handedness.ToRaylib(color * 0.9f);
        Rlgl.DrawRenderBatchActive();
        var view = Rlgl.GetMatrixModelview();
        var projection = Rlgl.GetMatrixProjection();
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.Vertex3f(-1f, 1f, 1f);
        Rlgl.Color4ub(bottom.R, bottom.G, bottom.B, bottom.A);
        Rlgl.Vertex3f(-1f, -1f, 1f);
        Rlgl.Vertex3f(1f, -1f, 1f);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.Vertex3f(1f, 1f, 1f);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixModelView(view);
        Rlgl.SetMatrixProjection(projection);
    }

    private static Lights Lights(RenderWorld world, Vector3 eye)
    {
        Vector3 dir0 = default, col0 = default, dir1 = default, col1 = default, ambient = default;
        int directional = 0;
        bool anyAmbient = false;
        var lights = world.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            var c = Handedness.Rgb(l.color) * l.intensity;
            if (l.type == LightType.Ambient)
            {
                ambient += c;
                anyAmbient = true;
            }
            else if (directional == 0) { dir0 = Direction(l.direction); col0 = c; directional++; }
            else if (directional == 1) { dir1 = Direction(l.direction); col1 = c; directional++; }
        }
        if (lights.Count == 0)
        {
            // No light at all: a soft light from above so an unlit scene is still legible.
            dir0 = Direction(new Vector3(0.3f, -1f, 0.4f));
            col0 = new Vector3(0.7f);
        }
        if (!anyAmbient) ambient = new Vector3(0.32f, 0.34f, 0.40f);
        if (directional < 2) dir1 = Vector3.UnitY * -1f;
        return new Lights(dir0, col0, dir1, col1, ambient, Handedness.Point(eye));
    }

    private static Vector3 Direction(Vector3 engineDirection)
    {
        var d = Handedness.Point(engineDirection);
        return d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : -Vector3.UnitY;
    }

    public void Dispose()
    {
        _particles.Dispose();
        _shadows.Dispose();
        _still.Dispose();
        _shapes.Dispose();
        _meshes.Dispose();
        _lit.Dispose();
    }
}
