/*
 * Keeps running totals of OpenGL work by standing between raylib and the driver. Install finds
 * raylib's exported pointer table and has Hook swap each entry for a counter, saving the real
 * pointer in the matching static field; from then on each call raylib makes through such an entry
 * adds to the totals and is passed on unchanged. The totals only grow, so a reader takes the
 * difference between two moments, as DrawCounters does around a frame. They are plain increments
 * without locks, which relies on the OpenGL calls coming from one thread.
 */
using System.Runtime.InteropServices;

namespace Ragbrawl.Engine.Raylib.Drawing;

/// <summary>
/// Counts what the frame asks of OpenGL: draw calls, the vertices they draw and uniform uploads. raylib reaches
/// OpenGL through its loader's table of function pointers, which its library exports; each counted entry of that
/// table is pointed at a small counter that calls the real function. Everything raylib draws is counted this way,
/// its own batches included, with nothing to allocate. The table is filled again whenever a window opens, so the
/// counters go in after each window is made.
/// </summary>
internal static unsafe class GlCalls
{
    /// <summary>Draw calls so far.</summary>
    public static long Draws;

    /// <summary>Vertices the draw calls so far asked for (indices drawn, times instances).</summary>
    public static long Vertices;

    /// <summary>Uniform uploads so far.</summary>
    public static long Uniforms;

    // The real functions, as raylib's table held them.
    private static nint s_drawArrays, s_drawElements, s_drawArraysInstanced, s_drawElementsInstanced, s_uniform1i, s_uniformMatrix4fv;
    /// <summary>
    /// These and the next two rows share one signature (location, count, pointer), which lets
    /// Vector forward them all.
    /// </summary>
    private static nint s_uniform1iv, s_uniform2iv, s_uniform3iv, s_uniform4iv;
    private static nint s_uniform1fv, s_uniform2fv, s_uniform3fv, s_uniform4fv;
    private static nint s_uniform1uiv, s_uniform2uiv, s_uniform3uiv, s_uniform4uiv;
    /// <summary>
    /// The scalar forms take their values directly, so each needs its own signature when it is
    /// called.
    /// </summary>
    private static nint s_uniform1f, s_uniform2f, s_uniform3f, s_uniform4f;

    /// <summary>Whether the counters stand in raylib's table now.</summary>
    public static bool Installed { get; private set; }

    /// <summary>Puts the counters in raylib's table (call after the window is made); a raylib without the table is left as it is.</summary>
    public static void Install()
    {
        // Passing the binding's assembly makes the library resolve relative to it. If the library
        // is not found, nothing is hooked and Installed keeps its value.
        if (!NativeLibrary.TryLoad("raylib", typeof(RL).Assembly, null, out var library)) return;
        // The &= operator does not short-circuit, so every entry is tried even after one has
        // failed.
        bool all = true;
        // The cast has to spell out the exact native signature of the entry: the pointer is stored
        // as a bare number, so nothing later would catch a mismatch in the arguments.
        all &= Hook(library, "glad_glDrawArrays", (nint)(delegate* unmanaged<uint, int, int, void>)&DrawArrays, ref s_drawArrays);
        all &= Hook(library, "glad_glDrawElements", (nint)(delegate* unmanaged<uint, int, uint, void*, void>)&DrawElements, ref s_drawElements);
        all &= Hook(library, "glad_glDrawArraysInstanced", (nint)(delegate* unmanaged<uint, int, int, int, void>)&DrawArraysInstanced, ref s_drawArraysInstanced);
        all &= Hook(library, "glad_glDrawElementsInstanced", (nint)(delegate* unmanaged<uint, int, uint, void*, int, void>)&DrawElementsInstanced, ref s_drawElementsInstanced);
        all &= Hook(library, "glad_glUniform1i", (nint)(delegate* unmanaged<int, int, void>)&Uniform1i, ref s_uniform1i);
        all &= Hook(library, "glad_glUniformMatrix4fv", (nint)(delegate* unmanaged<int, int, byte, void*, void>)&UniformMatrix4fv, ref s_uniformMatrix4fv);
        all &= Hook(library, "glad_glUniform1iv", (nint)(delegate* unmanaged<int, int, void*, void>)&Uniform1iv, ref s_uniform1iv);
        all &= Hook(library, "glad_glUniform2iv", (nint)(delegate* unmanaged<int, int, void*, void>)&Uniform2iv, ref s_uniform2iv);
        all &= Hook(library, "glad_glUniform3iv", (nint)(delegate* unmanaged<int, int, void*, void>)&Uniform3iv, ref s_uniform3iv);
        all &= Hook(library, "glad_glUniform4iv", (nint)(delegate* unmanaged<int, int, void*, void>)&Uniform4iv, ref s_uniform4iv);
        all &= Hook(library, "glad_glUniform1fv", (nint)(delegate* unmanaged<int, int, void*, void>)&Uniform1fv, ref s_uniform1fv);
        all &= Hook(library, "glad_glUniform2fv", (nint)(delegate* unmanaged<int, int, void*, void>)&Uniform2fv, ref s_uniform2fv);
        all &= Hook(library, "glad_glUniform3fv", (nint)(delegate* unmanaged<int, int, void*, void>)&Uniform3fv, ref s_uniform3fv);
        all &= Hook(library, "glad_glUniform4fv", (nint)(delegate* unmanaged<int, int, void*, void>)&Uniform4fv, ref s_uniform4fv);
        all &= Hook(library, "glad_glUniform1uiv", (nint)(delegate* unmanaged<int, int, void*, void>)&Uniform1uiv, ref s_uniform1uiv);
        all &= Hook(library, "glad_glUniform2uiv", (nint)(delegate* unmanaged<int, int, void*, void>)&Uniform2uiv, ref s_uniform2uiv);
        all &= Hook(library, "glad_glUniform3uiv", (nint)(delegate* unmanaged<int, int, void*, void>)&Uniform3uiv, ref s_uniform3uiv);
        all &= Hook(library, "glad_glUniform4uiv", (nint)(delegate* unmanaged<int, int, void*, void>)&Uniform4uiv, ref s_uniform4uiv);
        all &= Hook(library, "glad_glUniform1f", (nint)(delegate* unmanaged<int, float, void>)&Uniform1f, ref s_uniform1f);
        all &= Hook(library, "glad_glUniform2f", (nint)(delegate* unmanaged<int, float, float, void>)&Uniform2f, ref s_uniform2f);
        all &= Hook(library, "glad_glUniform3f", (nint)(delegate* unmanaged<int, float, float, float, void>)&Uniform3f, ref s_uniform3f);
        all &= Hook(library, "glad_glUniform4f", (nint)(delegate* unmanaged<int, float, float, float, float, void>)&Uniform4f, ref s_uniform4f);
        // One missing entry makes this false, although the entries that were found stay hooked and
        // keep counting. DrawCounters then reports no figures rather than partial ones.
        Installed = all;
    }

    /// <summary>Points one entry of the table at its counter, keeping the real function; an entry already counted keeps its real one.</summary>
    private static bool Hook(nint library, string name, nint counter, ref nint real)
    {
        // The export is the address of a pointer variable, not of the function itself, so the
        // function is read through it below.
        if (!NativeLibrary.TryGetExport(library, name, out var slot)) return false;
        nint current = *(nint*)slot;
        // An empty entry means the loader has not filled it in; putting a counter there would
        // leave it with no real function to call.
        if (current == 0) return false;
        // When Install runs again on an unchanged table, the entry already holds the counter.
        // Saving that as the real function would make the counter call itself without end. After
        // the table has been refilled the entry differs again, so the new real pointer is saved.
        if (current != counter)
        {
            // Saved before the swap, so a counter is never reachable without its real function.
            real = current;
            *(nint*)slot = counter;
        }
        // Also true for an entry that was already hooked, so a repeated Install still ends with
        // Installed set.
        return true;
    }

    /// <summary>
    /// The attribute lets native code call the method through its raw address; managed code cannot
    /// call it directly. An exception must not escape into the native caller, so the counters only
    /// add and forward.
    /// </summary>
    [UnmanagedCallersOnly]
    private static void DrawArrays(uint mode, int first, int count)
    {
        Draws++;
        Vertices += count;
        ((delegate* unmanaged<uint, int, int, void>)s_drawArrays)(mode, first, count);
    }

    [UnmanagedCallersOnly]
    private static void DrawElements(uint mode, int count, uint type, void* indices)
    {
        Draws++;
        // Indices are counted, not distinct vertices: a quad of 4 vertices drawn as two triangles
        // adds 6.
        Vertices += count;
        ((delegate* unmanaged<uint, int, uint, void*, void>)s_drawElements)(mode, count, type, indices);
    }

    [UnmanagedCallersOnly]
    private static void DrawArraysInstanced(uint mode, int first, int count, int instances)
    {
        Draws++;
        // Widened before multiplying, since 100,000 vertices times 50,000 instances is
        // 5,000,000,000, beyond an int.
        Vertices += (long)count * instances;
        ((delegate* unmanaged<uint, int, int, int, void>)s_drawArraysInstanced)(mode, first, count, instances);
    }

    [UnmanagedCallersOnly]
    private static void DrawElementsInstanced(uint mode, int count, uint type, void* indices, int instances)
    {
        Draws++;
        // One call with 36 indices and 100 instances adds 1 draw and 3600 vertices.
        Vertices += (long)count * instances;
        ((delegate* unmanaged<uint, int, uint, void*, int, void>)s_drawElementsInstanced)(mode, count, type, indices, instances);
    }

    [UnmanagedCallersOnly]
    private static void Uniform1i(int location, int value)
    {
        Uniforms++;
        ((delegate* unmanaged<int, int, void>)s_uniform1i)(location, value);
    }

    [UnmanagedCallersOnly]
    private static void UniformMatrix4fv(int location, int count, byte transpose, void* value)
    {
        // An upload of several matrices in one call counts once, whatever its count.
        Uniforms++;
        ((delegate* unmanaged<int, int, byte, void*, void>)s_uniformMatrix4fv)(location, count, transpose, value);
    }

    /// <summary>
    /// The values are passed by value as floats, so these cannot go through Vector, which hands on
    /// a pointer.
    /// </summary>
    [UnmanagedCallersOnly] private static void Uniform1f(int l, float x) { Uniforms++; ((delegate* unmanaged<int, float, void>)s_uniform1f)(l, x); }
    [UnmanagedCallersOnly] private static void Uniform2f(int l, float x, float y) { Uniforms++; ((delegate* unmanaged<int, float, float, void>)s_uniform2f)(l, x, y); }
    [UnmanagedCallersOnly] private static void Uniform3f(int l, float x, float y, float z) { Uniforms++; ((delegate* unmanaged<int, float, float, float, void>)s_uniform3f)(l, x, y, z); }
    [UnmanagedCallersOnly] private static void Uniform4f(int l, float x, float y, float z, float w) { Uniforms++; ((delegate* unmanaged<int, float, float, float, float, void>)s_uniform4f)(l, x, y, z, w); }

    /// <summary>
    /// Called only from the managed counters below, hence no unmanaged attribute. The real pointer
    /// is read from its field at each call, so a pointer saved by a later Install takes effect at
    /// once.
    /// </summary>
    private static void Vector(nint real, int location, int count, void* value) => ((delegate* unmanaged<int, int, void*, void>)real)(location, count, value);

    /// <summary>
    /// Here too n elements in one call make one upload, and the data is passed on without being
    /// read.
    /// </summary>
    [UnmanagedCallersOnly] private static void Uniform1iv(int l, int n, void* v) { Uniforms++; Vector(s_uniform1iv, l, n, v); }
    [UnmanagedCallersOnly] private static void Uniform2iv(int l, int n, void* v) { Uniforms++; Vector(s_uniform2iv, l, n, v); }
    [UnmanagedCallersOnly] private static void Uniform3iv(int l, int n, void* v) { Uniforms++; Vector(s_uniform3iv, l, n, v); }
    [UnmanagedCallersOnly] private static void Uniform4iv(int l, int n, void* v) { Uniforms++; Vector(s_uniform4iv, l, n, v); }
    [UnmanagedCallersOnly] private static void Uniform1fv(int l, int n, void* v) { Uniforms++; Vector(s_uniform1fv, l, n, v); }
    [UnmanagedCallersOnly] private static void Uniform2fv(int l, int n, void* v) { Uniforms++; Vector(s_uniform2fv, l, n, v); }
    [UnmanagedCallersOnly] private static void Uniform3fv(int l, int n, void* v) { Uniforms++; Vector(s_uniform3fv, l, n, v); }
    [UnmanagedCallersOnly] private static void Uniform4fv(int l, int n, void* v) { Uniforms++; Vector(s_uniform4fv, l, n, v); }
    [UnmanagedCallersOnly] private static void Uniform1uiv(int l, int n, void* v) { Uniforms++; Vector(s_uniform1uiv, l, n, v); }
    [UnmanagedCallersOnly] private static void Uniform2uiv(int l, int n, void* v) { Uniforms++; Vector(s_uniform2uiv, l, n, v); }
    [UnmanagedCallersOnly] private static void Uniform3uiv(int l, int n, void* v) { Uniforms++; Vector(s_uniform3uiv, l, n, v); }
    [UnmanagedCallersOnly] private static void Uniform4uiv(int l, int n, void* v) { Uniforms++; Vector(s_uniform4uiv, l, n, v); }
}
