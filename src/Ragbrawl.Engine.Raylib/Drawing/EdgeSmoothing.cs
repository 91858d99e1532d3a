using System.Runtime.InteropServices;
using Raylib_cs;

namespace Ragbrawl.Engine.Raylib.Drawing;

/// <summary>
/// Smooth edges: every picture drawn with four samples a pixel. A window opened with raylib's multisampling hint
/// has samples of its own, which are switched on and off; a window without them, and every offscreen picture,
/// draws into a multisampled buffer of this class and has it resolved into its own at the end. raylib's render
/// textures cannot multisample, so the buffer is made through OpenGL directly, from the functions raylib has
/// loaded. A driver that refuses the buffer gets pictures as before, said once in the log, never an error.
/// </summary>
internal sealed unsafe class EdgeSmoothing : IDisposable
{
    public const int Samples = 4;

    private const uint Framebuffer = GlFunctions.Framebuffer, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Renderbuffer = 0x8D41;
    private const uint ColorAttachment0 = 0x8CE0, DepthStencilAttachment = 0x821A, FramebufferComplete = 0x8CD5;
    private const uint Rgba8 = 0x8058, Depth24Stencil8 = 0x88F0, ColorBufferBit = 0x4000, Nearest = 0x2600;
    private const uint Multisample = 0x809D, SamplesQuery = 0x80A9, MaxSamples = 0x8D57;

    private readonly Action<string> _say;
    private uint _fbo, _color, _depth;
    private int _width, _height;
    private bool _refused;

    /// <param name="say">Where the one line goes when the driver refuses.</param>
    /// <param name="windowSamples">The window's own samples a pixel (0 for an offscreen-only use).</param>
    public EdgeSmoothing(Action<string> say, int windowSamples = 0)
    {
        _say = say;
        WindowSamples = windowSamples;
    }

    /// <summary>The samples a pixel of the window's own picture, as the driver gave it (1 or 0: none).</summary>
    public int WindowSamples { get; }

    /// <summary>Whether the last <see cref="Begin"/> drew into the multisampled buffer.</summary>
    public bool Buffered { get; private set; }

    /// <summary>False once the driver refused a multisampled buffer: pictures are drawn as they come.</summary>
    public bool Available => !_refused;

    /// <summary>The samples a pixel of the window the current OpenGL context draws to.</summary>
    public static int QueryWindowSamples()
    {
        if (GlFunctions.GetIntegerv is null) return 0;
        int samples = 0;
        GlFunctions.GetIntegerv(SamplesQuery, &samples);
        return samples;
    }

    /// <summary>
    /// Starts a picture of <paramref name="width"/>×<paramref name="height"/> into the bound target (the window,
    /// or a render texture between BeginTextureMode and its end), smooth or not; <see cref="End"/> finishes it.
    /// </summary>
    public void Begin(bool smooth, bool window, int width, int height)
    {
        Buffered = false;
        if (window && WindowSamples > 1 && GlFunctions.Enable is not null && GlFunctions.Disable is not null)
        {
            // The window's own samples: on or off for the whole frame.
            Rlgl.DrawRenderBatchActive();
            if (smooth) GlFunctions.Enable(Multisample);
            else GlFunctions.Disable(Multisample);
            return;
        }
        if (!smooth || !Ensure(width, height)) return;
        Rlgl.DrawRenderBatchActive();
        GlFunctions.BindFramebuffer(Framebuffer, _fbo);
        Buffered = true;
    }

    /// <summary>Resolves the multisampled picture into <paramref name="target"/> (0: the window) and binds it again.</summary>
    public void End(uint target)
    {
        if (!Buffered) return;
        Buffered = false;
        Rlgl.DrawRenderBatchActive();
        GlFunctions.BindFramebuffer(ReadFramebuffer, _fbo);
        GlFunctions.BindFramebuffer(DrawFramebuffer, target);
        GlFunctions.BlitFramebuffer(0, 0, _width, _height, 0, 0, _width, _height, ColorBufferBit, Nearest);
        GlFunctions.BindFramebuffer(Framebuffer, target);
    }

    /// <summary>
    /// An upright copy of the window's picture drawn so far, its samples resolved (the caller unloads it). Read
    /// straight from a multisampled window, some drivers give one sample a pixel (Mesa's software OpenGL does):
    /// the picture would show stairs the player does not see.
    /// </summary>
    public Image ReadWindow(int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        if (WindowSamples <= 1 || !GlFunctions.Loaded) return RL.LoadImageFromScreen();
        var copy = RL.LoadRenderTexture(width, height);
        try
        {
            GlFunctions.BindFramebuffer(ReadFramebuffer, 0);
            GlFunctions.BindFramebuffer(DrawFramebuffer, copy.Id);
            GlFunctions.BlitFramebuffer(0, 0, width, height, 0, 0, width, height, ColorBufferBit, Nearest);
            GlFunctions.BindFramebuffer(Framebuffer, 0);
            return Capture.Read(copy);
        }
        finally
        {
            RL.UnloadRenderTexture(copy);
        }
    }

    /// <summary>A multisampled buffer of the size asked for, made or remade; false where the driver has none.</summary>
    private bool Ensure(int width, int height)
    {
        if (_refused) return false;
        if (_fbo != 0 && _width == width && _height == height) return true;
        Release();
        if (!GlFunctions.Loaded)
        {
            Refuse("this OpenGL has no multisampled framebuffers");
            return false;
        }
        int most = 0;
        GlFunctions.GetIntegerv(MaxSamples, &most);
        if (most < Samples)
        {
            Refuse($"the driver offers {most} samples a pixel, not {Samples}");
            return false;
        }
        uint fbo, color, depth;
        GlFunctions.GenFramebuffers(1, &fbo);
        GlFunctions.GenRenderbuffers(1, &color);
        GlFunctions.GenRenderbuffers(1, &depth);
        _fbo = fbo;
        _color = color;
        _depth = depth;
        _width = width;
        _height = height;
        GlFunctions.BindRenderbuffer(Renderbuffer, color);
        GlFunctions.RenderbufferStorageMultisample(Renderbuffer, Samples, Rgba8, width, height);
        GlFunctions.BindRenderbuffer(Renderbuffer, depth);
        GlFunctions.RenderbufferStorageMultisample(Renderbuffer, Samples, Depth24Stencil8, width, height);
        GlFunctions.BindRenderbuffer(Renderbuffer, 0);
        int previous = 0;
        GlFunctions.GetIntegerv(GlFunctions.FramebufferBinding, &previous); // given back after the check
        GlFunctions.BindFramebuffer(Framebuffer, fbo);
        GlFunctions.FramebufferRenderbuffer(Framebuffer, ColorAttachment0, Renderbuffer, color);
        GlFunctions.FramebufferRenderbuffer(Framebuffer, DepthStencilAttachment, Renderbuffer, depth);
        uint status = GlFunctions.CheckFramebufferStatus(Framebuffer);
        GlFunctions.BindFramebuffer(Framebuffer, (uint)previous);
        if (status == FramebufferComplete) return true;
        Release();
        Refuse($"the driver refused a {width}×{height} picture of {Samples} samples (status 0x{status:X})");
        return false;
    }

    private void Refuse(string why)
    {
        _refused = true;
        _say($"smooth edges: {why}; edges are drawn plain");
    }

    private void Release()
    {
        if (_fbo == 0) return;
        uint fbo = _fbo, color = _color, depth = _depth;
        GlFunctions.DeleteFramebuffers(1, &fbo);
        GlFunctions.DeleteRenderbuffers(1, &color);
        GlFunctions.DeleteRenderbuffers(1, &depth);
        _fbo = _color = _depth = 0;
        _width = _height = 0;
    }

    public void Dispose() => Release();
}
