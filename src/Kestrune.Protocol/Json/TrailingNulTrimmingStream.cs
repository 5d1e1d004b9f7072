/*
 * Wraps a JSON stream so that the parser sees neither the leading byte-order mark nor the NUL
 * padding. Each Read lets Fill top up the buffer, asks Releasable how much may go out, and copies
 * that much from _start. The last 15 bytes are withheld until the inner stream ends, since only
 * then can padding be told from content.
 */
namespace Kestrune.Protocol;

/// <summary>
/// A read-only view of a UTF-8 JSON stream that drops a leading byte-order mark and up to 15 NUL bytes at
/// its very end (the cipher's zero padding), without reading the stream whole. It holds back the last
/// bytes it has seen until it knows whether they are the end.
/// </summary>
internal sealed class TrailingNulTrimmingStream : Stream
{
    private readonly Stream _inner;
    private readonly bool _leaveOpen;
    /// <summary>
    /// The extra 15 bytes leave room for the withheld tail, so a refill has at least 8192 bytes
    /// free and a read of 0 can only mean the end of the inner stream.
    /// </summary>
    private readonly byte[] _buffer = new byte[8192 + KestruneJson.MaxTrailingNuls];
    private int _start;
    private int _count;
    private bool _innerEnded;
    private bool _bomChecked;
    private bool _trimmed;

    public TrailingNulTrimmingStream(Stream inner, bool leaveOpen)
    {
        _inner = inner;
        _leaveOpen = leaveOpen;
    }

    public override bool CanRead => true;
    public override bool CanSeek => false;
    public override bool CanWrite => false;
    public override long Length => throw new NotSupportedException();
    public override long Position
    {
        get => throw new NotSupportedException();
        set => throw new NotSupportedException();
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> destination)
    {
        if (destination.Length == 0)
        {
            return 0;
        }
        Fill();
        var available = Releasable();
        if (available == 0)
        {
            return 0;
        }
        var n = Math.Min(available, destination.Length);
        _buffer.AsSpan(_start, n).CopyTo(destination);
        _start += n;
        _count -= n;
        return n;
    }

    private int Releasable()
    {
        if (!_innerEnded)
        {
            // With 20 bytes held, 5 may go out. Fill leaves at least 16 while the inner stream
            // runs, so the result here is at least 1 and a 0 from this method means the end.
            return Math.Max(0, _count - KestruneJson.MaxTrailingNuls);
        }
        if (_trimmed)
        {
            return _count;
        }
        // Trimming must run once: of 20 trailing NULs the first pass drops 15, and another pass on
        // a later small read would eat the remaining 5.
        _trimmed = true;
        var end = _count;
        var dropped = 0;
        while (dropped < KestruneJson.MaxTrailingNuls && end > 0 && _buffer[_start + end - 1] == 0)
        {
            end--;
            dropped++;
        }
        _count = end;
        return end;
    }

    private void Fill()
    {
        // Loops because a short read, or a mark taken off an 18-byte first read, can leave 15
        // bytes or fewer.
        while (!_innerEnded && _count <= KestruneJson.MaxTrailingNuls)
        {
            if (_start > 0)
            {
                // Moves the remainder to the front, since the read below appends at _count and so
                // relies on _start being 0.
                Buffer.BlockCopy(_buffer, _start, _buffer, 0, _count);
                _start = 0;
            }
            var read = _inner.Read(_buffer, _count, _buffer.Length - _count);
            if (read == 0)
            {
                _innerEnded = true;
                break;
            }
            _count += read;
            if (!_bomChecked && _count >= 3)
            {
                SkipBom();
            }
        }
        if (!_bomChecked)
        {
            SkipBom();
        }
    }

    private void SkipBom()
    {
        _bomChecked = true;
        if (_count >= 3 && _buffer[_start] == 0xEF && _buffer[_start + 1] == 0xBB && _buffer[_start + 2] == 0xBF)
        {
            _start += 3;
            _count -= 3;
        }
    }

    public override void Flush()
    {
    }

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing && !_leaveOpen)
        {
            _inner.Dispose();
        }
        base.Dispose(disposing);
    }
}
