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

    private const uint Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Renderbuffer = 0x8D41;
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
        if (Gl.GetIntegerv is null) return 0;
        int samples = 0;
        Gl.GetIntegerv(SamplesQuery, &samples);
        return samples;
    }

    /// <summary>
    /// Starts a picture of <paramref name="width"/>×<paramref name="height"/> into the bound target (the window,
    /// or a render texture between BeginTextureMode and its end), smooth or not; <see cref="End"/> finishes it.
    /// </summary>
    public void Begin(bool smooth, bool window, int width, int height)
    {
        Buffered = false;
        if (window && WindowSamples > 1 && Gl.Enable is not null && Gl.Disable is not null)
        {
            // The window's own samples: on or off for the whole frame.
            Rlgl.DrawRenderBatchActive();
            if (smooth) Gl.Enable(Multisample);
            else Gl.Disable(Multisample);
            return;
        }
        if (!smooth || !Ensure(width, height)) return;
        Rlgl.DrawRenderBatchActive();
        Gl.BindFramebuffer(Framebuffer, _fbo);
        Buffered = true;
    }

    /// <summary>Resolves the multisampled picture into <paramref name="target"/> (0: the window) and binds it again.</summary>
    public void End(uint target)
    {
        if (!Buffered) return;
        Buffered = false;
        Rlgl.DrawRenderBatchActive();
        Gl.BindFramebuffer(ReadFramebuffer, _fbo);
        Gl.BindFramebuffer(DrawFramebuffer, target);
        Gl.BlitFramebuffer(0, 0, _width, _height, 0, 0, _width, _height, ColorBufferBit, Nearest);
        Gl.BindFramebuffer(Framebuffer, target);
    }

    /// <summary>
    /// An upright copy of the window's picture drawn so far, its samples resolved (the caller unloads it). Read
    /// straight from a multisampled window, some drivers give one sample a pixel (Mesa's software OpenGL does):
    /// the picture would show stairs the player does not see.
    /// </summary>
    public Image ReadWindow(int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        if (WindowSamples <= 1 || !Gl.Loaded) return RL.LoadImageFromScreen();
        var copy = RL.LoadRenderTexture(width, height);
        try
        {
            Gl.BindFramebuffer(ReadFramebuffer, 0);
            Gl.BindFramebuffer(DrawFramebuffer, copy.Id);
            Gl.BlitFramebuffer(0, 0, width, height, 0, 0, width, height, ColorBufferBit, Nearest);
            Gl.BindFramebuffer(Framebuffer, 0);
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
        if (!Gl.Loaded)
        {
            Refuse("this OpenGL has no multisampled framebuffers");
            return false;
        }
        int most = 0;
        Gl.GetIntegerv(MaxSamples, &most);
        if (most < Samples)
        {
            Refuse($"the driver offers {most} samples a pixel, not {Samples}");
            return false;
        }
        uint fbo, color, depth;
        Gl.GenFramebuffers(1, &fbo);
        Gl.GenRenderbuffers(1, &color);
        Gl.GenRenderbuffers(1, &depth);
        _fbo = fbo;
        _color = color;
        _depth = depth;
        _width = width;
        _height = height;
        Gl.BindRenderbuffer(Renderbuffer, color);
        Gl.RenderbufferStorageMultisample(Renderbuffer, Samples, Rgba8, width, height);
        Gl.BindRenderbuffer(Renderbuffer, depth);
        Gl.RenderbufferStorageMultisample(Renderbuffer, Samples, Depth24Stencil8, width, height);
        Gl.BindRenderbuffer(Renderbuffer, 0);
        int previous = 0;
        Gl.GetIntegerv(0x8CA6, &previous); // the framebuffer bound now, given back after the check
        Gl.BindFramebuffer(Framebuffer, fbo);
        Gl.FramebufferRenderbuffer(Framebuffer, ColorAttachment0, Renderbuffer, color);
        Gl.FramebufferRenderbuffer(Framebuffer, DepthStencilAttachment, Renderbuffer, depth);
        uint status = Gl.CheckFramebufferStatus(Framebuffer);
        Gl.BindFramebuffer(Framebuffer, (uint)previous);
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
        Gl.DeleteFramebuffers(1, &fbo);
        Gl.DeleteRenderbuffers(1, &color);
        Gl.DeleteRenderbuffers(1, &depth);
        _fbo = _color = _depth = 0;
        _width = _height = 0;
    }

    public void Dispose() => Release();

    /// <summary>
    /// The OpenGL functions raylib's loader found, read from its table at each call (the table is filled again when a
    /// window opens); the table's entries are looked up once.
    /// </summary>
    private static class Gl
    {
        private static readonly string[] Names =
        [
            "glad_glGetIntegerv", "glad_glEnable", "glad_glDisable", "glad_glGenFramebuffers", "glad_glDeleteFramebuffers",
            "glad_glGenRenderbuffers", "glad_glDeleteRenderbuffers", "glad_glBindFramebuffer", "glad_glBindRenderbuffer",
            "glad_glRenderbufferStorageMultisample", "glad_glFramebufferRenderbuffer", "glad_glCheckFramebufferStatus", "glad_glBlitFramebuffer",
        ];

        private static nint[]? s_slots;

        private static nint Entry(int index)
        {
            if (s_slots is null)
            {
                var slots = new nint[Names.Length];
                if (NativeLibrary.TryLoad("raylib", typeof(RL).Assembly, null, out var library))
                    for (int i = 0; i < Names.Length; i++)
                        slots[i] = NativeLibrary.TryGetExport(library, Names[i], out var slot) ? slot : 0;
                s_slots = slots;
            }
            nint at = s_slots[index];
            return at == 0 ? 0 : *(nint*)at;
        }

        public static delegate* unmanaged<uint, int*, void> GetIntegerv => (delegate* unmanaged<uint, int*, void>)Entry(0);
        public static delegate* unmanaged<uint, void> Enable => (delegate* unmanaged<uint, void>)Entry(1);
        public static delegate* unmanaged<uint, void> Disable => (delegate* unmanaged<uint, void>)Entry(2);
        public static delegate* unmanaged<int, uint*, void> GenFramebuffers => (delegate* unmanaged<int, uint*, void>)Entry(3);
        public static delegate* unmanaged<int, uint*, void> DeleteFramebuffers => (delegate* unmanaged<int, uint*, void>)Entry(4);
        public static delegate* unmanaged<int, uint*, void> GenRenderbuffers => (delegate* unmanaged<int, uint*, void>)Entry(5);
        public static delegate* unmanaged<int, uint*, void> DeleteRenderbuffers => (delegate* unmanaged<int, uint*, void>)Entry(6);
        public static delegate* unmanaged<uint, uint, void> BindFramebuffer => (delegate* unmanaged<uint, uint, void>)Entry(7);
        public static delegate* unmanaged<uint, uint, void> BindRenderbuffer => (delegate* unmanaged<uint, uint, void>)Entry(8);
        public static delegate* unmanaged<uint, int, uint, int, int, void> RenderbufferStorageMultisample =>
            (delegate* unmanaged<uint, int, uint, int, int, void>)Entry(9);
        public static delegate* unmanaged<uint, uint, uint, uint, void> FramebufferRenderbuffer => (delegate* unmanaged<uint, uint, uint, uint, void>)Entry(10);
        public static delegate* unmanaged<uint, uint> CheckFramebufferStatus => (delegate* unmanaged<uint, uint>)Entry(11);
        public static delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> BlitFramebuffer =>
            (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)Entry(12);

        /// <summary>Whether every function the buffer needs is there.</summary>
        public static bool Loaded
        {
            get
            {
                for (int i = 0; i < Names.Length; i++)
                    if (Entry(i) == 0) return false;
                return true;
            }
        }
    }
}
