/*
 * Gives the drawing code typed pointers to OpenGL functions that raylib itself does not wrap. Each
 * property passes its fixed index to Entry, which finds the exported variable of that name in the
 * raylib library and reads the function pointer now stored in it. A missing function comes out as
 * a null pointer, so callers test one property, or Loaded for the whole set, before calling.
 */
using System.Runtime.InteropServices;

namespace Ragbrawl.Engine.Raylib.Drawing;

/// <summary>
/// The OpenGL functions raylib's loader found, read from its table at each call (the table is filled again when a
/// window opens); the table's entries are looked up once.
/// </summary>
internal static unsafe class GlFunctions
{
    public const uint Framebuffer = 0x8D40, FramebufferBinding = 0x8CA6;
    public const int One = 1, SrcAlpha = 0x0302, OneMinusSrcAlpha = 0x0303, FuncAdd = 0x8006;

    /// <summary>
    /// The position is the key: the properties below pass these indices as literals, so Entry(7) is
    /// glad_glBindFramebuffer. Inserting or reordering a name without renumbering them would call a
    /// function through the wrong signature.
    /// </summary>
    private static readonly string[] Names =
    [
        "glad_glGetIntegerv", "glad_glEnable", "glad_glDisable", "glad_glGenFramebuffers", "glad_glDeleteFramebuffers",
        "glad_glGenRenderbuffers", "glad_glDeleteRenderbuffers", "glad_glBindFramebuffer", "glad_glBindRenderbuffer",
        "glad_glRenderbufferStorageMultisample", "glad_glFramebufferRenderbuffer", "glad_glCheckFramebufferStatus", "glad_glBlitFramebuffer",
    ];

    /// <summary>
    /// Addresses of the loader's variables, not of the functions; 0 marks a name that was not
    /// found.
    /// </summary>
    private static nint[]? s_slots;

    private static nint Entry(int index)
    {
        if (s_slots is null)
        {
            var slots = new nint[Names.Length];
            // If the library does not load, the slots stay 0 and are kept, so the lookup is not
            // tried again.
            if (NativeLibrary.TryLoad("raylib", typeof(RL).Assembly, null, out var library))
                for (int i = 0; i < Names.Length; i++)
                    slots[i] = NativeLibrary.TryGetExport(library, Names[i], out var slot) ? slot : 0;
            s_slots = slots;
        }
        nint at = s_slots[index];
        // The second read happens on each call, so a pointer the loader has rewritten since is
        // picked up; it is 0 while the loader has not filled it.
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
            // Covers Enable and Disable too, so one missing name makes the whole set count as
            // absent.
            for (int i = 0; i < Names.Length; i++)
                if (Entry(i) == 0) return false;
            return true;
        }
    }
}
