using System.Numerics;
using Ragbrawl.Engine.Rendering;
using Raylib_cs;
using EColor = Ragbrawl.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Ragbrawl.Engine.Raylib.Drawing;

/// <summary>
/// Draws what every enabled camera sees, in drawing order: backdrop, opaque shapes, blob shadows, see-through
/// shapes, particles, then the world-space canvases. Works on whatever target is bound (window or texture).
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private readonly EngineContext _context;
    private readonly LitShader _lit = new();
    private readonly MeshCache _meshes;
    private readonly BlobShadows _shadows = new();
    private readonly ParticleDrawer _particles = new();
    private readonly List<MeshRenderer> _seeThrough = new(32);
    private readonly Comparison<MeshRenderer> _farFirst;
    private Vector3 _eye;

    public SceneRenderer(EngineContext context)
    {
        _context = context;
        _meshes = new MeshCache(message => context.Logs.Write(Diagnostics.LogLevel.Error, message));
        _farFirst = (a, b) => Vector3.DistanceSquared(b.transform.position, _eye).CompareTo(Vector3.DistanceSquared(a.transform.position, _eye));
    }

    /// <summary>Called between camera set-up and the end of each camera's 3D pass (world-space canvases).</summary>
    public Action<Camera, Camera3D>? DrawWorldOverlays { get; set; }

    /// <summary>Colour behind everything when no camera is enabled.</summary>
    public static readonly RColor NoCamera = new(24, 26, 32, 255);

    public void Draw(int width, int height)
    {
        var world = _context.Get<RenderWorld>();
        var cameras = world.Cameras;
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
        for (int i = first; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            if (i == first) DrawBackdrop(camera.backgroundColor, width, height);
            else ClearDepth();
            DrawCamera(world, camera);
        }
    }

    /// <summary>The sky: the camera's colour, a little lighter at the top, so the scene has a horizon feel.</summary>
    private static void DrawBackdrop(EColor color, int width, int height)
    {
        RL.ClearBackground(Handedness.ToRaylib(color));
        var top = Handedness.ToRaylib(EColor.Lerp(color, EColor.white, 0.12f));
        var bottom = Handedness.ToRaylib(color * 0.9f);
        RL.DrawRectangleGradientV(0, 0, width, height, top, bottom);
        Rlgl.DrawRenderBatchActive();
    }

    private static void ClearDepth()
    {
        // A later camera draws over the earlier picture but not behind its depth: clear depth only.
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
    }

    private void DrawCamera(RenderWorld world, Camera camera)
    {
        var t = camera.transform;
        var cam3 = Handedness.Camera(t.position, t.forward, t.up, camera.fieldOfView);
        Rlgl.SetClipPlanes(MathF.Max(camera.nearClipPlane, 1e-3f), MathF.Max(camera.farClipPlane, camera.nearClipPlane + 1e-2f));
        RL.BeginMode3D(cam3);
        SetLights(world, t.position);

        _seeThrough.Clear();
        var renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.color.a < 0.999f) _seeThrough.Add(r);
            else DrawRenderer(r);
        }

        _shadows.Draw(renderers);

        if (_seeThrough.Count > 0)
        {
            _eye = t.position;
            _seeThrough.Sort(_farFirst);
            Rlgl.DisableDepthMask();
            foreach (var r in _seeThrough) DrawRenderer(r);
            Rlgl.EnableDepthMask();
        }

        _particles.Draw(world.ParticleSystems, cam3);
        DrawWorldOverlays?.Invoke(camera, cam3);
        RL.EndMode3D();
    }

    private void DrawRenderer(MeshRenderer r)
    {
        if (!_meshes.TryGet(r, out var mesh)) return;
        var material = r.material;
        var color = material?.color ?? EColor.white;
        var emission = material is null ? Vector3.Zero : Handedness.Rgb(material.emission) * material.emission.a;
        var tint = r.tint;
        if (tint.a > 0f)
        {
            // Over the material, and lit from within by as much, so a flash reads even in shade.
            float a = MathF.Min(tint.a, 1f);
            color = new EColor(color.r + (tint.r - color.r) * a, color.g + (tint.g - color.g) * a, color.b + (tint.b - color.b) * a, color.a);
            emission += Handedness.Rgb(tint) * a;
        }
        int shading = material is null ? 0 : (int)material.shading;
        _lit.Draw(mesh, Handedness.Model(r.worldMatrix), Handedness.ToRaylib(color), emission, shading);
    }

    private void SetLights(RenderWorld world, Vector3 eye)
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
        _lit.SetLights(dir0, col0, dir1, col1, ambient, Handedness.Point(eye));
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
        _meshes.Dispose();
        _lit.Dispose();
    }
}
