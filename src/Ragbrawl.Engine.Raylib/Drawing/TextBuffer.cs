using System.Runtime.InteropServices;
using System.Text;

namespace Ragbrawl.Engine.Raylib.Drawing;

/// <summary>
/// One native, NUL-terminated UTF-8 buffer reused for every text draw: raylib's string overloads encode and
/// allocate on each call, the pointer overloads with this buffer do neither.
/// </summary>
internal sealed unsafe class TextBuffer : IDisposable
{
    private byte* _bytes;
    private int _capacity;

    public TextBuffer(int capacity = 1024)
    {
        _capacity = capacity;
        _bytes = (byte*)NativeMemory.Alloc((nuint)capacity);
        _bytes[0] = 0;
    }

    public sbyte* Pointer => (sbyte*)_bytes;

    public int Length { get; private set; }

    /// <summary>Holds <paramref name="text"/> (or its first part, up to <paramref name="count"/> chars) from now on.</summary>
    public sbyte* Set(ReadOnlySpan<char> text)
    {
        int needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (needed > _capacity)
        {
            // Grows rarely (a longer text than ever before), never shrinks.
            NativeMemory.Free(_bytes);
            _capacity = Math.Max(needed, _capacity * 2);
            _bytes = (byte*)NativeMemory.Alloc((nuint)_capacity);
        }
        Length = Encoding.UTF8.GetBytes(text, new Span<byte>(_bytes, _capacity - 1));
        _bytes[Length] = 0;
        return Pointer;
    }

    public void Dispose()
    {
        if (_bytes is null) return;
        NativeMemory.Free(_bytes);
        _bytes = null;
    }
}
