using System.Numerics;

namespace Vesk.Common.AssetManagement;

/// <summary>
/// Reads and writes a stream whose bytes are all stored inverted (b kept as 255 − b). The flip does
/// not depend on the position, so seeking, position and length are simply those of the wrapped
/// stream and any range can be read in any order.
/// </summary>
public sealed class SeekableBitNotStream : Stream
{
    private readonly Stream baseStream;

    public SeekableBitNotStream(Stream baseStream)
    {
        this.baseStream = baseStream ?? throw new ArgumentNullException(nameof(baseStream));
    }

    /// <summary>Whether disposing this wrapper also disposes the wrapped stream.</summary>
    public bool autoDisposeBaseStream { get; set; } = true;

    public override bool CanRead => baseStream.CanRead;
    public override bool CanSeek => baseStream.CanSeek;
    public override bool CanWrite => baseStream.CanWrite;
    public override long Length => baseStream.Length;

    public override long Position
    {
        get => baseStream.Position;
        set => baseStream.Position = value;
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing && autoDisposeBaseStream) baseStream.Dispose();
        base.Dispose(disposing);
    }

    public override void Flush() => baseStream.Flush();

    public override long Seek(long offset, SeekOrigin origin) => baseStream.Seek(offset, origin);

    public override void SetLength(long value) => baseStream.SetLength(value);

    public override int Read(byte[] buffer, int offset, int count)
    {
        ValidateBufferArguments(buffer, offset, count);
        return Read(buffer.AsSpan(offset, count));
    }

    public override int Read(Span<byte> buffer)
    {
        var n = baseStream.Read(buffer);
        cipher(buffer[..n]);
        return n;
    }

    public override int ReadByte()
    {
        var b = baseStream.ReadByte();
        return b < 0 ? b : 255 - b;
    }

    /// <summary>Flips the caller's bytes in place, then writes them.</summary>
    public override void Write(byte[] buffer, int offset, int count)
    {
        ValidateBufferArguments(buffer, offset, count);
        var bytes = buffer.AsSpan(offset, count);
        cipher(bytes);
        baseStream.Write(bytes);
    }

    public override void WriteByte(byte value) => baseStream.WriteByte((byte)~value);

    /// <summary>Inverts every bit of <paramref name="bytes"/>; applying it twice restores them.</summary>
    public static void cipher(Span<byte> bytes)
    {
        var i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var width = Vector<byte>.Count;
            for (; i + width <= bytes.Length; i += width)
            {
                var slice = bytes.Slice(i, width);
                (~new Vector<byte>(slice)).CopyTo(slice);
            }
        }
        for (; i < bytes.Length; i++) bytes[i] = (byte)~bytes[i];
    }
}
