namespace Ragbrawl.Engine.Tests;

/// <summary>
/// A stream on a disk that holds only <c>room</c> more bytes: past them every write fails as a full disk's does
/// (ENOSPC), and so does closing it, as a file stream's close does when it still holds what it could not write.
/// </summary>
internal sealed class FullDiskStream(Stream inner, int room) : Stream
{
    private int _room = room;

    public FullDiskStream(int room) : this(new MemoryStream(), room)
    {
    }

    /// <summary>Bytes that reached the disk.</summary>
    public long Written { get; private set; }

    /// <summary>Writes refused so far.</summary>
    public int Refusals { get; private set; }

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        int fits = Math.Min(_room, buffer.Length);
        inner.Write(buffer[..fits]);
        _room -= fits;
        Written += fits;
        if (fits < buffer.Length)
        {
            Refusals++;
            throw new IOException("No space left on device", 28);
        }
    }

    public override void Flush() => inner.Flush();

    protected override void Dispose(bool disposing)
    {
        if (disposing) inner.Dispose();
        base.Dispose(disposing);
        if (disposing && Refusals > 0) throw new IOException("No space left on device", 28);
    }

    public override bool CanRead => false;
    public override bool CanSeek => inner.CanSeek;
    public override bool CanWrite => true;
    public override long Length => inner.Length;
    public override long Position { get => inner.Position; set => inner.Position = value; }
    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => inner.Seek(offset, origin);
    public override void SetLength(long value) => inner.SetLength(value);
}
