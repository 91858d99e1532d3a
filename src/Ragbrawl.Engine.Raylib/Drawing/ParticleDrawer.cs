/*
 * Draws each live particle as a camera-facing quad of one shared dot texture, tinted by the
 * particle's colour; Draw must run inside the camera's 3D mode.
 */
using System.Numerics;
using Ragbrawl.Engine.Rendering;
using Raylib_cs;

namespace Ragbrawl.Engine.Raylib.Drawing;

/// <summary>Particles as soft round sprites facing the camera, all in one batch, after the solid scene.</summary>
internal sealed class ParticleDrawer : IDisposable
{
    private readonly Texture2D _dot;

    public ParticleDrawer()
    {
        // Solid white out to 0.55 of the 32-pixel radius, about 18 pixels, then alpha falls to
        // zero at the rim.
        var image = RL.GenImageGradientRadial(64, 64, 0.55f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        _dot = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        RL.SetTextureFilter(_dot, TextureFilter.Bilinear);
    }

    public void Draw(IReadOnlyList<ParticleSystem> systems, Camera3D camera)
    {
        if (systems.Count == 0) return;
        // Flushes what is already queued, so that it still writes depth.
        Rlgl.DrawRenderBatchActive();
        // Depth is still tested, so solid shapes hide particles, but one sprite's transparent
        // corners cannot cut into another.
        Rlgl.DisableDepthMask();
        var source = new Rectangle(0, 0, _dot.Width, _dot.Height);
        for (int s = 0; s < systems.Count; s++)
        {
            var live = systems[s].particles;
            for (int i = 0; i < live.Length; i++)
            {
                ref readonly var p = ref live[i];
                if (p.size <= 0f || p.color.a <= 0f) continue;
                var size = new Vector2(p.size, p.size);
                // The camera is already mirrored, so only the position is converted; half the size
                // as origin centres the sprite on it.
                RL.DrawBillboardPro(camera, _dot, source, Handedness.Point(p.position), camera.Up, size, size * 0.5f, 0f, Handedness.ToRaylib(p.color));
            }
        }
        // Quads are only queued until this flush, which must come before depth writes return.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    public void Dispose() => RL.UnloadTexture(_dot);
}
