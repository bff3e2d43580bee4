namespace TransitDrive.Engine.Imaging;

/// <summary>
/// A read-only view of a picture's bytes for the decoder. Reading past the end more than a few
/// times, or after the decode was cancelled, throws: a decoder stuck in a loop is always
/// reading, so this ends it.
/// </summary>
internal sealed class BoundedReadStream(byte[] bytes, CancellationToken cancel) : Stream
{
    /// <summary>A decoder peeks past the end a handful of times at most; a loop does it forever.</summary>
    public const int MaxReadsAtEnd = 1024;

    private long _position;
    private int _readsAtEnd;

    public override bool CanRead => true;
    public override bool CanSeek => true;
    public override bool CanWrite => false;
    public override long Length => bytes.Length;

    public override long Position
    {
        get => _position;
        set => Seek(value, SeekOrigin.Begin);
    }

    public override int Read(byte[] buffer, int offset, int count)
    {
        cancel.ThrowIfCancellationRequested();
        var n = (int)Math.Clamp(bytes.Length - _position, 0, count);
        if (n == 0)
        {
            if (++_readsAtEnd > MaxReadsAtEnd) throw new InvalidDataException("picture data ends early");
            return 0;
        }
        Array.Copy(bytes, _position, buffer, offset, n);
        _position += n;
        return n;
    }

    /// <summary>Stays within the data: a skip past the end lands at the end, where reads count.</summary>
    public override long Seek(long offset, SeekOrigin origin)
    {
        cancel.ThrowIfCancellationRequested();
        var target = origin switch
        {
            SeekOrigin.Begin => offset,
            SeekOrigin.Current => _position + offset,
            _ => bytes.Length + offset,
        };
        _position = Math.Clamp(target, 0, bytes.Length);
        return _position;
    }

    public override void Flush()
    {
    }

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}
