/*
 * Pins down a stream wrapper that inverts each byte on its way to or from another stream.
 * Inverting twice restores the input, so the same wrapper both encodes and decodes, and no byte
 * depends on its neighbours or position, which is what makes seeking possible. The tests wrap
 * memory streams and compare the bytes on both sides.
 */
using Vesk.Common.AssetManagement;

namespace Vesk.Game.Tests.Assets;

public class SeekableBitNotStreamTests
{
    /// <summary>
    /// Yields 3, 10, 17 and so on, wrapping past 255. As 7 and 256 share no factor, any 256 bytes
    /// in a row are all different, so a read from a wrong offset shows.
    /// </summary>
    private static byte[] Counting(int length) => Enumerable.Range(0, length).Select(i => (byte)(i * 7 + 3)).ToArray();

    [Fact]
    public void Reading_flips_every_byte()
    {
        using var s = new SeekableBitNotStream(new MemoryStream([0x00, 0xFF, 0x5A]));
        var buffer = new byte[3];
        Assert.Equal(3, s.Read(buffer, 0, 3));
        Assert.Equal(new byte[] { 0xFF, 0x00, 0xA5 }, buffer);
        Assert.Equal(0, s.Read(buffer, 0, 3));
    }

    [Fact]
    public void A_seek_reads_the_flipped_bytes_at_that_position_and_length_is_the_files()
    {
        var file = Counting(300);
        using var s = new SeekableBitNotStream(new MemoryStream(file));
        Assert.Equal(100, s.Seek(100, SeekOrigin.Begin));
        var buffer = new byte[4];
        s.ReadExactly(buffer);
        // Byte 100 is 703 mod 256 = 191, so the first byte read must be 64.
        Assert.Equal(file[100..104].Select(b => (byte)~b), buffer);
        Assert.Equal(104, s.Position);
        Assert.Equal(300, s.Length);
        s.Position = 299;
        Assert.Equal(255 - file[299], s.ReadByte());
        // The end marker -1 must pass through without being inverted.
        Assert.Equal(-1, s.ReadByte());
    }

    [Fact]
    public void A_read_touches_only_the_bytes_it_delivers()
    {
        var file = Counting(3);
        using var s = new SeekableBitNotStream(new MemoryStream(file));
        // The filler reveals stray writes: a byte inverted outside the delivered range would turn
        // from 0xEE into 0x11.
        var buffer = Enumerable.Repeat((byte)0xEE, 16).ToArray();
        // The file ends after 3 of the 4 requested bytes.
        Assert.Equal(3, s.Read(buffer, 8, 4));
        Assert.All(buffer[..8], b => Assert.Equal(0xEE, b));
        Assert.Equal(file.Select(b => (byte)~b), buffer[8..11]);
        Assert.All(buffer[11..], b => Assert.Equal(0xEE, b));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(31)]
    [InlineData(4099)]
    public void Writing_flips_the_callers_buffer_and_stores_inverted_bytes(int length)
    {
        var plain = Counting(length);
        // A copy is needed because Write inverts the array it is given in place; the caller's data
        // is no longer plain afterwards.
        var buffer = plain.ToArray();
        var target = new MemoryStream();
        // The target must outlive this wrapper, since setting Position on a closed MemoryStream
        // throws.
        using (var s = new SeekableBitNotStream(target) { autoDisposeBaseStream = false })
            s.Write(buffer, 0, buffer.Length);
        Assert.Equal(plain.Select(b => (byte)~b), buffer);
        Assert.Equal(buffer, target.ToArray());

        target.Position = 0;
        using var back = new SeekableBitNotStream(target);
        var read = new byte[length];
        back.ReadExactly(read);
        Assert.Equal(plain, read);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Disposing_closes_the_wrapped_stream_only_when_asked(bool autoDispose)
    {
        var inner = new MemoryStream([1, 2, 3]);
        new SeekableBitNotStream(inner) { autoDisposeBaseStream = autoDispose }.Dispose();
        Assert.Equal(!autoDispose, inner.CanRead);
    }
}
