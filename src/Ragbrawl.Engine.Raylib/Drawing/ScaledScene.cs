using System.Numerics;
using Raylib_cs;

namespace Ragbrawl.Engine.Raylib.Drawing;

/// <summary>
/// The scene drawn into a smaller picture of its own (smooth edges and all) and stretched over the picture it
/// belongs to, filtered, before the interface is drawn on top at full size: fewer pixels to shade for a softer
/// scene, the texts as sharp as ever. One render texture, remade when the size asked changes.
/// </summary>
internal sealed unsafe class ScaledScene : IDisposable
{
    private const uint Multisample = 0x809D;

    private readonly EdgeSmoothing _edges;
    private RenderTexture2D _texture;
    private int _previous, _fullWidth, _fullHeight;

    public ScaledScene(Action<string> say) => _edges = new EdgeSmoothing(say);

    /// <summary>The smaller picture's size while one is being drawn.</summary>
    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>
    /// Starts the scene's smaller picture at <paramref name="scale"/> of <paramref name="width"/>×<paramref name="height"/>;
    /// false (nothing changed) at full scale or where no picture can be made, and the scene is drawn as usual.
    /// </summary>
    public bool Begin(float scale, bool smooth, int width, int height)
    {
        if (!(scale < 0.995f) || !GlFunctions.Loaded) return false;
        int w = Math.Max(1, (int)MathF.Round(width * scale)), h = Math.Max(1, (int)MathF.Round(height * scale));
        if (_texture.Id == 0 || _texture.Texture.Width != w || _texture.Texture.Height != h)
        {
            if (_texture.Id != 0) RL.UnloadRenderTexture(_texture);
            _texture = RL.LoadRenderTexture(w, h);
            if (_texture.Id == 0) return false;
            RL.SetTextureFilter(_texture.Texture, TextureFilter.Bilinear);
        }
        Rlgl.DrawRenderBatchActive();
        int previous = 0;
        GlFunctions.GetIntegerv(GlFunctions.FramebufferBinding, &previous);
        _previous = previous;
        _fullWidth = width;
        _fullHeight = height;
        Width = w;
        Height = h;
        GlFunctions.BindFramebuffer(GlFunctions.Framebuffer, _texture.Id);
        Rlgl.Viewport(0, 0, w, h);
        _edges.Begin(smooth, window: false, w, h);
        return true;
    }

    /// <summary>Lays the smaller picture over the whole of the one it began on, and binds that one again.</summary>
    public void End()
    {
        _edges.End(_texture.Id);
        Rlgl.DrawRenderBatchActive();
        GlFunctions.BindFramebuffer(GlFunctions.Framebuffer, (uint)_previous);
        Rlgl.Viewport(0, 0, _fullWidth, _fullHeight);
        // Copied as it is: see-through shapes left the picture's alpha below one, and nothing behind may show.
        Rlgl.DisableColorBlend();
        // Its edges are smooth already: a multisampled window need not shade the copy sample by sample.
        int multisample = 0;
        GlFunctions.GetIntegerv(Multisample, &multisample);
        if (multisample != 0 && GlFunctions.Disable is not null) GlFunctions.Disable(Multisample);
        // Render textures are stored bottom-up.
        var source = new Rectangle(0, 0, Width, -Height);
        RL.DrawTexturePro(_texture.Texture, source, new Rectangle(0, 0, _fullWidth, _fullHeight), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        if (multisample != 0 && GlFunctions.Enable is not null) GlFunctions.Enable(Multisample);
        Rlgl.EnableColorBlend();
    }

    public void Dispose()
    {
        _edges.Dispose();
        if (_texture.Id != 0) RL.UnloadRenderTexture(_texture);
        _texture = default;
    }
}
