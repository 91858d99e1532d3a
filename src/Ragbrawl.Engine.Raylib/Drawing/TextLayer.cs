using System.Numerics;
using Raylib_cs;

namespace Ragbrawl.Engine.Raylib.Drawing;

/// <summary>
/// A picture the size of one text, where it is drawn whole at full strength and then laid on the screen with an
/// alpha of its own: a fading word fades as one piece, its fill and outline together, instead of as a see-through
/// fill over dark outline copies. One render texture, grown when a larger text needs it; it draws into the picture
/// bound when it began (the window, a multisampled buffer or an offscreen picture) and puts that picture's
/// viewport and matrices back.
/// </summary>
internal sealed unsafe class TextLayer : IDisposable
{
    private RenderTexture2D _texture;
    private Rectangle _box;
    private int _previous;
    private Matrix4x4 _projection, _modelview;

    /// <summary>Where the text's screen position lands in the layer.</summary>
    public Vector2 Offset => new(-_box.X, -_box.Y);

    /// <summary>Starts drawing into the layer for a text whose ink covers <paramref name="box"/> (screen pixels, y down).</summary>
    public bool Begin(Rectangle box)
    {
        if (box.Width < 1f || box.Height < 1f || box.Width > 8192f || box.Height > 8192f) return false;
        int w = (int)MathF.Ceiling(box.Width), h = (int)MathF.Ceiling(box.Height);
        if (_texture.Id == 0 || _texture.Texture.Width < w || _texture.Texture.Height < h)
        {
            if (_texture.Id != 0) RL.UnloadRenderTexture(_texture);
            _texture = RL.LoadRenderTexture(Math.Max(w, _texture.Texture.Width), Math.Max(h, _texture.Texture.Height));
            if (_texture.Id == 0) return false;
        }
        _box = box with { Width = w, Height = h };
        Rlgl.DrawRenderBatchActive();
        int previous = 0;
        GlFunctions.GetIntegerv(GlFunctions.FramebufferBinding, &previous);
        _previous = previous;
        _projection = Rlgl.GetMatrixProjection();
        _modelview = Rlgl.GetMatrixModelview();
        RL.BeginTextureMode(_texture);
        RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        // Colour as usual, alpha added up: the layer holds premultiplied colour with its true coverage.
        Rlgl.SetBlendFactorsSeparate(GlFunctions.SrcAlpha, GlFunctions.OneMinusSrcAlpha, GlFunctions.One, GlFunctions.OneMinusSrcAlpha, GlFunctions.FuncAdd, GlFunctions.FuncAdd);
        RL.BeginBlendMode(BlendMode.CustomSeparate);
        return true;
    }

    /// <summary>Lays the layer on the picture it began on, at <paramref name="alpha"/>.</summary>
    public void End(int screenWidth, int screenHeight, float alpha)
    {
        RL.EndBlendMode();
        RL.EndTextureMode();
        GlFunctions.BindFramebuffer(GlFunctions.Framebuffer, (uint)_previous);
        Rlgl.Viewport(0, 0, screenWidth, screenHeight);
        Rlgl.SetMatrixProjection(_projection);
        Rlgl.SetMatrixModelView(_modelview);
        byte a = (byte)Math.Clamp((int)MathF.Round(alpha * 255f), 0, 255);
        RL.BeginBlendMode(BlendMode.AlphaPremultiply);
        // Render textures are stored bottom-up: the source runs upwards from the layer's top-left.
        var source = new Rectangle(0, _texture.Texture.Height - _box.Height, _box.Width, -_box.Height);
        RL.DrawTexturePro(_texture.Texture, source, _box, Vector2.Zero, 0f, new Raylib_cs.Color(a, a, a, a));
        RL.EndBlendMode();
    }

    public void Dispose()
    {
        if (_texture.Id != 0) RL.UnloadRenderTexture(_texture);
        _texture = default;
    }
}
