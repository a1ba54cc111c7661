using System.IO.Compression;

namespace Vesk.Server.Web;

/// <summary>
/// The printable AR marker: a thick black frame around an 8 × 8 grid of black and white cells drawn from a fixed seed,
/// with one solid corner cell so that the marker has a clear orientation. Written as a greyscale PNG.
/// </summary>
public static class MarkerImage
{
    public const int Size = 1024;
    const int Cells = 8;
    const int Seed = 0x5E5C;

    static byte[]? png;

    public static byte[] Png => png ??= Encode(Draw());

    /// <summary>Cell pattern, true = black; the same every time.</summary>
    public static bool[,] Pattern()
    {
        var rnd = new Random(Seed);
        var cells = new bool[Cells, Cells];
        for (var y = 0; y < Cells; y++)
            for (var x = 0; x < Cells; x++)
                cells[y, x] = rnd.Next(2) == 0;
        // Orientation: the top-left cell black, the other three corners white.
        cells[0, 0] = true;
        cells[0, Cells - 1] = cells[Cells - 1, 0] = cells[Cells - 1, Cells - 1] = false;
        return cells;
    }

    static byte[] Draw()
    {
        var pixels = new byte[Size * Size];
        var quiet = Size / 16;       // white margin
        var frame = Size / 8;        // black frame
        var inner = Size - 2 * (quiet + frame);
        var cell = inner / Cells;
        var pattern = Pattern();
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
            {
                bool black;
                if (x < quiet || y < quiet || x >= Size - quiet || y >= Size - quiet) black = false;
                else if (x < quiet + frame || y < quiet + frame || x >= Size - quiet - frame || y >= Size - quiet - frame) black = true;
                else
                {
                    int cx = Math.Min(Cells - 1, (x - quiet - frame) / cell), cy = Math.Min(Cells - 1, (y - quiet - frame) / cell);
                    black = pattern[cy, cx];
                }
                pixels[y * Size + x] = black ? (byte)0 : (byte)255;
            }
        return pixels;
    }

    static byte[] Encode(byte[] grey)
    {
        using var raw = new MemoryStream();
        using (var z = new ZLibStream(raw, CompressionLevel.Optimal, true))
            for (var y = 0; y < Size; y++)
            {
                z.WriteByte(0); // filter: none
                z.Write(grey, y * Size, Size);
            }
        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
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
