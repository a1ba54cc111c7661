/*
 * Builds the marker PNG by hand, without an image library. Png takes one grey byte per pixel from
 * ArMarkerDesign, Encode compresses the rows with zlib, and Chunk frames each part with a length
 * and a checksum. Numbers go out with the highest byte first, as PNG requires.
 */
using System.IO.Compression;
using Vesk.Content.Art;

namespace Vesk.Server.Web;

/// <summary>The printable AR marker (the one design of <see cref="ArMarkerDesign"/>) as a greyscale PNG with a white margin of one cell.</summary>
public static class MarkerImage
{
    const int CellPixels = 128;
    /// <summary>
    /// Must match the margin of 1 cell passed to Greyscale: one cell on each side adds 2, and
    /// Encode steps through the pixels in rows of this length.
    /// </summary>
    public const int Size = (ArMarkerDesign.CellCount + 2) * CellPixels;

    static byte[]? png;

    /// <summary>
    /// Encoded on first use and then kept. Later reads return the same array, so callers must not
    /// change it.
    /// </summary>
    public static byte[] Png => png ??= Encode(ArMarkerDesign.Greyscale(CellPixels, 1, out _));

    static byte[] Encode(byte[] grey)
    {
        using var raw = new MemoryStream();
        // The inner block ends before raw is read, because disposing the zlib stream writes its
        // last bytes.
        using (var z = new ZLibStream(raw, CompressionLevel.Optimal, true))
            for (var y = 0; y < Size; y++)
            {
                z.WriteByte(0); // filter: none
                z.Write(grey, y * Size, Size);
            }
        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        // Bytes 10 to 12 stay 0: standard compression, standard filtering, no interlacing.
        var header = new byte[13];
        WriteBigEndian(header, 0, Size);
        WriteBigEndian(header, 4, Size);
        header[8] = 8;  // bit depth
        header[9] = 0;  // greyscale
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        WriteBigEndian(len, 0, data.Length);
        s.Write(len);
        // Type and data share one array because the checksum covers both, but not the length.
        var typed = new byte[4 + data.Length];
        for (var i = 0; i < 4; i++) typed[i] = (byte)type[i];
        data.CopyTo(typed, 4);
        s.Write(typed);
        var crc = new byte[4];
        WriteBigEndian(crc, 0, (int)Crc32(typed));
        s.Write(crc);
    }

    static void WriteBigEndian(byte[] b, int at, int v)
    {
        b[at] = (byte)(v >> 24);
        b[at + 1] = (byte)(v >> 16);
        b[at + 2] = (byte)(v >> 8);
        b[at + 3] = (byte)v;
    }

    static readonly uint[] CrcTable = Enumerable.Range(0, 256).Select(n =>
    {
        var c = (uint)n;
        for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    static uint Crc32(byte[] data)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in data) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
