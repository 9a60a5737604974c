namespace FuseArena.Game.Tests;

/// <summary>A file stream on a disk with only so many bytes of room: a write past it puts down what fits, then fails as a full disk does.</summary>
internal sealed class FullDiskStream(string path, long room) : Stream
{
    private readonly FileStream _inner = new(path, FileMode.Create, FileAccess.Write);

    public override bool CanRead => false;

    public override bool CanSeek => false;

    public override bool CanWrite => true;

    public override long Length => _inner.Length;

    public override long Position
    {
        get => _inner.Position;
        set => throw new NotSupportedException();
    }

    public override void Write(byte[] buffer, int offset, int count)
    {
        long left = room - _inner.Length;
        if (count > left)
        {
            _inner.Write(buffer, offset, (int)Math.Max(0, left));
            _inner.Flush();
            throw new IOException("No space left on device");
        }
        _inner.Write(buffer, offset, count);
    }

    public override void Flush() => _inner.Flush();

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            _inner.Dispose();
        }
        base.Dispose(disposing);
    }
}
