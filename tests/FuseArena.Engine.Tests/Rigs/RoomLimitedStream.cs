namespace FuseArena.Engine.Tests;

/// <summary>
/// A file stream on a disk with only so many bytes of room left: a write past it puts down what
/// fits, as the system call does, then fails as a full disk does.
/// </summary>
internal sealed class RoomLimitedStream(FileStream inner, Func<long> room) : Stream
{
    public override bool CanRead => inner.CanRead;

    public override bool CanSeek => inner.CanSeek;

    public override bool CanWrite => inner.CanWrite;

    public override long Length => inner.Length;

    public override long Position
    {
        get => inner.Position;
        set => inner.Position = value;
    }

    public override void Write(byte[] buffer, int offset, int count)
    {
        long left = room() - inner.Length;
        if (count > left)
        {
            inner.Write(buffer, offset, (int)Math.Max(0, left));
            inner.Flush();
            throw new IOException("No space left on device");
        }
        inner.Write(buffer, offset, count);
    }

    public override void Flush() => inner.Flush();

    public override int Read(byte[] buffer, int offset, int count) => inner.Read(buffer, offset, count);

    public override long Seek(long offset, SeekOrigin origin) => inner.Seek(offset, origin);

    public override void SetLength(long value) => inner.SetLength(value);

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            inner.Dispose();
        }
        base.Dispose(disposing);
    }
}
